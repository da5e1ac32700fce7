using System.Collections;

namespace Engine;

/// <summary>Cooperative routines: an iterator that yields one of the wait objects below, or
/// null to continue on the next frame. Nested iterators run to completion before the outer
/// one goes on. Routines of a behaviour stop when it is disabled.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour owner;
    internal object wait;
    internal double resumeAt;
    internal bool done;
    public bool IsDone => done;
}

/// <summary>Wait for seconds of the scaled clock.</summary>
public sealed class WaitForSeconds { public readonly double Seconds; public WaitForSeconds(double s) { Seconds = s; } }
/// <summary>Wait for seconds of the unscaled clock.</summary>
public sealed class WaitForSecondsRealtime { public readonly double Seconds; public WaitForSecondsRealtime(double s) { Seconds = s; } }
/// <summary>Wait until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }
/// <summary>Wait while a condition holds.</summary>
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> c) { Condition = c; } }

public static class Routines
{
    static readonly List<Routine> active = new(32);
    static readonly List<Routine> endOfFrame = new(8);
    static readonly List<Routine> scratch = new(32);

    /// <summary>Starts a routine and runs it up to its first wait at once.</summary>
    public static Routine Start(IEnumerator routine, Behaviour owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine { owner = owner };
        r.stack.Push(routine);
        Step(r);
        if (!r.done) active.Add(r);
        return r;
    }

    public static void Stop(Routine r)
    {
        if (r == null || r.done) return;
        r.done = true;
        r.stack.Clear();
    }

    public static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].owner == owner) Stop(active[i]);
    }

    public static int Count { get { int n = 0; foreach (var r in active) if (!r.done) n++; return n; } }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    internal static void Update()
    {
        scratch.Clear();
        scratch.AddRange(active);
        for (int i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (r.done || r.wait is WaitForEndOfFrame) continue;
            if (Ready(r)) Step(r);
        }
        Sweep();
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal static void EndOfFrame()
    {
        endOfFrame.Clear();
        for (int i = 0; i < active.Count; i++)
            if (!active[i].done && active[i].wait is WaitForEndOfFrame) endOfFrame.Add(active[i]);
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var r = endOfFrame[i];
            r.wait = null;
            r.resumeAt = -1;   // resume on the next frame's pass only if it yields again
            Step(r);
        }
        Sweep();
    }

    static bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case null: return r.resumeAt < Time.FrameCount;
            case WaitForSeconds: return Time.TimeAsDouble >= r.resumeAt - 1e-9;   // tolerate summation error of frame steps
            case WaitForSecondsRealtime: return Time.UnscaledTime >= r.resumeAt - 1e-9;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine inner: return inner.done;
            default: return true;
        }
    }

    static void Step(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var it = r.stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch { r.done = true; r.stack.Clear(); throw; }
            if (r.done) return;   // stopped from inside
            if (!moved) { r.stack.Pop(); continue; }
            var y = it.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.wait = y;
            switch (y)
            {
                case null: r.resumeAt = Time.FrameCount; break;
                case WaitForSeconds s: r.resumeAt = Time.TimeAsDouble + s.Seconds; break;
                case WaitForSecondsRealtime s: r.resumeAt = Time.UnscaledTime + s.Seconds; break;
            }
            // A condition that already holds does not end the frame's step: it waits a frame.
            return;
        }
        r.done = true;
    }

    static void Sweep()
    {
        for (int i = active.Count - 1; i >= 0; i--) if (active[i].done) active.RemoveAt(i);
    }

    internal static void Reset()
    {
        active.Clear();
        endOfFrame.Clear();
        scratch.Clear();
    }
}
