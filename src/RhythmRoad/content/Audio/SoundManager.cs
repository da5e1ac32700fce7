using Zarvo.Audio;

namespace Zarvo.Application.Managers;

/// <summary>One-shot sound effects of buttons, states and hits, from the sound settings,
/// each at its reference's own pitch and volume and only while sound is on; the steps of the
/// settings' sensitivity bar tick with a lighter press click.</summary>
public static class SoundManager
{
    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        Events.ButtonDown += OnButtonDown;
        Events.ButtonRejectShake += OnButtonRejectShake;
        Events.SettingsState += OnSettingsState;
        Events.GameReviveSucceed += OnGameReviveSucceed;
        Events.PlayerHitObstacle += OnPlayerHitObstacle;
        Events.SensitivityScrollbarValueChanged += OnSensitivityTick;
    }

    static Application.Settings.SoundSettings Settings => SettingsManager.sound;

    static void OnButtonDown() => PlayOnce(Settings?.buttonDown);
    static void OnButtonRejectShake() => PlayOnce(Settings?.buttonRejectShake);
    static void OnSettingsState() => PlayOnce(Settings?.settingsShow);
    static void OnGameReviveSucceed() => PlayOnce(Settings?.stateRevive);

    /// <summary>Each step the sensitivity bar travels ticks: the press click, higher and at half
    /// its volume, so a drag is heard as a ratchet rather than as presses.</summary>
    static void OnSensitivityTick(float value)
    {
        var reference = Settings?.buttonDown;
        if (reference == null) return;
        Zarvo.Sound.Play(reference, reference.GetTargetPitch() * SensitivityTickPitch, reference.GetTargetVolume() * 0.5f, false);
    }

    public const float SensitivityTickPitch = 1.25f;

    /// <summary>One of the hit sounds, chosen uniformly at random; nothing when there are none.</summary>
    static void OnPlayerHitObstacle()
    {
        var hits = Settings?.playerHitObstacle;
        if (hits == null || hits.Length == 0) return;
        PlayOnce(hits[Math.Random(0, hits.Length - 1)]);
    }

    static void PlayOnce(Reference reference)
    {
        if (reference == null) return;
        Zarvo.Sound.Play(reference, false);
    }
}
