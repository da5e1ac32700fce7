namespace Engine.UI;

/// <summary>A list of callbacks raised by a widget (a button's click, a toggle's change).
/// The list is an immutable array replaced with a compare-and-swap, so raising reads it
/// once and handlers may add or remove themselves while it runs.</summary>
public sealed class UiEvent
{
    Action[] handlers = Array.Empty<Action>();

    public int Count => Volatile.Read(ref handlers).Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Action[] old, now;
        do { old = Volatile.Read(ref handlers); now = [.. old, handler]; }
        while (Interlocked.CompareExchange(ref handlers, now, old) != old);
    }

    public void RemoveListener(Action handler)
    {
        Action[] old, now;
        do
        {
            old = Volatile.Read(ref handlers);
            int i = Array.IndexOf(old, handler);
            if (i < 0) return;
            now = new Action[old.Length - 1];
            Array.Copy(old, 0, now, 0, i);
            Array.Copy(old, i + 1, now, i, old.Length - i - 1);
        }
        while (Interlocked.CompareExchange(ref handlers, now, old) != old);
    }

    public void RemoveAllListeners() => Volatile.Write(ref handlers, Array.Empty<Action>());

    public void Invoke()
    {
        var h = Volatile.Read(ref handlers);
        for (int i = 0; i < h.Length; i++) h[i]();
    }

    /// <summary>A separate list with the same handlers (for cloned widgets).</summary>
    public UiEvent Copy() => new() { handlers = Volatile.Read(ref handlers) };
}

/// <summary>A list of callbacks that receive a value (a toggle's state, a drop-down's index).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] handlers = Array.Empty<Action<T>>();

    public int Count => Volatile.Read(ref handlers).Length;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Action<T>[] old, now;
        do { old = Volatile.Read(ref handlers); now = [.. old, handler]; }
        while (Interlocked.CompareExchange(ref handlers, now, old) != old);
    }

    public void RemoveListener(Action<T> handler)
    {
        Action<T>[] old, now;
        do
        {
            old = Volatile.Read(ref handlers);
            int i = Array.IndexOf(old, handler);
            if (i < 0) return;
            now = new Action<T>[old.Length - 1];
            Array.Copy(old, 0, now, 0, i);
            Array.Copy(old, i + 1, now, i, old.Length - i - 1);
        }
        while (Interlocked.CompareExchange(ref handlers, now, old) != old);
    }

    public void RemoveAllListeners() => Volatile.Write(ref handlers, Array.Empty<Action<T>>());

    public void Invoke(T value)
    {
        var h = Volatile.Read(ref handlers);
        for (int i = 0; i < h.Length; i++) h[i](value);
    }

    public UiEvent<T> Copy() => new() { handlers = Volatile.Read(ref handlers) };
}
