namespace Engine;

/// <summary>How a tween with several loops plays them.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start values.</summary>
    Restart,
    /// <summary>Odd loops play backwards (a loop there and a loop back count as two).</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (rotate by 360 forever).</summary>
    Incremental,
}

/// <summary>
/// Something that plays over time: a value tween or a sequence. A tween made by
/// <see cref="Tweens"/> plays at once (from the next frame update) unless it is added to a
/// sequence, which then drives it. A finished or killed tween is inactive for good: the
/// library never reuses it for another animation on its own, so a kept reference only ever
/// controls its own tween. Only its owner can hand it back for reuse
/// (<see cref="Tweens.Recycle"/>, or <see cref="TweenSettings.SetRecycleWhenEnded{T}"/> as it
/// is made), promising that no reference to it is kept past its end.
/// </summary>
/// <remarks>
/// The timeline of a tween is its delay followed by its loops. Time is kept as a double
/// offset from the start, so the phase of long-looping tweens does not drift and the time
/// left over at a loop boundary carries into the next loop.
/// </remarks>
public abstract class Tween
{
    // ---- settings ----
    internal string id;
    internal object target;
    internal double delay;
    internal int loops;
    internal LoopType loopType;
    internal float timeScale;
    internal bool unscaled;
    internal bool autoKill;
    internal Action onStart, onUpdate, onStepComplete, onComplete, onKill;

    // ---- state ----
    internal bool active;
    internal bool playing;
    internal bool started;
    internal bool everStarted;
    internal bool complete;
    internal Sequence parent;
    internal int runIndex;
    /// <summary>Time since the start of the timeline, delay included.</summary>
    internal double elapsed;
    internal int loopIndex;

    // ---- reuse ----
    /// <summary>Goes back for reuse as soon as it ends, after <see cref="ended"/>.</summary>
    internal bool recycleWhenEnded;
    internal Action<Tween> ended;
    /// <summary>Handed back for reuse and not taken again yet.</summary>
    internal bool recycled;
    /// <summary>The number of tween passes begun when it was handed back.</summary>
    internal long recycledAt;

    internal Tween() => ResetTween();

    /// <summary>Every setting and state as a new tween has them.</summary>
    internal void ResetTween()
    {
        id = null;
        target = null;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        timeScale = 1f;
        unscaled = Tweens.DefaultUpdateOnUnscaledTime;
        autoKill = true;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        active = true;
        playing = true;
        started = everStarted = complete = false;
        parent = null;
        runIndex = -1;
        elapsed = 0;
        loopIndex = 0;
        recycleWhenEnded = false;
        ended = null;
        recycled = false;
    }

    /// <summary>True for the kinds of tween the library keeps for reuse.</summary>
    internal virtual bool Reusable => false;

    /// <summary>Drops what a reused tween must not keep (the tweens of a sequence go back
    /// for reuse with it).</summary>
    internal virtual void Retire(long pass) { }

    /// <summary>Tag used by <see cref="Tweens.KillById"/> and the id queries.</summary>
    public string Id { get => id; set => id = value; }

    /// <summary>The object the tween animates (a transform, a renderer, a node…), used by
    /// <see cref="Tweens.Kill(object, bool)"/> and <see cref="Tweens.IsPlaying(object)"/>.</summary>
    public object Target { get => target; set => target = value; }

    /// <summary>Speed multiplier of this tween's own clock (top-level tweens and sequences;
    /// a nested tween follows its sequence).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Off (the default): advances with the scaled game clock. On: with the real clock,
    /// so it plays while the game's time scale is 0.</summary>
    public bool UpdateOnUnscaledTime { get => unscaled; set => unscaled = value; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay => (float)delay;

    /// <summary>Number of loops; −1 loops forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    /// <summary>False once the tween was killed or finished (and auto-killed); an inactive
    /// tween ignores every control call.</summary>
    public bool IsActive => active;

    /// <summary>True while the tween is active, not paused and not complete.</summary>
    public bool IsPlaying
    {
        get
        {
            var root = Root;
            return root.active && root.playing && !root.complete;
        }
    }

    public bool IsComplete => complete;

    /// <summary>True when this tween belongs to a sequence, which controls it.</summary>
    public bool IsNested => parent != null;

    /// <summary>Loops played to the end so far.</summary>
    public int CompletedLoops => complete ? EffectiveLoops : loopIndex;

    internal Tween Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Length of one loop in seconds.</summary>
    internal abstract double LoopDuration { get; }

    /// <summary>Loop count as played: inside a sequence an endless tween plays once.</summary>
    internal int EffectiveLoops => loops < 0 && parent != null ? 1 : loops;

    /// <summary>Length of the whole timeline inside a sequence: delay plus every loop.</summary>
    internal double Span => delay + LoopDuration * Math.Max(EffectiveLoops, 1);

    /// <summary>Seconds of one loop, or of every loop (infinity for endless tweens), delay excluded.</summary>
    public float Duration(bool includeLoops = true)
    {
        double d = LoopDuration;
        if (!includeLoops) return (float)d;
        return loops < 0 ? float.PositiveInfinity : (float)(d * loops);
    }

    /// <summary>Seconds played since the end of the delay, over every loop or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double t = Math.Max(0, elapsed - delay);
        if (includeLoops) return (float)t;
        return (float)Math.Max(0, t - loopIndex * LoopDuration);
    }

    /// <summary>Fraction 0…1 of the whole tween played (of the current loop for endless tweens
    /// or when <paramref name="includeLoops"/> is off).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (complete) return 1f;
        double d = LoopDuration;
        if (d <= 0) return 0f;
        double t = Math.Max(0, elapsed - delay);
        if (includeLoops && loops > 0) return (float)Math.Clamp(t / (d * loops), 0, 1);
        return (float)Math.Clamp((t - loopIndex * d) / d, 0, 1);
    }

    // ---- control (top-level tweens only: a nested tween is driven by its sequence) ----

    bool Controllable => active && parent == null;

    public void Play() { if (Controllable) playing = true; }
    public void Pause() { if (Controllable) playing = false; }
    public void TogglePause() { if (Controllable) playing = !playing; }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to
    /// its end (see <see cref="Complete"/>) and runs OnComplete. OnKill runs in both cases.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable) return;
        if (complete) Complete();
        if (active) Tweens.KillTween(this);
    }

    /// <summary>Jumps to the end, runs OnComplete and, with auto-kill, kills the tween. An
    /// endless tween jumps to the end of its current loop. Callbacks inside a sequence run
    /// only with <paramref name="withCallbacks"/>.</summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!Controllable || complete) return;
        if (loops < 0)
        {
            if (!started) { started = true; Startup(); everStarted = true; }
            double d = LoopDuration;
            elapsed = delay + (loopIndex + 1) * d;
            RenderLoop(loopIndex, d, withCallbacks);
            if (!active) return;
            complete = true;
            FinishRoot();
            return;
        }
        GotoSpan(delay + LoopDuration * loops, withCallbacks);
    }

    /// <summary>Goes back to the start (values too) and plays again; an auto-killed tween
    /// cannot be restarted.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable) return;
        RestoreOrigin();
        Rewind();
        elapsed = includeDelay ? 0 : delay;
        playing = true;
    }

    /// <summary>Moves to <paramref name="time"/> seconds after the delay (over every loop)
    /// without running callbacks; reaching the end completes the tween.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Controllable) return;
        if (time < 0 || float.IsNaN(time)) time = 0;
        double d = LoopDuration;
        double end = loops < 0 ? double.MaxValue : d * loops;
        complete = false;
        GotoSpan(delay + Math.Min(time, end), false);
        if (active) playing = andPlay;
    }

    // ---- timeline ----

    /// <summary>Advances a top-level tween by one frame's share of time.</summary>
    internal void Advance(double dt) => GotoSpan(elapsed + dt, true);

    /// <summary>Puts the tween at <paramref name="t"/> seconds of its timeline (delay included).
    /// With <paramref name="fire"/> the callbacks of everything passed run in timeline order;
    /// otherwise only the OnComplete of a top-level tween runs when the end is reached.</summary>
    internal void GotoSpan(double t, bool fire)
    {
        double d = LoopDuration;
        int n = EffectiveLoops;
        double local = t - delay;
        elapsed = t;

        if (local < 0 || (local == 0 && d > 0))
        {
            // Before the first loop: nothing to do until it starts; back there after starting
            // means the start values again.
            if (started) Rewind();
            elapsed = t;
            return;
        }

        if (!started)
        {
            started = true;
            Startup();   // reads the very first start values while everStarted is still off
            everStarted = true;
            if (fire && !Invoke(onStart)) return;
        }

        if (d <= 0 && n < 0)
        {
            // An endless zero-length tween plays one loop per update.
            RenderLoop(loopIndex, 0, fire);
            if (!active) return;
            if (fire && (!Invoke(onUpdate) || !Invoke(onStepComplete))) return;
            loopIndex++;
            BeginLoop(loopIndex);
            return;
        }

        int targetLoop;
        double pos;
        bool atEnd = false;
        if (d <= 0)
        {
            targetLoop = n - 1;
            pos = 0;
            atEnd = true;
        }
        else
        {
            double whole = Math.Floor(local / d);
            if (n >= 0 && whole >= n)
            {
                targetLoop = n - 1;
                pos = d;
                atEnd = true;
            }
            else
            {
                targetLoop = whole >= int.MaxValue - 1 ? int.MaxValue - 2 : (int)whole;
                pos = local - targetLoop * d;
                if (pos < 0) pos = 0;
                else if (pos > d) pos = d;
            }
        }

        if (targetLoop < loopIndex || (!fire && targetLoop > loopIndex))
        {
            // Jumps (backwards, or silent moves) set the loop directly.
            loopIndex = targetLoop;
            JumpToLoop(targetLoop);
        }
        else
        {
            while (loopIndex < targetLoop)
            {
                RenderLoop(loopIndex, d, fire);
                if (!active) return;
                if (fire && !Invoke(onStepComplete)) return;
                loopIndex++;
                BeginLoop(loopIndex);
                if (!active) return;
            }
        }

        bool wasComplete = complete;
        if (!atEnd) complete = false;
        RenderLoop(loopIndex, pos, fire);
        if (!active) return;
        if (fire && !Invoke(onUpdate)) return;

        if (atEnd && !wasComplete)
        {
            complete = true;
            if (fire && !Invoke(onStepComplete)) return;
            if (parent == null) FinishRoot();
            else if (fire) Invoke(onComplete);
        }
    }

    /// <summary>OnComplete of a top-level tween, then the auto-kill.</summary>
    void FinishRoot()
    {
        if (!Invoke(onComplete)) return;
        if (autoKill && active) Tweens.KillTween(this);
    }

    /// <summary>Runs a callback; false when the tween was killed by it.</summary>
    internal bool Invoke(Action callback)
    {
        callback?.Invoke();
        return active;
    }

    /// <summary>Reads start values; runs once, when the first loop starts.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="pos"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void RenderLoop(int loop, double pos, bool fire);

    /// <summary>Called after a loop boundary was crossed forwards.</summary>
    internal abstract void BeginLoop(int loop);

    /// <summary>Prepares a direct move to another loop.</summary>
    internal abstract void JumpToLoop(int loop);

    /// <summary>Back to the start of the timeline with the start values shown (no callbacks).</summary>
    internal void Rewind()
    {
        elapsed = 0;
        loopIndex = 0;
        complete = false;
        if (started) RewindValues();
    }

    /// <summary>Shows the start values of loop 0.</summary>
    internal abstract void RewindValues();

    /// <summary>Forgets the start values so they are read again when the timeline is next
    /// reached (the next loop of an incremental sequence goes on from where this one ended).</summary>
    internal virtual void ResetForRecapture()
    {
        started = false;
        elapsed = 0;
        loopIndex = 0;
        complete = false;
    }

    /// <summary>Puts back the start values read the very first time (after incremental loops
    /// of a sequence moved them on).</summary>
    internal abstract void RestoreOrigin();

    /// <summary>Increment count used for loop <paramref name="loop"/> of an incremental tween.</summary>
    internal int IncrementFor(int loop) => loopType == LoopType.Incremental ? loop : 0;

    /// <summary>Marks this tween (and what it contains) inactive without callbacks.</summary>
    internal virtual void Deactivate()
    {
        active = false;
        playing = false;
    }
}
