/*
 * Measures what one frame of the engine costs once the whole scene is in motion. Run resets the
 * runtime, lets Build fill the scene, steps the host through a warm-up and then times each further
 * frame on its own, so that median, p99 and maximum can be read from the sorted times. The nested
 * behaviours are the load: Worker writes a transform every frame, Ticker keeps a routine alive and
 * Bouncer keeps bodies crossing. Tweens and physics are reached through static members, so their
 * settings follow the first reset and their counts are read before the last one.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using RhythmRoad.CommandLine;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// The engine's frame loop under a scene of the game's size: 2,000 objects (roots with
/// nested children), each with a behaviour doing a little work in Update, a few routines,
/// 500 looping tweens on transforms and 50 physics bodies, some moving through each other
/// and some resting in contact. Prints the CPU time per frame and the bytes allocated per
/// frame in the steady state.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// The 50 bodies come on top of the 2,000 objects. Build tweens every fourth transform, so
    /// Objects must be at least four times Tweened: the last index used is 499 * 4 = 1996.
    /// </summary>
    const int Objects = 2000, Tweened = 500, Bodies = 50, WarmUp = 600;

    sealed class Worker : Behaviour
    {
        public float Phase, Sum;
        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            Sum += MathF.Sin(Phase) * 0.001f;
            var p = Transform.LocalPosition;
            p.Y = Sum;
            Transform.LocalPosition = p;
        }
    }

    sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves every ticker and every turn of the loop, so a turn creates no new
        /// one that would show in the bytes per frame.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.1);
        public int Ticks;
        protected internal override void Start() => StartCoroutine(Run());
        IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Wait;
            }
        }
    }

    sealed class Bouncer : Behaviour
    {
        public Rigidbody Body;
        public float Range;
        public int Contacts;
        protected internal override void Update()
        {
            var x = Transform.Position.X;
            // Turns a body round only while it still moves outward. One that is past the range but
            // already on its way back keeps its velocity; without the sign test it would flip on
            // each frame spent outside.
            if ((x > Range && Body.Velocity.X > 0) || (x < -Range && Body.Velocity.X < 0))
                Body.Velocity = -Body.Velocity;
        }
        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;
    }

    public static readonly OptionTable Options = new OptionTable("engine",
            "the frame loop with 2,000 objects, 500 looping tweens and 50 bodies: CPU time and bytes per frame")
        .Integer("frames", "FRAMES", 1, 10_000_000, 2000, "frames measured after the warm-up");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out var o, out int exit)) return exit;
        // The option's range of 1 to 10,000,000 makes the cast lossless and guarantees at least
        // one frame, which the divisions and array indexes below need.
        int frames = (int)o.Get<long>("frames");
        Runtime.Reset();
        Tweens.SetCapacity(500, 100);
        Tweens.DefaultEase = Ease.Linear;
        PhysicsWorld.Gravity = Vector3.Zero;
        var host = new HeadlessHost(1.0 / 60.0);
        var scene = Build();
        var tickers = scene.tickers;

        host.Step(WarmUp);
        // Created before the allocation counter is read, so its 8 bytes per frame stay out of the
        // result.
        var ticks = new long[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;

        Array.Sort(ticks);
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        // The counters run from the first step, so this total includes contacts begun during the
        // warm-up.
        int contacts = 0;
        foreach (var b in scene.bouncers) contacts += b.Contacts;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "engine: {0} objects, {1} running tweens, {2} bodies ({3} contacts begun), {4} frames after {5} warm-up",
            Objects, Tweens.ActiveCount, PhysicsWorld.BodyCount, contacts, frames, WarmUp));
        // The times are sorted by now, so an index is a rank: with 2,000 frames the median is
        // entry 1000, p99 entry 1980 and the maximum entry 1999.
        Console.WriteLine(string.Format(inv, "frame CPU time: median {0:F1} us, p99 {1:F1} us, max {2:F1} us",
            us(ticks[frames / 2]), us(ticks[Math.Min(frames - 1, (int)(frames * 0.99))]), us(ticks[frames - 1])));
        Console.WriteLine(string.Format(inv, "allocated: {0:F1} bytes per frame ({1} bytes over {2} frames, {3} gen-0 collections)",
            (double)allocated / frames, allocated, frames, collections));
        GC.KeepAlive(tickers);
        Runtime.Reset();
        return 0;
    }

    sealed class Built { public List<Ticker> tickers = new(); public List<Bouncer> bouncers = new(); }

    static Built Build()
    {
        var built = new Built();
        var transforms = new List<Transform>(Objects);
        // 500 roots with a chain of three below each: 2,000 objects, three of four nested.
        for (int r = 0; r < Objects / 4; r++)
        {
            var parent = new GameObject("root" + r).Transform;
            parent.LocalPosition = new Vector3(r % 25, 0, r / 25);
            transforms.Add(parent);
            for (int c = 0; c < 3; c++)
            {
                var child = new GameObject("child", parent).Transform;
                child.LocalPosition = new Vector3(0, 0.5f, 0);
                transforms.Add(child);
                parent = child;
            }
        }
        for (int i = 0; i < transforms.Count; i++)
        {
            // Staggered phases keep the workers from all writing the same height. Every hundredth
            // transform also gets a ticker, 20 in all.
            var w = transforms[i].GameObject.AddComponent<Worker>();
            w.Phase = i * 0.01f;
            if (i % 100 == 0) built.tickers.Add(transforms[i].GameObject.AddComponent<Ticker>());
        }

        // 500 looping tweens of four kinds, as the game's screens and props run them.
        for (int i = 0; i < Tweened; i++)
        {
            // The list holds each root followed by its three children, so index i * 4 is root i
            // and each root gets one of the four kinds.
            var t = transforms[i * 4];
            switch (i % 4)
            {
                case 0:
                    Tweens.Sequence()
                        .Append(t.ScaleTo(1.3f, 0.1f))
                        .Append(t.ScaleTo(1f, 0.1f))
                        .AppendInterval(2f)
                        .SetLoops(-1).SetTarget(t).SetId("pulse");
                    break;
                case 1:
                    t.RotateBy(new Vector3(0, 360, 0), 3f).SetLoops(-1, LoopType.Incremental);
                    break;
                case 2:
                    t.MoveBy(new Vector3(0, 0, 2), 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    var child = t.GetChild(0);
                    Tweens.Sequence()
                        .Append(child.MoveBy(new Vector3(0.2f, 0, 0), 0.3f, local: true).SetEase(Ease.OutBack))
                        .Join(child.ScaleTo(0.8f, 0.3f))
                        .AppendCallback(() => { })
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // 50 bodies: 30 move back and forth across each other, 20 rest in overlapping pairs.
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("body" + i);
            var rb = go.AddComponent<Rigidbody>();
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 1, 1);
            var b = go.AddComponent<Bouncer>();
            b.Body = rb;
            if (i < 30)
            {
                // Bodies 2k and 2k + 1 share a lane and start at opposite ends, heading for each
                // other: bodies 0 and 1 sit at x -4 and 4 with velocities 3 and -3.1. Lanes lie 3
                // apart and boxes are 1 wide, so lanes do not touch.
                go.Transform.Position = new Vector3(i % 2 == 0 ? -4 : 4, 100, (i / 2) * 3);
                rb.Velocity = new Vector3(i % 2 == 0 ? 3 + i * 0.1f : -3 - i * 0.1f, 0, 0);
                b.Range = 5;
            }
            else
            {
                int pair = (i - 30) / 2;
                // The partners are 0.5 apart with boxes 1 wide, so they overlap by half. Height
                // 200 keeps them clear of the moving bodies at 100, and the huge range below means
                // Bouncer never turns them.
                go.Transform.Position = new Vector3(i % 2 * 0.5f, 200, pair * 3);
                rb.IsKinematic = true;
                b.Range = float.MaxValue;
            }
            built.bouncers.Add(b);
        }
        return built;
    }
}
