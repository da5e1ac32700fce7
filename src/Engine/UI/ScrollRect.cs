/*
 * Moves a content rectangle inside a viewport by rewriting its AnchoredPosition, driven by drags,
 * the wheel, linked scroll bars and code. Those paths share viewBounds and contentBounds, which
 * UpdateBounds refreshes in viewport units; CalculateOffset reads these cached bounds, so they
 * must match the current position before it is called. LateUpdate then applies spring or inertia
 * while nothing is dragging, samples velocity while something is, and reports changes to the
 * scroll bars and listeners. Pointer handlers therefore only move the content and leave
 * notification to the next LateUpdate.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no limit applies; Elastic lets content pass
/// an edge and pulls it back in LateUpdate; Clamped corrects each drag, wheel or inertia move
/// before it is written.
/// </summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves inside the
/// viewport when dragged or scrolled with the wheel. After a drag the content keeps moving
/// with decaying velocity (<see cref="Inertia"/>, <see cref="DecelerationRate"/> per second)
/// and, when Elastic, springs back inside the bounds (<see cref="Elasticity"/> seconds).
/// <see cref="NormalizedPosition"/> is 0…1 on each axis: x 0 shows the left edge, y 0 shows
/// the bottom and y 1 the top. Movement runs in LateUpdate on the unscaled clock, so scroll
/// views keep working while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform viewport;
    Vector2 velocity;
    bool dragging, scrolling;
    /// <summary>
    /// Captured together in OnBeginDrag and meaningful only while dragging is true; OnDrag measures
    /// from this pair.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition;
    Vector2 prevPosition;
    /// <summary>
    /// State at the last notification, compared in LateUpdate. They start empty, so the first pass
    /// with a non-empty viewport counts as a change.
    /// </summary>
    UiRect prevViewBounds, prevContentBounds;
    UiRect viewBounds, contentBounds;
    Scrollbar horizontalScrollbar, verticalScrollbar;
    /// <summary>
    /// True only while UpdateScrollbars writes to the bars, so that a bar reporting its new value
    /// back through SetFromScrollbar cannot move the content.
    /// </summary>
    bool updatingScrollbars;

    public RectTransform Content { get; set; }
    /// <summary>The clipping area; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport { get => viewport ?? GetComponent<RectTransform>(); set => viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>
    /// Smoothing time of the spring: smaller is stiffer. LateUpdate triples it in a frame with
    /// wheel input.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second of inertia: at 0.135, a speed of 1000 units
    /// per second falls to 135. A value of 1 never slows down and 0 stops at once.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    /// <summary>
    /// This class raises it only from LateUpdate, at most once per frame, however many moves were
    /// made since the previous one.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Scroll bar that shows and sets the horizontal position.</summary>
    public Scrollbar HorizontalScrollbar
    {
        get => horizontalScrollbar;
        // The old bar is unlinked before the new one is linked; in the reverse order, assigning
        // the same bar again would leave it unlinked.
        set { if (horizontalScrollbar != null) horizontalScrollbar.linked = null; horizontalScrollbar = value; if (value != null) { value.linked = this; value.linkedAxis = 0; } }
    }

    /// <summary>Scroll bar that shows and sets the vertical position.</summary>
    public Scrollbar VerticalScrollbar
    {
        get => verticalScrollbar;
        set { if (verticalScrollbar != null) verticalScrollbar.linked = null; verticalScrollbar = value; if (value != null) { value.linked = this; value.linkedAxis = 1; } }
    }

    internal void SetFromScrollbar(float v, int axis) { if (!updatingScrollbars) SetNormalizedAxis(v, axis); }

    protected internal override void OnAttached()
    {
        // Viewport falls back to this object's own RectTransform, so one has to exist.
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnCloned(Component source)
        => OnValueChanged = ((ScrollRect)source).OnValueChanged.Copy();

    protected internal override void OnDisable()
    {
        // Clearing dragging makes later OnDrag calls do nothing until a new OnBeginDrag, and
        // clearing velocity keeps old motion from resuming when the view is enabled again.
        dragging = false; scrolling = false; velocity = Vector2.Zero;
    }

    // ---- bounds in viewport units ----

    void UpdateBounds()
    {
        var vp = Viewport;
        viewBounds = vp != null ? vp.Rect : default;
        if (Content == null || vp == null) { contentBounds = default; return; }
        // Content corners taken into the viewport's local space.
        var toView = Content.LocalToCanvas;
        // A viewport squashed to zero scale has no inverse; the content bounds are then left
        // empty.
        if (!Matrix4x4.Invert(vp.LocalToCanvas, out var inv)) { contentBounds = default; return; }
        // Row-vector order: content local to canvas first, then canvas to viewport local.
        var b = RectTransform.BoundsOf(Content.Rect, toView * inv);
        var size = b.Size; var center = b.Center;
        // Content smaller than the view is treated as filling it, around its pivot.
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        // The edge at the pivot stays put while the rest is padded. With a view 100 wide and
        // content at 0 to 60 with pivot 0, the excess is 40, the center moves from 30 to 50 and
        // the bounds become 0 to 100.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new UiRect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction to add after moving the content by delta so that no gap shows at an
    /// edge. With a view of 0 to 500 and content of -1000 to 500, a delta.Y of -50 puts the top at
    /// 450 and yields +50. Axes that are switched off give 0, and gaps up to 0.001 are ignored as
    /// rounding.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns overshoot into a damped distance that keeps its sign and approaches viewSize without
    /// reaching it. In a view of 1000, an overshoot of 200 shows as about 99 and one of 1000 as
    /// about 355.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        // Bounds are refreshed straight after the write so that a following CalculateOffset starts
        // from the new position.
        if (p != cur) { Content.AnchoredPosition = p; UpdateBounds(); }
    }

    // ---- normalized position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedAxis(value.X, 0); SetNormalizedAxis(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => NormalizedAxis(0); set => SetNormalizedAxis(value, 0); }
    public float VerticalNormalizedPosition { get => NormalizedAxis(1); set => SetNormalizedAxis(value, 1); }

    float NormalizedAxis(int axis)
    {
        UpdateBounds();
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        // With nothing hidden the division below has no meaning, so the result is just one end or
        // the other.
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        // Not clamped, so overshoot gives values below 0 or above 1. With a view minimum of 0 and
        // 1000 units hidden, a content minimum of -1000 gives 1 and one of 0 gives 0.
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// Writes the position directly instead of through SetContentPosition, so it also moves an axis
    /// whose Horizontal or Vertical flag is off. The value is not clamped.
    /// </summary>
    void SetNormalizedAxis(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        // For value 0.25, a view minimum of 0 and 1000 units hidden, the content's lower edge
        // belongs at -250; from -1000 the content therefore moves up by 750.
        float newMin = viewMin - value * hidden;
        var pos = Content.AnchoredPosition;
        float current = axis == 0 ? pos.X : pos.Y;
        float next = current + newMin - contentMin;
        if (MathF.Abs(next - current) > 0.01f)
        {
            if (axis == 0) pos.X = next; else pos.Y = next;
            Content.AnchoredPosition = pos;
            if (axis == 0) velocity.X = 0; else velocity.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>Scrolls the least distance that brings <paramref name="child"/> (an object inside
    /// the content) wholly into the viewport, with <paramref name="margin"/> canvas units around it
    /// where the content allows; stops any motion.</summary>
    public void Reveal(RectTransform child, float margin = 20f)
    {
        var vp = Viewport;
        if (child == null || Content == null || vp == null) return;
        if (!Matrix4x4.Invert(vp.LocalToCanvas, out var inv)) return;
        UpdateBounds();
        var b = RectTransform.BoundsOf(child.Rect, child.LocalToCanvas * inv);
        var move = Vector2.Zero;
        if (Horizontal)
        {
            // A child too wide to fit with its margins is aligned by its left edge; the vertical
            // case below prefers the top edge in the same way.
            if (b.Width + 2 * margin > viewBounds.Width || b.X - margin < viewBounds.X) move.X = viewBounds.X - (b.X - margin);
            else if (b.XMax + margin > viewBounds.XMax) move.X = viewBounds.XMax - (b.XMax + margin);
        }
        if (Vertical)
        {
            if (b.Height + 2 * margin > viewBounds.Height || b.YMax + margin > viewBounds.YMax) move.Y = viewBounds.YMax - (b.YMax + margin);
            else if (b.Y - margin < viewBounds.Y) move.Y = viewBounds.Y - (b.Y - margin);
        }
        if (move == Vector2.Zero) return;
        var position = Content.AnchoredPosition + move;
        // Not beyond the content's ends (a margin at the first or last item would overscroll).
        if (MovementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>Stops any motion now (inertia and spring).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ----

    bool LocalCursor(PointerEventData e, out Vector2 local)
    {
        local = default;
        var vp = Viewport;
        return vp != null && vp.ScreenToLocal(e.Position, out local);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { velocity = Vector2.Zero; }

    public void OnBeginDrag(PointerEventData e)
    {
        // Other buttons leave dragging false, which makes OnDrag ignore their events.
        if (e.Button != PointerButton.Left || Content == null) return;
        UpdateBounds();
        // From the press position, so the content stays under the finger from the first pixel.
        var vp = Viewport;
        if (vp == null || !vp.ScreenToLocal(e.PressPosition, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        if (!LocalCursor(e, out var local)) return;
        UpdateBounds();
        // Computed from the drag's start rather than by adding up deltas, so rubber-band damping
        // and rounding do not accumulate.
        var position = contentStartPosition + (local - pointerStartLocal);
        // contentBounds describes the current position, so the proposed position is passed as a
        // difference from it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Adding offset has already put the content exactly at the edge; subtracting the
            // damped part lets it pass that edge by a reduced amount.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) { dragging = false; }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1;   // wheel away from the user shows what is above
        // A view that scrolls on one axis accepts the wheel's stronger axis, so a sideways wheel
        // also scrolls a vertical list.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; LateUpdate springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The dt check also protects SmoothDamp, which can divide by dt.
        if (dt > 0 && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float smooth = scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the decay over a second independent
                    // of the frame rate. Speeds below 1 unit per second are cut to 0 so that
                    // motion ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // prevPosition is the position at the end of the last LateUpdate, so this is the speed
            // over one frame.
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends toward the newest speed so that a single uneven frame does not decide the
            // throw: at dt 0.02 the new sample weighs 20 percent, and from 0.1 seconds up it
            // replaces the old value.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = Content.AnchoredPosition;
        }
        scrolling = false;
    }

    void UpdateScrollbars()
    {
        updatingScrollbars = true;
        try
        {
            if (horizontalScrollbar != null)
            {
                // Visible share of the content: a view of 500 over content of 2000 gives 0.25.
                // Empty content gives a full-size bar.
                horizontalScrollbar.Size = contentBounds.Width > 0 ? Math.Clamp(viewBounds.Width / contentBounds.Width, 0f, 1f) : 1f;
                horizontalScrollbar.Value = HorizontalNormalizedPosition;
            }
            if (verticalScrollbar != null)
            {
                verticalScrollbar.Size = contentBounds.Height > 0 ? Math.Clamp(viewBounds.Height / contentBounds.Height, 0f, 1f) : 1f;
                verticalScrollbar.Value = VerticalNormalizedPosition;
            }
        }
        finally { updatingScrollbars = false; }
    }

    // Critically damped spring toward target (the usual game-engine smooth damp).
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower bound keeps an Elasticity of 0 from dividing by zero; the spring then arrives
        // almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e to the power -x. With smoothTime 0.1 and dt 0.02, x is 0.4
        // and exp about 0.67; from rest, 100 units short of the target, the first step covers
        // about 6 units.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The comparisons bind tighter than ==, so this asks whether the step reached or passed
        // the target from either side. Output is set to the target first, which makes the velocity
        // 0.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
