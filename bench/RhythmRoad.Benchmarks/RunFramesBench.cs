using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Engine;
using RhythmRoad.CommandLine;
using Zarvo;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// Allocation and CPU profiler of a run: boots the whole application in the headless host
/// (silent audio output), enters a run and keeps the bike riding with a plain lane rule
/// (move to the lane whose nearest obstacle bot is farthest away). After a warm-up it
/// measures every frame spent in <c>Game</c> for the asked number of game seconds: managed
/// bytes allocated on the main thread and the CPU time of the frame. When the song ends (or
/// the bike crashes) it starts the next run through the menu; those frames are not measured.
/// This is a profiler, not an autopilot: it steers only well enough to keep runs going.
/// The default warm-up of 20 s lets the tiered JIT finish optimising the per-frame code;
/// with 5 s the median frame still runs partly unoptimised code (about three times slower).
/// </summary>
/// <remarks>
/// <para><c>--window</c> runs the same in a window (under scripts/virtual-display.sh without a display),
/// drawing every frame, to check the drawing path too.</para>
/// <para><c>--where</c> attributes the bytes and CPU time of the measured frames to the frame's
/// phases (each behaviour type's Update and contact callbacks, routines, tweens, physics, late
/// update, drawing) and to the game's static event handlers, lists the first and last frames
/// that allocated with their parts, and samples the runtime's allocation ticks (one event per
/// about 100 KB allocated, with the type name) to name what is allocated.</para>
/// </remarks>
public static class RunFramesBench
{
    public static readonly OptionTable Options = new OptionTable("runframes",
            "allocation and CPU profiler of whole runs in the headless host: bytes allocated and CPU time per frame in Game")
        .Number("--seconds", "S", 0, 86_400, 60, "game seconds measured", aboveMin: true)
        .Number("--warmup", "S", 0, 3_600, 20, "game seconds played before measuring, so the JIT has optimised the frame code")
        .Text("--song", "ID", "the song of the catalog to play; without it the current one", takes: "a song id")
        .Integer("--seed", "N", 0, int.MaxValue, 1, "seed of the game's random draws")
        .Choice("--logs", ["on", "off"], null, "the game's logs on or off; without it as the development settings say")
        .Number("--analytics", "N", 0, 600, 0, "analytics events raised per second of game time while measuring, queued and sent to a content server on loopback; the frames with and without an event are reported apart, with the queue's figures (0: none)")
        .Flag("--where", "split bytes and CPU time by part of the frame and by handler; name the allocated types")
        .Flag("--window", "run in a window, drawing every frame (needs a display: scripts/virtual-display.sh gives one)");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out var o, out int exit)) return exit;
        double seconds = o.Get<double>("--seconds"), warmup = o.Get<double>("--warmup");
        string song = o.Get<string>("--song");
        int seed = (int)o.Get<long>("--seed");
        bool where = o.Flag("--where"), window = o.Flag("--window");
        double analytics = o.Get<double>("--analytics");
        bool? logs = o.Given("--logs") ? o.Get<string>("--logs") == "on" : null;

        if (window && !WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("runframes: --window needs a display; run it as 'scripts/virtual-display.sh dotnet run …'");
            return 1;
        }
        var report = Console.Out;
        var folder = Path.Combine(Path.GetTempPath(), "rr-runframes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var previousData = App.DataPath;
        var previousCache = App.CachePath;
        // The game's log lines still go through the console writer, into a null stream, so the
        // measured path is the shipped one without flooding the report.
        Console.SetOut(TextWriter.Null);
        try
        {
            if (window) WindowHost.Open(new WindowOptions { Title = "RhythmRoad runframes" });
            return Measure(report, folder, seconds, warmup, song, seed, where, logs, window, analytics);
        }
        finally
        {
            if (window) WindowHost.Close();
            Console.SetOut(report);
            Runtime.Reset();
            CoreState.Reset();
            LogSink.Restore();
            App.DataPath = previousData;
            App.CachePath = previousCache;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs frames: the headless host (1/60 s each, silent audio in 10 ms steps), or
    /// the window host (drawing every frame at up to 60 frames a second).</summary>
    sealed class Frames
    {
        readonly HeadlessHost host;

        public Frames(bool window)
        {
            if (window) return;
            host = new HeadlessHost(1.0 / 60.0);
            AudioSystem.Open(false, 0.01);
        }

        public bool Windowed => host == null;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                if (host != null) host.Step();
                else if (!WindowHost.RunFrame()) throw new InvalidOperationException("runframes: the window was closed");
            }
        }

        public bool RunUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }
    }

    static int Measure(TextWriter report, string folder, double seconds, double warmup, string song, int seed, bool where, bool? logs, bool window, double analytics)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!window) Runtime.Reset();   // a window keeps the state it opened with (its window and audio output)
        var host = new Frames(window);
        CoreState.Reset();
        App.DataPath = folder;
        App.CachePath = Path.Combine(folder, "cache");
        using var events = analytics > 0 ? AnalyticsLoad.Start(folder, analytics) : null;
        Zarvo.Prefabs.Registry.RegisterAll();
        Zarvo.Math.Seed(seed);
        var go = new GameObject("ApplicationManager");
        go.AddComponent<Zarvo.Application.Managers.ApplicationManager>();
        if (!host.RunUntil(() => Zarvo.Managers.ApplicationManager.isApplicationStarted, 2000))
        {
            Console.Error.WriteLine("runframes: the application did not start: " + Zarvo.Managers.ApplicationManager.initializationError);
            return 1;
        }
        if (logs != null && Zarvo.Platform.Settings.development != null)
            Zarvo.Platform.Settings.development.disableApplicationLogs = !logs.Value;
        if (!host.RunUntil(() => StatesManager.currentState is AppState.Menu or AppState.Song, 2000))
        {
            Console.Error.WriteLine("runframes: no first state after start-up (state " + StatesManager.currentState + ")");
            return 1;
        }
        LevelsManager.isTutorial = false;   // the run's HUD with its pause button
        if (song != null && !SelectSong(report, song)) return OptionTable.UsageExitCode;
        var songId = SongsManager.GetCurrentMusic()?.data?.id ?? "?";
        // The song's audio decodes in the background: wait for it, so that every run plays
        // its music from the first note and the figures do not depend on the decoding time.
        int songIndex = SongsManager.GetCurrentMusic()?.index ?? 0;
        if (!host.RunUntil(() => MusicManager.music != null && MusicManager.musicIndex == songIndex, 3000))
        {
            Console.Error.WriteLine("runframes: the audio of '" + songId + "' did not load");
            return 1;
        }

        int runs = 0, crashes = 0;
        // The running tweens at the same moment of every run (as it enters Game): a count taken
        // at two arbitrary frames differs by the coins and fades in flight, not by a leak.
        var tweensAtStart = new List<int>();
        bool StartRun()
        {
            if (StatesManager.currentState == AppState.Revive) StatesManager.ChangeState(AppState.Finish);
            if (StatesManager.currentState != AppState.Menu)
            {
                if (StatesManager.currentState is not (AppState.Finish or AppState.Song or AppState.Pause)) StatesManager.ChangeState(AppState.Finish);
                StatesManager.ChangeState(AppState.Menu);
            }
            if (!host.RunUntil(() => LevelsManager.noteDataLoaded, 600)) return false;
            host.Step(2);
            StatesManager.ChangeState(AppState.Game);
            runs++;
            tweensAtStart.Add(Tweens.ActiveCount);
            return StatesManager.currentState == AppState.Game;
        }
        // Song ends and crashes leave Game: the next run starts through the menu.
        void KeepRunning()
        {
            if (StatesManager.currentState == AppState.Game) return;
            if (PlayerManager.player?.state == Character.State.Crash) crashes++;
            host.RunUntil(() => StatesManager.currentState is not (AppState.Game or AppState.Lose), 600);
            if (!StartRun()) throw new InvalidOperationException("runframes: a run could not be started (state " + StatesManager.currentState + ")");
        }

        if (!StartRun())
        {
            Console.Error.WriteLine("runframes: the run could not be started (state " + StatesManager.currentState + ", notes loaded " + LevelsManager.noteDataLoaded + ")");
            return 1;
        }

        int warmFrames = (int)System.Math.Round(warmup * 60), frames = (int)System.Math.Round(seconds * 60);
        for (int i = 0; i < warmFrames; i++) { Steer(); host.Step(); KeepRunning(); }

        Attribution attribution = where ? new Attribution() : null;
        attribution?.Attach();
        var bytes = new long[frames];
        var ticks = new long[frames];
        var raised = new bool[frames];
        events?.Begin();
        int gen0 = GC.CollectionCount(0);
        int measured = 0, firstFrame = Time.FrameCount;
        var capacities = PoolCapacities();
        long poolsBefore = PoolCapacity();
        int notesBefore = NotePassLog.count;
        while (measured < frames)
        {
            Steer();
            attribution?.TakeOverhead();   // the profiler's own work between frames is not the frame's
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool sent = events?.Frame() ?? false;   // the frame's analytics event, raised as a handler of the frame would
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread() - (attribution?.TakeOverhead() ?? 0);
            if (StatesManager.currentState == AppState.Game)
            {
                ticks[measured] = t1 - t0;
                bytes[measured] = b1 - b0;
                raised[measured] = sent;
                measured++;
            }
            attribution?.EndFrame(StatesManager.currentState == AppState.Game, b1 - b0);
            if (StatesManager.currentState != AppState.Game)
            {
                attribution?.Pause();
                KeepRunning();
                attribution?.Resume();
            }
        }
        int collections = GC.CollectionCount(0) - gen0;
        int skipped = Time.FrameCount - firstFrame - measured;
        attribution?.Detach();

        long total = 0, worst = 0;
        int allocating = 0;
        foreach (var b in bytes) { total += b; worst = System.Math.Max(worst, b); if (b > 0) allocating++; }
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;

        report.WriteLine(string.Format(inv, "runframes: song '{0}', {1} frames of Game measured ({2:F0} s at 60 fps) after {3} warm-up frames; {4} runs started, {5} crashes, {6} frames outside Game not measured{7}",
            songId, frames, frames / 60.0, warmFrames, runs, crashes, skipped, host.Windowed ? "; in a window, drawing every frame" : ""));
        report.WriteLine(string.Format(inv, "logs {0}; {1} notes passed, {2} bots spawned in the last run, pools {3} -> {4} instances",
            Zarvo.Platform.Settings.development is { disableApplicationLogs: false } ? "on" : "off",
            NotePassLog.count - notesBefore, global::BotsManager.spawnedBotCount, poolsBefore, PoolCapacity()));
        int half = tweensAtStart.Count / 2;
        report.WriteLine(string.Format(inv, "running tweens as each run starts: {0} in the first, {1} in the last, {2} to {3} over the {4} runs; mean {5:F1} in the first half of the runs, {6:F1} in the second",
            tweensAtStart[0], tweensAtStart[^1], tweensAtStart.Min(), tweensAtStart.Max(), tweensAtStart.Count,
            half > 0 ? tweensAtStart.Take(half).Average() : tweensAtStart[0], tweensAtStart.Skip(half).Average()));
        var grown = new List<string>();
        foreach (var (type, before) in capacities)
        {
            int after = Zarvo.Managers.PoolsManager.poolsByTypes[type].capacity;
            if (after != before) grown.Add(string.Format(inv, "{0} {1} -> {2}", type.Name, before, after));
        }
        if (grown.Count > 0) report.WriteLine("pools grown while measured: " + string.Join(", ", grown));
        report.WriteLine(string.Format(inv, "allocated per frame: median {0} B, mean {1:F1} B, max {2} B; total {3} B over {4} frames ({5} frames allocated, {6} gen-0 collections)",
            sortedBytes[frames / 2], (double)total / frames, worst, total, frames, allocating, collections));
        report.WriteLine(string.Format(inv, "{0}: median {1:F1} us, p99 {2:F1} us, max {3:F1} us",
            host.Windowed ? "frame time (with drawing and the wait for 60 fps)" : "frame CPU time",
            Us(ticks[frames / 2]), Us(ticks[System.Math.Min(frames - 1, (int)(frames * 0.99))]), Us(ticks[frames - 1])));
        attribution?.Print(report, frames);
        events?.Print(report, bytes, ticks, raised, () => host.Step());
        return 0;
    }

    static bool SelectSong(TextWriter report, string id)
    {
        var structure = SongsManager.data.itemStructures[0];
        for (int i = 0; i < structure.items.Count; i++)
        {
            if (structure.items[i].data?.id != id) continue;
            structure.items[i].itemState = SongsManager.Item.State.UnLocked;
            structure.SelectItem(i);
            MusicManager.LoadMusicList();   // the selected song's audio, as the catalog does
            // Entering the menu from the song screen loads the selected song's notes.
            if (StatesManager.currentState == AppState.Menu) StatesManager.ChangeState(AppState.Song);
            StatesManager.ChangeState(AppState.Menu);
            return true;
        }
        var ids = new List<string>();
        foreach (var item in structure.items) ids.Add(item.data?.id);
        Options.Refuse(Console.Error, $"no song '{id}'; the catalog has {string.Join(", ", ids)}");
        return false;
    }

    static List<(Type, int)> PoolCapacities()
    {
        var list = new List<(Type, int)>();
        foreach (var (type, pool) in Zarvo.Managers.PoolsManager.poolsByTypes) list.Add((type, pool.capacity));
        return list;
    }

    static long PoolCapacity()
    {
        long n = 0;
        foreach (var pool in Zarvo.Managers.PoolsManager.pools) n += pool.capacity;
        return n;
    }

    // ---- steering ----

    static readonly float[] Lanes = { -2.25f, -0.75f, 0f, 0.75f, 2.25f };
    const float LookAhead = 30f, LookBehind = 70f;

    static readonly float[] laneClear = new float[5];

    /// <summary>Aims at the lane whose nearest obstacle (ahead, or behind after the camera
    /// reversal, when they come from behind three times as fast) is farthest, counting the
    /// lanes crossed on the way over; the nearer lane on ties. Allocates nothing.</summary>
    static void Steer()
    {
        var p = PlayerManager.player;
        if (p == null || !Zarvo.Managers.PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        var pos = p.Transform.Position;
        var active = pool.activeElements;
        int here = 0;
        for (int l = 0; l < Lanes.Length; l++)
        {
            if (MathF.Abs(Lanes[l] - pos.X) < MathF.Abs(Lanes[here] - pos.X)) here = l;
            float clear = float.PositiveInfinity;
            for (int i = 0; i < active.Count; i++)
            {
                var bot = (Bot)active[i];
                if (!bot.obstace || bot.state == Character.State.Crash) continue;
                var b = bot.Transform.Position;
                float dz = b.Z - pos.Z;
                if (dz > LookAhead || dz < -LookBehind || MathF.Abs(b.X - Lanes[l]) > 1.1f) continue;
                clear = MathF.Min(clear, dz >= 0 ? dz : -dz / 3f);
            }
            laneClear[l] = clear;
        }
        float best = float.NegativeInfinity, bestX = p.targetX;
        for (int l = 0; l < Lanes.Length; l++)
        {
            float score = laneClear[l];
            for (int k = System.Math.Min(l, here) + 1; k < System.Math.Max(l, here); k++) score = MathF.Min(score, laneClear[k]);
            score -= MathF.Abs(Lanes[l] - pos.X) * 0.01f;
            if (score > best) { best = score; bestX = Lanes[l]; }
        }
        p.targetX = bestX;
    }

    // ---- attribution (--where) ----

    /// <summary>Bytes and CPU time per phase of the frame and per static handler of the events,
    /// and the runtime's allocation ticks by type.</summary>
    sealed class Attribution : EventListener
    {
        readonly Dictionary<string, long> byPart = new();
        readonly Dictionary<string, long> ticksByPart = new();
        long markTicks;
        readonly Dictionary<string, long> byType = new();
        string lastPart = "frame start";
        long mark;
        bool on, listening, started;
        long overhead;

        /// <summary>Bytes the probes themselves allocated since the last call (first names of parts).</summary>
        public long TakeOverhead()
        {
            long o = overhead;
            overhead = 0;
            return o;
        }
        // The parts that allocated in the current frame, and the first and last frames that allocated.
        readonly List<(string Part, long Bytes)> frameParts = new(256);
        readonly List<(string Part, long Ticks)> frameTimes = new(1024);
        readonly List<string> firstFrames = new(), lastFrames = new();
        const int FramesListed = 20;

        /// <summary>Counts the parts of the frame just run when it was measured.</summary>
        public void EndFrame(bool measured, long bytes)
        {
            if (measured)
            {
                foreach (var (part, b) in frameParts)
                {
                    byPart.TryGetValue(part, out var sum);
                    byPart[part] = sum + b;
                }
                foreach (var (part, t) in frameTimes)
                {
                    ticksByPart.TryGetValue(part, out var sum);
                    ticksByPart[part] = sum + t;
                }
                if (bytes > 0)
                {
                    var line = string.Format(CultureInfo.InvariantCulture, "  frame {0}: {1} B: {2}", Time.FrameCount, bytes,
                        string.Join(", ", frameParts.Select(p => p.Part + " " + p.Bytes)));
                    if (firstFrames.Count < FramesListed) firstFrames.Add(line);
                    else
                    {
                        if (lastFrames.Count == FramesListed) lastFrames.RemoveAt(0);
                        lastFrames.Add(line);
                    }
                }
            }
            frameParts.Clear();
            frameTimes.Clear();
            mark = GC.GetAllocatedBytesForCurrentThread();   // the profiler's own work between frames
        }

        /// <summary>Starts counting with the second frame: the first one runs the wrappers
        /// and probes for the first time.</summary>
        public void Attach()
        {
            FrameLoop.Probe = Probe;
            WrapStaticHandlers();
            listening = true;
        }

        public void Pause() { Probe(null); on = false; }
        public void Resume()
        {
            on = true;
            lastPart = "frame start";
            frameParts.Clear();
            frameTimes.Clear();
            mark = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>Stops counting; the wrapped handlers stay (the run ends here).</summary>
        public void Detach()
        {
            Probe(null);
            on = listening = false;
            FrameLoop.Probe = null;
        }

        /// <summary>Closes the part that ran since the last probe and names the next one.</summary>
        void Probe(object next)
        {
            long nowTicks = Stopwatch.GetTimestamp();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (on && now > mark) frameParts.Add((lastPart, now - mark));
            if (on && lastPart != "frame start") frameTimes.Add((lastPart, nowTicks - markTicks));
            if (next is string phase) lastPhase = phase;
            lastPart = next switch { null => "frame start", string s => s, var o => NameOf(o.GetType()) };
            if (next == null && !started) started = on = true;
            mark = GC.GetAllocatedBytesForCurrentThread();
            overhead += mark - now;
            markTicks = Stopwatch.GetTimestamp();
        }

        // A behaviour's part is named by the phase it runs in: its Update, or a contact.
        readonly Dictionary<(string, Type), string> names = new();
        string lastPhase = "";
        string NameOf(Type type)
        {
            var key = (lastPhase, type);
            if (!names.TryGetValue(key, out var name))
                names[key] = name = (lastPhase == "physics" ? "contact callback of " : "Update of ") + type.Name;
            return name;
        }

        /// <summary>Replaces, in every event of both registries, the handlers that have no
        /// target (the managers', which never unsubscribe) by wrappers that report them as
        /// their own part; instance handlers stay as they are and count to their raiser.</summary>
        void WrapStaticHandlers()
        {
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
            var enter = typeof(Attribution).GetMethod(nameof(Enter), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            var leave = typeof(Attribution).GetMethod(nameof(Leave), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            foreach (var registry in new[] { typeof(Zarvo.Events), typeof(Zarvo.Application.Events) })
            {
                foreach (var field in registry.GetFields(flags))
                {
                    if (!field.Name.StartsWith("handlers", StringComparison.Ordinal) || !field.FieldType.IsArray) continue;
                    var handlers = (Delegate[])field.GetValue(null);
                    if (handlers.Length == 0) continue;
                    var copy = (Delegate[])handlers.Clone();
                    bool any = false;
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var h = copy[i];
                        if (h.Target != null) continue;
                        string name = field.Name["handlers".Length..] + ": " + h.Method.DeclaringType?.Name + "." + h.Method.Name;
                        var type = h.GetType();
                        var parameters = type.GetMethod("Invoke")!.GetParameters()
                            .Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType, p.Name)).ToArray();
                        var self = System.Linq.Expressions.Expression.Constant(this);
                        var outer = System.Linq.Expressions.Expression.Variable(typeof(string), "outer");
                        var body = System.Linq.Expressions.Expression.Block(new[] { outer },
                            System.Linq.Expressions.Expression.Assign(outer, System.Linq.Expressions.Expression.Call(self, enter, System.Linq.Expressions.Expression.Constant(name))),
                            System.Linq.Expressions.Expression.Invoke(System.Linq.Expressions.Expression.Constant(h), parameters),
                            System.Linq.Expressions.Expression.Call(self, leave, outer));
                        copy[i] = System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
                        any = true;
                    }
                    if (!any) continue;
                    var typed = Array.CreateInstance(field.FieldType.GetElementType()!, copy.Length);
                    Array.Copy(copy, typed, copy.Length);
                    field.SetValue(null, typed);
                }
            }
        }

        string Enter(string name)
        {
            string outer = lastPart;
            Probe(name);
            return outer;
        }

        void Leave(string outer) => Probe(outer);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            lock (byType) { byType.TryGetValue(type, out var n); byType[type] = n + 1; }
        }

        public void Print(TextWriter report, int frames)
        {
            var inv = CultureInfo.InvariantCulture;
            report.WriteLine("CPU time per measured frame by part (mean; the probes' own cost left out), the 15 largest:");
            var times = new List<KeyValuePair<string, long>>(ticksByPart);
            times.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var (part, t) in times.Take(15))
                report.WriteLine(string.Format(inv, "  {0,8:F1} us  {1}", t * 1e6 / Stopwatch.Frequency / frames, part));
            report.WriteLine("bytes per measured frame by part:");
            var parts = new List<KeyValuePair<string, long>>(byPart);
            parts.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var (part, b) in parts)
                if (b > 0) report.WriteLine(string.Format(inv, "  {0,10:F1} B  {1}", (double)b / frames, part));
            report.WriteLine("first and last measured frames that allocated:");
            foreach (var line in firstFrames) report.WriteLine(line);
            if (lastFrames.Count > 0) report.WriteLine("  ...");
            foreach (var line in lastFrames) report.WriteLine(line);
            report.WriteLine("allocation ticks (about one per 100 KB) by type:");
            List<KeyValuePair<string, long>> types;
            lock (byType) types = new List<KeyValuePair<string, long>>(byType);
            types.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var (type, n) in types) report.WriteLine(string.Format(inv, "  {0,6}  {1}", n, type));
        }
    }
}
