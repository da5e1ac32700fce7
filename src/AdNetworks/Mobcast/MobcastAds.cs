using AdStage;

namespace Mobcast;

/// <summary>
/// The Mobcast ads client, a stand-in network that serves its ads on the stage. The app
/// initialises it once with its application id, then makes ad objects (<see cref="BannerAd"/>,
/// <see cref="InterstitialAd"/>, <see cref="SquareAd"/>, and the one
/// <see cref="RewardedVideoAd.Instance"/>), loads each with an <see cref="AdRequest"/> and
/// shows it when loaded. Events arrive on the main thread, never inside the call that caused
/// them. A show that fails is not reported: the ad simply does not open.
/// </summary>
public static class MobcastAds
{
    public const string Name = "Mobcast";

    /// <summary>How the network behaves (fill, times, failures); read at every load and show.</summary>
    public static NetworkProfile Profile = new();

    static string applicationId;

    public static bool IsInitialized => applicationId != null;

    internal static NetworkProfile CurrentProfile() => Profile ?? new NetworkProfile();

    /// <summary>Initialises the client; <paramref name="completed"/> runs on the next frame.</summary>
    public static void Initialize(string appId, Action<bool> completed = null)
    {
        if (string.IsNullOrEmpty(appId)) StageLog.Warn(Name + ": initialised without an application id");
        applicationId = appId ?? "";
        StageLog.Info(Name + ": initialised");
        if (completed != null) Stage.After(0f, () => completed(true));
    }

    internal static bool CheckReady(string unitId, Action<LoadError> fail)
    {
        if (!IsInitialized)
        {
            Stage.After(0f, () => fail(new LoadError("The client is not initialised")));
            return false;
        }
        if (string.IsNullOrEmpty(unitId)) StageLog.Warn(Name + ": a request without an ad unit id");
        return true;
    }

    /// <summary>Forgets everything (a fresh start of the process).</summary>
    public static void Reset()
    {
        Profile = new NetworkProfile();
        applicationId = null;
        RewardedVideoAd.ResetInstance();
    }
}

/// <summary>What an ad request carries: the test devices it is made for.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; }

    AdRequest(List<string> devices) => TestDevices = devices;

    public sealed class Builder
    {
        readonly List<string> devices = new();

        public Builder AddTestDevice(string deviceId)
        {
            if (!string.IsNullOrEmpty(deviceId)) devices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(new List<string>(devices));
    }
}

/// <summary>Why an ad did not load.</summary>
public sealed class LoadError
{
    public string Message { get; }
    public LoadError(string message) => Message = message;
    public override string ToString() => Message;
}

/// <summary>The reward of a rewarded video.</summary>
public sealed class Reward
{
    public string Type = "reward";
    public double Amount = 1;
}

public enum BannerShape { Smart, Standard }

public enum Dock { Bottom, Top }

/// <summary>What the ad objects share: the slot on the stage and the events of loading,
/// opening and closing.</summary>
public abstract class MobcastAd
{
    public event Action Loaded;
    public event Action<LoadError> FailedToLoad;
    public event Action Opened;
    public event Action Closed;
    public event Action LeftApplication;

    protected readonly Slot slot;
    protected readonly string unitId;
    protected bool destroyed;

    protected MobcastAd(string unitId, AdFormat format)
    {
        this.unitId = unitId;
        slot = new Slot(MobcastAds.Name, format, MobcastAds.CurrentProfile);
    }

    public bool IsLoaded() => !destroyed && slot.Ready;
    public bool IsDestroyed => destroyed;

    /// <summary>Loads an ad with <paramref name="request"/> (a load while one runs or an ad is
    /// ready or shown is ignored).</summary>
    public void Load(AdRequest request)
    {
        if (destroyed) return;
        if (!MobcastAds.CheckReady(unitId, RaiseFailed)) return;
        if (request is { TestDevices.Count: > 0 }) StageLog.Info(MobcastAds.Name + ": test request from " + request.TestDevices[0]);
        slot.Load(OnLoaded, message => RaiseFailed(new LoadError(message)));
    }

    protected virtual void OnLoaded() => Raise(Loaded, nameof(Loaded));

    public virtual void Destroy()
    {
        destroyed = true;
        slot.Clear();
    }

    protected void RaiseFailed(LoadError error)
    {
        if (!destroyed) Callbacks.Raise(FailedToLoad, error, MobcastAds.Name, nameof(FailedToLoad));
    }

    protected void RaiseOpened() => Raise(Opened, nameof(Opened));
    protected void RaiseClosed() => Raise(Closed, nameof(Closed));
    protected void RaiseLeftApplication() => Raise(LeftApplication, nameof(LeftApplication));

    protected static void Raise(Action handlers, string name) => Callbacks.Raise(handlers, MobcastAds.Name, name);
}
