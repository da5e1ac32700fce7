using Engine;

namespace Zarvo;

/// <summary>
/// Named delayed and repeated callbacks on the tween clock. Each entry is a sequence of the
/// tweening library (a wait, then the callback; looped for a repeat) tagged with its name, so
/// it runs on the scaled game clock: it stands still while the time scale is 0 and is paused
/// and resumed with every other tween when the application or the game pauses.
/// </summary>
/// <remarks>A callback that throws is logged and ends only that call; the entry goes on.</remarks>
public static class Pause
{
    static readonly List<Tween> found = new(4);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds.</summary>
    public static Sequence Delay(float time, Action action) => Delay(time, null, action);

    /// <summary>The same, registered under <paramref name="name"/>.</summary>
    public static Sequence Delay(float time, string name, Action action)
        => Build(time, 1, name, action);

    /// <summary>Calls <paramref name="action"/> every second, <paramref name="count"/> times.</summary>
    public static Sequence Repeat(int count, string name, Action action) => Repeat(count, 1f, name, action);

    /// <summary>Calls <paramref name="action"/> every <paramref name="delay"/> seconds,
    /// <paramref name="count"/> times; a count of 0 or less registers nothing.</summary>
    public static Sequence Repeat(int count, float delay, string name, Action action)
        => count <= 0 ? null : Build(delay, count, name, action);

    static Sequence Build(float time, int loops, string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = Tweens.Sequence();
        s.AppendInterval(MathF.Max(time, 0f));
        s.AppendCallback(() => Run(action));
        if (loops > 1) s.SetLoops(loops);
        if (name != null) s.SetId(name);
        return s;
    }

    static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e, "Pause"); }
    }

    /// <summary>Pauses every delay or repeat registered under <paramref name="name"/>.</summary>
    public static void P(string name) => SetPlaying(name, false);

    /// <summary>Resumes them.</summary>
    public static void Resume(string name) => SetPlaying(name, true);

    static void SetPlaying(string name, bool play)
    {
        if (name == null) return;
        found.Clear();
        Tweens.GetById(name, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (play) found[i].Play();
            else found[i].Pause();
        }
        found.Clear();
    }

    /// <summary>Cancels them without calling the action again.</summary>
    public static void Stop(string name)
    {
        if (name != null) Tweens.KillById(name);
    }
}
