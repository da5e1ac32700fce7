namespace Zarvo;

/// <summary>
/// The mechanism behind every event of the bus. An event's handlers are an immutable array:
/// subscribing and unsubscribing build a new array and install it with a compare-and-swap,
/// retrying until no other thread got in between, so both are lock-free and safe from any
/// thread. A raise reads the array once and calls what it holds, in subscription order, on
/// the raising thread: handlers added or removed meanwhile only change later raises.
/// Handlers are equal when target and method are equal (delegate equality). Raising
/// allocates nothing.
/// </summary>
/// <remarks>
/// Reuse of replaced arrays. Scene objects taken from pools subscribe and unsubscribe every
/// time they are handed out and taken back, so building a new array each time would allocate
/// during play. An array replaced on the raising thread is therefore kept for a later
/// subscription of the same event type and length, but only once no raise can still be
/// reading it: an array replaced while a raise is in progress waits until the outermost raise
/// of that thread has ended; one replaced outside any raise is free at once. A reused array
/// is filled completely before it is installed, so no raise ever sees a changed array. This
/// relies on every raise happening on one thread (all events are raised on the main
/// thread); subscriptions from other threads build new arrays as before.
/// </remarks>
internal static class HandlerList
{
    /// <summary>Raises in progress on this thread.</summary>
    [ThreadStatic] static int depth;
    /// <summary>Outermost raises that have ended on this thread.</summary>
    [ThreadStatic] static long ended;
    /// <summary>The thread of the last outermost raise: only it reuses arrays.</summary>
    static volatile int raiser;

    public static void Add<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        bool reuse = Environment.CurrentManagedThreadId == raiser;
        var current = Volatile.Read(ref slot);
        while (true)
        {
            var next = reuse ? Spare<T>.Take(current.Length + 1) : new T[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[current.Length] = handler;
            var seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current))
            {
                if (reuse) Retire(current);
                return;
            }
            if (reuse) Spare<T>.Put(next, ended - 1);   // never installed: free at once
            current = seen;
        }
    }

    /// <summary>Removes the last registration equal to <paramref name="handler"/>; nothing
    /// happens when there is none.</summary>
    public static void Remove<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        bool reuse = Environment.CurrentManagedThreadId == raiser;
        var current = Volatile.Read(ref slot);
        while (true)
        {
            int index = Array.LastIndexOf(current, handler);
            if (index < 0) return;
            T[] next = current.Length == 1 ? [] : reuse ? Spare<T>.Take(current.Length - 1) : new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            var seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current))
            {
                if (reuse) Retire(current);
                return;
            }
            if (reuse && next.Length > 0) Spare<T>.Put(next, ended - 1);
            current = seen;
        }
    }

    /// <summary>Keeps a replaced array: free once the outermost raise now in progress (if any) has ended.</summary>
    static void Retire<T>(T[] array) where T : Delegate
    {
        if (array.Length > 0) Spare<T>.Put(array, depth > 0 ? ended : ended - 1);
    }

    // A handler that throws ends the raise there; the error reaches the raiser.

    public static void Raise(Action[] handlers)
    {
        Enter();
        try { for (int i = 0; i < handlers.Length; i++) handlers[i](); }
        finally { Leave(); }
    }

    public static void Raise<T1>(Action<T1>[] handlers, T1 a1)
    {
        Enter();
        try { for (int i = 0; i < handlers.Length; i++) handlers[i](a1); }
        finally { Leave(); }
    }

    public static void Raise<T1, T2>(Action<T1, T2>[] handlers, T1 a1, T2 a2)
    {
        Enter();
        try { for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2); }
        finally { Leave(); }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>[] handlers, T1 a1, T2 a2, T3 a3)
    {
        Enter();
        try { for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2, a3); }
        finally { Leave(); }
    }

    static void Enter() => depth++;

    static void Leave()
    {
        if (--depth != 0) return;
        ended++;
        raiser = Environment.CurrentManagedThreadId;
    }

    /// <summary>Drops the calling thread's kept arrays (they still hold the handlers of the
    /// scene that replaced them) and starts counting raises again (test and tool fixtures,
    /// with no raise in progress).</summary>
    internal static void Reset()
    {
        lock (forgetters)
            foreach (var forget in forgetters) forget();
        depth = 0;
        ended = 0;
        raiser = 0;
    }

    /// <summary>One per handler type that has kept arrays: forgets the calling thread's.</summary>
    static readonly List<Action> forgetters = new();

    /// <summary>Replaced arrays of one handler type, by length, oldest first, each with the
    /// count of ended outermost raises it waits to be passed. Only the raising thread uses them.</summary>
    static class Spare<T> where T : Delegate
    {
        const int MaxLength = 64, PerLength = 8;
        [ThreadStatic] static Queue<(T[] Array, long Stamp)>[] byLength;

        static Spare()
        {
            lock (forgetters) forgetters.Add(() => byLength = null);
        }

        public static T[] Take(int length)
        {
            var queues = byLength;
            if (length <= MaxLength && queues?[length] is { Count: > 0 } q && q.Peek().Stamp < ended)
                return q.Dequeue().Array;
            return new T[length];
        }

        public static void Put(T[] array, long stamp)
        {
            if (array.Length > MaxLength) return;
            var queues = byLength ??= new Queue<(T[], long)>[MaxLength + 1];
            var q = queues[array.Length] ??= new Queue<(T[], long)>(PerLength);
            if (q.Count < PerLength) q.Enqueue((array, stamp));
        }
    }
}
