namespace AdStage;

/// <summary>How the networks raise their callbacks: every handler runs, and one that throws is
/// logged as an error (with the network and the callback's name) without stopping the others.</summary>
public static class Callbacks
{
    public static void Raise(Action handlers, string network, string name)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { StageLog.Error(network + ": a handler of " + name + " failed: " + e); }
        }
    }

    public static void Raise<T>(Action<T> handlers, T value, string network, string name)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception e) { StageLog.Error(network + ": a handler of " + name + " failed: " + e); }
        }
    }
}
