using System.Globalization;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>
/// Writes the frame rate ("60 FPS") into its object's interface text twice a second, averaged
/// over that half second of real time. The texts are made once, so counting allocates nothing.
/// </summary>
public sealed class FrameRateCounter : Behaviour
{
    public const float Interval = 0.5f;
    public const int MaxShown = 999;

    static string[] texts;

    Engine.UI.Text label;
    int frames;
    double since;

    protected override void Awake()
    {
        label = GetComponent<Engine.UI.Text>();
        if (texts != null) return;
        var t = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " FPS";
        texts = t;
    }

    protected override void Update()
    {
        frames++;
        since += Time.UnscaledDeltaTime;
        if (since < Interval) return;
        int fps = (int)System.Math.Round(frames / since);
        frames = 0;
        since = 0;
        if (label != null) label.Value = texts[System.Math.Clamp(fps, 0, MaxShown)];
    }

    /// <summary>The text for a rate, as the counter shows it.</summary>
    public static string TextOf(int fps) => System.Math.Clamp(fps, 0, MaxShown).ToString(CultureInfo.InvariantCulture) + " FPS";
}
