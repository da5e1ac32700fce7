using System.Diagnostics;
using System.Globalization;
using Engine;
using RhythmRoad.CommandLine;
using Zarvo;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// Plays every song of the shipped pack to the end with the autopilot, in the headless host,
/// and prints how well the bike keeps the beat.
/// </summary>
/// <remarks>
/// Each song gets a fresh application (engine and core reset, private data and cache
/// folders, the stepped 10 ms silent output), the song chosen through the store's current
/// song index, and a store that has seen three games, so a crash offers the revive (which the
/// autopilot takes); with <c>--no-revive</c> a fresh store, where a crash ends the run.
/// <c>--careless</c> lets the autopilot ignore obstacle bots, to go through those flows. Frames last <c>--frame-ms</c>, plus a uniform jitter of ±<c>--jitter-ms</c>
/// and, with chance <c>--long-frames</c>, one of <c>--long-ms</c>; all draws are seeded.
///
/// Figures per song:
/// <list type="bullet">
/// <item>crossing: the song clock at which the bike's z crossed each note's position,
/// interpolated linearly between the two frames around the crossing, minus the note's time
/// (only where the music played over both frames);</item>
/// <item>detection: the notes manager's " Do Lech" deviation, the song clock when the pass
/// was handled minus the note's time; also in frames (over that frame's length);</item>
/// <item>clock: the song clock (put back on the music's own position when an audio offset is
/// set, <c>--offset-ms</c>) minus where a sample-continuous output would have the stream (the
/// source's position plus the output not yet consumed), every frame the music plays;</item>
/// <item>with <c>--offset-ms</c>, playback crossing: the crossing on the music's own position
/// (the song clock that gameplay reads is the music as heard, that position less the offset),
/// minus the note's time: where the offset puts the crossings on the music;</item>
/// <item>bot gap: for every bot, the song clock at which its front anchor reached its note's
/// position (extrapolated at its speed when it was knocked first) minus the bike's crossing of
/// the same note; bots spawned after the first note (timed by the song clock) apart from the
/// opening bots (placed by the road clock);</item>
/// <item>bytes allocated and game CPU per frame (the autopilot's own bytes and time taken
/// out), over the frames from 2 s after the first note to the last note;</item>
/// <item>road theme: the road type of the piece under the bike, every frame of the run
/// (<c>Game</c>); how long each type held between two changes, in seconds of the run (the
/// stretch before the first change and after the last are left out: they are cut by the
/// run's start and end).</item>
/// </list>
/// With the environment variable RR_SIM_DUMP=1 it also lists every crossing more than 2 ms off,
/// every crash with the bots around it, and every bot that missed its meeting.
/// </remarks>
public static class SimulationBench
{
    static readonly bool Dump = Environment.GetEnvironmentVariable("RR_SIM_DUMP") == "1";

    /// <summary>With RR_SIM_ALLOC=1: the runtime's allocation samples (one per ~100 KB) by type.</summary>
    sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, long> bytes = new();
        public volatile bool on;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int ti = e.PayloadNames.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            var type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai], CultureInfo.InvariantCulture) : 100_000;
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }

    static AllocationSampler sampler;

    sealed class Settings
    {
        public List<string> songs;          // null: all
        public double frameMs = 1000.0 / 60.0;
        public double jitterMs;
        public double longShare;
        public double longMs = 50;
        public int seed = 1;
        public string formula = "measured";
        public bool revive = true, careless;
        /// <summary>A song to import and play in place of the pack's, or null.</summary>
        public string import;
        /// <summary>The player's audio offset stored for every run, milliseconds.</summary>
        public int offsetMs;
    }

    sealed class Result
    {
        public string id;
        public bool measured;
        public int notes, passed, crashes, revives, coins, coinPickups, knocked, frames, bots;
        public bool finished;
        public double length, pilotMs;
        public long pilotBytes;
        // Running summaries, not the samples: a total over hundreds of runs holds no more than one run.
        public readonly Distribution crossing = new(), detection = new(), detectionFrames = new(), clock = new(), playbackCrossing = new();
        public readonly Distribution botGapTimed = new(), botGapOpening = new(), botGapRevived = new();
        public readonly Distribution bytes = new(), cpu = new(), bytesPass = new(), bytesQuiet = new();
        /// <summary>Seconds of the run that a road type held under the bike between two changes.</summary>
        public readonly Distribution themeHold = new();
        public string error;
        /// <summary>For an imported song: what the importer made of it, and how its chart sits on its audio.</summary>
        public string imported, alignment;
    }

    /// <summary>A bot followed from its creation to its note.</summary>
    sealed class BotTrack
    {
        public NotesManager.NoteData note;
        public float lastZ;
        public double lastClock;
        public bool lastMusic, done, opening, silent;
        public AppState spawnState;
        public float spawnZ;
        public double spawnClock;
        public int spawnCrashes, crossCrashes, lastSeen;
        public float maxYaw;
        public bool knocked;
        public float speed;
        public double crossing = double.NaN;
    }

    public static readonly OptionTable Options = new OptionTable("simulate",
            "the autopilot plays every song of the pack headless: beat deviations, bots, crashes, bytes and CPU per frame")
        {
            Notes = "Exit code 1 when a run failed or did not finish. RR_SIM_DUMP=1 lists every crossing more than 2 ms off,\n"
                    + "every crash and every bot that missed its meeting; RR_SIM_ALLOC=1 samples the allocations by type.",
        }
        .List("--songs", "IDS", "the songs to play; without it every song of the pack", "song ids separated by commas, or all")
        .Number("--frame-ms", "MS", 0, 1000, 1000.0 / 60.0, "frame length", aboveMin: true)
        .Number("--jitter-ms", "MS", 0, 1000, 0, "uniform jitter of every frame, ± this; below --frame-ms")
        .Number("--long-frames", "SHARE", 0, 1, 0, "share of frames that take --long-ms")
        .Number("--long-ms", "MS", 0, 10_000, 50, "length of a long frame")
        .Integer("--seed", "N", 0, int.MaxValue, 1, "seed of the game's random draws and of the frame lengths")
        .Choice("--formula", ["measured", "notes", "both"], "measured", "the boost formula at a passed note: from the bike's real position and song time, from the notes only, or both side by side")
        .Flag("--no-revive", "a fresh store, where a crash ends the run (by default a crash offers the revive, which the autopilot takes)")
        .Flag("--careless", "the autopilot ignores obstacle bots, to go through the crash flows")
        .Integer("--offset-ms", "MS", Zarvo.Audio.AudioOffset.MinMilliseconds, Zarvo.Audio.AudioOffset.MaxMilliseconds, 0, "the player's audio offset stored for every run (the calibration's result); adds the crossings on the music's own position")
        .Text("--import", "PATH", "play one of the player's own songs instead of the pack: PATH (a guitar-game song folder or an audio file, as the game's --import) is imported into each run's data folder; also prints how the chart sits on the imported audio's onsets", "a song folder or an audio file");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out var parsed, out int exit)) return exit;
        var o = new Settings
        {
            frameMs = parsed.Get<double>("--frame-ms"),
            jitterMs = parsed.Get<double>("--jitter-ms"),
            longShare = parsed.Get<double>("--long-frames"),
            longMs = parsed.Get<double>("--long-ms"),
            seed = (int)parsed.Get<long>("--seed"),
            formula = parsed.Get<string>("--formula"),
            revive = !parsed.Flag("--no-revive"),
            careless = parsed.Flag("--careless"),
            offsetMs = (int)parsed.Get<long>("--offset-ms"),
        };
        var songs = parsed.Get<List<string>>("--songs");
        if (songs != null && !(songs.Count == 1 && songs[0] == "all")) o.songs = songs;
        o.import = parsed.Get<string>("--import");
        if (o.import != null)
        {
            if (songs != null) return Options.Refuse(Console.Error, "--import plays the imported song: leave out --songs");
            o.import = Path.GetFullPath(o.import);
            if (!File.Exists(o.import) && !Directory.Exists(o.import)) return Options.Refuse(Console.Error, $"--import: {o.import} does not exist");
            o.songs = new List<string> { ImportedId };
        }
        if (o.jitterMs >= o.frameMs)
            return Options.Refuse(Console.Error, "--jitter-ms must be below --frame-ms");
        var ids = SongIds();
        var chosen = o.songs == null ? ids : o.songs;
        if (o.import != null) ids.Add(ImportedId);   // own songs come after the pack's
        foreach (var id in chosen)
            if (!ids.Contains(id)) return Options.Refuse(Console.Error, $"no song '{id}' in the pack ({string.Join(", ", ids)})");

        if (Environment.GetEnvironmentVariable("RR_SIM_ALLOC") == "1") sampler = new AllocationSampler();
        Console.WriteLine(Inv($"simulate: frame {o.frameMs:F3} ms, jitter ±{o.jitterMs:F1} ms, long frames {o.longShare * 100:F1} % of {o.longMs:F0} ms, seed {o.seed}, audio stepped 10 ms, formula {o.formula}{(o.revive ? "" : ", no revive")}{(o.careless ? ", obstacles ignored" : "")}{(o.offsetMs != 0 ? $", audio offset {o.offsetMs} ms" : "")}"));
        var formulas = o.formula switch { "both" => new[] { true, false }, "notes" => new[] { false }, _ => new[] { true } };
        // Each run is printed, added to its formula's total and dropped.
        var totals = formulas.ToDictionary(f => f, f => new Result { id = "total", measured = f, finished = true });
        int failures = 0;
        foreach (var id in chosen)
        {
            var rows = new List<Result>();
            foreach (var measured in formulas)
            {
                var r = RunSong(id, ids.IndexOf(id), measured, o);
                rows.Add(r);
                Add(totals[measured], r);
                if (r.error != null || !r.finished) failures++;
            }
            PrintSong(rows);
        }
        Console.WriteLine();
        foreach (var t in totals.Values) t.pilotMs /= chosen.Count;   // the mean over the runs of each run's mean
        PrintTotal(formulas.Select(f => totals[f]).ToList());
        Console.WriteLine(Inv($"memory: managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MB after {chosen.Count * formulas.Length} runs, peak working set {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB"));
        if (sampler != null)
        {
            Console.WriteLine("allocation samples in the steady frames, by type (bytes, roughly):");
            foreach (var kv in sampler.bytes.OrderByDescending(k => k.Value).Take(15))
                Console.WriteLine(Inv($"  {kv.Value,12}  {kv.Key}"));
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Stands for the imported song among the song ids.</summary>
    const string ImportedId = "(imported)";

    /// <summary>Imports <paramref name="path"/> into the data folder in use, as the game's
    /// --import does, with the key material of the game's settings file.</summary>
    static OwnSong Import(string path, Result r)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var key = Sonvra.Content.ContentKeySettings.Read(Path.Combine(App.ResourcesPath, "Settings", "settings.application.json"));
        var outcome = Zarvo.Application.Import.SongImporter.Import(new[] { path }, OwnSongs.Folder, key, OwnSongs.Find);
        OwnSongs.Add(outcome.Song);
        r.imported = outcome.Summary + (outcome.Song.charts == "chart" ? Inv($" (chart moved {outcome.Song.shiftMs:F2} ms: song.ini delay and MP3 lead)") : "");
        r.alignment = Alignment(outcome.Song, key);
        return outcome.Song;
    }

    /// <summary>How the imported charts sit on the imported audio: for every note, the offset
    /// of the nearest attack in the audio the game plays (±40 ms), as the pack's measure does.</summary>
    static string Alignment(OwnSong song, Sonvra.Content.ContentKeyMaterial key)
    {
        var clip = AudioClip.Load(OwnSongs.AudioPath(song));
        var mono = new float[clip.LengthSamples];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (clip.Samples[2 * i] + clip.Samples[2 * i + 1]);
        var finder = new Sonvra.Analysis.AttackFinder(mono, clip.SampleRate);
        var content = File.ReadAllBytes(OwnSongs.ChartPath(song));
        var parts = new List<string>();
        var all = new SortedSet<float>();
        foreach (var d in new[] { Sonvra.Data.Difficulty.Easy, Sonvra.Data.Difficulty.Advanced })
        {
            var notes = Sonvra.Data.NoteGeneration.Load(content, d, key).Notes.Select(n => n.timeAppear).ToList();
            parts.Add(d + " " + Offsets(finder, notes));
        }
        for (int d = 0; d < (int)Sonvra.Data.Difficulty.NUM_TYPE; d++)
            foreach (var n in Sonvra.Data.NoteGeneration.Load(content, (Sonvra.Data.Difficulty)d, key).Notes) all.Add(n.timeAppear);
        parts.Add("all charts " + Offsets(finder, all.ToList()));
        return "chart on the imported audio's onsets: " + string.Join(";  ", parts);
    }

    static string Offsets(Sonvra.Analysis.AttackFinder finder, List<float> times)
    {
        var offsets = times.Select(t => finder.OffsetAt(t)).Where(o => o.HasValue).Select(o => o.Value * 1000).ToList();
        if (offsets.Count == 0) return Inv($"{times.Count} notes, no attack found");
        var abs = offsets.Select(System.Math.Abs).Order().ToList();
        double median = abs.Count % 2 == 1 ? abs[abs.Count / 2] : 0.5 * (abs[abs.Count / 2 - 1] + abs[abs.Count / 2]);
        double p95 = abs[System.Math.Min(abs.Count - 1, (int)System.Math.Ceiling(0.95 * abs.Count) - 1)];
        return Inv($"{times.Count} notes, {offsets.Count} on an attack, median |offset| {median:F2} ms, p95 {p95:F2} ms, mean {offsets.Average():F2} ms");
    }

    /// <summary>The song ids of the built-in list, in catalog order.</summary>
    static List<string> SongIds()
    {
        var text = File.ReadAllText(Path.Combine(App.ResourcesPath, SongsManager.BuiltInSongList + ".json"));
        var content = Zarvo.Json.GetFromText<SonvraContent>(text);
        return content.data.Select(d => d.song_id).ToList();
    }

    // ---- one song ----

    static Result RunSong(string id, int index, bool measured, Settings o)
    {
        var r = new Result { id = id, measured = measured };
        var data = Path.Combine(Path.GetTempPath(), "rr-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var errors = new List<string>();
        try
        {
            Runtime.Reset();
            CoreState.Reset();
            App.DataPath = data;
            App.CachePath = Path.Combine(data, "cache");
            // Only errors are kept: information lines (one per note) are dropped before they
            // become texts, as they are on the console, so they do not count as the game's garbage.
            LogSink.MinimumLevel = LogLevel.Error;
            LogSink.Writer = (level, text) => errors.Add(text);
            Zarvo.Prefabs.Registry.RegisterAll();
            AudioSystem.Open(false, 0.01);
            // The privacy question of a first launch waits for a person's answer; the
            // autopilot plays as one who has answered it.
            Zarvo.Overrides.AskPrivacy = false;
            // The song to play (unlocked, as for a player who bought or watched for it); with
            // revives three finished games (a crash offers the revive), without none (a crash
            // ends the run).
            if (o.import != null) r.id = Import(o.import, r).DisplayTitle;
            Prefs.SetInt(SongsManager.SongListName + "0CurrentIndex", index);
            if (o.import == null) Prefs.SetInt("ItemState_" + SongsManager.SongListName + "0" + id, (int)SongsManager.Item.State.UnLocked);
            Prefs.SetInt("values.gamesCount", o.revive ? 3 : 0);
            if (o.offsetMs != 0) Prefs.SetInt(Zarvo.Audio.AudioOffset.StorageKey, o.offsetMs);
            Prefs.Save();
            Zarvo.Math.Seed(o.seed * 7919 + index);
            var frames = new Random(o.seed * 104729 + index);
            var host = new HeadlessHost(o.frameMs / 1000.0);

            new GameObject("ApplicationManager").AddComponent<Zarvo.Application.Managers.ApplicationManager>();
            if (!host.RunUntil(() => Zarvo.Managers.ApplicationManager.isApplicationStarted, 2000))
                throw new InvalidOperationException("the application did not start: " + Zarvo.Managers.ApplicationManager.initializationError);
            NotesManager.useMeasuredBoost = measured;
            Pilot.revive = o.revive;
            Pilot.avoidObstacles = !o.careless;
            Pilot.Attach();
            Play(r, host, frames, o);
            r.revives = Pilot.revives;
            r.pilotBytes = Pilot.allocatedBytes;
            r.pilotMs = Pilot.cpuSeconds * 1000.0 / System.Math.Max(1, r.frames);
        }
        catch (Exception e) { r.error = e.GetType().Name + ": " + e.Message; }
        finally
        {
            Pilot.Detach();
            Runtime.Reset();
            CoreState.Reset();
            LogSink.Restore();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        if (r.error == null && errors.Count > 0) r.error = errors.Count + " logged errors, first: " + errors[0];
        return r;
    }

    static void Play(Result r, HeadlessHost host, Random frames, Settings o)
    {
        var notes = LevelsManager.noteDatas;
        var bots = new Dictionary<Bot, BotTrack>();
        var tracks = new List<BotTrack>(1024);
        int crossIndex = 0, passSeen = 0;
        float lastZ = 0f;
        double lastClock = 0;
        bool lastMusic = false;
        bool anyNote = false;
        int firstNoteFrame = -1, steadyFrom = int.MaxValue;
        // The steady frames run from 2 s after the first note to the last note, which is known
        // only at the end: frames since the last note pass wait here, and go into the summaries
        // at the next pass (those after the last pass never do).
        var pending = new List<(double Bytes, double Cpu, bool Pass)>(1 << 10);
        var crossingAt = new double[0];
        double pilotBefore;
        var watch = new Stopwatch();
        Character.State lastPlayerState = Character.State.None;
        int musicStartFrame = -1, frame = 0;
        Zarvo.Application.Events.MusicPlayAt += _ => musicStartFrame = frame;
        Zarvo.Application.Events.PlayerCoinCollected += () => r.coinPickups++;
        Zarvo.Application.Events.PlayerPassed += _ => r.knocked++;
        var theme = new ThemeWatch();

        // Generous limit: the song, a minute of waiting, and a revive every few seconds.
        int limit = (int)(600_000 / o.frameMs);
        for (int f = 0; f < limit; f++)
        {
            double dt = o.frameMs;
            if (o.jitterMs > 0) dt += (frames.NextDouble() * 2 - 1) * o.jitterMs;
            if (o.longShare > 0 && frames.NextDouble() < o.longShare) dt = o.longMs;
            dt /= 1000.0;

            frame = f;
            if (sampler != null) sampler.on = anyNote && f > firstNoteFrame + (int)(2000 / o.frameMs) && StatesManager.currentState == AppState.Game;
            pilotBefore = Pilot.cpuSeconds;
            long pilotBytes = Pilot.allocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.StepTime(dt);
            double cpu = watch.Elapsed.TotalSeconds - (Pilot.cpuSeconds - pilotBefore);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (Pilot.allocatedBytes - pilotBytes);
            r.frames++;

            if (crossingAt.Length != notes.Count && LevelsManager.noteDataLoaded)
            {
                crossingAt = new double[notes.Count];
                Array.Fill(crossingAt, double.NaN);
                r.notes = notes.Count;
                r.length = notes[^1].timeAppear;
            }

            var state = StatesManager.currentState;
            var p = PlayerManager.player;
            bool music = NotesManager.IsMusicPlaying();
            double clock = music ? NotesManager.trackTime() : 0;

            // Passes handled by the notes manager (its " Do Lech" deviation). A frame that
            // logged a pass counts as a pass frame; one with a deviation ends the steady frames so far.
            bool pass = passSeen < NotePassLog.count, noted = false;
            for (; passSeen < NotePassLog.count; passSeen++)
            {
                int slot = passSeen % NotePassLog.Capacity;
                double det = NotePassLog.detectionDeviation[slot];
                if (double.IsNaN(det)) continue;
                r.passed++;
                r.detection.Add(det * 1000.0);
                r.detectionFrames.Add(det / dt);
                if (!anyNote) { anyNote = true; firstNoteFrame = f; steadyFrom = f + (int)(2000 / o.frameMs); }
                noted = true;
            }
            if (f >= steadyFrom) pending.Add((bytes, cpu * 1000.0, pass));
            if (noted)
            {
                foreach (var (b, c, p1) in pending)
                {
                    r.bytes.Add(b);
                    r.cpu.Add(c);
                    (p1 ? r.bytesPass : r.bytesQuiet).Add(b);
                }
                pending.Clear();
            }

            if (p != null && crossingAt.Length > 0)
            {
                float z = p.Transform.Position.Z;
                // The bike's crossings, each note once, in order.
                while (crossIndex < notes.Count && notes[crossIndex].positionZ <= z)
                {
                    var note = notes[crossIndex];
                    // Not the note whose pass (re)starts the song: the clock is set there, not run.
                    if (music && lastMusic && z > lastZ && lastZ < note.positionZ && state == AppState.Game && musicStartFrame != f)
                    {
                        double at = lastClock + (note.positionZ - lastZ) / (double)(z - lastZ) * (clock - lastClock);
                        crossingAt[crossIndex] = at;
                        r.crossing.Add((at - note.timeAppear) * 1000.0);
                        if (o.offsetMs != 0) r.playbackCrossing.Add((Zarvo.Audio.SongTime.PlaybackAt(at) - note.timeAppear) * 1000.0);
                        if (Dump && System.Math.Abs(at - note.timeAppear) > 0.002)
                            Console.WriteLine(Inv($"    note {crossIndex} t {note.timeAppear:F3} dur {note.duration:F3} dev {(at - note.timeAppear) * 1000:F2} ms  regular {p.currentRegularSpeed / p.speedRegularMax:F3} boost {p.currentBoostSpeed:F4} measured {NotesManager.lastBoostMeasured} since start {f - musicStartFrame} x {p.Transform.Position.X:F2} rotY {p.Transform.EulerAngles.Y:F1}"));
                    }
                    crossIndex++;
                }
                if (p.state == Character.State.Crash && lastPlayerState != Character.State.Crash)
                {
                    r.crashes++;
                    if (Dump) DumpCrash(p);
                }
                lastPlayerState = p.state;
                lastZ = z;
            }
            if (music && MusicManager.music?.source is Zarvo.NativeAudio.DefaultAudioPlayer d && d.source.IsPlaying && !AudioSystem.Paused)
                r.clock.Add((Zarvo.Audio.SongTime.PlaybackAt(clock) - d.source.OutputTime) * 1000.0);
            TrackBots(bots, tracks, music, clock, r, f);
            if (p != null && state == AppState.Game) theme.Step(p.Transform.Position.Z, dt, r.themeHold);
            lastClock = clock;
            lastMusic = music;

            if (state == AppState.Finish) { r.finished = true; break; }
        }

        // Bot gaps: each bot's crossing against the bike's crossing of the same note.
        foreach (var t in tracks) Gap(t, crossingAt, r);
        r.coins = CounterManager.levelCoins;
    }

    /// <summary>Follows the road type under the bike and adds how long each one held.</summary>
    sealed class ThemeWatch
    {
        Type current;
        double since;
        bool changed;

        public void Step(float z, double dt, Distribution holds)
        {
            since += dt;
            var type = RoadUnder(z);
            if (type == null || type == current) return;
            // The first type of the run started before the run did: it is no full stretch.
            if (current != null && changed) holds.Add(since);
            changed |= current != null;
            current = type;
            since = 0;
        }

        static Type RoadUnder(float z)
        {
            foreach (var pool in Zarvo.Managers.PoolsManager.GetPools<Road>())
            {
                var active = pool.activeElements;
                for (int i = 0; i < active.Count; i++)
                {
                    var piece = (GenerationItem)active[i];
                    float start = piece.GetZ();
                    if (z >= start && z < start + piece.GetLength()) return piece.GetType();
                }
            }
            return null;
        }
    }

    static void DumpCrash(Player p)
    {
        var pos = p.Transform.Position;
        Console.WriteLine(Inv($"    crash at z {pos.Z:F1} x {pos.X:F2} target {p.targetX:F2} desired {Pilot.desiredX:F2} reverse {p.isCameraReverse} speed {p.GetSpeed():F3}"));
        if (!Zarvo.Managers.PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        foreach (var n in pool.activeElements)
            if (n is Bot b && System.Math.Abs(b.Transform.Position.Z - pos.Z) < 6)
            {
                var all = b.GetComponentsInChildren<Collider>(true);
                Console.WriteLine($"      colliders {all.Length}: " + string.Join("; ", all.Select(c => $"{c.GameObject.Name} {c.Enabled} {c.WorldBounds.Center} {c.WorldBounds.Size}")));
                var wb = b.car?.carBase?.collider?.WorldBounds;
                Console.WriteLine(Inv($"      bot x {b.Transform.Position.X:F2} z {b.Transform.Position.Z:F1} target {b.targetPositionX:F2} obstacle {b.obstace} state {b.state} speed {b.GetSpeed():F3} collider {wb?.Center} {wb?.Size} enabled {b.car?.carBase?.collider?.Enabled}"));
                var pc = p.characterCollider?.collider;
                if (pc != null) Console.WriteLine($"      player collider {pc.WorldBounds.Center} {pc.WorldBounds.Size}");
            }
    }

    static void TrackBots(Dictionary<Bot, BotTrack> bots, List<BotTrack> tracks, bool music, double clock, Result r, int frame)
    {
        if (!Zarvo.Managers.PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        var active = pool.activeElements;
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i] is not Bot bot || bot.frontPoint == null) continue;
            float z = bot.frontPoint.Transform.Position.Z;
            bool known = bots.TryGetValue(bot, out var t) && t.lastSeen == frame - 1;
            if (t != null) t.lastSeen = frame;
            if (!known)
            {
                // A bot just taken from its pool. Its note is the one of its content node now
                // (content nodes go back to their pool behind the player and serve later notes,
                // while a bot may still hold one).
                var note = bot.contentNode?.noteData;
                if (note == null) continue;
                t = new BotTrack { note = note, lastZ = z, lastClock = clock, lastMusic = music, speed = bot.GetSpeed(), opening = !NotesManager.firstNotePassed, silent = !music, spawnState = StatesManager.currentState, spawnZ = z, spawnClock = clock, spawnCrashes = r.crashes, lastSeen = frame };
                bots[bot] = t;
                tracks.Add(t);
                r.bots++;
                continue;
            }
            if (t.done) continue;
            var n = t.note;
            t.crossCrashes = r.crashes;
            if (bot.state == Character.State.Crash)
            {
                // Knocked before its note: where it would have reached it at its speed.
                t.knocked = true;
                if (t.lastMusic && t.speed > 0 && t.lastZ < n.positionZ)
                    t.crossing = t.lastClock + (n.positionZ - t.lastZ) / (t.speed * 60.0);
                t.done = true;
                continue;
            }
            if (t.lastZ < n.positionZ && z >= n.positionZ)
            {
                if (music && t.lastMusic && z > t.lastZ)
                    t.crossing = t.lastClock + (n.positionZ - t.lastZ) / (double)(z - t.lastZ) * (clock - t.lastClock);
                t.done = true;
                continue;
            }
            t.speed = bot.GetSpeed();
            t.maxYaw = System.Math.Max(t.maxYaw, System.Math.Abs(Zarvo.Math.WrapAngle(bot.Transform.EulerAngles.Y)));
            t.lastZ = z;
            t.lastClock = clock;
            t.lastMusic = music;
        }
    }

    static void Gap(BotTrack t, double[] crossingAt, Result r)
    {
        if (double.IsNaN(t.crossing) || t.note.index >= crossingAt.Length) return;
        double player = crossingAt[t.note.index];
        if (double.IsNaN(player)) return;
        double gap = (t.crossing - player) * 1000.0;
        if (Dump && (t.opening ? System.Math.Abs(gap) > 3000 : t.spawnCrashes == t.crossCrashes && System.Math.Abs(gap) > 2))
            Console.WriteLine(Inv($"    bot note {t.note.index} t {t.note.timeAppear:F3} gap {gap:F1} ms opening {t.opening} done {t.done} silent {t.silent} state {t.spawnState} clock {t.spawnClock:F3} crashes {t.spawnCrashes}/{r.crashes} speed {t.speed:F3} spawnZ {t.spawnZ:F1} noteZ {t.note.positionZ:F1} maxYaw {t.maxYaw:F1} knocked {t.knocked}"));
        (t.opening ? r.botGapOpening : t.spawnCrashes != t.crossCrashes ? r.botGapRevived : r.botGapTimed).Add(gap);
    }

    // ---- printing ----

    /// <summary>Adds run <paramref name="x"/> to the total <paramref name="m"/> (its autopilot
    /// time as a sum, which the caller turns into the mean over the runs).</summary>
    static void Add(Result m, Result x)
    {
        m.finished &= x.finished && x.error == null;
        m.notes += x.notes; m.passed += x.passed; m.crashes += x.crashes; m.revives += x.revives;
        m.pilotBytes += x.pilotBytes; m.pilotMs += x.pilotMs;
        m.coins += x.coins; m.coinPickups += x.coinPickups; m.knocked += x.knocked; m.frames += x.frames; m.bots += x.bots;
        m.crossing.Merge(x.crossing); m.detection.Merge(x.detection); m.detectionFrames.Merge(x.detectionFrames);
        m.clock.Merge(x.clock); m.playbackCrossing.Merge(x.playbackCrossing); m.botGapTimed.Merge(x.botGapTimed); m.botGapOpening.Merge(x.botGapOpening); m.botGapRevived.Merge(x.botGapRevived);
        m.bytes.Merge(x.bytes); m.cpu.Merge(x.cpu); m.bytesPass.Merge(x.bytesPass); m.bytesQuiet.Merge(x.bytesQuiet);
        m.themeHold.Merge(x.themeHold);
        if (x.error != null) m.error ??= x.id + ": " + x.error;
    }

    static void PrintSong(List<Result> rows)
    {
        Console.WriteLine();
        Console.WriteLine(Inv($"{rows[0].id} (last note at {rows[0].length:F1} s)"));
        if (rows[0].imported != null) Console.WriteLine("  imported: " + rows[0].imported);
        if (rows[0].alignment != null) Console.WriteLine("  " + rows[0].alignment);
        foreach (var r in rows) Print(r);
    }

    static void PrintTotal(List<Result> rows)
    {
        Console.WriteLine("total over all songs");
        foreach (var r in rows) Print(r);
    }

    static void Print(Result r)
    {
        string f = r.measured ? "measured" : "notes   ";
        Console.WriteLine(Inv($"  [{f}] notes {r.passed}/{r.notes}{(r.finished ? "" : "  NOT FINISHED")}  crashes {r.crashes}  revives {r.revives}  coins {r.coins} (pickups {r.coinPickups}, knocked {r.knocked})  bots {r.bots}  frames {r.frames}"));
        Console.WriteLine($"  [{f}] crossing  |ms| {Stats(r.crossing)}   signed median {SignedMedian(r.crossing)}");
        Console.WriteLine($"  [{f}] detection |ms| {Stats(r.detection)}   in frames: max {Max(r.detectionFrames):F2}, min {Min(r.detectionFrames):F2}");
        Console.WriteLine($"  [{f}] clock     |ms| {Stats(r.clock)}   signed median {SignedMedian(r.clock)}");
        if (r.playbackCrossing.Count > 0)
            Console.WriteLine($"  [{f}] crossing on the music's own position: signed median {SignedMedian(r.playbackCrossing)} ms, min {Min(r.playbackCrossing):F2}, max {Max(r.playbackCrossing):F2}");
        Console.WriteLine($"  [{f}] bot gap   |ms| timed {Stats(r.botGapTimed)} (n {r.botGapTimed.Count})");
        Console.WriteLine($"  [{f}]           |ms| opening {Stats(r.botGapOpening)} (n {r.botGapOpening.Count});  across a revive {Stats(r.botGapRevived)} (n {r.botGapRevived.Count})");
        Console.WriteLine(Inv($"  [{f}] per frame: {Median(r.bytes):F0} B allocated (median; mean {Mean(r.bytes):F1}: {Mean(r.bytesPass):F1} in frames with a note pass, {Mean(r.bytesQuiet):F1} in the others), game CPU {Median(r.cpu):F3} ms (median) over {r.cpu.Count} steady frames; autopilot {r.pilotMs:F3} ms a frame (mean), {r.pilotBytes} B in all"));
        Console.WriteLine(r.themeHold.Count == 0
            ? $"  [{f}] road theme: no change"
            : Inv($"  [{f}] road theme held s: median {Median(r.themeHold):F2}  min {Min(r.themeHold):F2}  p10 {r.themeHold.Quantile(0.1):F2}  mean {Mean(r.themeHold):F2}  max {Max(r.themeHold):F2}  ({r.themeHold.Count} changes)"));
        if (r.error != null) Console.WriteLine($"  [{f}] ERROR {r.error}");
    }

    static string Stats(Distribution v)
        => v.Count == 0 ? "n/a" : Inv($"median {v.AbsQuantile(0.5):F2}  p99 {v.AbsQuantile(0.99):F2}  max {v.MaxAbs:F2}");

    static string SignedMedian(Distribution v) => v.Count == 0 ? "n/a" : Inv($"{v.Quantile(0.5):F2}");

    static double Median(Distribution v) => v.Quantile(0.5);
    static double Mean(Distribution v) => v.Mean;
    static double Max(Distribution v) => v.Max;
    static double Min(Distribution v) => v.Min;

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
