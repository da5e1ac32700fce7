using System.Numerics;

namespace Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar whose <see cref="Handle"/> (a child rectangle of <see cref="HandleArea"/>, by default
/// the bar itself) shows a position (<see cref="Value"/>, 0…1) and a visible fraction
/// (<see cref="Size"/>). Dragging the bar sets the value; linked to a scroll view it shows and
/// sets the view's normalised position. With the focus of the keyboard navigation, the
/// direction keys along the bar step the value by <see cref="NavigationStep"/>.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IPointerClickHandler, IMoveHandler
{
    float value, size = 0.2f;
    RectTransform handleArea;
    Vector2 grabOffset;
    internal ScrollRect linked;
    internal int linkedAxis;

    public RectTransform Handle { get; set; }
    public RectTransform HandleArea { get => handleArea ?? GetComponent<RectTransform>(); set => handleArea = value; }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (this.value == v) return;
            this.value = v;
            UpdateHandle();
            OnValueChanged.Invoke(v);
            linked?.SetFromScrollbar(v, linkedAxis);
        }
    }

    public void SetValueWithoutNotify(float v) { value = Math.Clamp(v, 0f, 1f); UpdateHandle(); }

    public float Size { get => size; set { size = Math.Clamp(value, 0f, 1f); UpdateHandle(); } }

    /// <summary>How far one direction key moves the value (0…1).</summary>
    public float NavigationStep { get; set; } = 0.1f;

    bool IsVertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    void UpdateHandle()
    {
        if (Handle == null) return;
        float start = value * (1 - size);
        if (Reversed) start = 1 - size - start;
        var min = Handle.AnchorMin; var max = Handle.AnchorMax;
        if (IsVertical) { min = new Vector2(0, start); max = new Vector2(1, start + size); }
        else { min = new Vector2(start, 0); max = new Vector2(start + size, 1); }
        Handle.AnchorMin = min; Handle.AnchorMax = max;
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateHandle(); }

    protected internal override void OnCloned(Component source) => OnValueChanged = ((Scrollbar)source).OnValueChanged.Copy();

    public void OnBeginDrag(PointerEventData e)
    {
        grabOffset = Vector2.Zero;
        if (Handle != null && Handle.ScreenToLocal(e.PressPosition, out var local) && Handle.Rect.Contains(local))
            grabOffset = local - Handle.Rect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetFromPointer(e.Position, grabOffset);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position, Vector2.Zero);
    }

    /// <summary>The direction keys along the bar step the value (the end the key points to is
    /// where the value grows, by <see cref="Direction"/>); the keys across it are not used.</summary>
    public bool OnMove(MoveDirection direction)
    {
        bool along = IsVertical ? direction is MoveDirection.Up or MoveDirection.Down : direction is MoveDirection.Left or MoveDirection.Right;
        if (!along || !IsInteractable()) return false;
        bool towardsEnd = direction is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) towardsEnd = !towardsEnd;
        // Steps land on whole multiples, so a value between two steps goes to the next one.
        float step = NavigationStep > 0f ? NavigationStep : 0.1f;
        float steps = value / step;
        float next = towardsEnd ? (MathF.Floor(steps + 1e-4f) + 1f) * step : (MathF.Ceiling(steps - 1e-4f) - 1f) * step;
        Value = next;
        return true;
    }

    void SetFromPointer(Vector2 screen, Vector2 offset)
    {
        var area = HandleArea;
        if (area == null || !area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        local -= offset;
        float span = (IsVertical ? r.Height : r.Width) * (1 - size);
        if (span <= 0) return;
        float pos = IsVertical ? local.Y - r.Y : local.X - r.X;
        float v = (pos - (IsVertical ? r.Height : r.Width) * size * 0.5f) / span;
        if (Reversed) v = 1 - v;
        Value = v;
    }
}
