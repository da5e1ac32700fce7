using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The loading screen shown while the managers initialise: the percentage text and the fill
/// of the progress bar follow <c>ApplicationLoadedStep</c>; on the first state (Song or Menu)
/// it drops its decoration, fades out and hides, and once hidden it raises
/// <c>UnlockControlRequest</c>, which lifts the input lock set at start.
/// </summary>
/// <remarks>The application object creates the preloader under itself and shows it before the
/// managers initialise; the copy that the permanent scene makes of every screen template stays
/// hidden, and a hidden preloader ignores progress and states.
/// When start-up stops (<c>ApplicationFailed</c>: a settings file that does not read, a manager
/// that fails) the progress gives way to <see cref="failurePanel"/>, which says why and offers
/// to quit, instead of a bar that never moves again.</remarks>
public class Preloader : Screen
{
    public const string FadeTweenName = "preloader.fade";

    public Node background;
    /// <summary>The progress bar's fill.</summary>
    public Node foreground;
    public Node[] decoration = [];
    /// <summary>Faded out at the end.</summary>
    public Engine.UI.CanvasGroup canvasGroup;
    /// <summary>The percentage, a template such as "{0}%".</summary>
    public Text text;
    public float fadeTime = 0.3f;
    /// <summary>The progress bar and its percentage, hidden when start-up stops.</summary>
    public Node progress;
    /// <summary>Shown when start-up stops: the title, <see cref="failureText"/> and <see cref="quitButton"/>.</summary>
    public Node failurePanel;
    public Text failureText;
    public Button quitButton;

    bool fading, wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        quitButton?.pointerClick.Add(Engine.App.Quit);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ApplicationLoadedStep += OnApplicationLoadedStep;
        on.SongState += OnFirstState;
        on.MenuState += OnFirstState;
        on.ApplicationFailed += OnApplicationFailed;
    }

    /// <summary>Start-up stopped: the reason in place of the progress, and a way out.</summary>
    void OnApplicationFailed(string message)
    {
        if (!IsShown) return;
        progress?.Deactivate();
        for (int i = 0; i < decoration.Length; i++) decoration[i]?.Deactivate();
        // The file's name on a line of its own, the fault below it.
        failureText?.SetValue(message?.Replace(" cannot be used: ", " cannot be used:\n", StringComparison.Ordinal));
        failurePanel?.Create(true);
    }

    /// <summary>Shows the progress truncated to a whole percent (2.3256 shows 2) and fills the
    /// bar to step / 100.</summary>
    void OnApplicationLoadedStep(float step)
    {
        if (!IsShown) return;
        text?.SetData((int)step);
        foreground?.SetProgress(step / 100f);
    }

    /// <summary>Drops the decoration, fades the group out over <see cref="fadeTime"/>, waits as
    /// long again and hides.</summary>
    void OnFirstState()
    {
        if (fading || !IsShown) return;
        fading = true;
        for (int i = 0; i < decoration.Length; i++) decoration[i]?.Destroy();
        var group = canvasGroup;
        Sequence(
            Value(fadeTime, 1f, 0f, a => { if (group != null) group.Alpha = a; }),
            Delay(fadeTime),
            Complete(Hide),
            Name(FadeTweenName));
    }

    /// <summary>When hiding has finished the input lock set at start is lifted.</summary>
    public override void OnFinishHiding()
    {
        base.OnFinishHiding();
        Events.OnUnlockControlRequest();
    }
}
