using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the single pointer into UI events. It runs at the end of <c>Input.BeginFrame</c>,
/// after input is read and before any behaviour's Update, so a click is handled in the frame
/// its release is seen.
///
/// The target of an event is the topmost raycast-target graphic under the pointer; the event
/// goes to the nearest object, from the target up through its parents, that has an enabled
/// handler for it (every handler on that object receives it). Enter and exit go to every
/// object between the old and the new target and their common parent. A press remembers its
/// down receiver and the nearest drag handler: drags go there even when the pointer leaves
/// it. A click is a press and a release on the same receiver, with the pointer never moved
/// farther than <see cref="DragThreshold"/> from the press position. Targets under a canvas
/// group with Interactable off still block the pointer but receive nothing.
/// </summary>
public static class EventSystem
{
    enum Kind { Enter, Exit, Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll }

    static readonly PointerEventData data = new();
    static GameObject hovered, press, drag;
    static bool pressActive, dragging, eligible, movedBeyond;
    static Vector2 pressPosition;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The object under the pointer that receives enter/exit (null when none).</summary>
    public static GameObject Hovered => hovered;
    /// <summary>The receiver of the current press, or null.</summary>
    public static GameObject Pressed => press;
    public static bool IsDragging => dragging;

    /// <summary>True when the pointer is over any raycast target of a canvas (a game that
    /// reads the touch directly uses it to ignore touches that land on the interface).</summary>
    public static bool IsPointerOverUi => Input.MousePresent && UiSystem.Raycast(Input.MousePosition) != null;

    internal static void Process()
    {
        if (!Input.MousePresent) return;
        Drop();
        var pos = Input.MousePosition;
        data.Button = PointerButton.Left;
        data.PointerId = 0;

        if (Input.GetMouseButtonDown(0))
        {
            var down = Input.PressPosition;
            data.Delta = Vector2.Zero;
            var target = Hover(down);
            Down(down, target);
        }
        data.Delta = Input.MouseDelta;
        var current = Hover(pos);
        if (pressActive) Move(pos);
        if (Input.GetMouseButtonUp(0) && pressActive) Up(pos, current);

        var wheel = Input.ScrollDelta;
        if (wheel != Vector2.Zero && current != null)
        {
            Fill(pos);
            data.ScrollDelta = wheel;
            Execute(current, Kind.Scroll);
            data.ScrollDelta = Vector2.Zero;
        }
    }

    // Forgets objects that were destroyed or deactivated since the last frame.
    static void Drop()
    {
        if (!Usable(hovered)) hovered = null;
        if (press != null && !Usable(press)) press = null;
        if (drag != null && !Usable(drag)) { drag = null; dragging = false; }
    }

    static bool Usable(GameObject go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    static GameObject Hover(Vector2 pos)
    {
        var hit = UiSystem.Raycast(pos, out bool interactable);
        data.RawTarget = hit;
        var target = interactable ? hit : null;
        if (target != hovered)
        {
            Fill(pos);
            var common = CommonRoot(hovered, target);
            for (var t = hovered?.Transform; t != null && t.GameObject != common; t = t.Parent)
                SendTo(t.GameObject, Kind.Exit);
            hovered = target;
            data.PointerEnter = target;
            for (var t = target?.Transform; t != null && t.GameObject != common; t = t.Parent)
                SendTo(t.GameObject, Kind.Enter);
        }
        return target;
    }

    static GameObject CommonRoot(GameObject a, GameObject b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (x == y) return x.GameObject;
        return null;
    }

    static void Down(Vector2 pos, GameObject target)
    {
        pressActive = true;
        pressPosition = pos;
        eligible = true;
        movedBeyond = false;
        dragging = false;
        press = null;
        drag = null;
        Fill(pos);
        press = Execute(target, Kind.Down) ?? FindHandler(target, Kind.Click);
        drag = FindHandler(target, Kind.Drag);
        Fill(pos);
        if (drag != null) SendTo(drag, Kind.InitDrag);
    }

    static void Move(Vector2 pos)
    {
        if (!movedBeyond && Vector2.Distance(pos, pressPosition) >= DragThreshold)
        {
            movedBeyond = true;
            eligible = false;
            if (drag != null)
            {
                dragging = true;
                Fill(pos);
                SendTo(drag, Kind.BeginDrag);
                // The press turns into a drag: a receiver that is not the dragged object is released.
                if (press != null && press != drag)
                {
                    Fill(pos);
                    SendTo(press, Kind.Up);
                    press = null;
                }
            }
        }
        if (dragging && drag != null && data.Delta != Vector2.Zero)
        {
            Fill(pos);
            SendTo(drag, Kind.Drag);
        }
    }

    static void Up(Vector2 pos, GameObject current)
    {
        Fill(pos);
        var p = press;
        if (p != null) SendTo(p, Kind.Up);
        if (p != null && eligible && FindHandler(current, Kind.Click) == p)
        {
            Fill(pos);
            SendTo(p, Kind.Click);
        }
        if (dragging && drag != null)
        {
            Fill(pos);
            SendTo(drag, Kind.EndDrag);
        }
        pressActive = false;
        dragging = false;
        eligible = false;
        press = null;
        drag = null;
    }

    static void Fill(Vector2 pos)
    {
        data.Position = pos;
        data.PressPosition = pressPosition;
        data.PointerPress = press;
        data.PointerDrag = drag;
        data.PointerEnter = hovered;
        data.Dragging = dragging;
        data.EligibleForClick = eligible;
        data.Used = false;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="start"/> up that handles it.</summary>
    static GameObject Execute(GameObject start, Kind kind)
    {
        var handler = FindHandler(start, kind);
        if (handler != null) SendTo(handler, kind);
        return handler;
    }

    static GameObject FindHandler(GameObject start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind)) return t.GameObject;
        }
        return null;
    }

    static bool Handles(Component c, Kind kind)
    {
        if (c is Behaviour b && !b.IsActiveAndEnabled) return false;
        return kind switch
        {
            Kind.Enter => c is IPointerEnterHandler,
            Kind.Exit => c is IPointerExitHandler,
            Kind.Down => c is IPointerDownHandler,
            Kind.Up => c is IPointerUpHandler,
            Kind.Click => c is IPointerClickHandler,
            Kind.InitDrag => c is IInitializePotentialDragHandler,
            Kind.BeginDrag => c is IBeginDragHandler,
            Kind.Drag => c is IDragHandler,
            Kind.EndDrag => c is IEndDragHandler,
            Kind.Scroll => c is IScrollHandler,
            _ => false,
        };
    }

    static void SendTo(GameObject go, Kind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind)) continue;
            switch (kind)
            {
                case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                case Kind.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(data); break;
                case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                case Kind.Drag: ((IDragHandler)c).OnDrag(data); break;
                case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                case Kind.Scroll: ((IScrollHandler)c).OnScroll(data); break;
            }
        }
    }

    // ---- presses from the keyboard and gamepad (see Navigation) ----

    /// <summary>A key presses <paramref name="target"/> as the pointer would at <paramref name="at"/>:
    /// pointer down to the nearest handler from it upwards.</summary>
    internal static void KeyDown(GameObject target, Vector2 at)
    {
        FillKey(at);
        Execute(target, Kind.Down);
    }

    /// <summary>The key is released: pointer up to the nearest handler from <paramref name="target"/>
    /// upwards, then, with <paramref name="click"/>, the click.</summary>
    internal static void KeyUp(GameObject target, Vector2 at, bool click)
    {
        FillKey(at);
        Execute(target, Kind.Up);
        if (!click || !Usable(target)) return;
        FillKey(at);
        Execute(target, Kind.Click);
    }

    /// <summary>The begin (or end) of a drag that the navigation makes on <paramref name="view"/>
    /// to scroll it: sent to the drag handlers on that object only, at <paramref name="at"/>.</summary>
    internal static void KeyDrag(GameObject view, Vector2 at, bool begin)
    {
        FillKey(at);
        data.PointerDrag = view;
        data.Dragging = true;
        data.EligibleForClick = false;
        SendTo(view, begin ? Kind.BeginDrag : Kind.EndDrag);
    }

    /// <summary>The event data of a key's press at <paramref name="at"/>: no pointer press, drag or movement.</summary>
    static void FillKey(Vector2 at)
    {
        Fill(at);
        data.Button = PointerButton.Left;
        data.Delta = Vector2.Zero;
        data.PressPosition = at;
        data.PointerPress = data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = true;
    }

    internal static void Reset()
    {
        hovered = press = drag = null;
        pressActive = dragging = eligible = movedBeyond = false;
        pressPosition = Vector2.Zero;
        DragThreshold = 10f;
        data.Clear();
    }
}
