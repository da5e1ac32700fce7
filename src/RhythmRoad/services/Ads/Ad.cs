namespace Zarvo.Platform;

/// <summary>The ad controller: requests, shows and reports banners, interstitials and rewarded videos.</summary>
public static class Ad
{
    /// <summary>Ad kinds.</summary>
    public enum Type
    {
        None = 0,
        Mediations = 1,
        Promotion = 2,
        Square = 3,
        Banner = 4,
        Interstitial = 5,
        Incentivized = 6,
        Video = 7,
    }

    /// <summary>Outcomes reported to the callback of a show request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
        Showed = 3,
        Hidden = 4,
    }

    /// <summary>Whether ads are switched on ("states.ad").</summary>
    public enum State
    {
        Enabled = 0,
        Disabled = 1,
    }

    /// <summary>Storage key of the ads-disabled state (0 enabled, 1 disabled).</summary>
    public const string StateKey = "states.ad";

    static readonly StoredSwitch<State> state = new(StateKey, () => State.Enabled);

    /// <summary>Start-up hook; the ad network adapters will fill it.</summary>
    public static void Initialize() { }

    /// <summary>Whether ads are switched on; read from "states.ad" on first use (default on).
    /// The no-ads purchase switches them off for good; rewarded videos stay either way.</summary>
    public static State GetState() => state.Value;

    /// <summary>Sets the state when it differs: announces it (<c>AdDisabled</c> or
    /// <c>AdEnabled</c>), writes "states.ad" and commits the store. Returns the state.</summary>
    public static State ChangeState(State value)
    {
        if (state.Value == value) return value;
        state.Value = value;
        if (value == State.Disabled) Events.OnAdDisabled();
        else Events.OnAdEnabled();
        state.Save();
        return value;
    }

    /// <summary>Flips the state as <see cref="ChangeState"/> does.</summary>
    public static State ToggleState() => ChangeState(state.Value == State.Enabled ? State.Disabled : State.Enabled);

    internal static void Reset() => state.Forget();

    /// <summary>
    /// Requests an ad of <paramref name="type"/>; <paramref name="action"/> receives the
    /// outcome. No ad network is connected in this build, so nothing ever opens: offline or
    /// not, every request is answered as one whose ad never loaded (<see cref="Result.Failed"/>,
    /// then <see cref="Result.Hidden"/>), and the player keeps what they had.
    /// </summary>
    public static void Show(Type type, Action<Result> action)
    {
        var results = Overrides.AdResults?.Invoke(type) ?? NothingOpened;
        if (action == null) return;
        foreach (var r in results) action(r);
    }

    static readonly Result[] NothingOpened = { Result.Failed, Result.Hidden };

}
