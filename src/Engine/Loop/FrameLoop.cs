namespace Engine;

/// <summary>
/// One frame, always in this order:
/// input → the application's per-frame hooks → Start/Update of behaviours → routines →
/// tweens → physics contacts → LateUpdate → drawing → end-of-frame routines → destruction of
/// objects destroyed during the frame → HTTP results, background work and audio clocks are
/// polled at the start of the next frame together with input.
/// </summary>
public static class FrameLoop
{
    static readonly List<Action> frameHooks = new(4);

    /// <summary>Profilers only: called with the name of each phase of the frame as it begins, with
    /// a behaviour as its Update or its contact callback begins (then with the phase again), and
    /// with null at the end of the frame.</summary>
    internal static Action<object> Probe;

    /// <summary>True between the start and the end of <see cref="RunFrame"/>.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Adds a hook run every frame after input and before behaviours update
    /// (the application object's per-frame step).</summary>
    public static void AddFrameHook(Action hook) => frameHooks.Add(hook);
    public static void RemoveFrameHook(Action hook) => frameHooks.Remove(hook);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds. Drawing runs
    /// only when <paramref name="draw"/> is set (a window host with a graphics context).</summary>
    public static void RunFrame(double unscaledDelta, bool draw)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame called from inside a frame");
        InFrame = true;
        try
        {
            var probe = Probe;
            probe?.Invoke("input");
            Time.Advance(unscaledDelta);
            Input.BeginFrame();
            probe?.Invoke("audio");
            AudioSystem.Update(unscaledDelta);
            probe?.Invoke("http");
            Http.Poll();
            BackgroundWork.Publish();

            probe?.Invoke("frame hooks");
            for (int i = 0; i < frameHooks.Count; i++) frameHooks[i]();

            var list = Scene.Behaviours;
            list.BeginIteration();
            try
            {
                // Start runs before the first Update of every behaviour enabled before this pass.
                int n = list.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = list[i];
                    if (b != null && !b.started && b.running) { b.started = true; b.Start(); }
                }
                for (int i = 0; i < n; i++)
                {
                    var b = list[i];
                    if (b != null && b.started && b.running)
                    {
                        probe?.Invoke(b);
                        b.Update();
                    }
                }
            }
            finally { list.EndIteration(); }

            probe?.Invoke("routines");
            Routines.Update();
            probe?.Invoke("tweens");
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            probe?.Invoke("physics");
            PhysicsWorld.Step(Time.DeltaTime);
            probe?.Invoke("late update");

            list.BeginIteration();
            try
            {
                int n = list.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = list[i];
                    if (b != null && b.started && b.running) b.LateUpdate();
                }
            }
            finally { list.EndIteration(); }

            probe?.Invoke("drawing and end of frame");
            if (draw) Graphics.RenderFrame();
            Routines.EndOfFrame();
            Scene.FlushDestroyed();
            Input.EndFrame();
            probe?.Invoke(null);
        }
        finally { InFrame = false; }
    }

    internal static void Reset()
    {
        frameHooks.Clear();
        InFrame = false;
        Probe = null;
    }
}
