using System.Reflection;
using System.Text;
using Engine;
using Zarvo;

namespace RhythmRoad.Tests;

/// <summary>
/// A bounded ring of what happened last in the application: every event of both registries
/// (except those raised every frame) with the frame it came in, repeats in a row counted in
/// one entry, and every log line. <see cref="GameApp"/> subscribes it after each reset and
/// prints it when a test fails. Recording allocates nothing, so measurements of steady frames
/// are not disturbed.
/// </summary>
public sealed class RecentActivity
{
    public const int Capacity = 48;

    /// <summary>Events raised every frame (the frame relay, the road's clearing in a run, the
    /// finger's drag while steering): left out, they would push everything else out.</summary>
    static readonly string[] EveryFrame = { "ApplicationUpdated", "Update", "GenerationClearRequest", "PointerMove" };

    public static readonly RecentActivity Shared = new();

    struct Entry
    {
        public int Frame;
        public int Event;        // index into names, or -1 for a log line
        public int Repeats;
        public LogLevel Level;
        public string Text;
    }

    readonly Entry[] ring = new Entry[Capacity];
    int count;

    readonly string[] names;
    readonly (EventInfo Event, Delegate Handler)[] handlers;

    RecentActivity()
    {
        var events = typeof(Zarvo.Application.Events)
            .GetEvents(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(e => !EveryFrame.Contains(e.Name))
            .ToArray();
        names = events.Select(e => e.Name).ToArray();
        handlers = new (EventInfo, Delegate)[events.Length];
        for (int i = 0; i < events.Length; i++)
            handlers[i] = (events[i], MakeHandler(events[i].EventHandlerType!, i));
    }

    /// <summary>Subscribes to every event (after a reset dropped all handlers).</summary>
    public void Subscribe()
    {
        foreach (var (ev, handler) in handlers) ev.AddEventHandler(null, handler);
    }

    public void Clear() => count = 0;

    public void AddLog(LogLevel level, string text)
        => Push(new Entry { Frame = Time.FrameCount, Event = -1, Repeats = 1, Level = level, Text = text });

    void AddEvent(int index)
    {
        if (count > 0)
        {
            ref var last = ref ring[(count - 1) % Capacity];
            if (last.Event == index)
            {
                last.Repeats++;
                return;
            }
        }
        Push(new Entry { Frame = Time.FrameCount, Event = index, Repeats = 1 });
    }

    void Push(in Entry entry)
    {
        ring[count % Capacity] = entry;
        count++;
    }

    /// <summary>The kept entries, oldest first, one a line.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        int kept = System.Math.Min(count, Capacity);
        text.Append("Last ").Append(kept).Append(" events and log lines (of ").Append(count).Append("):");
        for (int i = count - kept; i < count; i++)
        {
            var e = ring[i % Capacity];
            text.Append("\n  [").Append(e.Frame).Append("] ");
            if (e.Event < 0) text.Append(e.Level).Append(": ").Append(e.Text);
            else
            {
                text.Append(names[e.Event]);
                if (e.Repeats > 1) text.Append(" ×").Append(e.Repeats);
            }
        }
        return text.ToString();
    }

    Delegate MakeHandler(Type type, int index)
    {
        var args = type.GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType).ToArray();
        var factory = typeof(RecentActivity).GetMethod(args.Length switch
        {
            0 => nameof(Handler0),
            1 => nameof(Handler1),
            2 => nameof(Handler2),
            3 => nameof(Handler3),
            _ => throw new NotSupportedException($"{type} has {args.Length} arguments"),
        }, BindingFlags.NonPublic | BindingFlags.Instance)!;
        if (args.Length > 0) factory = factory.MakeGenericMethod(args);
        return (Delegate)factory.Invoke(this, new object[] { index })!;
    }

    Action Handler0(int index) => () => AddEvent(index);
    Action<T1> Handler1<T1>(int index) => _ => AddEvent(index);
    Action<T1, T2> Handler2<T1, T2>(int index) => (_, _) => AddEvent(index);
    Action<T1, T2, T3> Handler3<T1, T2, T3>(int index) => (_, _, _) => AddEvent(index);
}
