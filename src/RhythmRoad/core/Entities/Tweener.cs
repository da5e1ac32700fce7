using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>
/// Node level that animates by building tween sequences. A node keeps one open sequence at a
/// time: every tween-making operation creates its tween, stores it as <see cref="tween"/> and
/// appends it to the open sequence (making one when none is open), so it starts when the
/// previous element ends. <see cref="Sequence"/> closes the open sequence and returns it; the
/// next tween then starts a new one. One sequence is written as
/// <c>Sequence(Scale(0.1f, 1.3f), Scale(0.1f, 1f), Delay(2f), Loops())</c>; two parallel ones
/// as <c>Spawn(Sequence(…), Sequence(…))</c>. Sequences play on the scaled game clock from
/// the next frame.
/// </summary>
/// <remarks>
/// Every sequence started here is kept in <see cref="sequences"/> (targeted at this node)
/// until it is stopped; sequences that have already ended are dropped from the list when the
/// next one is made, so a long-lived node's list does not grow without bound. The node owns
/// its sequences: as soon as one ends it leaves the list and goes back to the tweening
/// library with its tweens for reuse (<see cref="TweenSettings.SetRecycleWhenEnded{T}"/>), so
/// nodes that animate again and again during play (coins, labels) allocate nothing; tweens a
/// node makes on its own outside its sequences go back the same way once handed to
/// <see cref="Own"/>. Do not keep a reference to a node's sequence or tween past its end.
/// </remarks>
public abstract class Tweener : Base
{
    /// <summary>Tag of a button's press and release scale sequences, spared by
    /// <c>StopTweens(false, …)</c>.</summary>
    public const string ButtonAnimationTag = "button.animation";

    /// <summary>The tween sequences started on this node.</summary>
    public List<Engine.Sequence> sequences = new(2);
    /// <summary>The last tween created.</summary>
    public Tween tween;
    /// <summary>The sequence being built; null between builds.</summary>
    public Engine.Sequence sequence;

    // What the node does when one of its tweens ends, and its fade accessors: delegates made
    // once per node (not copied from a cloned original), as nodes animate again and again.
    // The first is made on Awake, before play (pooled nodes wake when their pool makes them).
    Action<Tween> ended;
    Func<float> getFade;
    Action<float> setFade;

    protected override void Awake()
    {
        base.Awake();
        ended = Ended;
    }

    Action<Tween> EndedHandler => ended?.Target == this ? ended : ended = Ended;

    void MakeFadeAccessors()
    {
        if (getFade?.Target == this) return;
        getFade = GetFade;
        setFade = SetFade;
    }

    /// <summary>One of the node's tweens ended and goes back for reuse: the node forgets it.</summary>
    void Ended(Tween t)
    {
        if (t is Engine.Sequence s) sequences.Remove(s);
        if (t == sequence) sequence = null;
        if (tween is { IsActive: false }) tween = null;   // it may belong to the ended sequence
        OnTweenEnded(t);
    }

    /// <summary>A tween of the node ended and goes back for reuse: a subclass that keeps
    /// references to its own tweens drops this one here.</summary>
    protected virtual void OnTweenEnded(Tween t) { }

    /// <summary>Hands <paramref name="t"/>, a tween the node made itself outside its sequences
    /// and holds no reference to, back for reuse when it ends. Returns it.</summary>
    protected T Own<T>(T t) where T : Tween => t.SetRecycleWhenEnded(EndedHandler);

    // ---- the open sequence ----

    /// <summary>The open sequence, making a new one when none is open (or the open one
    /// already started playing: a builder left unclosed cannot take new elements).</summary>
    public virtual Engine.Sequence GetSequence()
    {
        if (sequence == null || !sequence.IsActive || sequence.IsComplete || sequence.Elapsed() > 0f)
            CreateSequence();
        return sequence;
    }

    /// <summary>Makes a new empty sequence the open one and adds it to <see cref="sequences"/>.</summary>
    public virtual Engine.Sequence CreateSequence()
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
            if (!sequences[i].IsActive) sequences.RemoveAt(i);
        sequence = Own(Tweens.Sequence());
        sequence.SetTarget(this);
        sequences.Add(sequence);
        return sequence;
    }

    /// <summary>Closes and returns the open sequence. The arguments only gather the calls
    /// written inside the call; they are not read.</summary>
    public virtual Engine.Sequence Sequence(params ReadOnlySpan<Tween> tweens)
    {
        var s = sequence ?? GetSequence();
        sequence = null;
        return s;
    }

    /// <summary>Does nothing: the sequences passed already run side by side.</summary>
    public virtual void Spawn(params ReadOnlySpan<Tween> tweens) { }

    /// <summary>Appends <paramref name="t"/> to the open sequence and keeps it as the last tween.</summary>
    protected T Add<T>(T t) where T : Tween
    {
        tween = t;
        GetSequence().Append(t);
        return t;
    }

    // ---- opacity ----

    public virtual Tween Fade(float time, float fade)
    {
        MakeFadeAccessors();
        return Add(Tweens.To(getFade, setFade, fade, time));
    }

    /// <summary>From <paramref name="start"/> (set when the tween starts) to <paramref name="finish"/>.</summary>
    public virtual Tween Fade(float time, float start, float finish)
    {
        MakeFadeAccessors();
        return Add(Tweens.Value(start, finish, time, setFade));
    }

    public virtual Tween Fade(Graphic graphic, float time, float fade)
        => Add(Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, fade, time).SetTarget(graphic));
    public virtual Tween Fade(CanvasGroup group, float time, float fade)
        => Add(Tweens.To(() => group.Alpha, v => group.Alpha = v, fade, time).SetTarget(group));
    public virtual Tween Fade(MeshRenderer renderer, float time, float fade)
        => Add(Tweens.To(() => renderer.EffectiveColor.W, v => renderer.Color = renderer.EffectiveColor.WithAlpha(v), fade, time).SetTarget(renderer));
    /// <summary>Opacity of a material's base colour (shared by every renderer using it).</summary>
    public virtual Tween Fade(Material material, float time, float fade)
        => Add(Tweens.To(() => material.Color.W, v => material.Color = material.Color.WithAlpha(v), fade, time).SetTarget(material));

    // ---- colour ----

    public virtual Tween Color(float time, Color color)
        => Add(Tweens.To(() => GetColor().ToVector4(), v => SetColor(v.ToColor()), color.ToVector4(), time));
    public virtual Tween Color(float time, float r, float g, float b, float a) => Color(time, new Color(r, g, b, a));
    public virtual Tween Color(Graphic graphic, float time, Color color)
        => Add(Tweens.To(() => graphic.Color, v => graphic.Color = v, color.ToVector4(), time).SetTarget(graphic));
    public virtual Tween Color(MeshRenderer renderer, float time, Color color)
        => Add(Tweens.To(() => renderer.EffectiveColor, v => renderer.Color = v, color.ToVector4(), time).SetTarget(renderer));
    /// <summary>The shared material colour of the node's renderer.</summary>
    public virtual Tween SharedColor(float time, Color color)
    {
        var material = GameObject.GetComponent<MeshRenderer>()?.Material ?? new Material();
        return Add(Tweens.To(() => material.Color, v => material.Color = v, color.ToVector4(), time).SetTarget(material));
    }

    // ---- position ----

    public virtual Tween Move(float time, Vector3 point) => Add(Transform.MoveTo(point, time));
    public virtual Tween Move(float time, float x, float y, float z) => Add(Transform.MoveTo(new Vector3(x, y, z), time));
    public virtual Tween MoveBy(float time, float x, float y, float z, bool local = false) => Add(Transform.MoveBy(new Vector3(x, y, z), time, local));
    public virtual Tween MoveBy(float time, float x, float y, bool local = false) => Add(Transform.MoveBy(new Vector3(x, y, 0f), time, local));

    // ---- rotation (degrees) ----

    public virtual Tween Rotate(float time, float x, float y, float z) => Add(Transform.RotateTo(new Vector3(x, y, z), time));
    public virtual Tween Rotate(float time, Vector3 angles) => Add(Transform.RotateTo(angles, time));
    public virtual Tween Rotate(float time, Quaternion rotation) => Add(Transform.RotateTo(rotation, time));
    public virtual Tween Rotate(float time, float z) => Add(Transform.RotateTo(new Vector3(0f, 0f, z), time));
    public virtual Tween RotateBy(float time, float x, float y, float z) => Add(Transform.RotateBy(new Vector3(x, y, z), time));
    public virtual Tween RotateBy(float time, Vector3 angles) => Add(Transform.RotateBy(angles, time));
    public virtual Tween RotateBy(float time, Quaternion rotation) => Add(Transform.RotateBy(EulerMath.ToEuler(rotation), time));
    public virtual Tween RotateBy(float time, float z) => Add(Transform.RotateBy(new Vector3(0f, 0f, z), time));

    // ---- scale ----

    public virtual Tween Scale(float time, float scale) => Add(Transform.ScaleTo(scale, time));
    public virtual Tween Scale(float time, float x, float y, float z) => Add(Transform.ScaleTo(new Vector3(x, y, z), time));
    public virtual Tween Scale(float time, Vector3 scale) => Add(Transform.ScaleTo(scale, time));
    public virtual Tween ScaleBy(float time, float scale) => Add(Transform.ScaleBy(scale, time));
    public virtual Tween ScaleBy(float time, float x, float y, float z) => Add(Transform.ScaleBy(new Vector3(x, y, z), time));
    public virtual Tween ScaleBy(float time, Vector3 scale) => Add(Transform.ScaleBy(scale, time));

    // ---- shake ----

    public virtual Tween Shake(float time, float strength, int vibrate = 10, float randomness = 90f, bool fade = true)
        => Add(Transform.ShakePosition(time, strength, vibrate, randomness, fade));
    public virtual Tween Shake(float time, Vector3 strength, int vibrate = 10, float randomness = 90f, bool fade = true)
        => Add(Transform.ShakePosition(time, strength, vibrate, randomness, fade));

    // ---- user-interface rectangle ----

    public virtual Tween Size(float time, float x, float y)
    {
        var rt = Rect();
        return Add(Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, new Vector2(x, y), time).SetTarget(rt));
    }

    public virtual Tween OffsetMinX(float time, float value) => Offset(time, value, min: true, x: true);
    public virtual Tween OffsetMinY(float time, float value) => Offset(time, value, min: true, x: false);
    public virtual Tween OffsetMaxX(float time, float value) => Offset(time, value, min: false, x: true);
    public virtual Tween OffsetMaxY(float time, float value) => Offset(time, value, min: false, x: false);

    Tween Offset(float time, float value, bool min, bool x)
    {
        var rt = Rect();
        Func<float> get = min
            ? (x ? () => rt.OffsetMin.X : () => rt.OffsetMin.Y)
            : (x ? () => rt.OffsetMax.X : () => rt.OffsetMax.Y);
        Action<float> set = (min, x) switch
        {
            (true, true) => v => rt.OffsetMin = new Vector2(v, rt.OffsetMin.Y),
            (true, false) => v => rt.OffsetMin = new Vector2(rt.OffsetMin.X, v),
            (false, true) => v => rt.OffsetMax = new Vector2(v, rt.OffsetMax.Y),
            _ => v => rt.OffsetMax = new Vector2(rt.OffsetMax.X, v),
        };
        return Add(Tweens.To(get, set, value, time).SetTarget(rt));
    }

    RectTransform Rect() => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    // ---- fill, field of view, audio ----

    public virtual Tween Progress(float time, float value) => Add(Tweens.To(GetProgress, SetProgress, value, time));

    public virtual Tween Field(float time, float value)
    {
        var cam = GameObject.GetComponent<Engine.Camera>();
        if (cam == null) return Delay(time);
        return Add(Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, value, time).SetTarget(cam));
    }

    public virtual Tween Pitch(float time, float pitch) => Pitch(GameObject.GetComponent<AudioSource>(), time, pitch);
    public virtual Tween Volume(float time, float volume) => Volume(GameObject.GetComponent<AudioSource>(), time, volume);

    public virtual Tween Pitch(AudioSource source, float time, float pitch)
    {
        if (source == null) return Delay(time);
        return Add(Tweens.To(() => source.Pitch, v => source.Pitch = v, pitch, time).SetTarget(source));
    }

    public virtual Tween Volume(AudioSource source, float time, float volume)
    {
        if (source == null) return Delay(time);
        return Add(Tweens.To(() => source.Volume, v => source.Volume = v, volume, time).SetTarget(source));
    }

    // ---- physics bodies (moved at the next physics step) ----

    public virtual Tween RBMove(Vector3 to, float duration, bool snapping = false) => BodyTween(rb => rb.MoveTo(to, duration, snapping), duration);
    public virtual Tween RBMoveX(float to, float duration, bool snapping = false) => BodyTween(rb => rb.MoveXTo(to, duration, snapping), duration);
    public virtual Tween RBMoveY(float to, float duration, bool snapping = false) => BodyTween(rb => rb.MoveYTo(to, duration, snapping), duration);
    public virtual Tween RBMoveZ(float to, float duration, bool snapping = false) => BodyTween(rb => rb.MoveZTo(to, duration, snapping), duration);
    public virtual Tween RBRotate(Vector3 to, float duration, RotateMode mode = RotateMode.Fast) => BodyTween(rb => rb.RotateTo(to, duration, mode), duration);

    Tween BodyTween(Func<Rigidbody, Tween> make, float duration)
    {
        var rb = GameObject.GetComponent<Rigidbody>();
        return rb == null ? Delay(duration) : Add(make(rb));
    }

    // ---- values, waits and callbacks ----

    /// <summary>A number from <paramref name="start"/> to <paramref name="finish"/> handed to
    /// <paramref name="action"/> at every update.</summary>
    public virtual Tween Value(float time, float start, float finish, Action<float> action)
        => Add(Tweens.Value(start, finish, time, action).SetTarget(this));

    /// <summary>A wait of <paramref name="time"/> seconds.</summary>
    public virtual Tween Delay(float time)
    {
        var s = GetSequence();
        s.AppendInterval(MathF.Max(time, 0f));
        return s;
    }

    /// <summary>A wait of a random length between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public virtual Tween Delay(float min, float max) => Delay(Math.Random(min, max));

    /// <summary>A wait, then <paramref name="callback"/>.</summary>
    public virtual Tween Delay(float time, Action callback)
    {
        Delay(time);
        return Finish(callback);
    }

    /// <summary><paramref name="callback"/> at this point of the sequence.</summary>
    public virtual Tween Finish(Action callback)
    {
        var s = GetSequence();
        if (callback != null) s.AppendCallback(callback);
        return s;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence completes.</summary>
    public virtual Tween Complete(Action callback) => GetSequence().OnComplete(callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence is killed.</summary>
    public virtual Tween Kill(Action callback) => GetSequence().OnKill(callback);

    /// <summary>The sequence restarts forever.</summary>
    public virtual Tween Loops() => GetSequence().SetLoops(-1, LoopType.Restart);
    public virtual Tween Loops(LoopType type) => GetSequence().SetLoops(-1, type);
    public virtual Tween Loops(int count, LoopType type) => GetSequence().SetLoops(count, type);

    /// <summary>Tags the sequence with <paramref name="name"/>.</summary>
    public new virtual Tween Name(string name) => GetSequence().SetId(name);

    // ---- sequences ----

    public virtual void DestroySequence(Engine.Sequence s, bool complete)
    {
        if (s == null) return;
        if (s == sequence) sequence = null;
        sequences.Remove(s);
        if (s.IsActive) s.Kill(complete);
    }

    public virtual void PauseSequence(Engine.Sequence s) => s?.Pause();
    public virtual void ResumeSequence(Engine.Sequence s) => s?.Play();

    /// <summary>Destroys the node's sequences from last to first (completing each first with
    /// <paramref name="complete"/>). Without <paramref name="reset"/> the sequences tagged
    /// "button.animation" are spared (and stay in the list); with it every tween of the
    /// library whose target is this node is killed as well.</summary>
    public virtual void StopTweens(bool reset, bool complete)
    {
        sequence = null;
        int kept = 0;
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;   // a kill callback may have changed the list
            var s = sequences[i];
            if (!reset && s.Id == ButtonAnimationTag && s.IsActive) { kept++; continue; }
            if (s.IsActive) s.Kill(complete);
        }
        if (reset) Tweens.Kill(this, complete);
        if (kept == 0) { sequences.Clear(); return; }
        for (int i = sequences.Count - 1; i >= 0; i--)
            if (sequences[i].Id != ButtonAnimationTag || !sequences[i].IsActive) sequences.RemoveAt(i);
    }

    public virtual void PauseTweens()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Pause();
    }

    public virtual void ResumeTweens()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Play();
    }

    /// <summary>Destroys, from last to first, the sequences tagged <paramref name="name"/>.</summary>
    public virtual void StopTween(string name, bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;   // a kill callback may stop others
            var s = sequences[i];
            if (s.Id != name) continue;
            sequences.RemoveAt(i);
            if (s == sequence) sequence = null;
            if (s.IsActive) s.Kill(complete);
        }
    }

    public virtual List<Engine.Sequence> GetTweens() => sequences;

    /// <summary>The most recently started sequence tagged <paramref name="name"/> that is still
    /// playing, or null.</summary>
    public virtual Engine.Sequence GetTween(string name)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            var s = sequences[i];
            if (s.Id == name && s.IsPlaying) return s;
        }
        return null;
    }

    public virtual Tween GetTween() => tween;
    public virtual void SetTween(Tween t) => tween = t;

    /// <summary>Time scale of the sequences tagged <paramref name="name"/>.</summary>
    public virtual void SetTweenSpeed(string name, float speed)
    {
        for (int i = 0; i < sequences.Count; i++)
            if (sequences[i].Id == name) sequences[i].TimeScale = speed;
    }

    /// <summary>Time scale of all the node's sequences.</summary>
    public virtual void SetTweensSpeed(float speed)
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].TimeScale = speed;
    }
}
