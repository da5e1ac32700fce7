using Engine;
using Engine.UI;

namespace Zarvo.Application.Screens;

/// <summary>
/// The loading screen shown while the managers initialise: the percentage text and the fill
/// of the progress bar follow <c>ApplicationLoadedStep</c>; on the first state (Song or Menu)
/// it drops its decoration, fades out and hides, and once hidden it raises
/// <c>UnlockControlRequest</c>, which lifts the input lock set at start.
/// </summary>
public class Preloader : Zarvo.Screens.Screen
{
    public const string FadeTweenName = "preloader.fade";

    public Image background;
    /// <summary>The progress bar's fill.</summary>
    public Image foreground;
    public GameObject decoration;
    public CanvasGroup canvasGroup;
    public Engine.UI.Text text;
    /// <summary>The template of the percentage, "{0}%".</summary>
    public string textParameter = "{0}%";
    public float fadeTime = 0.3f;

    bool subscribed;
    bool fading;
    int shownPercent = -1;

    protected override void Awake()
    {
        base.Awake();
        Subscribe();
    }

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed) return;
        subscribed = true;
        Zarvo.Events.ApplicationLoadedStep += OnApplicationLoadedStep;
        Events.SongState += OnFirstState;
        Events.MenuState += OnFirstState;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (!subscribed) return;
        subscribed = false;
        Zarvo.Events.ApplicationLoadedStep -= OnApplicationLoadedStep;
        Events.SongState -= OnFirstState;
        Events.MenuState -= OnFirstState;
    }

    /// <summary>Shows the progress truncated to a whole percent (2.3256 shows 2) and fills the
    /// bar to step / 100.</summary>
    void OnApplicationLoadedStep(float step)
    {
        int percent = (int)step;
        if (text != null && percent != shownPercent)
        {
            shownPercent = percent;
            text.Value = textParameter.Replace("{0}", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (foreground != null) foreground.FillAmount = step / 100f;
    }

    void OnFirstState()
    {
        if (fading || !GameObject.ActiveSelf) return;
        fading = true;
        if (decoration != null) GameObject.Destroy(decoration);
        var group = canvasGroup;
        Tweens.Sequence()
            .Append(Tweens.Value(1f, 0f, fadeTime, a => { if (group != null) group.Alpha = a; }).SetEase(Ease.Linear))
            .AppendInterval(fadeTime)
            .AppendCallback(HideScreen)
            .SetId(FadeTweenName);
    }

    void HideScreen()
    {
        GameObject.SetActive(false);
        OnHidden();
    }

    /// <summary>When hiding has finished the input lock set at start is lifted.</summary>
    void OnHidden() => Events.OnUnlockControlRequest();
}
