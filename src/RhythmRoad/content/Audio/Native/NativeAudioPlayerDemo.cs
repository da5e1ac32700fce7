using System.Globalization;

namespace Zarvo.NativeAudio;

/// <summary>
/// The native player's demonstration: when set up it makes an <see cref="AndroidAudioPlayer"/>
/// and runs its <c>Init</c>; when started it loads a song packed with the game
/// (<see cref="DemoFile"/>) with autoplay, and its action logs "Action " followed by the
/// event's number. The autoplay starts at volume 0 (the player's rule), so once the file is
/// playing the demo fades it in over <see cref="FadeInSeconds"/>. Destroying it stops the
/// player. The debug popup makes one (and destroys it again); a library that is not there is
/// said in the log and on a toast, and the demo does nothing.
/// </summary>
public sealed class NativeAudioPlayerDemo : Engine.Behaviour
{
    /// <summary>The packed MP3 the demo plays (relative to the resource folder).</summary>
    public const string DemoFile = "Songs/greensleeves.mp3";
    public const float FadeInSeconds = 1f;
    public const float DemoVolume = 0.6f;

    public AndroidAudioPlayer player;
    /// <summary>The events the action received, in order.</summary>
    public readonly List<int> actions = new();
    /// <summary>Why the demo could not play, or null.</summary>
    public string problem;

    float fade = -1f;

    protected override void Awake()
    {
        base.Awake();
        player = new AndroidAudioPlayer();
        try { player.Init(); }
        catch (NotSupportedException e) { Fail(e); }
    }

    protected override void Start()
    {
        base.Start();
        if (problem != null) return;
        try
        {
            if (!player.LoadMusicLocal(DemoFile, true, OnAction)) problem = "No packed file " + DemoFile;
        }
        catch (NotSupportedException e) { Fail(e); }
    }

    void OnAction(int value)
    {
        actions.Add(value);
        Debug.Log("Action " + value.ToString(CultureInfo.InvariantCulture));
        if (value == (int)PlayerEvent.PlayerEvent_Opened && player.IsPlaying()) fade = 0f;
    }

    protected override void Update()
    {
        base.Update();
        if (fade < 0f || player == null) return;
        fade = System.Math.Min(FadeInSeconds, fade + Engine.Time.UnscaledDeltaTime);
        player.SetVolume(DemoVolume * fade / FadeInSeconds);
        if (fade >= FadeInSeconds) fade = -1f;
    }

    void Fail(NotSupportedException e)
    {
        problem = e.Message;
        Debug.Log("Native audio player demo: " + e.Message);
        Platform.Toast.ShowToastMessage("The native audio player is not available");
    }

    protected override void OnDestroy()
    {
        if (problem == null && player != null)
        {
            player.Stop();
            player.Detach();
        }
        base.OnDestroy();
    }
}
