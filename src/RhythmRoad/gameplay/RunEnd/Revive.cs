using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Platform;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// The revive offer after a crash (from the player's fourth counted game on), shown on
/// <c>ReviveState</c>: a rewarded video buys a second chance. The countdown ring fills over
/// <see cref="reviveCoundown"/> seconds, only as a hint: the offer stays until the player
/// chooses. The skip button appears after a delay and leads to the result screen.
/// </summary>
public class Revive : Screen
{
    /// <summary>The remote setting of the skip button's delay, in whole seconds.</summary>
    public const string SkipDelayKey = "btn_revice_skip_delay";
    /// <summary>The skip button's delay when the remote setting is absent.</summary>
    public const int DefaultSkipDelay = 3;
    public const float SkipFadeSeconds = 0.5f;
    public const float IndicatorFadeSeconds = 0.6f;
    public const string SkipTimerTag = "revive.skip";
    public const string CountdownTag = "revive.countdown";

    public Node parent;
    public AdButton continueButton;
    public ExtendedButton skipButton;
    /// <summary>The countdown indicator (its progress goes from 0 to 1).</summary>
    public Node forground;
    public Node decoration, background;
    /// <summary>Seconds the countdown indicator takes to fill.</summary>
    public int reviveCoundown = 5;

    Action showSkip;

    protected override void Wire()
    {
        continueButton?.pointerClick.Add(OnContinueClicked);
        skipButton?.pointerClick.Add(OnSkipClicked);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ReviveState += OnReviveState;
        on.MenuState += Hide;
        on.SongState += Hide;
        // The offer is over once a revive is granted, also by the developer key.
        on.GameReviveSucceed += InstantHide;
    }

    void OnReviveState() => FadeShow(null);

    /// <summary>The skip button's delay in seconds: the remote setting "btn_revice_skip_delay",
    /// 3 when it is absent or not a number; a negative value counts as 0.</summary>
    public static int SkipDelaySeconds() => System.Math.Max(0, Firebase.Parameters.GetInt(SkipDelayKey, DefaultSkipDelay));

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        parent?.StopTweens(false, false);
        continueButton?.StopTweens(false, false);
        skipButton?.StopTweens(false, false);
        if (forground != null)
        {
            forground.StopTweens(true, false);
            forground.SetProgress(0f);
            forground.SetFade(0f);
        }
        StartTimer();
        if (parent != null) ScaleNodeFromZero(parent, 0.3f, 0f, Ease.OutCubic);
        if (continueButton != null)
        {
            ScaleNodeFromZero(continueButton, 0.3f, 0.3f, Ease.OutCubic);
            continueButton.EnableInteractions();
        }
    }

    /// <summary>The skip button hides, and appears (fading in) after the skip delay; the
    /// backdrop comes on and the countdown starts.</summary>
    void StartTimer()
    {
        SwitchOff(skipButton);
        StopTween(SkipTimerTag, false);
        Sequence(Delay(SkipDelaySeconds()), Finish(showSkip ??= ShowSkip), Name(SkipTimerTag));
        background?.Create(true);
        StartCountdown();
    }

    void ShowSkip()
    {
        if (skipButton == null) return;
        skipButton.Create(true);
        skipButton.SetFade(0f);
        skipButton.StopTween(SkipTimerTag, false);
        skipButton.Sequence(skipButton.Fade(SkipFadeSeconds, 1f), skipButton.Name(SkipTimerTag));
    }

    /// <summary>From where the indicator stands: it fades in (elastic) and fills the rest of
    /// the way over the share of the countdown that is left.</summary>
    public void StartCountdown()
    {
        if (forground == null) return;
        float from = forground.GetProgress();
        forground.StopTweens(true, false);
        forground.Spawn(
            forground.Sequence(((ValueTween)forground.Fade(IndicatorFadeSeconds, 1f)).SetEase(Ease.OutElastic, Easing.DefaultOvershootOrAmplitude, 0.6f)),
            forground.Sequence(forground.Progress((1f - from) * reviveCoundown, 1f).Eased(Ease.Linear), forground.Name(CountdownTag)));
    }

    void StopCountdown() => forground?.StopTweens(true, false);

    /// <summary>Asks for a rewarded video: watched, the offer closes and the bike is moved back
    /// (<c>GameReviveSucceed</c>) behind the control lock; not to be had, the button shakes,
    /// the countdown goes on from where it stood, and the player learns why.</summary>
    public void OnContinueClicked()
    {
        StopCountdown();
        Ad.Show(Ad.Type.Incentivized, result =>
        {
            if (result == Ad.Result.Succeed)
            {
                InstantHide();
                Events.OnGameReviveSucceed();
                Events.OnLockControlRequest();
            }
            else if (result == Ad.Result.Failed)
            {
                StartCountdown();
                global::Zarvo.Application.Screens.Finish.RefuseVideo(continueButton);
            }
        });
    }

    /// <summary>No revive: the offer fades out and the result screen follows.</summary>
    public void OnSkipClicked()
    {
        StopCountdown();
        FadeHide(() => StatesManager.ChangeState(AppState.Finish));
    }
}
