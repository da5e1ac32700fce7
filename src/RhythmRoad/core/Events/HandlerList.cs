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
/// during play. A replaced array is therefore kept by the thread that replaced it for a later
/// subscription of the same event type and length, but only once nothing can still be reading
/// it. Every operation that reads an array (a raise, a subscription, an unsubscription, on any
/// thread) is counted while it runs, and each moment at which the count falls to zero starts a
/// new quiet period. An array replaced while other operations run waits for the next quiet
/// period: every reader that could have seen it has ended by then, and every later one reads
/// the array that replaced it. One replaced while nothing else runs is free at once. So no
/// raise ever sees an array change under it, and no subscription on another thread can copy
/// from a refilled array or install its copy over it (a refilled array installed again would
/// otherwise pass for the one that thread read).
/// </remarks>
internal static class HandlerList
{
    // Operations in progress (low bits) and quiet periods begun (high bits), changed together.
    const int CountBits = 24;
    const long CountMask = (1L << CountBits) - 1;
    const long QuietUnit = 1L << CountBits;
    static long state;

    public static void Add<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        Enter();
        try
        {
            var current = Volatile.Read(ref slot);
            while (true)
            {
                var next = Spare<T>.Take(current.Length + 1);
                Array.Copy(current, next, current.Length);
                next[current.Length] = handler;
                var seen = Interlocked.CompareExchange(ref slot, next, current);
                if (ReferenceEquals(seen, current))
                {
                    Retire(current);
                    return;
                }
                Spare<T>.Put(next, FreeNow());   // never installed: nobody saw it
                current = seen;
            }
        }
        finally { Leave(); }
    }

    /// <summary>Removes the last registration equal to <paramref name="handler"/>; nothing
    /// happens when there is none.</summary>
    public static void Remove<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        Enter();
        try
        {
            var current = Volatile.Read(ref slot);
            while (true)
            {
                int index = Array.LastIndexOf(current, handler);
                if (index < 0) return;
                T[] next = current.Length == 1 ? [] : Spare<T>.Take(current.Length - 1);
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
                var seen = Interlocked.CompareExchange(ref slot, next, current);
                if (ReferenceEquals(seen, current))
                {
                    Retire(current);
                    return;
                }
                if (next.Length > 0) Spare<T>.Put(next, FreeNow());
                current = seen;
            }
        }
        finally { Leave(); }
    }

    /// <summary>Keeps an array just replaced: free at once when this operation is the only one
    /// running, else from the next quiet period on.</summary>
    static void Retire<T>(T[] array) where T : Delegate
    {
        if (array.Length == 0) return;
        long s = Volatile.Read(ref state);
        Spare<T>.Put(array, (s & CountMask) == 1 ? FreeNow() : s >> CountBits);
    }

    static long FreeNow() => (Volatile.Read(ref state) >> CountBits) - 1;
    static long QuietPeriods() => Volatile.Read(ref state) >> CountBits;

    // A handler that throws ends the raise there; the error reaches the raiser.

    /// <summary>Raises from an event's slot: the array is read once, after the raise is counted.</summary>
    public static void Raise(HandlerSlot<Action> slot)
    {
        if (Volatile.Read(ref slot.handlers).Length == 0) return;
        Enter();
        try
        {
            var handlers = Volatile.Read(ref slot.handlers);
            for (int i = 0; i < handlers.Length; i++) handlers[i]();
        }
        finally { Leave(); }
    }

    public static void Raise<T1>(HandlerSlot<Action<T1>> slot, T1 a1)
    {
        if (Volatile.Read(ref slot.handlers).Length == 0) return;
        Enter();
        try
        {
            var handlers = Volatile.Read(ref slot.handlers);
            for (int i = 0; i < handlers.Length; i++) handlers[i](a1);
        }
        finally { Leave(); }
    }

    public static void Raise<T1, T2>(HandlerSlot<Action<T1, T2>> slot, T1 a1, T2 a2)
    {
        if (Volatile.Read(ref slot.handlers).Length == 0) return;
        Enter();
        try
        {
            var handlers = Volatile.Read(ref slot.handlers);
            for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2);
        }
        finally { Leave(); }
    }

    public static void Raise<T1, T2, T3>(HandlerSlot<Action<T1, T2, T3>> slot, T1 a1, T2 a2, T3 a3)
    {
        if (Volatile.Read(ref slot.handlers).Length == 0) return;
        Enter();
        try
        {
            var handlers = Volatile.Read(ref slot.handlers);
            for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2, a3);
        }
        finally { Leave(); }
    }

    /// <summary>Raises over an array the caller read itself (fixtures that keep their own array).</summary>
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

    static void Enter() => Interlocked.Increment(ref state);

    /// <summary>Ends an operation; the last one to end begins a quiet period in the same step.</summary>
    static void Leave()
    {
        long s = Volatile.Read(ref state);
        while (true)
        {
            long next = (s & CountMask) == 1 ? (s & ~CountMask) + QuietUnit : s - 1;
            long seen = Interlocked.CompareExchange(ref state, next, s);
            if (seen == s) return;
            s = seen;
        }
    }

    /// <summary>Drops the calling thread's kept arrays (they still hold the handlers of the
    /// scene that replaced them) and starts counting quiet periods again (test and tool
    /// fixtures, with no operation in progress).</summary>
    internal static void Reset()
    {
        lock (forgetters)
            foreach (var forget in forgetters) forget();
        Volatile.Write(ref state, 0);
    }

    /// <summary>One per handler type that has kept arrays: forgets the calling thread's.</summary>
    static readonly List<Action> forgetters = new();

    /// <summary>Replaced arrays of one handler type kept by this thread, by length, oldest
    /// first, each with the quiet period it must be older than to be used again.</summary>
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
            if (length <= MaxLength && queues?[length] is { Count: > 0 } q && q.Peek().Stamp < QuietPeriods())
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

/// <summary>The handlers of one event. The registries keep one per event; a node's
/// subscription list (<see cref="Subscriptions"/>) records it beside each handler, to subscribe
/// and unsubscribe the handler again later.</summary>
internal abstract class HandlerSlot
{
    internal abstract void Attach(Delegate handler);
    internal abstract void Release(Delegate handler);
}

/// <inheritdoc cref="HandlerSlot"/>
internal sealed class HandlerSlot<T> : HandlerSlot where T : Delegate
{
    internal T[] handlers = [];

    internal void Add(T handler) => HandlerList.Add(ref handlers, handler);
    internal void Remove(T handler) => HandlerList.Remove(ref handlers, handler);
    internal override void Attach(Delegate handler) => Add((T)handler);
    internal override void Release(Delegate handler) => Remove((T)handler);
    internal void Clear() => handlers = [];
}
