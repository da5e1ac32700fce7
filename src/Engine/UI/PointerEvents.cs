using System.Numerics;

namespace Engine.UI;

/// <summary>Which mouse button produced a pointer event (Left is the touch).</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What the event system knows about the pointer when it raises an event.
/// Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement, for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object that received the pointer-down of the current press.</summary>
    public GameObject PointerPress { get; internal set; }
    /// <summary>The object that receives the drag events of the current press.</summary>
    public GameObject PointerDrag { get; internal set; }
    /// <summary>The topmost raycast target under the pointer.</summary>
    public GameObject PointerEnter { get; internal set; }
    /// <summary>The graphic hit by the raycast, before bubbling.</summary>
    public GameObject RawTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>True while a release would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool IsPointerMoving => Delta != Vector2.Zero;
    /// <summary>Set by a handler to stop further use of this event in the frame (informational).</summary>
    public bool Used { get; set; }

    /// <summary>Pointer position in canvas units of <paramref name="canvas"/>.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas != null ? canvas.ScreenToCanvas(Position) : Position / UiSystem.ScaleFactor;

    internal void Clear()
    {
        PointerPress = PointerDrag = PointerEnter = RawTarget = null;
        Dragging = false; EligibleForClick = false; Used = false;
        ScrollDelta = Vector2.Zero; Delta = Vector2.Zero;
    }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Receives the press before the drag threshold is known (scroll views stop their inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
