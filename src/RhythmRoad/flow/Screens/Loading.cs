using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The overlay that covers waits for ads, purchases and downloads: shown on
/// <c>LoadingShowed(action)</c> and hidden on <c>LoadingHidden(action)</c>, the action running
/// when the screen has finished. Its background fades in after 0.2 s and out after 0.2 s.
/// A request to hide it while it is not shown runs its action at once: whoever waits for the
/// overlay to be gone (an ad's results, a purchase's answer) is never left waiting.
/// </summary>
public class Loading : Screen
{
    public Node background;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.LoadingShowed += OnLoadingShowed;
        on.LoadingHidden += OnLoadingHidden;
    }

    void OnLoadingShowed(Action action) => Show(action);
    void OnLoadingHidden(Action action)
    {
        if (!IsShown)
        {
            action?.Invoke();
            return;
        }
        Hide(action);
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (background == null) return;
        background.StopTweens(true, false);
        background.SetFade(0f);
        background.Sequence(background.Delay(0.2f), background.Fade(0.2f, 1f).Eased(Ease.OutSine));
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        if (background == null) return;
        background.StopTweens(true, false);
        background.Sequence(background.Delay(0.2f), background.Fade(0.2f, 0f).Eased(Ease.InSine));
    }
}
