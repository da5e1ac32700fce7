using System.Diagnostics;

namespace Engine;

/// <summary>
/// A piece of work run off the main thread. Its end is seen on the main thread only: <see
/// cref="IsDone"/>, <see cref="Error"/> and the result change at the start of a frame (in
/// <see cref="BackgroundWork.Publish"/>), never in the middle of one.
/// </summary>
public abstract class BackgroundJob
{
    /// <summary>What the work is, for messages ("decode greensleeves.mp3").</summary>
    public string Name { get; }
    /// <summary>True from the first frame that began after the work ended.</summary>
    public bool IsDone { get; private set; }
    /// <summary>What the work threw, once done; null when it succeeded.</summary>
    public Exception Error { get; private set; }

    internal Task Task;

    private protected BackgroundJob(string name) { Name = name; }

    internal void Publish()
    {
        if (IsDone) return;
        if (Task.IsFaulted) Error = Task.Exception?.InnerExceptions.Count == 1 ? Task.Exception.InnerException : Task.Exception;
        else if (Task.IsCanceled) Error = new OperationCanceledException(Name + " was cancelled");
        else TakeResult();
        IsDone = true;
    }

    private protected abstract void TakeResult();

    public override string ToString() => $"BackgroundJob({Name}, {(IsDone ? Error?.Message ?? "done" : "running")})";
}

/// <summary>A piece of background work with a result.</summary>
public sealed class BackgroundJob<T> : BackgroundJob
{
    /// <summary>The work's result once done without error; default before.</summary>
    public T Result { get; private set; }

    internal BackgroundJob(string name) : base(name) { }

    private protected override void TakeResult() => Result = ((Task<T>)Task).Result;
}

/// <summary>Thrown by a host that waits for background work when the work takes longer than
/// the host allows.</summary>
public sealed class BackgroundWorkTimeoutException : TimeoutException
{
    public BackgroundWorkTimeoutException(string message) : base(message) { }
}

/// <summary>
/// Every piece of work the engine runs off the main thread, from its start until its worker
/// has finished. There are two kinds:
/// <list type="bullet">
/// <item>Work that ends by itself: file reads (local requests of <see cref="Http"/>) and
/// decoding (<see cref="AudioClip.DecodeAsync"/>, <see cref="Run{T}"/>). How long it takes
/// depends only on how fast and how busy the machine is.</item>
/// <item>Network transfers, which end when a peer lets them: they take real time, and a
/// server that stalls keeps them open until a time-out gives up.</item>
/// </list>
/// Hosts choose how frames relate to them. The window host never waits: work finishes in real
/// time while frames run, and the game sees each end at the start of whatever frame comes
/// next. The headless host (<see cref="HeadlessHost"/>) waits, before each frame, until the
/// work that ends by itself has finished, so that every such piece started in one frame is
/// seen done in the next one, however busy the machine is; and while a network transfer is
/// open it keeps its frames from running ahead of real time, so the game's stall and
/// time-out rules, counted in frame time, still mean real seconds.
/// Main thread only, apart from <see cref="Signal"/> (called by workers).
/// </summary>
public static class BackgroundWork
{
    sealed class Entry
    {
        public string Name;
        public Task Task;
        public bool Network;
        public BackgroundJob Job;
    }

    static readonly List<Entry> entries = new(8);
    static readonly ManualResetEventSlim reported = new(false);

    /// <summary>Tests only: runs on the worker before each piece of work that ends by itself,
    /// with its name (to make the machine look slow, or to hold the work back).</summary>
    internal static volatile Action<string> BeforeWork;

    /// <summary>How long <see cref="Reset"/> waits for work still running.</summary>
    public static TimeSpan ResetWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="work"/> on a worker thread; its result is seen on the main
    /// thread through the returned job from the start of a frame after it ended.</summary>
    public static BackgroundJob<T> Run<T>(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new BackgroundJob<T>(name ?? "background work");
        job.Task = Task.Run(() =>
        {
            BeforeWorkStarts(job.Name);
            return work();
        });
        entries.Add(new Entry { Name = job.Name, Task = job.Task, Job = job });
        return job;
    }

    /// <summary>Runs a short network exchange (a connection attempt, a probe) on a worker
    /// thread, tracked as a network transfer: the headless host does not wait for it but paces
    /// its frames to real time while it is open, as for <see cref="Http"/>. Its result is seen
    /// on the main thread through the returned job from the start of a frame after it ended.
    /// The work must end by itself within a bounded time (give it a time-out).</summary>
    public static BackgroundJob<T> RunNetwork<T>(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new BackgroundJob<T>(name ?? "network work");
        job.Task = Task.Run(() =>
        {
            try { return work(); }
            finally { Signal(); }
        });
        entries.Add(new Entry { Name = job.Name, Task = job.Task, Network = true, Job = job });
        return job;
    }

    /// <summary>Tracks a worker's task (a transfer of <see cref="Http"/>): a network transfer
    /// when <paramref name="network"/> is set, else work that ends by itself.</summary>
    internal static void Track(string name, Task task, bool network)
        => entries.Add(new Entry { Name = name, Task = task, Network = network });

    /// <summary>Workers call this when a network transfer has news (bytes, an end), so that a
    /// host pacing its frames to real time goes on at once.</summary>
    internal static void Signal() => reported.Set();

    /// <summary>Called on a worker before work that ends by itself begins.</summary>
    internal static void BeforeWorkStarts(string name) => BeforeWork?.Invoke(name);

    /// <summary>Pieces of work that end by themselves and are still running on their workers.</summary>
    public static int Running
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++)
                if (!entries[i].Network && !entries[i].Task.IsCompleted) n++;
            return n;
        }
    }

    /// <summary>True while a network transfer is open.</summary>
    public static bool NetworkOpen
    {
        get
        {
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Network && !entries[i].Task.IsCompleted) return true;
            return false;
        }
    }

    /// <summary>Blocks until every piece of work that ends by itself has finished on its
    /// worker. Throws <see cref="BackgroundWorkTimeoutException"/>, naming what is still
    /// running, when that takes more than <paramref name="limit"/> of real time.</summary>
    public static void WaitForWork(TimeSpan limit)
    {
        long start = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Network || e.Task.IsCompleted) continue;
            if (start == 0) start = Stopwatch.GetTimestamp();
            var left = limit - Stopwatch.GetElapsedTime(start);
            if (left < TimeSpan.Zero || !Finish(e.Task, left))
                throw new BackgroundWorkTimeoutException(TimeoutMessage(limit));
        }
    }

    static bool Finish(Task task, TimeSpan limit)
    {
        try { return task.Wait(limit); }
        catch (AggregateException) { return true; }   // it ended by throwing: the job reports that
    }

    static string TimeoutMessage(TimeSpan limit)
    {
        var names = new List<string>();
        for (int i = 0; i < entries.Count; i++)
            if (!entries[i].Network && !entries[i].Task.IsCompleted) names.Add(entries[i].Name);
        return $"Background work still running after {limit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s of real time: " +
               string.Join(", ", names) + ". The headless host waits for file reads and decoding before every frame, " +
               "so that a run repeats frame for frame; work this slow is stuck, or the machine is overloaded.";
    }

    /// <summary>Waits at most <paramref name="seconds"/> of real time for news of an open
    /// network transfer (bytes or an end); returns at once when there was news since the last
    /// call.</summary>
    public static void WaitForNetwork(double seconds)
    {
        if (seconds > 0 && !double.IsNaN(seconds))
        {
            long end = Stopwatch.GetTimestamp() + (long)(Math.Min(seconds, 1.0) * Stopwatch.Frequency);
            while (true)
            {
                long left = end - Stopwatch.GetTimestamp();
                if (left <= 0) break;
                // Whole milliseconds, rounded up: the wait never ends before the frame is due.
                if (reported.Wait((int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency))) break;
            }
        }
        reported.Reset();
    }

    /// <summary>Frame start: jobs whose work has ended become done; finished entries are dropped.</summary>
    internal static void Publish()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Task.IsCompleted) continue;
            e.Job?.Publish();
            entries.RemoveAt(i);
        }
    }

    /// <summary>Forgets every piece of work. Work still running on a worker is waited for (up
    /// to <see cref="ResetWaitLimit"/>) so that nothing started for an earlier scene runs into
    /// the next one; its result is dropped.</summary>
    internal static void Reset()
    {
        var limit = ResetWaitLimit;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Network || e.Task.IsCompleted) continue;
            var left = limit - Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero) break;
            Finish(e.Task, left);
        }
        entries.Clear();
        reported.Reset();
        BeforeWork = null;
    }
}
