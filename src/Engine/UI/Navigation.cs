using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>A direction of the navigation keys.</summary>
public enum MoveDirection { None, Left, Right, Up, Down }

/// <summary>Optional on an object the navigation can focus: whether it can take the focus
/// now, whether the cancel keys press it (a screen's back or close button) and whether it
/// takes the focus first when its screen comes up.</summary>
public interface INavigable : IEventSystemHandler
{
    bool Navigable { get; }
    bool Cancels { get; }
    bool FocusFirst { get; }
}

/// <summary>Receives the direction keys while it has the focus (a slider steps its value).</summary>
public interface IMoveHandler : IEventSystemHandler
{
    /// <summary>True when the key was used here; false lets the focus move on.</summary>
    bool OnMove(MoveDirection direction);
}

/// <summary>
/// Lets the interface be used without a pointer: a focus that the direction keys (arrows,
/// the gamepad's d-pad or left stick) and Tab move between the objects that take clicks,
/// a submit key (Enter, the gamepad's A) that presses the focused object, and a cancel key
/// (Escape, the gamepad's B or Start) that presses the topmost back button.
/// </summary>
/// <remarks>
/// Which objects can be focused. An object that takes clicks (or direction keys) can be
/// focused when the pointer could press it now: a ray at its centre or at one of four points
/// around it hits it or something below it, interactable. So only the objects of the screen
/// on top are reached, objects covered by a panel or still outside the screen are not, and
/// every screen gets the navigation without doing anything. An object inside a scroll view
/// that has scrolled out of sight counts as reachable while the view itself is, and the view
/// scrolls to it when it takes the focus, as a drag would (a pager on the view turns its page). Components implementing <see cref="INavigable"/>
/// can refuse the focus, name the back button and the first focus.
///
/// The focus is shown only once a navigation key has been used (a pointer press or move hides
/// it again), as a highlight drawn around the object over its canvas. The first direction key
/// shows it on the object that takes the focus first, else on the first in reading order that
/// is no back button. When the focused object goes (its screen hides) the focus goes to the
/// first of the screen that is now on top. Held direction keys repeat.
///
/// Submit with no focus shown presses <see cref="DefaultTarget"/> when it is reachable (a
/// game's touch surface: the key starts the run); <see cref="DefaultTargetKey"/> presses it
/// even while a focus is shown. A press is the pointer's: pointer down on
/// the key's press, pointer up and the click on its release, so what reacts to a press (a
/// button's pressed look, a tap pad) reacts to the key. Objects that take direction keys get
/// no click from submit. With <see cref="DirectionalKeys"/> off (while the direction keys
/// steer a game) the focus is hidden and does not move; submit and cancel still work.
///
/// Runs once a frame after the pointer events. Allocates nothing after the first frames.
/// </remarks>
public static class Navigation
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>Stick deflection that counts as a direction key.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Seconds in which a focus that went to a new screen by itself follows the
    /// screen's first object while it comes in (pops in, slides in).</summary>
    public const float SettleSeconds = 0.8f;

    static GameObject selected, pressed;
    static bool pressedByDefaultKey;
    static bool visible;
    // The focus went to a screen's first object by itself: until the player moves it, or the
    // screen has had time to come in, it follows whatever is first now.
    static bool autoPicked;
    static double autoUntil;
    static MoveDirection heldDirection;
    static double nextRepeat;
    static readonly List<GameObject> candidates = new(64);
    static readonly Vector2[] samples = { new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

    /// <summary>The focused object, or null.</summary>
    public static GameObject Selected => selected;
    /// <summary>True while the focus is shown (after a navigation key, until the pointer is used).</summary>
    public static bool FocusVisible => visible && selected != null;
    /// <summary>Direction keys and Tab move the focus; off while they do something else (steering).</summary>
    public static bool DirectionalKeys { get; set; } = true;
    /// <summary>What submit presses while no focus is shown (when it is reachable), or null.</summary>
    public static GameObject DefaultTarget { get; set; }
    /// <summary>A key that presses <see cref="DefaultTarget"/> (when it is reachable) whether or
    /// not a focus is shown, or <see cref="Key.None"/>.</summary>
    public static Key DefaultTargetKey { get; set; }
    /// <summary>The object a submit key holds down now, or null.</summary>
    public static GameObject Pressed => pressed;

    /// <summary>Colour of the focus highlight.</summary>
    public static Vector4 HighlightColor { get; set; } = new(1f, 1f, 1f, 1f);
    /// <summary>Width of the highlight's line and its distance from the object, in canvas units.</summary>
    public static float HighlightWidth { get; set; } = 8f;
    public static float HighlightGap { get; set; } = 10f;

    // ---- keys ----

    static bool SubmitPressed => Input.IsKeyPressed(Key.Enter) || Input.IsKeyPressed(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.A);
    static bool SubmitHeld => Input.IsKeyDown(Key.Enter) || Input.IsKeyDown(Key.KeypadEnter) || Input.GetGamepadButton(GamepadButton.A);
    static bool CancelPressed => Input.IsKeyPressed(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.B) || Input.GetGamepadButtonDown(GamepadButton.Start);

    /// <summary>The direction held now (keys, d-pad, left stick), or None.</summary>
    static MoveDirection HeldDirection()
    {
        float sx = Input.GetGamepadAxis(GamepadAxis.LeftX), sy = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (Input.IsKeyDown(Key.Up) || Input.GetGamepadButton(GamepadButton.DpadUp) || sy > StickThreshold) return MoveDirection.Up;
        if (Input.IsKeyDown(Key.Down) || Input.GetGamepadButton(GamepadButton.DpadDown) || sy < -StickThreshold) return MoveDirection.Down;
        if (Input.IsKeyDown(Key.Left) || Input.GetGamepadButton(GamepadButton.DpadLeft) || sx < -StickThreshold) return MoveDirection.Left;
        if (Input.IsKeyDown(Key.Right) || Input.GetGamepadButton(GamepadButton.DpadRight) || sx > StickThreshold) return MoveDirection.Right;
        return MoveDirection.None;
    }

    // ---- frame ----

    internal static void Process()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.MouseDelta != Vector2.Zero || Input.ScrollDelta != Vector2.Zero)
            visible = false;
        if (selected != null && !Usable(selected)) selected = null;
        if (!DirectionalKeys) visible = false;

        if (pressed != null && !(pressedByDefaultKey ? Input.IsKeyDown(DefaultTargetKey) : SubmitHeld)) Release();

        if (CancelPressed) Cancel();
        if (pressed == null && DefaultTargetKey != Key.None && Input.IsKeyPressed(DefaultTargetKey)
            && DefaultTarget != null && Reachable(DefaultTarget, out _))
            Press(DefaultTarget, true);
        if (SubmitPressed && pressed == null) Submit();

        if (DirectionalKeys)
        {
            var direction = HeldDirection();
            bool step = false;
            double now = Time.UnscaledTime;
            if (direction != heldDirection)
            {
                heldDirection = direction;
                step = direction != MoveDirection.None;
                nextRepeat = now + RepeatDelay;
            }
            else if (direction != MoveDirection.None && now >= nextRepeat)
            {
                step = true;
                nextRepeat = now + RepeatInterval;
            }
            bool tab = Input.IsKeyPressed(Key.Tab);
            if (step) Move(direction);
            else if (tab) Tab(Input.IsKeyDown(Key.LeftShift) || Input.IsKeyDown(Key.RightShift));
        }
        else heldDirection = MoveDirection.None;

        if (visible)
        {
            if (selected != null && !Reachable(selected, out _)) selected = null;
            if (selected == null)
            {
                SelectFirst();
                autoPicked = true;
                autoUntil = Time.UnscaledTime + SettleSeconds;
            }
            else if (autoPicked && Time.UnscaledTime < autoUntil) SelectFirst();
        }
    }

    // ---- operations ----

    /// <summary>Focuses <paramref name="target"/> (null clears); <paramref name="show"/> shows the highlight.</summary>
    public static void Select(GameObject target, bool show = true)
    {
        autoPicked = false;
        selected = target;
        visible = show && target != null;
        if (target != null && ScrollViewOf(target) is { } view) Reveal(view, target.GetComponent<RectTransform>());
    }

    /// <summary>Scrolls <paramref name="view"/> to <paramref name="child"/> when it is not wholly in
    /// sight, as a drag of the view: the view's drag handlers get the drag's begin and end around
    /// the move, so a pager on the view turns to the child's page as after a finger's drag.</summary>
    static void Reveal(ScrollRect view, RectTransform child)
    {
        var viewport = view.Viewport;
        if (child == null || viewport == null) return;
        var port = viewport.ScreenRect;
        var r = child.ScreenRect;
        if (r.X >= port.X - 0.5f && r.XMax <= port.XMax + 0.5f && r.Y >= port.Y - 0.5f && r.YMax <= port.YMax + 0.5f) return;
        var at = port.Center;
        EventSystem.KeyDrag(view.GameObject, at, begin: true);
        view.Reveal(child);
        EventSystem.KeyDrag(view.GameObject, at, begin: false);
    }

    /// <summary>The objects that can take the focus now, topmost first.</summary>
    public static IReadOnlyList<GameObject> Reachables()
    {
        Collect();
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (!Reachable(candidates[i], out _)) candidates.RemoveAt(i);
        return candidates;
    }

    static void Move(MoveDirection direction)
    {
        if (!visible || selected == null)
        {
            // The first key shows the focus where it is (or on the first object) without moving it.
            visible = true;
            if (selected == null || !Reachable(selected, out _)) SelectFirst();
            return;
        }
        if (MoveHandlerOf(selected) is { } handler && handler.OnMove(direction)) return;
        var from = Centre(selected);
        GameObject best = null;
        float bestScore = float.MaxValue;
        Collect();
        var axis = direction is MoveDirection.Left or MoveDirection.Right ? Vector2.UnitX : Vector2.UnitY;
        float sign = direction is MoveDirection.Left or MoveDirection.Down ? -1f : 1f;
        var fromRect = RectOf(selected);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == selected || !Reachable(c, out _)) continue;
            var r = RectOf(c);
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, axis) * sign;
            if (along <= 1f) continue;
            // Sideways distance between the two rectangles (0 when they overlap across the move).
            float side = axis.X != 0
                ? Gap(fromRect.Y, fromRect.YMax, r.Y, r.YMax)
                : Gap(fromRect.X, fromRect.XMax, r.X, r.XMax);
            // Ties (two buttons side by side under a wide one) go to the nearer centre, then to
            // the one that reads first.
            float score = along + 3f * side + 0.1f * MathF.Abs(Vector2.Dot(d, new Vector2(axis.Y, axis.X)));
            if (best == null || score < bestScore - 0.5f || (score < bestScore + 0.5f && ReadsAfter(best, c)))
            {
                bestScore = MathF.Min(score, bestScore);
                best = c;
            }
        }
        if (best != null) Select(best);
    }

    static float Gap(float a0, float a1, float b0, float b1) => b0 > a1 ? b0 - a1 : a0 > b1 ? a0 - b1 : 0f;

    static void Tab(bool backwards)
    {
        visible = true;
        Collect();
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (!Reachable(candidates[i], out _)) candidates.RemoveAt(i);
        if (candidates.Count == 0) { selected = null; return; }
        SortReadingOrder();
        int at = selected != null ? candidates.IndexOf(selected) : -1;
        int next = at < 0 ? 0 : (at + (backwards ? candidates.Count - 1 : 1)) % candidates.Count;
        Select(candidates[next]);
    }

    static void SelectFirst()
    {
        bool wasAuto = autoPicked;
        PickFirst();
        autoPicked = wasAuto;
    }

    static void PickFirst()
    {
        Collect();
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (!Reachable(candidates[i], out _)) candidates.RemoveAt(i);
        if (candidates.Count == 0) { selected = null; return; }
        for (int i = 0; i < candidates.Count; i++)
            if (Flags(candidates[i], out _, out bool first) && first) { Select(candidates[i]); return; }
        SortReadingOrder();
        for (int i = 0; i < candidates.Count; i++)
            if (Flags(candidates[i], out bool cancels, out _) && !cancels) { Select(candidates[i]); return; }
        Select(candidates[0]);
    }

    static void Submit()
    {
        GameObject target = null;
        if (visible && selected != null) target = selected;
        else if (DefaultTarget != null && Reachable(DefaultTarget, out _)) target = DefaultTarget;
        if (target == null)
        {
            // Nothing to press: show where the focus is, so the next submit has a target.
            if (DirectionalKeys) { visible = true; if (selected == null || !Reachable(selected, out _)) SelectFirst(); }
            return;
        }
        Press(target, false);
    }

    static void Press(GameObject target, bool byDefaultKey)
    {
        pressed = target;
        pressedByDefaultKey = byDefaultKey;
        EventSystem.KeyDown(target, Centre(target));
        if (pressed != null && !Usable(pressed)) pressed = null;
    }

    /// <summary>True when the pointer could press <paramref name="target"/> now (the test the
    /// navigation uses for the focus and the default target).</summary>
    public static bool IsReachable(GameObject target) => Reachable(target, out _);

    static void Release()
    {
        var target = pressed;
        pressed = null;
        if (!Usable(target)) return;
        bool click = MoveHandlerOf(target) == null && Reachable(target, out _);
        EventSystem.KeyUp(target, Centre(target), click);
    }

    static void Cancel()
    {
        Collect();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Flags(c, out bool cancels, out _) && cancels && Reachable(c, out _))
            {
                var p = Centre(c);
                EventSystem.KeyDown(c, p);
                if (Usable(c)) EventSystem.KeyUp(c, p, true);
                return;
            }
        }
        visible = false;
    }

    // ---- candidates ----

    /// <summary>Every object that takes clicks or direction keys and does not refuse the focus,
    /// topmost first (canvases from the top; in a canvas later siblings and children first).</summary>
    static void Collect()
    {
        candidates.Clear();
        var canvases = UiSystem.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) Walk(c.Transform);
        }
    }

    static void Walk(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--) Walk(children[i]);
        if (go != DefaultTarget && IsCandidate(go)) candidates.Add(go);
    }

    static bool IsCandidate(GameObject go)
    {
        bool takes = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (c is IPointerClickHandler || c is IMoveHandler) takes = true;
            if (c is Selectable s && !s.IsInteractable()) return false;
            if (c is INavigable n && !n.Navigable) return false;
        }
        return takes && go.GetComponent<RectTransform>() != null;
    }

    static bool Flags(GameObject go, out bool cancels, out bool first)
    {
        cancels = first = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is INavigable n && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                cancels |= n.Cancels;
                first |= n.FocusFirst;
            }
        return true;
    }

    static IMoveHandler MoveHandlerOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMoveHandler m && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return m;
        return null;
    }

    static bool Usable(GameObject go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>True when the pointer could press <paramref name="go"/> now (see the class
    /// note); <paramref name="byScrolling"/> when only after its scroll view has scrolled.</summary>
    static bool Reachable(GameObject go, out bool byScrolling)
    {
        byScrolling = false;
        if (!Usable(go)) return false;
        var r = RectOf(go);
        if (HitsWithin(r, go)) return true;
        var view = ScrollViewOf(go);
        if (view == null) return false;
        var viewport = view.Viewport;
        if (viewport == null || !HitsWithin(viewport.ScreenRect, view.GameObject)) return false;
        byScrolling = true;
        return true;
    }

    static bool HitsWithin(UiRect r, GameObject owner)
    {
        if (!(r.Width > 0.5f && r.Height > 0.5f)) return false;
        var screen = UiSystem.ScreenSize;
        for (int i = 0; i < samples.Length; i++)
        {
            var p = new Vector2(r.X + r.Width * samples[i].X, r.Y + r.Height * samples[i].Y);
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) continue;
            var hit = UiSystem.Raycast(p, out bool interactable);
            if (hit != null && interactable && IsSelfOrBelow(hit, owner)) return true;
        }
        return false;
    }

    static bool IsSelfOrBelow(GameObject hit, GameObject owner)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == owner) return true;
        return false;
    }

    static ScrollRect ScrollViewOf(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var view = t.GameObject.GetComponent<ScrollRect>();
            if (view != null && view.IsActiveAndEnabled && view.Content != null) return view;
        }
        return null;
    }

    static UiRect RectOf(GameObject go) => go.GetComponent<RectTransform>()?.ScreenRect ?? default;
    static Vector2 Centre(GameObject go) => RectOf(go).Center;

    /// <summary>Reading order: rows from the top (centres within half the lower height of
    /// each other share a row), left to right inside a row. Insertion sort: no allocation.</summary>
    static void SortReadingOrder()
    {
        for (int i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(candidates[j], c)) { candidates[j + 1] = candidates[j]; j--; }
            candidates[j + 1] = c;
        }
    }

    static bool ReadsAfter(GameObject a, GameObject b)
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        float tolerance = 0.5f * MathF.Min(ra.Height, rb.Height);
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > tolerance) return dy < 0;   // a lower on the screen reads after b
        return ra.Center.X > rb.Center.X;
    }

    // ---- drawing ----

    /// <summary>Draws the focus highlight when the focused object belongs to <paramref name="canvas"/>
    /// (inside the canvas's drawing, after its content).</summary>
    internal static void DrawHighlight(Canvas canvas)
    {
        if (!FocusVisible || !Usable(selected)) return;
        var rt = selected.GetComponent<RectTransform>();
        if (rt == null || rt.RootCanvas != canvas) return;
        var r = rt.ScreenRect;
        float scale = canvas.ScaleFactor;
        float gap = HighlightGap * scale, width = MathF.Max(2f, HighlightWidth * scale);
        float screenHeight = UiSystem.ScreenSize.Y;
        var rect = new Rectangle(r.X - gap - width, screenHeight - r.YMax - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        float radius = CornerRadius(selected, r, scale) + gap + width;
        float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        // A gentle pulse, so the highlight reads as the focus and not as part of the artwork.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)Time.UnscaledTime * 6f);
        var c = HighlightColor;
        var shade = UiRenderer.ToColor(new Vector4(0f, 0f, 0f, 0.45f * c.W), 1f);
        var line = UiRenderer.ToColor(new Vector4(c.X, c.Y, c.Z, c.W * pulse), 1f);
        Rlgl.DrawRenderBatchActive();
        var outer = new Rectangle(rect.X - width * 0.5f, rect.Y - width * 0.5f, rect.Width + width, rect.Height + width);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 24, width * 0.5f, shade);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 24, width, line);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The corner radius of the object's image in screen pixels (shapes of <see cref="Image"/>).</summary>
    static float CornerRadius(GameObject go, UiRect r, float scale)
    {
        var image = go.GetComponent<Image>();
        if (image == null) return 6f * scale;
        return image.Shape switch
        {
            ImageShape.Circle => MathF.Min(r.Width, r.Height) * 0.5f,
            ImageShape.RoundedRectangle => MathF.Min(image.CornerRadius * scale, MathF.Min(r.Width, r.Height) * 0.5f),
            _ => 6f * scale,
        };
    }

    internal static void Reset()
    {
        selected = pressed = null;
        pressedByDefaultKey = false;
        autoPicked = false;
        autoUntil = 0;
        visible = false;
        heldDirection = MoveDirection.None;
        nextRepeat = 0;
        candidates.Clear();
        DirectionalKeys = true;
        DefaultTarget = null;
        DefaultTargetKey = Key.None;
        HighlightColor = new Vector4(1f, 1f, 1f, 1f);
        HighlightWidth = 8f;
        HighlightGap = 10f;
    }
}
