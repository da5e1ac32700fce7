using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Autopilot;

/// <summary>
/// Plays the game like a good player, through the input a player uses: it presses the
/// touch surface to start a run from <c>Menu</c> (and to go on after a revive), holds the
/// finger down during the run and drags it sideways, so every steering step goes through the
/// touch surface, the pointer events and the player's own steering code. Each frame it picks
/// the x the bike should head for: away from obstacle bots, into ordinary bots (to knock
/// them), over coins, inside the steering range. On a revive offer it presses the developer
/// revive key (V) once, unless <see cref="revive"/> is off; then it leaves the offer alone.
/// </summary>
/// <remarks>
/// Runs as a frame hook, after input has been read and before the scene updates; the pointer
/// moves it queues reach the game at the next frame, as a real finger's would. The steering
/// target the player will have after this frame is the one it holds now plus the drag
/// already on its way (<see cref="lastDrag"/>). Allocates nothing per frame once the road
/// pieces it looks at have been seen once.
/// </remarks>
public static class Autopilot
{
    /// <summary>Seconds ahead in which bots and coins are taken into account.</summary>
    public const float Horizon = 1.6f;
    /// <summary>Extra side room kept from an obstacle, road units.</summary>
    public const float ObstacleMargin = 0.2f;
    /// <summary>Candidate x positions across the steering range.</summary>
    public const int Candidates = 61;

    /// <summary>Take the revive offer after a crash (developer key V).</summary>
    public static bool revive = true;
    /// <summary>Steer clear of obstacle bots; off rides as if they were not there (to go through
    /// the crash, revive and lose flows).</summary>
    public static bool avoidObstacles = true;
    /// <summary>Knock ordinary bots when it costs no risk.</summary>
    public static bool knockBots = true;
    /// <summary>Steer over coins.</summary>
    public static bool collectCoins = true;

    /// <summary>Presses of the touch surface that started or resumed a run.</summary>
    public static int taps;
    /// <summary>Revive offers taken.</summary>
    public static int revives;
    /// <summary>The x the autopilot steers for (diagnostics).</summary>
    public static float desiredX;
    /// <summary>Real seconds spent in the autopilot's own per-frame step since attaching
    /// (simulations take it out of the game's CPU time).</summary>
    public static double cpuSeconds;
    /// <summary>Bytes the autopilot's own step allocated since attaching (on the main thread).</summary>
    public static long allocatedBytes;

    static bool attached;
    static AppState lastState;
    static readonly Action hook = Step;
    static readonly System.Diagnostics.Stopwatch watch = new();

    // Pointer: held, where, how long since the press, the drag queued last frame (pixels).
    static bool pressed;
    static Vector2 pointer;
    static int framesSincePress;
    static int framesWaiting;
    static float lastDrag;
    static bool keyDown;

    static readonly float[] candidateX = new float[Candidates];
    static readonly float[] cost = new float[Candidates];
    static readonly Dictionary<Zarvo.Entities.Node, CoinSpot[]> coinsByPiece = new();
    static readonly List<Coin> coinScratch = new(8);
    static readonly Dictionary<Bot, Collider[]> collidersByBot = new();
    static readonly List<Collider> colliderScratch = new(8);
    static readonly List<Pool> piecePools = new(16);
    static int poolsSeen = -1;

    readonly struct CoinSpot
    {
        public readonly Coin coin;
        public readonly Collider collider;
        public CoinSpot(Coin coin, Collider collider) { this.coin = coin; this.collider = collider; }
    }

    public static bool Attached => attached;

    /// <summary>Attached from inside the game (the debug popup) in a window: the autopilot
    /// takes the input only while it plays (the run, the tutorial, the revive offer, and the
    /// one start from the menu right after attaching); the player's mouse and keys work
    /// everywhere else, so the result, the store and the settings (to switch it off) stay
    /// reachable.</summary>
    public static bool SharesInput { get; private set; }
    static bool startPending;

    /// <summary>Starts playing from the next frame on. <paramref name="sharesInput"/>: see
    /// <see cref="SharesInput"/>; without it the caller decides whether the real input counts.</summary>
    public static void Attach(bool sharesInput = false)
    {
        if (attached) return;
        attached = true;
        SharesInput = sharesInput;
        startPending = sharesInput;
        FrameLoop.AddFrameHook(hook);
    }

    /// <summary>Stops playing and lifts the finger.</summary>
    public static void Detach()
    {
        if (!attached) return;
        attached = false;
        FrameLoop.RemoveFrameHook(hook);
        if (pressed) Release();
        if (keyDown) { Input.SimulateKeyUp(Key.V); keyDown = false; }
        if (SharesInput)
        {
            // The finger's release still has to reach the game: the real input comes back
            // once that frame has been read.
            FrameLoop.AddFrameHook(giveBackHook);
            SharesInput = false;
        }
        startPending = false;
    }

    static readonly Action giveBackHook = GiveBackInput;

    static void GiveBackInput()
    {
        FrameLoop.RemoveFrameHook(giveBackHook);
        if (!attached) Input.SimulatedOnly = false;
    }

    // ---- per frame ----

    static void Step()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        try
        {
            Decide();
            if (SharesInput) Input.SimulatedOnly = pressed || keyDown || Plays(StatesManager.currentState);
        }
        finally
        {
            cpuSeconds += watch.Elapsed.TotalSeconds;
            allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    static void Decide()
    {
        if (keyDown) { Input.SimulateKeyUp(Key.V); keyDown = false; }
        var state = StatesManager.currentState;
        if (state == AppState.Game && lastState is AppState.Menu or AppState.Tutorial or AppState.Prepare) taps++;
        bool entered = state != lastState;
        lastState = state;
        switch (state)
        {
            case AppState.Menu:
                if (SharesInput && !startPending) { if (pressed) Release(); return; }
                if (ReadyToStart()) TapToStart();
                else if (pressed) Release();
                return;
            case AppState.Tutorial:
            case AppState.Prepare:
                TapToStart();
                return;
            case AppState.Game:
                startPending = false;
                if (!pressed) { Press(); return; }
                framesSincePress++;
                Steer();
                return;
            case AppState.Revive:
                if (pressed) Release();
                // One press per offer: the revive moves the bike back for a second first.
                if (revive && entered)
                {
                    Input.SimulateKeyDown(Key.V);
                    keyDown = true;
                    revives++;
                }
                return;
            default:
                if (pressed) Release();
                return;
        }
    }

    /// <summary>The states in which the autopilot plays, when it shares the input.</summary>
    static bool Plays(AppState state) => state switch
    {
        AppState.Game or AppState.Tutorial or AppState.Prepare or AppState.Revive => true,
        AppState.Menu => startPending,
        _ => false,
    };

    /// <summary>The run can start: its notes are built and the song's audio has arrived.</summary>
    static bool ReadyToStart() => LevelsManager.noteDataLoaded && SongReadiness.CanStartRun && MusicManager.music != null && PlayerManager.player != null;

    /// <summary>Presses the surface; when the press did not leave the state within a few
    /// frames (the surface was still locked), lifts and tries again.</summary>
    static void TapToStart()
    {
        if (!pressed)
        {
            if (framesWaiting > 0) { framesWaiting--; return; }
            Press();
            return;
        }
        if (++framesSincePress > 3)
        {
            Release();
            framesWaiting = 5;
        }
    }

    static Vector2 PressPoint() => new(Graphics.ScreenWidth * 0.5f, Graphics.ScreenHeight * 0.4f);

    static void Press()
    {
        pointer = PressPoint();
        Input.SimulatePointerDown(pointer);
        pressed = true;
        framesSincePress = 0;
        lastDrag = 0f;
    }

    static void Release()
    {
        Input.SimulatePointerUp();
        pressed = false;
        framesSincePress = 0;
        lastDrag = 0f;
    }

    // ---- steering ----

    static void Steer()
    {
        var p = PlayerManager.player;
        var app = SettingsManager.application;
        if (p == null || app == null || p.state is not (Character.State.Normal or Character.State.Finish))
        {
            lastDrag = 0f;
            return;
        }
        float range = app.controlRangeX;
        float gain = app.controlSensitivity * PlayerManager.sensitivity * (p.isCameraReverse ? -1f : 1f);
        if (gain == 0f) return;
        // The press itself delivers no drag; from the frame after, the queued drag arrives.
        float target = Zarvo.Math.Range(p.targetX + (framesSincePress > 1 ? lastDrag * gain : 0f), -range, range);

        desiredX = Choose(p, target, range);
        float drag = (desiredX - target) / gain;
        // Keep the finger on the screen: lift and press again near the middle when it would leave.
        float x = pointer.X + drag;
        if (x < 8f || x > Graphics.ScreenWidth - 8f)
        {
            Release();
            return;
        }
        pointer.X = x;
        Input.SimulatePointerMove(pointer);
        lastDrag = drag;
    }

    /// <summary>The x to head for: the candidate of least cost. Costs: a certain meeting with
    /// an obstacle, a near miss of one, moving far, leaving the middle; gains: knocking an
    /// ordinary bot, passing over a coin.</summary>
    static float Choose(Player p, float target, float range)
    {
        for (int i = 0; i < Candidates; i++)
        {
            float c = -range + 2f * range * i / (Candidates - 1);
            candidateX[i] = c;
            cost[i] = 0.6f * MathF.Abs(c - target) + 0.05f * MathF.Abs(c);
        }

        var pb = PlayerBounds(p);
        float px = p.Transform.Position.X;
        float pz = pb.Center.Z;
        float vp = p.GetSpeed() * 60f;
        float frame = Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : 1f / 60f;
        // Per-frame approach of x to its target: x += (target − x) · a.
        float a = Zarvo.Math.Range(p.GetSpeedFactor() * 0.06f * Time.TimeScale, 0f, 1f);
        float logKeep = a < 1f ? MathF.Log(1f - a) : float.NegativeInfinity;

        if (PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var botPool))
        {
            var bots = botPool.activeElements;
            for (int b = 0; b < bots.Count; b++)
                if (bots[b] is Bot bot) CostOfBot(bot, pb, px, pz, vp, frame, logKeep);
        }
        if (collectCoins) CostOfCoins(pb, px, pz, vp, frame, logKeep);

        int best = 0;
        for (int i = 1; i < Candidates; i++)
            if (cost[i] < cost[best]) best = i;
        return candidateX[best];
    }

    /// <summary>The world box around the bot's enabled solid colliders (false without any).</summary>
    static bool BodyBounds(Bot bot, out Bounds bounds)
    {
        if (!collidersByBot.TryGetValue(bot, out var list))
        {
            colliderScratch.Clear();
            bot.GameObject.GetComponentsInChildren(colliderScratch, true);
            int n = 0;
            for (int i = 0; i < colliderScratch.Count; i++) if (!colliderScratch[i].IsTrigger) n++;
            list = new Collider[n];
            for (int i = 0, k = 0; i < colliderScratch.Count; i++) if (!colliderScratch[i].IsTrigger) list[k++] = colliderScratch[i];
            colliderScratch.Clear();
            collidersByBot[bot] = list;
        }
        bounds = default;
        bool any = false;
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            var b = c.WorldBounds;
            if (any) bounds.Encapsulate(b);
            else { bounds = b; any = true; }
        }
        return any;
    }

    static Bounds PlayerBounds(Player p)
    {
        var box = p.characterCollider?.collider;
        if (box != null) return new Bounds(p.Transform.Position + box.Center, box.Size);
        return new Bounds(p.Transform.Position, new Vector3(0.45f, 0.9f, 1.5f));
    }

    /// <summary>The share of the way from x0 to a fixed target still left after
    /// <paramref name="seconds"/>.</summary>
    static float Left(float seconds, float frame, float logKeep)
        => float.IsNegativeInfinity(logKeep) ? 0f : MathF.Exp(logKeep * seconds / frame);

    static void CostOfBot(Bot bot, in Bounds pb, float px, float pz, float vp, float frame, float logKeep)
    {
        if (bot.state == Character.State.Crash) return;
        if (!BodyBounds(bot, out var bb)) return;
        float vb = bot.GetSpeed() * 60f;
        float dz = bb.Center.Z - pz;
        float reach = (pb.Size.Z + bb.Size.Z) * 0.5f + 0.3f;
        float rel = vp - vb;
        float t0, t1;
        if (MathF.Abs(dz) < reach) { t0 = 0f; t1 = MathF.Abs(rel) > 1e-3f ? (MathF.Sign(rel) * reach + dz) / rel : Horizon; }
        else if (MathF.Abs(rel) < 1e-3f) return;
        else
        {
            float ta = (dz - reach) / rel, tb = (dz + reach) / rel;
            t0 = MathF.Min(ta, tb);
            t1 = MathF.Max(ta, tb);
        }
        if (t1 < 0f || t0 > Horizon) return;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, Horizon);
        float half = (pb.Size.X + bb.Size.X) * 0.5f;
        // The bot eases towards its own lane target; its collider sits off its own x (the
        // model is set beside the bot's node).
        float botKeep = 1f - Zarvo.Math.Range(bot.positionLerpX * bot.GetSpeed(), 0f, 1f);
        float tm = 0.5f * (t0 + t1);
        float x = bot.Transform.Position.X;
        float bx = bb.Center.X - x + bot.targetPositionX + (x - bot.targetPositionX) * MathF.Pow(botKeep, tm / frame);
        float l0 = Left(t0, frame, logKeep), lm = Left(tm, frame, logKeep), l1 = Left(t1, frame, logKeep);
        float urgency = 1f / (0.25f + t0);
        bool obstacle = bot.obstace;
        if (obstacle && !avoidObstacles) return;
        if (!obstacle && !knockBots) return;
        for (int i = 0; i < Candidates; i++)
        {
            float c = candidateX[i];
            // Closest side distance over the window (start, middle, end).
            float d0 = MathF.Abs(c + (px - c) * l0 - bx);
            float dm = MathF.Abs(c + (px - c) * lm - bx);
            float d1 = MathF.Abs(c + (px - c) * l1 - bx);
            float d = MathF.Min(d0, MathF.Min(dm, d1));
            if (obstacle)
            {
                if (d < half) cost[i] += 100f * urgency;
                else if (d < half + ObstacleMargin) cost[i] += 10f * urgency * (half + ObstacleMargin - d) / ObstacleMargin;
            }
            else if (d < half * 0.8f) cost[i] -= 0.8f;
        }
    }

    static void CostOfCoins(in Bounds pb, float px, float pz, float vp, float frame, float logKeep)
    {
        if (vp <= 0f) return;
        var pools = PiecePools();
        for (int q = 0; q < pools.Count; q++)
        {
            var active = pools[q].activeElements;
            for (int e = 0; e < active.Count; e++)
            {
                var spots = CoinsOf(active[e]);
                for (int s = 0; s < spots.Length; s++)
                {
                    var col = spots[s].collider;
                    if (col == null || !col.Enabled || !spots[s].coin.GameObject.ActiveInHierarchy) continue;
                    var cb = col.WorldBounds;
                    float t = (cb.Center.Z - pz) / vp;
                    if (t < 0f || t > Horizon) continue;
                    float half = (pb.Size.X + cb.Size.X) * 0.5f;
                    float l = Left(t, frame, logKeep);
                    for (int i = 0; i < Candidates; i++)
                    {
                        float c = candidateX[i];
                        if (MathF.Abs(c + (px - c) * l - cb.Center.X) < half * 0.8f) cost[i] -= 0.25f;
                    }
                }
            }
        }
    }

    /// <summary>The pools of road pieces (they carry the coins), found again when pools are added.</summary>
    static List<Pool> PiecePools()
    {
        if (poolsSeen == PoolsManager.pools.Count) return piecePools;
        piecePools.Clear();
        foreach (var pool in PoolsManager.pools)
            if (pool.reference is GenerationItem) piecePools.Add(pool);
        poolsSeen = PoolsManager.pools.Count;
        return piecePools;
    }

    static CoinSpot[] CoinsOf(Zarvo.Entities.Node piece)
    {
        if (coinsByPiece.TryGetValue(piece, out var spots)) return spots;
        coinScratch.Clear();
        piece.GameObject.GetComponentsInChildren(coinScratch, true);
        spots = new CoinSpot[coinScratch.Count];
        for (int i = 0; i < spots.Length; i++)
            spots[i] = new CoinSpot(coinScratch[i], coinScratch[i].GameObject.GetComponentInChildren<Collider>(true));
        coinScratch.Clear();
        coinsByPiece[piece] = spots;
        return spots;
    }

    /// <summary>Drops all state (fixtures and tools; the engine reset drops the frame hook).</summary>
    internal static void Reset()
    {
        if (attached) FrameLoop.RemoveFrameHook(hook);
        attached = false;
        revive = true;
        avoidObstacles = true;
        knockBots = true;
        collectCoins = true;
        taps = revives = 0;
        lastState = AppState.None;
        desiredX = 0f;
        cpuSeconds = 0;
        allocatedBytes = 0;
        pressed = false;
        pointer = default;
        framesSincePress = framesWaiting = 0;
        lastDrag = 0f;
        keyDown = false;
        coinsByPiece.Clear();
        collidersByBot.Clear();
        piecePools.Clear();
        poolsSeen = -1;
        watch.Reset();
        Array.Clear(candidateX);
        Array.Clear(cost);
    }
}
