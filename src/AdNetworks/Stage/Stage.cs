using System.Numerics;
using Engine;
using Engine.UI;

namespace AdStage;

/// <summary>
/// The stage both stand-in networks play on: a clock of real seconds that runs while the game's
/// own clock is stopped (the game freezes its time scale while a full-screen ad is open), the
/// calls the networks schedule on it, their draws of chance, and the two canvases their views
/// live on: a veil over the whole window behind a full-screen ad, and above it the ads
/// themselves on a portrait canvas of the game's reference size, kept to the portrait column
/// in a wide window. Everything happens on the main thread, inside the frame: the networks'
/// callbacks are raised from <see cref="Tick"/> or from a press on a view.
/// </summary>
public static class Stage
{
    /// <summary>Drawing order of the ads' canvas: above every canvas of the game.</summary>
    public const int SortOrder = 5000;
    /// <summary>The reference size of the ads' canvas (a portrait phone screen).</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    sealed class Pending
    {
        public double at;
        public Action action;
        public bool cancelled;
    }

    /// <summary>A scheduled call; <see cref="Cancel"/> keeps it from running.</summary>
    public readonly struct Handle
    {
        readonly Pending pending;
        internal Handle(object p) => pending = (Pending)p;
        public bool Active => pending is { cancelled: false } && pending.action != null;
        public void Cancel()
        {
            if (pending == null) return;
            pending.cancelled = true;
            pending.action = null;
        }
    }

    static GameObject root;
    static Canvas veilCanvas, adCanvas;
    static Image veil;
    static readonly List<Pending> pending = new(16);
    static double clock;
    static readonly Dictionary<string, Random> draws = new(StringComparer.Ordinal);
    static int fullScreenViews;

    /// <summary>Real seconds the stage has run.</summary>
    public static double Clock => clock;

    /// <summary>The layer the views are built on (made on first use).</summary>
    internal static Transform Layer
    {
        get
        {
            Ensure();
            return adCanvas.Transform;
        }
    }

    static void Ensure()
    {
        if (root != null && !root.IsDestroyed) return;
        root = new GameObject("AdStage");
        root.AddComponent<Runner>();

        veilCanvas = new GameObject("AdStageVeil", root.Transform).AddComponent<Canvas>();
        veilCanvas.SortOrder = SortOrder - 1;
        veilCanvas.ReferenceResolution = Reference;
        var v = UiSystem.CreateObject("Veil", veilCanvas.Transform);
        v.StretchToParent();
        veil = v.GameObject.AddComponent<Image>();
        veil.Color = new Vector4(0f, 0f, 0f, 0.92f);
        veil.RaycastTarget = true;
        veilCanvas.GameObject.SetActive(false);

        adCanvas = new GameObject("AdStageCanvas", root.Transform).AddComponent<Canvas>();
        adCanvas.SortOrder = SortOrder;
        adCanvas.ReferenceResolution = Reference;
        adCanvas.Letterbox = true;
        adCanvas.LetterboxColor = Vector4.Zero;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> real seconds, on
    /// the main thread at the start of a frame's updates (never inside the call that schedules it).</summary>
    public static Handle After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Ensure();
        var p = new Pending { at = clock + System.Math.Max(0f, seconds), action = action };
        pending.Add(p);
        return new Handle(p);
    }

    /// <summary>True for a share of <paramref name="percent"/> of the calls (0 never, 100 always),
    /// drawn from the stream of <paramref name="stream"/>; a seed other than 0 repeats its draws.</summary>
    public static bool Chance(string stream, int percent, int seed)
    {
        if (percent <= 0) return false;
        if (percent >= 100) return true;
        if (!draws.TryGetValue(stream, out var r))
        {
            r = seed != 0 ? RandomSource.Seeded(seed ^ stream.Length * 7919) : RandomSource.Unseeded();
            draws[stream] = r;
        }
        return r.Next(1, 101) <= percent;
    }

    /// <summary>Advances the stage's clock by a frame's real seconds and runs what is due, in
    /// the order it falls due (calls due at the same time in the order they were scheduled).</summary>
    internal static void Tick(float seconds)
    {
        clock += seconds;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.cancelled || p.at > clock) continue;
                if (next < 0 || p.at < pending[next].at) next = i;
            }
            if (next < 0) break;
            var run = pending[next];
            pending.RemoveAt(next);
            var action = run.action;
            run.action = null;
            try { action?.Invoke(); }
            catch (Exception e) { StageLog.Error("a scheduled call failed: " + e); }
        }
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].cancelled) pending.RemoveAt(i);
    }

    /// <summary>A full-screen view opened: the veil covers the window behind it.</summary>
    internal static void FullScreenOpened()
    {
        Ensure();
        fullScreenViews++;
        veilCanvas.GameObject.SetActive(true);
    }

    internal static void FullScreenClosed()
    {
        fullScreenViews = System.Math.Max(0, fullScreenViews - 1);
        if (fullScreenViews == 0 && veilCanvas != null && !veilCanvas.GameObject.IsDestroyed) veilCanvas.GameObject.SetActive(false);
    }

    /// <summary>Drops every view, scheduled call and draw (a fresh start of the process).</summary>
    public static void Reset()
    {
        // After the engine's own reset the old scene is gone already; otherwise the stage's
        // objects are taken out of it here.
        if (root != null && !root.IsDestroyed && Contains(Scene.Roots, root)) GameObject.DestroyImmediate(root);
        root = null;
        veilCanvas = adCanvas = null;
        veil = null;
        pending.Clear();
        clock = 0;
        draws.Clear();
        fullScreenViews = 0;
        Inventory.Reset();
        StageLog.Reset();
    }

    static bool Contains(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == go) return true;
        return false;
    }

    sealed class Runner : Behaviour
    {
        protected override void Update() => Tick(Time.UnscaledDeltaTime);
    }
}
