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
internal static class HandlerList
{
    public static void Add<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        var current = Volatile.Read(ref slot);
        while (true)
        {
            var next = new T[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[current.Length] = handler;
            var seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Removes the last registration equal to <paramref name="handler"/>; nothing
    /// happens when there is none.</summary>
    public static void Remove<T>(ref T[] slot, T handler) where T : Delegate
    {
        if (handler == null) return;
        var current = Volatile.Read(ref slot);
        while (true)
        {
            int index = Array.LastIndexOf(current, handler);
            if (index < 0) return;
            T[] next = current.Length == 1 ? [] : new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            var seen = Interlocked.CompareExchange(ref slot, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    // A handler that throws ends the raise there; the error reaches the raiser.

    public static void Raise(Action[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }

    public static void Raise<T1>(Action<T1>[] handlers, T1 a1)
    {
        for (int i = 0; i < handlers.Length; i++) handlers[i](a1);
    }

    public static void Raise<T1, T2>(Action<T1, T2>[] handlers, T1 a1, T2 a2)
    {
        for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2);
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>[] handlers, T1 a1, T2 a2, T3 a3)
    {
        for (int i = 0; i < handlers.Length; i++) handlers[i](a1, a2, a3);
    }
}
