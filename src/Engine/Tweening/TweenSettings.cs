namespace Engine;

/// <summary>Chainable settings of tweens and sequences: each returns the tween it was given.
/// Settings that change the length (delay, loops) count for a nested tween until its
/// sequence starts.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T t, string id) where T : Tween { t.id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (once, not per loop).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (seconds < 0 || float.IsNaN(seconds) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Delay must be finite and 0 or more");
        CheckNotStarted(t);
        t.delay = seconds;
        return t;
    }

    /// <summary>Number of loops (−1: forever; 0 counts as 1) and how they play.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        CheckNotStarted(t);
        t.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t.loopType = type;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween { t.TimeScale = timeScale; return t; }

    /// <summary>True: the tween advances with the real clock, also while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.unscaled = unscaledTime; return t; }

    /// <summary>Off: a finished tween stays active (and can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }

    /// <summary>The tween goes back to the library for reuse as soon as it ends (killed, or
    /// finished and auto-killed): after its OnKill, <paramref name="ended"/> runs and then the
    /// tween is handed back (see <see cref="Tweens.Recycle"/>). For owners that keep no
    /// reference to it past its end; a tween inside a sequence goes back with the sequence.</summary>
    public static T SetRecycleWhenEnded<T>(this T t, Action<Tween> ended = null) where T : Tween
    {
        t.recycleWhenEnded = true;
        t.ended = ended;
        return t;
    }

    /// <summary>Runs when the first loop starts (after the delay).</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    /// <summary>Runs after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete = callback; return t; }
    /// <summary>Runs when the last loop ends or the tween is completed.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>Runs when the tween is killed, also by finishing with auto-kill.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }

    /// <summary>The ease curve; <paramref name="overshootOrAmplitude"/> is the overshoot of Back
    /// and the amplitude of Elastic, <paramref name="period"/> the period of Elastic (0: default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude = Easing.DefaultOvershootOrAmplitude, float period = 0) where T : ValueTween
    {
        t.ease = ease;
        t.customEase = null;
        t.overshootOrAmplitude = overshootOrAmplitude;
        t.period = period;
        return t;
    }

    public static T SetEase<T>(this T t, EaseCurve curve) where T : ValueTween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.customEase = curve;
        return t;
    }

    /// <summary>The given end value is an offset added to the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : ValueTween { CheckNotStarted(t); t.relative = relative; return t; }

    /// <summary>Plays from the given value to the current one instead.</summary>
    public static T From<T>(this T t) where T : ValueTween { CheckNotStarted(t); t.isFrom = true; return t; }

    /// <summary>Rounds every value to whole numbers.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true) where T : ValueTween { t.snapping = snapping; return t; }

    static void CheckNotStarted(Tween t)
    {
        if (t.started) throw new InvalidOperationException("This setting cannot change once the tween started");
    }
}
