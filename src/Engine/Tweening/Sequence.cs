namespace Engine;

/// <summary>
/// A timeline of tweens, waits and callbacks. Append puts an element after everything added
/// so far, Join starts it together with the element added last, Insert at a given time,
/// Prepend before everything. Sequences can be nested. Elements are laid out when the
/// sequence starts (so settings given to a tween right after appending it still count);
/// nothing can be added once it has started.
/// </summary>
/// <remarks>
/// Playing moves a play head over the timeline: every element the head passes is brought to
/// its own local time in timeline order (backwards in reverse order), and every callback it
/// passes runs. A restarting loop first rewinds the elements, last to first, so each shows
/// its start values again.
/// </remarks>
public sealed class Sequence : Tween
{
    enum Kind : byte { Append, Join, Insert, Prepend, AppendInterval, PrependInterval, AppendCallback, InsertCallback, PrependCallback, JoinCallback }

    struct Item
    {
        public Kind Kind;
        public double At;          // insert time or interval length
        public Tween Tween;
        public Action Callback;
        public double Start;       // laid-out start on the timeline
        public double Length;      // laid-out length (tweens)
    }

    readonly List<Item> items = new(4);
    Item[] timeline = Array.Empty<Item>();
    int timelineCount;
    double length;
    double head;                   // play head within the loop
    bool fromStart = true;         // the head sits at a loop start not yet rendered

    Sequence() { }

    /// <summary>A new empty sequence, or one handed back for reuse.</summary>
    internal static Sequence Make()
    {
        var s = Tweens.TakeSpare<Sequence>();
        if (s == null) return new Sequence();
        s.ResetTween();
        return s;
    }

    internal override bool Reusable => true;

    /// <summary>The sequence's tweens go back for reuse with it; its timeline is emptied
    /// (keeping its storage).</summary>
    internal override void Retire(long pass)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } t) Tweens.Keep(t, pass);
        items.Clear();
        Array.Clear(timeline);
        timelineCount = 0;
        length = 0;
        head = 0;
        fromStart = true;
    }

    internal override double LoopDuration { get { if (!started) Layout(); return length; } }

    // ---- building ----

    public Sequence Append(Tween tween) => AddTween(Kind.Append, 0, tween);
    public Sequence Join(Tween tween) => AddTween(Kind.Join, 0, tween);
    public Sequence Prepend(Tween tween) => AddTween(Kind.Prepend, 0, tween);

    public Sequence Insert(float atTime, Tween tween) => AddTween(Kind.Insert, CheckTime(atTime), tween);

    public Sequence AppendInterval(float seconds) => Add(new Item { Kind = Kind.AppendInterval, At = CheckTime(seconds) });
    public Sequence PrependInterval(float seconds) => Add(new Item { Kind = Kind.PrependInterval, At = CheckTime(seconds) });

    public Sequence AppendCallback(Action callback) => AddCallback(Kind.AppendCallback, 0, callback);
    public Sequence PrependCallback(Action callback) => AddCallback(Kind.PrependCallback, 0, callback);
    public Sequence JoinCallback(Action callback) => AddCallback(Kind.JoinCallback, 0, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(Kind.InsertCallback, CheckTime(atTime), callback);

    /// <summary>Number of tweens, waits and callbacks added.</summary>
    public int ElementCount => items.Count;

    static float CheckTime(float t)
    {
        if (t < 0 || float.IsNaN(t) || float.IsInfinity(t)) throw new ArgumentOutOfRangeException(nameof(t), "Times must be finite and 0 or more");
        return t;
    }

    Sequence AddCallback(Kind kind, double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Item { Kind = kind, At = at, Callback = callback });
    }

    Sequence AddTween(Kind kind, double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself");
        for (var p = parent; p != null; p = p.parent)
            if (p == tween) throw new InvalidOperationException("A sequence cannot contain its own parent");
        if (!tween.active) throw new InvalidOperationException("A killed tween cannot be added to a sequence");
        if (tween.parent != null) throw new InvalidOperationException("The tween already belongs to a sequence");
        if (tween.started) throw new InvalidOperationException("A tween that already started cannot be added to a sequence");
        CheckOpen();
        Tweens.Detach(tween);
        tween.parent = this;
        tween.playing = true;
        items.Add(new Item { Kind = kind, At = at, Tween = tween });
        return this;
    }

    Sequence Add(Item item)
    {
        CheckOpen();
        items.Add(item);
        return this;
    }

    void CheckOpen()
    {
        if (!active) throw new InvalidOperationException("The sequence was killed");
        if (started) throw new InvalidOperationException("Nothing can be added to a sequence that already started");
        if (timeline.Length < items.Count + 1) Array.Resize(ref timeline, Math.Max(4, timeline.Length * 2));
    }

    /// <summary>Places every element on the timeline and sorts them by start (stable).</summary>
    void Layout()
    {
        double dur = 0, last = 0;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            double len = it.Tween != null ? it.Tween.Span : 0;
            double start;
            switch (it.Kind)
            {
                case Kind.Append: start = dur; dur += len; break;
                case Kind.Join: start = last; dur = Math.Max(dur, start + len); break;
                case Kind.Insert: start = it.At; dur = Math.Max(dur, start + len); break;
                case Kind.Prepend: Shift(i, len); start = 0; dur += len; break;
                case Kind.AppendInterval: start = dur; dur += it.At; break;
                case Kind.PrependInterval: Shift(i, it.At); start = 0; dur += it.At; break;
                case Kind.AppendCallback: start = dur; break;
                case Kind.InsertCallback: start = it.At; dur = Math.Max(dur, start); break;
                case Kind.PrependCallback: start = 0; break;
                default: start = last; break;   // JoinCallback
            }
            it.Start = start;
            it.Length = len;
            items[i] = it;
            last = start;
        }
        length = dur;

        // Each prepended element goes before everything added earlier, so among equal
        // starts the latest prepend comes first; then the rest in the order added.
        int w = 0;
        for (int i = n - 1; i >= 0; i--) if (IsPrepend(items[i].Kind)) timeline[w++] = items[i];
        for (int i = 0; i < n; i++) if (!IsPrepend(items[i].Kind)) timeline[w++] = items[i];
        timelineCount = n;

        // Insertion sort by start keeps equal starts in order and allocates nothing.
        for (int i = 1; i < n; i++)
        {
            var x = timeline[i];
            int j = i - 1;
            while (j >= 0 && timeline[j].Start > x.Start) { timeline[j + 1] = timeline[j]; j--; }
            timeline[j + 1] = x;
        }
    }

    static bool IsPrepend(Kind k) => k == Kind.Prepend || k == Kind.PrependInterval || k == Kind.PrependCallback;

    void Shift(int before, double by)
    {
        for (int k = 0; k < before; k++)
        {
            var it = items[k];
            it.Start += by;
            items[k] = it;
        }
    }

    // ---- playing ----

    internal override void Startup()
    {
        Layout();
        head = 0;
        fromStart = true;
    }

    internal override void RenderLoop(int loop, double pos, bool fire)
    {
        double q = loopType == LoopType.Yoyo && (loop & 1) == 1 ? length - pos : pos;
        double from = head;
        bool first = fromStart;
        fromStart = false;
        head = q;
        if (q >= from) Forward(from, q, first, fire);
        else Backward(from, q, fire);
    }

    void Forward(double q0, double q1, bool first, bool fire)
    {
        for (int i = 0; i < timelineCount; i++)
        {
            ref var e = ref timeline[i];
            double s = e.Start;
            if (s > q1) break;
            bool crosses = first ? s >= q0 : s > q0;
            if (e.Callback != null)
            {
                if (fire && crosses && !Invoke(e.Callback)) return;
                continue;
            }
            if (e.Tween == null) continue;   // a wait
            double c0 = Math.Clamp(q0 - s, 0, e.Length);
            double c1 = Math.Min(q1 - s, e.Length);
            if (c1 > c0 || (e.Length == 0 && crosses))
            {
                e.Tween.GotoSpan(c1, fire);
                if (!active) return;
            }
        }
    }

    void Backward(double q0, double q1, bool fire)
    {
        for (int i = timelineCount - 1; i >= 0; i--)
        {
            ref var e = ref timeline[i];
            double s = e.Start;
            if (s >= q0) continue;
            if (e.Callback != null)
            {
                if (fire && s >= q1 && !Invoke(e.Callback)) return;
                continue;
            }
            if (e.Tween == null) continue;
            double c0 = Math.Min(q0 - s, e.Length);
            double c1 = Math.Clamp(q1 - s, 0, e.Length);
            if (c1 < c0)
            {
                e.Tween.GotoSpan(c1, fire);
                if (!active) return;
            }
        }
    }

    internal override void BeginLoop(int loop)
    {
        if (loopType == LoopType.Yoyo) return;   // the head turns round where it is
        if (loopType == LoopType.Incremental) ContinueFromHere();
        else RestartTimeline();
    }

    internal override void JumpToLoop(int loop)
    {
        if (loopType != LoopType.Incremental) { RestartTimeline(); return; }
        // Earlier loops moved the start values on: replay them from the very first start.
        RestoreOrigin();
        RestartTimeline();
        for (int k = 0; k < loop; k++)
        {
            RenderLoop(k, length, false);
            ContinueFromHere();
        }
    }

    internal override void RewindValues() => RestartTimeline();

    /// <summary>Head back to 0 with every element rewound, last to first, to its start values.</summary>
    void RestartTimeline()
    {
        for (int i = timelineCount - 1; i >= 0; i--)
        {
            var t = timeline[i].Tween;
            if (t != null && t.started) t.Rewind();
        }
        head = 0;
        fromStart = true;
    }

    /// <summary>Head back to 0 with every element left as it is; each reads its start values
    /// again when reached, so the loop goes on from where the last one ended.</summary>
    void ContinueFromHere()
    {
        for (int i = 0; i < timelineCount; i++) timeline[i].Tween?.ResetForRecapture();
        head = 0;
        fromStart = true;
    }

    internal override void ResetForRecapture()
    {
        base.ResetForRecapture();
        ContinueFromHere();
    }

    internal override void RestoreOrigin()
    {
        if (everStarted) started = true;
        for (int i = timelineCount - 1; i >= 0; i--) timeline[i].Tween?.RestoreOrigin();
    }

    internal override void Deactivate()
    {
        base.Deactivate();
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Deactivate();
    }
}
