using Engine;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The menu's hint under the song title: "TAP TO PLAY" once the current song can be played,
/// <see cref="SongReadiness.LoadingText"/> while its audio or notes are still loading and
/// <see cref="SongReadiness.FailedText"/> when one of them could not be had (both a little
/// smaller, to fit the line), so a touch that does not start the run has its reason on screen.
/// Changes the text only when the readiness changes; allocates nothing.
/// </summary>
public sealed class SongStatusHint : Behaviour
{
    public Engine.UI.Text text;
    public string readyText = "TAP TO PLAY";
    /// <summary>Font size of the loading and failure texts as a share of the hint's own.</summary>
    public float loadingScale = 0.75f;

    float readySize = -1f;

    protected override void Update()
    {
        if (text == null) return;
        if (readySize < 0f) readySize = text.FontSize;
        bool loading = SongReadiness.IsLoading;
        bool failed = !loading && SongReadiness.Failed;
        text.Value = loading ? SongReadiness.LoadingText : failed ? SongReadiness.FailedText : readyText;
        text.FontSize = loading || failed ? readySize * loadingScale : readySize;
    }
}
