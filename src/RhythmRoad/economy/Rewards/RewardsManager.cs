namespace Zarvo.Managers;

/// <summary>
/// The daily-reward calendar: a list of steps of equal length ("structure.rewards"), one claim
/// per step, passed through again and again in circles. A step becomes available when the
/// previous one's time has run out (counted from the moment that step became available, not
/// from the claim); a step left unclaimed for a whole step is offered again with a fresh time,
/// or, with <c>shouldResetWhenStepMissed</c>, the calendar starts over at step 0 of circle 0.
/// </summary>
/// <remarks>
/// Stored under "rewards.time" (when the current step became available, in seconds of the
/// local clock; 0: never ran), "rewards.index", "rewards.circle" and "rewards.received" (1 once
/// the current step is claimed). The first run stores the time one step (plus the first-launch
/// delay) in the past, so the first frame makes step 0 of circle 0 available. Checked on every
/// frame (<c>ApplicationUpdated</c>) without allocating. A resource that cannot be read or has
/// no steps is reported once and leaves the calendar off (state <see cref="State.None"/> for
/// good), so the rest of the game goes on.
/// </remarks>
public static class RewardsManager
{
    public enum State { None = 0, Waiting = 1, Available = 2 }

    public const string ResourceName = "structure.rewards";
    public const string TimeKey = "rewards.time";
    public const string IndexKey = "rewards.index";
    public const string CircleKey = "rewards.circle";
    public const string ReceivedKey = "rewards.received";
    public const string NotAvailableMessage = "Can't receive reward when state of RewardsManager is not State.Available 😓";

    /// <summary>The calendar's settings.</summary>
    public sealed class RewardsData
    {
        public bool shouldResetWhenStepMissed;
        /// <summary>Length of one step, seconds.</summary>
        public int timeBetweenSteps;
        /// <summary>Subtracted, with a step, from the first stored step time.</summary>
        public int timeDelayWhenFirstLaunch;
        public List<StepValue> stepValues = new();
    }

    public sealed class StepValue
    {
        public int stepRewardCurrency;
    }

    public static State currentState;
    /// <summary>The current step; −1 before the first.</summary>
    public static int currentIndex = -1;
    /// <summary>Completed passes through the steps.</summary>
    public static int currentCircle;
    /// <summary>Carried; never set (reads 0).</summary>
    public static int currentStepValue;

    static RewardsData data;
    static bool running;

    public static void Initialize()
    {
        data = Load();
        if (data == null) return;
        running = true;
        if (StorageManager.GetInt(TimeKey, 0) != 0)
        {
            currentIndex = System.Math.Min(StorageManager.GetInt(IndexKey, -1), data.stepValues.Count - 1);
            currentCircle = StorageManager.GetInt(CircleKey, 0);
            ChangeState(StorageManager.GetInt(ReceivedKey, 0) == 1 ? State.Waiting : State.Available);
        }
        else
        {
            currentIndex = -1;
            currentCircle = 0;
            StorageManager.SetInt(IndexKey, -1);
            StorageManager.SetInt(CircleKey, 0);
            StorageManager.SetInt(ReceivedKey, 1);
            StorageManager.SetInt(TimeKey, Times.NowSeconds() - data.timeBetweenSteps - data.timeDelayWhenFirstLaunch);
            StorageManager.Save();
        }
        Events.ApplicationUpdated += OnApplicationUpdated;
    }

    /// <summary>The settings, or null (reported) when the resource is missing, unreadable or
    /// has no usable steps.</summary>
    static RewardsData Load()
    {
        var d = Json.GetOrReport<RewardsData>(ResourceName, "The daily rewards are off");
        if (d == null) return null;
        if (d.stepValues == null || d.stepValues.Count == 0 || d.timeBetweenSteps <= 0)
        {
            Debug.LogError("The daily rewards are off: \"" + ResourceName + "\" needs at least one step and a step length above 0 seconds");
            return null;
        }
        return d;
    }

    /// <summary>True while the calendar runs (its settings were read).</summary>
    public static bool IsRunning => running;

    static void OnApplicationUpdated()
    {
        int now = Times.NowSeconds();
        int time = StorageManager.GetInt(TimeKey, 0);
        if (unchecked(now - time) < data.timeBetweenSteps) return;

        bool received = StorageManager.GetInt(ReceivedKey, 0) == 1;
        if (data.shouldResetWhenStepMissed && !received)
        {
            currentIndex = 0;
            currentCircle = 0;
            StorageManager.SetInt(ReceivedKey, 0);
            StorageManager.SetInt(IndexKey, 0);
            StorageManager.SetInt(CircleKey, 0);
            StorageManager.SetInt(TimeKey, now);
            StorageManager.Save();
            ChangeState(State.Available);
            return;
        }
        if (received)
        {
            currentIndex++;
            if (currentIndex >= data.stepValues.Count)
            {
                currentIndex = 0;
                currentCircle++;
            }
            StorageManager.SetInt(IndexKey, currentIndex);
            StorageManager.SetInt(CircleKey, currentCircle);
            StorageManager.Save();
        }
        StorageManager.SetInt(ReceivedKey, 0);
        StorageManager.SetInt(TimeKey, now);
        StorageManager.Save();
        ChangeState(State.Available);
    }

    /// <summary>Claims the current step: allowed only while it is available.</summary>
    public static void ReceiveReward()
    {
        if (currentState != State.Available) throw new InvalidOperationException(NotAvailableMessage);
        StorageManager.SetInt(ReceivedKey, 1);
        ChangeState(State.Waiting);
        StorageManager.Save();
    }

    static void ChangeState(State state)
    {
        currentState = state;
        if (state == State.Available) Events.OnRewardStateAvailable();
        else if (state == State.Waiting) Events.OnRewardStateWaiting();
        Events.OnRewardStateChanged();
    }

    public static State GetState() => currentState;
    public static int GetCurrentIndex() => currentIndex;
    public static int GetCurrentCircle() => currentCircle;
    public static RewardsData GetRewardsData() => data;

    /// <summary>The amount of step <paramref name="stepIndex"/> as authored.</summary>
    public static int GetStepValues(int stepIndex) => data.stepValues[stepIndex].stepRewardCurrency;

    public static int GetCurrentStepValue() => currentStepValue;

    /// <summary>When the next step becomes available: the current step's time plus one step.</summary>
    public static int GetNextStepTime() => StorageManager.GetInt(TimeKey, 0) + (data?.timeBetweenSteps ?? 0);

    /// <summary>The number of steps of one circle (0 while the calendar is off).</summary>
    public static int StepCount => data?.stepValues.Count ?? 0;

    internal static void Reset()
    {
        currentState = State.None;
        currentIndex = -1;
        currentCircle = 0;
        currentStepValue = 0;
        data = null;
        running = false;
    }
}
