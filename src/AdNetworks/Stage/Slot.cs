namespace AdStage;

/// <summary>
/// One ad a network loads and then shows: empty, loading (for the profile's load time), ready
/// with a creative, or on screen. Whether a load finds an ad and whether a show opens are
/// drawn from the network's profile at that moment.
/// </summary>
public sealed class Slot
{
    public enum Phase { Empty, Loading, Ready, Showing }

    readonly string network;
    readonly AdFormat format;
    readonly Func<NetworkProfile> profile;
    Stage.Handle pending;

    public Phase phase { get; private set; }
    public Creative creative { get; private set; }

    public Slot(string network, AdFormat format, Func<NetworkProfile> profile)
    {
        this.network = network;
        this.format = format;
        this.profile = profile;
    }

    public FormatProfile Profile => profile().For(format);
    int Seed => profile().seed;
    string Stream(string what) => network + "." + format + "." + what;

    public bool Ready => phase == Phase.Ready;

    /// <summary>Starts a load unless one runs or an ad is ready or on screen (answered false).
    /// After the profile's load time <paramref name="loaded"/> or <paramref name="failed"/> runs.</summary>
    public bool Load(Action loaded, Action<string> failed)
    {
        if (phase != Phase.Empty) return false;
        phase = Phase.Loading;
        var p = Profile;
        pending = Stage.After(p.loadSeconds, () =>
        {
            if (phase != Phase.Loading) return;
            if (Stage.Chance(Stream("fill"), Profile.fill, Seed))
            {
                creative = Inventory.Pick(format);
                phase = Phase.Ready;
                StageLog.Info(network + ": " + format + " loaded (" + creative.headline + ")");
                loaded?.Invoke();
            }
            else
            {
                phase = Phase.Empty;
                StageLog.Info(network + ": no " + format + " to fill the request");
                failed?.Invoke("No fill");
            }
        });
        return true;
    }

    /// <summary>Shows the ready ad: after the profile's opening time either
    /// <paramref name="open"/> runs with the creative (the slot is then on screen until
    /// <see cref="Closed"/>) or <paramref name="showFailed"/> runs and the ad is spent. A slot
    /// with no ready ad fails at once with "No ad loaded".</summary>
    public bool Show(Action<Creative> open, Action<string> showFailed)
    {
        if (phase != Phase.Ready)
        {
            showFailed?.Invoke("No ad loaded");
            return false;
        }
        phase = Phase.Showing;
        var shown = creative;
        pending = Stage.After(Profile.openSeconds, () =>
        {
            if (phase != Phase.Showing) return;
            if (Stage.Chance(Stream("showFailure"), Profile.showFailure, Seed))
            {
                phase = Phase.Empty;
                creative = null;
                StageLog.Info(network + ": the " + format + " could not be shown");
                showFailed?.Invoke("The ad could not be shown");
                return;
            }
            open?.Invoke(shown);
        });
        return true;
    }

    /// <summary>The ad on screen was closed: the slot is empty again.</summary>
    public void Closed()
    {
        phase = Phase.Empty;
        creative = null;
    }

    /// <summary>Forgets any load or show under way and the ready ad.</summary>
    public void Clear()
    {
        pending.Cancel();
        phase = Phase.Empty;
        creative = null;
    }
}
