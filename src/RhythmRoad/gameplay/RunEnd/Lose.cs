using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The result screen of every ended run, shown on <c>FinishState</c>: it collects the run's
/// coins at once (they fly to the counter and count up there), shows the stars, offers the
/// doubled coins for a video, and after a moment the suggested songs; home, replay or a
/// suggested song lead on. The menu, the settings and the store hide it at once.
/// </summary>
public class Lose : Finish
{
    /// <summary>Seconds before the suggested songs appear, after a collection with coins and without.</summary>
    public const float PanelDelayWithCoins = 0.8f;
    public const float PanelDelayWithoutCoins = 0.25f;

    Action showSongPanel;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.FinishState += OnFinishState;
        on.MenuState += OnMenuState;
        on.SettingsState += OnSettingsState;
        on.StoreState += OnStoreState;
        on.StoreSongSelectButtonClicked += OnSongChosen;
    }

    public virtual void OnFinishState() => ShowAnimated();
    public virtual void OnMenuState() => InstantHide();
    public virtual void OnSettingsState() => InstantHide();
    public virtual void OnStoreState() => InstantHide();

    /// <summary>A song chosen on the suggested-song panel; the song list's own buttons raise the
    /// same event, which is not this screen's while it is hidden.</summary>
    void OnSongChosen(int index)
    {
        if (IsShown && !IsHiding) OnStoreSongSelectButtonClicked(index);
    }

    public virtual void ShowAnimated() => FadeShow(null);
    public virtual void ShowImmediately() => Show();

    /// <summary>Collects at once; the coins button offers to double them (not after a
    /// first-time player's run, whose completion screen covers this one).</summary>
    public override void ShowScreen()
    {
        RefreshVideoRewardButtonState(!LevelsManager.isTutorialRun);
        OnCollectButtonClicked();
    }

    /// <summary>The collect button goes away; the run's coins are collected (0.8 s), or with
    /// none to collect a short wait (0.25 s); then the suggested songs come on.</summary>
    public override void OnCollectButtonClicked()
    {
        if (collect != null)
        {
            collect.DisableInteractions();
            SwitchOff(collect);
        }
        bool coins = OwedLevelCoins > 0;
        if (coins) AnimateCollect();
        StopTween(WaitTag, false);
        Sequence(Delay(coins ? PanelDelayWithCoins : PanelDelayWithoutCoins), Finish(showSongPanel ??= ShowSongPanel), Name(WaitTag));
    }

    /// <summary>Switches the suggested-song panel on (it fills itself when switched on).</summary>
    void ShowSongPanel() => songPanel?.Create(true);
}
