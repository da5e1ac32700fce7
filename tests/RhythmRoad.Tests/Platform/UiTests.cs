/*
 * Drives the UI layer with simulated pointer input and checks layout, hit testing, event routing
 * and the controls. xUnit makes a new instance of the class for each test, so canvas and log start
 * fresh. A test builds a small tree, often with Box, Button or ScrollView, sends input through Tap
 * or DragPath, which step the host so that the UI handles it, and reads back rectangles, values or
 * the recorded clicks and events. At the default screen of 1080×1920 the canvas scale is 1, so
 * canvas units are also screen pixels, with y growing upwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Platform;

public class UiTests : EngineTest
{
    readonly Canvas canvas;
    readonly List<string> log = new();

    public UiTests() { canvas = UiSystem.CreateCanvas(); }

    /// <summary>
    /// Writes the pointer events its object receives to Log as name.event, so a test can compare
    /// their order as well as their kinds. Log must be set right after the component is added,
    /// since the first event would otherwise meet a null list.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log;
        void Add(string s) => Log.Add(Name + "." + s);
        public void OnPointerDown(PointerEventData e) => Add("Down");
        public void OnPointerUp(PointerEventData e) => Add("Up");
        public void OnPointerClick(PointerEventData e) => Add("Click");
        public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
        public void OnDrag(PointerEventData e) => Add("Drag");
        public void OnEndDrag(PointerEventData e) => Add("EndDrag");
        public void OnPointerEnter(PointerEventData e) => Add("Enter");
        public void OnPointerExit(PointerEventData e) => Add("Exit");
    }

    /// <summary>
    /// Has no click or drag interface, so a drag that starts on its object is not taken here and
    /// can go up to the scroll view around it; a Recorder would take the drag itself.
    /// </summary>
    sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log;
        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".Down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".Up");
        public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ".Enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(Name + ".Exit");
    }

    /// <summary>
    /// The Image makes the object a graphic that the pointer can hit. The layout tests call
    /// CreateObject alone, since they only read rectangles.
    /// </summary>
    RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// A click appends the button's name to the caller's list, so one list shared by several
    /// buttons shows which was hit and in what order.
    /// </summary>
    UiButton Button(string name, Transform parent, Vector2 pos, Vector2 size, List<string> clicks)
    {
        var rt = Box(name, parent, pos, size);
        var b = rt.GameObject.AddComponent<UiButton>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    // Canvas centre in screen pixels at the default 1080×1920 virtual screen.
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Press and release fall into separate frames, so the UI has handled the press before the
    /// release arrives.
    /// </summary>
    void Tap(Vector2 p)
    {
        Input.SimulatePointerDown(p);
        Host.Step();
        Input.SimulatePointerUp(p);
        Host.Step();
    }

    /// <summary>
    /// points[0] is the press and must be there; each further point is one move in a frame of its
    /// own. The release passes no position, so it happens at the last point.
    /// </summary>
    void DragPath(params Vector2[] points)
    {
        Input.SimulatePointerDown(points[0]);
        Host.Step();
        for (int i = 1; i < points.Length; i++) { Input.SimulatePointerMove(points[i]); Host.Step(); }
        Input.SimulatePointerUp();
        Host.Step();
    }

    // Parent: 1000×800 at the canvas centre (so its lower-left corner is at 40, 560).
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → canvas rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 440, 910, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, 50, 580, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200, 100, 0, 0, 840, 1260, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -100, -50, 0, 0, 90, 585, 900, 750)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 120, 0, 0, 40, 1240, 1000, 120)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 300, 60, 0, 30, 390, 590, 300, 60)]
    public void Layout_follows_anchors_pivot_and_size(float aminX, float aminY, float amaxX, float amaxY, float pvX, float pvY,
        float sdX, float sdY, float apX, float apY, float x, float y, float w, float h)
    {
        var parent = UiSystem.CreateObject("Parent", canvas.Transform);
        parent.SizeDelta = new Vector2(1000, 800);
        var child = UiSystem.CreateObject("Child", parent.Transform);
        child.AnchorMin = new(aminX, aminY); child.AnchorMax = new(amaxX, amaxY);
        child.Pivot = new(pvX, pvY); child.SizeDelta = new(sdX, sdY); child.AnchoredPosition = new(apX, apY);

        // Worked out for the fourth row: anchors 0…1 span the parent's 1000×800, sizeDelta takes
        // off 100 and 50, and the centred pivot splits that evenly, so x is 40 + 50 = 90 and y is
        // 560 + 25 = 585.
        var r = child.CanvasRect;
        Assert.Equal(new UiRect(x, y, w, h), Round(r));
    }

    /// <summary>
    /// Takes off float noise, so that whole rectangles can be compared for equality.
    /// </summary>
    static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void Offsets_and_transform_changes_relayout_the_subtree()
    {
        var parent = UiSystem.CreateObject("Parent", canvas.Transform);
        parent.SizeDelta = new Vector2(1000, 800);
        var child = UiSystem.CreateObject("Child", parent.Transform);
        child.StretchToParent();
        // The offsets are the distances of the lower-left and upper-right corners from the
        // parent's. x runs from 40 + 10 to 1040 - 30, which is 960 wide; y runs from 560 + 20 to
        // 1360 - 40, which is 740 high.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new UiRect(50, 580, 960, 740), Round(child.CanvasRect));
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        // The parent grows: the stretched child follows (the cached layout is refreshed).
        parent.SizeDelta = new Vector2(1000, 1000);
        // The parent grows around its centred pivot and now spans y 460…1460, so the child runs
        // from 480 to 1420.
        Assert.Equal(new UiRect(50, 480, 960, 940), Round(child.CanvasRect));

        // Moving the parent through its transform moves the child; scaling acts around the pivot.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        Assert.Equal(150, child.CanvasRect.X, 2);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Child in parent units: (−490, −480)…(470, 460); halved around the parent's pivot at (640, 960).
        Assert.Equal(new UiRect(395, 720, 480, 470), Round(child.CanvasRect));

        // Rotation by 90° about z swaps the bounds' width and height around the pivot.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = child.CanvasRect;
        Assert.Equal(940, r.Width, 1);
        Assert.Equal(960, r.Height, 1);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 1f)]      // landscape: the geometric blend of 16/9 and 9/16
    [InlineData(2160, 3840, 2f)]
    public void Canvas_scale_follows_the_screen(float w, float h, float expected)
    {
        UiSystem.VirtualScreenSize = new Vector2(w, h);
        // The scale is the geometric mean of w / 1080 and h / 1920: for 1920×1080 that is √(1.7778
        // · 0.5625) = 1, for 540×960 it is 0.5.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.CanvasSize.X, 2);
        // A full-screen child covers the screen in pixels.
        var full = UiSystem.CreateObject("Full", canvas.Transform);
        full.StretchToParent();
        Assert.Equal(new UiRect(0, 0, w, h), Round(full.ScreenRect));
    }

    [Theory]
    // screen w, h → the letterboxed canvas's column x, width (pixels) and scale
    [InlineData(1920, 1080, 656, 607.5f, 0.5625f)]     // landscape: a portrait column between bars
    [InlineData(1280, 1024, 352, 576f, 0.5333f)]
    [InlineData(540, 960, 0, 540f, 0.5f)]              // the reference shape: the whole screen
    [InlineData(1080, 2400, 0, 1080f, 1.1180f)]        // taller than the reference: the whole screen, as unboxed
    public void Letterboxed_canvas_keeps_the_portrait_layout_in_a_wide_window(float w, float h, float x, float width, float scale)
    {
        UiSystem.VirtualScreenSize = new Vector2(w, h);
        canvas.Letterbox = true;
        // The column keeps the shape 1080:1920 at full height. For 1920×1080 it is 1080 · 9/16 =
        // 607.5 wide, and the left bar of (1920 - 607.5) / 2 = 656.25 comes out as the whole pixel
        // 656.
        Assert.Equal(new UiRect(x, 0, width, h), canvas.ScreenArea);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width < w, canvas.IsLetterboxed);
        // Only with bars is the canvas the reference size; at 1080×2400 the scale of 1.118 makes
        // it about 966×2147.
        if (width < w) Assert.Equal(new Vector2(1080, 1920), Round(canvas.CanvasSize));

        // The layout inside the column is the one a screen of the column's size gets.
        var full = UiSystem.CreateObject("Full", canvas.Transform);
        full.StretchToParent();
        var clicks = new List<string>();
        full.GameObject.AddComponent<Image>();
        full.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => clicks.Add("Full"));
        Assert.Equal(new UiRect(x, 0, width, h), Round(full.ScreenRect));
        var corner = UiSystem.CreateObject("Corner", canvas.Transform);
        // Anchors and pivot in the upper-right corner pin this box to the corner of the column, so
        // its Max must be at x + width and not at the window's edge.
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 100);
        Assert.Equal(new Vector2(x + width, h), Round(corner.ScreenRect.Max));
        Assert.Equal(Round(canvas.CanvasSize - new Vector2(100, 100)), Round(canvas.ScreenToCanvas(corner.ScreenRect.Min)));
        Assert.True(corner.ContainsScreenPoint(new Vector2(x + width - 2, h - 2)));

        // A tap in the column reaches the canvas; a tap in a bar reaches nothing of it.
        Tap(new Vector2(x + width * 0.5f, h * 0.5f));
        Assert.Equal(new[] { "Full" }, clicks);
        if (x > 0)
        {
            // The middle of the left bar, then of the right one. Full covers the whole column, so
            // a tap that leaked from a bar into the canvas would add a second entry.
            Tap(new Vector2(x * 0.5f, h * 0.5f));
            Tap(new Vector2(w - x * 0.5f, h * 0.5f));
            Assert.Null(UiSystem.Raycast(new Vector2(x - 1, h * 0.5f)));
            Assert.Equal(new[] { "Full" }, clicks);
        }
    }

    [Fact]
    public void Unboxed_canvas_stretches_over_a_wide_window()
    {
        UiSystem.VirtualScreenSize = new Vector2(1920, 1080);
        Assert.False(canvas.Letterbox);
        Assert.Equal(new UiRect(0, 0, 1920, 1080), canvas.ScreenArea);
        Assert.Equal(new Vector2(1920, 1080), Round(canvas.CanvasSize));
        Assert.False(canvas.IsLetterboxed);
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1));

    [Fact]
    public void Half_size_screen_hits_at_half_the_pixels()
    {
        UiSystem.VirtualScreenSize = new Vector2(540, 960);
        var clicks = new List<string>();
        Button("B", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100), clicks);
        // Canvas x 540 + 200 = 740 is pixel 370 at scale 0.5. The button spans 690…790 on the
        // canvas, so the tap at the centre, 540, misses it.
        Tap(new Vector2(270 + 100, 480));     // canvas (740, 960)
        Tap(new Vector2(270, 480));           // canvas centre: outside the button
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void Topmost_of_overlapping_buttons_gets_the_click()
    {
        var clicks = new List<string>();
        var below = Button("Below", canvas.Transform, Vector2.Zero, new Vector2(300, 300), clicks);
        var above = Button("Above", canvas.Transform, new Vector2(50, 0), new Vector2(300, 300), clicks);
        // Below spans x 390…690 and Above 440…740: the centre lies in both, x 400 only in Below.
        // Later siblings are drawn on top, so Above gets the first click.
        Tap(Centre);
        Tap(Centre + new Vector2(-140, 0));  // only the lower one is there
        above.Transform.SetAsFirstSibling();  // now drawn first, so underneath
        Tap(Centre);
        Assert.Equal(new[] { "Above", "Below", "Below" }, clicks);

        // A canvas with a higher sort order is above, even when created earlier.
        var top = UiSystem.CreateCanvas("Top", 5);
        Button("OnTop", top.Transform, Vector2.Zero, new Vector2(100, 100), clicks);
        // Order 1 is still under the 5 of top, so OnTop gets the tap although Above and Below lie
        // at the same place.
        canvas.SortOrder = 1;
        Tap(Centre);
        Assert.Equal("OnTop", clicks[^1]);
    }

    [Fact]
    public void Canvas_groups_pass_through_or_block_interaction()
    {
        var clicks = new List<string>();
        Button("Below", canvas.Transform, Vector2.Zero, new Vector2(300, 300), clicks);
        var overlay = UiSystem.CreateObject("Overlay", canvas.Transform);
        overlay.StretchToParent();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        var over = Button("Over", overlay.Transform, Vector2.Zero, new Vector2(200, 200), clicks);

        // The group governs what is under the overlay, here Over; with raycasts off the tap falls
        // through to Below.
        group.BlocksRaycasts = false;
        Tap(Centre);
        Assert.Equal(new[] { "Below" }, clicks);

        group.BlocksRaycasts = true;
        group.Interactable = false;
        Tap(Centre);            // the hit lands on "Over", which may not react, and nothing beneath gets it
        Assert.Equal(new[] { "Below" }, clicks);
        // The button's own flag was not touched; the group above it makes the answer false.
        Assert.False(over.IsInteractable());

        group.Interactable = true;
        Tap(Centre);
        Assert.Equal(new[] { "Below", "Over" }, clicks);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.5f, true)]
    [InlineData(30f, false)]
    public void Click_needs_a_release_within_the_drag_threshold(float moved, bool clicked)
    {
        var clicks = new List<string>();
        Button("B", canvas.Transform, Vector2.Zero, new Vector2(300, 300), clicks);
        // The button reaches 150 to either side, so a release 30 away is still over it, and only
        // the distance can refuse the click.
        DragPath(Centre, Centre + new Vector2(moved, 0));
        Assert.Equal(clicked, clicks.Count == 1);

        // Released over another object: no click either.
        clicks.Clear();
        DragPath(Centre, Centre + new Vector2(0, 400));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Drag_events_go_to_the_pressed_object_in_order_and_bubble_from_children()
    {
        var target = Box("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        target.GameObject.AddComponent<Recorder>().Log = log;
        // A child graphic with no handlers: its events bubble to the parent.
        Box("Child", target.Transform, Vector2.Zero, new Vector2(50, 50));

        // The 5 px move stays under the threshold and logs nothing. At 20 px the pointer is still
        // over Child, which reaches 25 to either side, so there is no Exit yet. The last point
        // repeats the one before it and makes the still frame.
        DragPath(Centre, Centre + new Vector2(5, 0), Centre + new Vector2(20, 0), Centre + new Vector2(400, 0), Centre + new Vector2(400, 0));
        Assert.Equal(new[]
        {
            "Target.Enter", "Target.Down",
            "Target.BeginDrag", "Target.Drag",   // the move to 20 px passes the threshold
            "Target.Exit", "Target.Drag",        // outside the target, the drag still goes to it
            "Target.Up", "Target.EndDrag",       // no click, and no drag event for the still frame
        }, log);
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_releases_the_pressed_button()
    {
        var (scroll, content) = ScrollView(new Vector2(400, 400), 1600);
        var clicks = new List<string>();
        // The view spans y 760…1160 and the content hangs from its top. With the anchors and pivot
        // set below, the cell's top is 100 under that edge, at 1060, and the press at y 1010 hits
        // it.
        var cell = Button("Cell", content.Transform, new Vector2(0, -100), new Vector2(400, 200), clicks);
        var cellRt = cell.GetComponent<RectTransform>();
        cellRt.AnchorMin = cellRt.AnchorMax = cellRt.Pivot = new Vector2(0.5f, 1);   // spans y 860…1060
        cell.GameObject.AddComponent<PressRecorder>().Log = log;

        DragPath(Centre + new Vector2(0, 50), Centre + new Vector2(0, 150));
        Assert.Empty(clicks);
        Assert.Equal(new[] { "Cell.Enter", "Cell.Down" }, log.Take(2));
        Assert.Contains("Cell.Up", log);      // the press was handed over to the scroll view
        Host.RunFor(2);
        // The drag is 100 long and inertia may carry the content further, hence at least 100.
        Assert.True(content.AnchoredPosition.Y >= 100, "the content followed the drag");
        scroll.NormalizedPosition = new Vector2(0, 1);   // back to the top: the cell is in view again
        Tap(cellRt.CanvasRect.Center);        // scale 1: canvas units are pixels
        Assert.Single(clicks);
    }

    (ScrollRect scroll, RectTransform content) ScrollView(Vector2 size, float contentHeight)
    {
        var view = Box("View", canvas.Transform, Vector2.Zero, size);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiSystem.CreateObject("Content", view.Transform);
        // With anchors and pivot on the parent's top edge, AnchoredPosition.Y is the distance
        // scrolled from the top: 0 shows the top and, for 1600 in a view of 400, 1200 shows the
        // bottom. A SizeDelta x of 0 gives the content the view's width.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_drags_glides_springs_back_and_takes_a_normalized_position()
    {
        var (scroll, content) = ScrollView(new Vector2(400, 400), 1600);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);     // top shown

        // Drag the content up by 300: 300 of the 1200 hidden units.
        Input.SimulatePointerDown(Centre);
        Host.Step();
        // Six frames of 50 px make 300, and the content follows the full way, with nothing taken
        // off for the drag threshold. The position runs from 1 at the top to 0 at the bottom, so
        // it becomes 1 - 300 / 1200 = 0.75.
        for (int i = 1; i <= 6; i++) { Input.SimulatePointerMove(Centre + new Vector2(0, 50 * i)); Host.Step(); }
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);

        // Released while moving: it glides further, then stops inside the bounds.
        Input.SimulatePointerUp();
        Host.Step();
        float after = scroll.VerticalNormalizedPosition;
        Host.RunFor(3);
        float rest = scroll.VerticalNormalizedPosition;
        Assert.True(rest < after - 0.05f, $"inertia moved it from {after} to {rest}");
        Assert.InRange(rest, -0.001f, 1.001f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Pulled down past the top, it springs back to the top.
        scroll.NormalizedPosition = new Vector2(0, 1);
        DragPath(Centre, Centre + new Vector2(0, -100), Centre + new Vector2(0, -200));
        // The content can be pulled past its end; a negative Y is the gap left above it, which the
        // spring then closes.
        Assert.True(content.AnchoredPosition.Y < -10);
        Host.RunFor(2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);

        // Setting the position moves the content at once.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);

        // The wheel scrolls towards the top when turned away from the user.
        Input.SimulatePointerMove(Centre);
        Input.SimulateScroll(new Vector2(0, 1));
        Host.Step();
        // Turned by 1, the wheel moves the content by one ScrollSensitivity; Y gets smaller
        // because 0 is the top.
        Assert.Equal(600f - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Scrollbar_follows_and_drives_the_scroll_view()
    {
        var (scroll, content) = ScrollView(new Vector2(400, 400), 1600);
        var barRt = Box("Bar", canvas.Transform, new Vector2(250, 0), new Vector2(20, 400));
        var bar = barRt.GameObject.AddComponent<Scrollbar>();
        var handle = Box("Handle", barRt.Transform, Vector2.Zero, Vector2.Zero);
        bar.Handle = handle;
        scroll.VerticalScrollbar = bar;
        // The bar takes over the view's state during a frame. Size is the visible share, 400 /
        // 1600 = 0.25, so the handle is 100 of the bar's 400; it was made with no size, so this
        // length comes from the bar.
        Host.Step();
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(100f, handle.Height, 2);

        bar.Value = 0.5f;
        // The other direction needs no frame: half of the 1200 hidden units is set at once.
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_its_value()
    {
        var rt = Box("Toggle", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var toggle = rt.GameObject.AddComponent<Toggle>();
        // The check mark lies over the middle of the toggle and has no handler of its own, so a
        // tap that lands on it bubbles up to the toggle.
        var check = Box("Check", rt.Transform, Vector2.Zero, new Vector2(60, 60)).GetComponent<Image>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        Assert.False(check.Enabled);
        Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Tap(Centre);
        // Sets the value without an event, so values keeps its two entries. The tap after it is
        // refused because the toggle is not interactable, and IsOn stays true.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        Tap(Centre);
        Assert.Equal(new[] { true, false }, values);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_reports_the_choice()
    {
        var rt = Box("Dropdown", canvas.Transform, Vector2.Zero, new Vector2(400, 80));
        var caption = UiSystem.CreateObject("Caption", rt.Transform).GameObject.AddComponent<Text>();
        var dd = rt.GameObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "Alpha", "Beta", "Gamma" });
        var values = new List<int>();
        dd.OnValueChanged.AddListener(values.Add);
        Assert.Equal("Alpha", caption.Value);

        Tap(Centre);
        Assert.True(dd.IsExpanded);
        // Entries are 80 high below the drop-down (whose bottom edge is at y 920): the third
        // entry's centre is at 920 − 2.5 × 80.
        Tap(new Vector2(540, 920 - 200));
        Assert.False(dd.IsExpanded);
        // Value is the index of the entry counted from 0, so the third entry is 2. The choice also
        // closes the list and updates the caption.
        Assert.Equal(2, dd.Value);
        Assert.Equal("Gamma", caption.Value);

        // A click outside the list closes it and changes nothing.
        Tap(Centre);
        Assert.True(dd.IsExpanded);
        Tap(new Vector2(100, 1800));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, values);
        Assert.Null(Scene.Find("Dropdown List"));
    }

    [Fact]
    public void Cloned_button_has_its_own_click_list()
    {
        var clicks = new List<string>();
        var b = Button("B", canvas.Transform, Vector2.Zero, new Vector2(100, 100), clicks);
        // The clone gets a click list of its own that already holds the listener logging B. So a
        // tap on the clone gives B and then clone only, while the listener added next does not run
        // for the original.
        var clone = GameObject.Instantiate(b.GameObject, canvas.Transform).GetComponent<UiButton>();
        clone.OnClick.AddListener(() => clicks.Add("clone only"));
        // Moved by 300, the clone no longer overlaps the original, which is 100 wide, so each tap
        // reaches just one of them.
        clone.GetComponent<RectTransform>().AnchoredPosition = new Vector2(300, 0);
        Tap(Centre);
        Tap(Centre + new Vector2(300, 0));
        Assert.Equal(new[] { "B", "B", "clone only" }, clicks);
    }
}
