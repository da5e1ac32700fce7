namespace Zarvo.Managers;

/// <summary>
/// The timed present: each entry of "structure.present" becomes available its <c>time</c>
/// seconds after the previous one was received (the first one after the first start), and the
/// list starts again after its last entry. The frame check announces each present once, when it
/// becomes available (<c>PresentBecameAvailable</c>); <c>PresentReceived</c> moves on to the next
/// entry and starts its wait. Stored under "present.time" (when the current wait began, seconds
/// of the local clock; 0: never) and "present.index".
/// </summary>
/// <remarks>
/// The state kept here changes only when it is asked for (<see cref="GetState"/>,
/// <see cref="IsPresentAvailable"/>) or when the frame check announces a present; so after a
/// present is received, the next one is announced only once a query has seen it waiting. A
/// resource that cannot be read or has no entries is reported once and leaves the present off
/// (state <see cref="State.None"/>), so the rest of the game goes on.
/// </remarks>
public static class PresentManager
{
    public enum State { None = 0, Waiting = 1, Available = 2 }

    public const string ResourceName = "structure.present";
    public const string TimeKey = "present.time";
    public const string IndexKey = "present.index";

    public sealed class Data
    {
        public List<Value> values = new();
    }

    public sealed class Value
    {
        /// <summary>Seconds to wait for this present.</summary>
        public int time;
        /// <summary>The amount of this present.</summary>
        public int currency;
    }

    public static State state;
    public static int index;
    public static Data data;

    public static void Initialize()
    {
        data = Load();
        if (data == null) return;
        if (StorageManager.GetInt(TimeKey, 0) == 0)
        {
            StorageManager.SetInt(TimeKey, Times.NowSeconds());
            StorageManager.SetInt(IndexKey, 0);
            StorageManager.Save();
            index = 0;
        }
        else
        {
            index = StorageManager.GetInt(IndexKey, 0);
            // A list made shorter since the index was stored starts again at its first entry.
            if (index < 0 || index >= data.values.Count) index = 0;
        }
        state = Compute();
        Events.PresentBecameAvailable += OnPresentBecameAvailable;
        Events.PresentReceived += OnPresentReceived;
        Events.ApplicationUpdated += OnApplicationUpdated;
    }

    static Data Load()
    {
        var d = Json.GetOrReport<Data>(ResourceName, "The timed present is off");
        if (d == null) return null;
        if (d.values == null || d.values.Count == 0)
        {
            Debug.LogError("The timed present is off: \"" + ResourceName + "\" has no entries");
            return null;
        }
        return d;
    }

    static State Compute()
    {
        if (data == null) return State.None;
        int began = StorageManager.GetInt(TimeKey, 0);
        return unchecked(Times.NowSeconds() - began) < data.values[index].time ? State.Waiting : State.Available;
    }

    /// <summary>The state now (stored).</summary>
    public static State GetState() => state = Compute();

    public static bool IsPresentAvailable() => GetState() == State.Available;

    /// <summary>When the current present becomes available (seconds of the local clock).</summary>
    public static int GetTime() => data == null ? 0 : StorageManager.GetInt(TimeKey, 0) + data.values[index].time;

    /// <summary>The amount of the current present (0 while the present is off).</summary>
    public static int GetCurrency() => data == null ? 0 : data.values[index].currency;

    static void OnPresentBecameAvailable() { }

    static void OnApplicationUpdated()
    {
        if (state != State.Waiting || Compute() != State.Available) return;
        state = State.Available;
        Events.OnPresentBecameAvailable();
    }

    static void OnPresentReceived()
    {
        index = index + 1 >= data.values.Count ? 0 : index + 1;
        StorageManager.SetInt(IndexKey, index);
        StorageManager.SetInt(TimeKey, Times.NowSeconds());
        StorageManager.Save();
    }

    internal static void Reset()
    {
        state = State.None;
        index = 0;
        data = null;
    }
}
