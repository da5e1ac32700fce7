using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The main menu before a run: the current song's title, the pulsing "TAP TO PLAY" hint and
/// the store and song buttons. Shown on <c>MenuState</c> (then both alert animations restart),
/// faded out when the run starts, hidden at once for the settings. While it exists the two
/// button lights take turns playing their "Idle" animation once each.
/// </summary>
public class Menu : Screen
{
    public const string IdleAnimation = "Idle";
    public const string HintTweenName = "menu.hint";

    public Spine storeAlert, missionsAlert, storeLight, missionsLight;
    /// <summary>Shows the current song's title.</summary>
    public Zarvo.Entities.Text songTitle;
    /// <summary>The "TAP TO PLAY" hint that pulses while the menu is shown.</summary>
    public Node tapHint;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnMenuState;
        on.GameState += OnGameState;
        on.SettingsState += InstantHide;
        on.SongListLoaded += OnSongListLoaded;
    }

    /// <summary>A song list that arrives while the menu is up may change the current song.</summary>
    void OnSongListLoaded()
    {
        if (IsShown) ShowSongTitle();
    }

    void OnMenuState()
    {
        Show();
        RestartAlert(storeAlert);
        RestartAlert(missionsAlert);
    }

    void OnGameState() => FadeHide(null);

    static void RestartAlert(Spine alert)
    {
        if (alert == null) return;
        alert.Activate();
        alert.StopAnimations();
        alert.StartAnimation(0, IdleAnimation, true, null);
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        PlayStoreLight();
        ShowSongTitle();
        PulseHint();
    }

    // The lights alternate: the store light plays once, then the missions light, and so on.
    // Each hands the other's start on; the two handlers are made once (not at every turn).
    Action playStoreLight, playMissionsLight;

    void PlayStoreLight()
    {
        if (storeLight == null) return;
        if (playMissionsLight?.Target != this) playMissionsLight = PlayMissionsLight;
        storeLight.StopAnimations();
        storeLight.StartAnimation(0, IdleAnimation, false, playMissionsLight);
    }

    void PlayMissionsLight()
    {
        if (missionsLight == null) return;
        if (playStoreLight?.Target != this) playStoreLight = PlayStoreLight;
        missionsLight.StopAnimations();
        missionsLight.StartAnimation(0, IdleAnimation, false, playStoreLight);
    }

    void ShowSongTitle()
    {
        if (songTitle == null) return;
        string title = null;
        try { title = SongsManager.GetCurrentMusicTitle(); }
        catch (Exception e) when (e is NullReferenceException or ArgumentOutOfRangeException or KeyNotFoundException or InvalidOperationException) { }
        songTitle.SetValue(string.IsNullOrEmpty(title) ? "" : title.ToUpperInvariant());
    }

    void PulseHint()
    {
        if (tapHint == null) return;
        tapHint.StopTween(HintTweenName, false);
        tapHint.SetScale(1f);
        tapHint.Sequence(
            tapHint.Scale(0.6f, 1.08f).Eased(Ease.InOutSine),
            tapHint.Scale(0.6f, 1f).Eased(Ease.InOutSine),
            tapHint.Loops(),
            tapHint.Name(HintTweenName));
    }
}
