using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Platform;

/// <summary>The interface without a pointer: the focus the direction keys, Tab and the gamepad
/// move over what the pointer could press, submit and cancel, the default target, sliders and
/// scroll views.</summary>
public class NavigationTests : EngineTest
{
    readonly Canvas canvas;
    readonly List<string> clicks = new();

    public NavigationTests() { canvas = UiSystem.CreateCanvas(); }

    /// <summary>Marks an object as a back button, or as the one to focus first.</summary>
    sealed class Marks : Behaviour, INavigable
    {
        public bool Cancel, First, Refuse;
        public bool Navigable => !Refuse;
        public bool Cancels => Cancel;
        public bool FocusFirst => First;
    }

    RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    UiButton Button(string name, Vector2 pos, Vector2 size, Transform parent = null)
    {
        var rt = Box(name, parent ?? canvas.Transform, pos, size);
        var b = rt.GameObject.AddComponent<UiButton>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Two rows of three buttons, and a wide bar under them (canvas units, centre origin).</summary>
    void Grid()
    {
        string[] names = { "TL", "TC", "TR", "BL", "BC", "BR" };
        for (int i = 0; i < names.Length; i++)
            Button(names[i], new Vector2(-300 + i % 3 * 300, i < 3 ? 300 : 0), new Vector2(200, 120));
        Button("Wide", new Vector2(0, -300), new Vector2(800, 120));
    }

    void Press(Key key)
    {
        Input.SimulateKeyDown(key);
        Host.Step();
        Input.SimulateKeyUp(key);
        Host.Step();
    }

    void Press(GamepadButton button)
    {
        Input.SimulateGamepadButtonDown(button);
        Host.Step();
        Input.SimulateGamepadButtonUp(button);
        Host.Step();
    }

    void Keys(string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (k)
            {
                case "U": Press(Key.Up); break;
                case "D": Press(Key.Down); break;
                case "L": Press(Key.Left); break;
                case "R": Press(Key.Right); break;
                case "Tab": Press(Key.Tab); break;
                case "ShiftTab":
                    Input.SimulateKeyDown(Key.LeftShift);
                    Press(Key.Tab);
                    Input.SimulateKeyUp(Key.LeftShift);
                    Host.Step();
                    break;
                case "PadDown": Press(GamepadButton.DpadDown); break;
                case "PadRight": Press(GamepadButton.DpadRight); break;
                default: throw new ArgumentException(k);
            }
    }

    static string Focused => Navigation.FocusVisible ? Navigation.Selected.Name : "(none)";

    [Theory]
    [InlineData("D", "TL")]                      // the first key shows the focus, on the first in reading order
    [InlineData("R", "TL")]
    [InlineData("D R", "TC")]
    [InlineData("D R R R", "TR")]                // at the edge it stays
    [InlineData("D D", "BL")]
    [InlineData("D R D", "BC")]
    [InlineData("D D D", "Wide")]                // the wide bar under the row
    [InlineData("D R R D", "BR")]
    [InlineData("D D D U", "BC")]                // up from the bar: the nearest centre of the row above
    [InlineData("Tab", "TL")]
    [InlineData("Tab Tab Tab Tab", "BL")]        // reading order: rows from the top, left to right
    [InlineData("Tab ShiftTab", "Wide")]         // Shift+Tab goes back, round to the last
    [InlineData("PadDown PadRight PadDown", "BC")]   // the gamepad's d-pad moves as the arrows do
    public void Direction_keys_and_tab_move_the_focus_between_the_buttons(string keys, string expected)
    {
        Grid();
        Host.Step();
        Assert.Equal("(none)", Focused);
        Keys(keys);
        Assert.Equal(expected, Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Submit_presses_on_the_key_down_and_clicks_on_its_release_and_a_pointer_move_hides_the_focus()
    {
        Grid();
        Host.Step();
        Keys("D R");
        var tc = Navigation.Selected.GetComponent<UiButton>();
        Input.SimulateKeyDown(Key.Enter);
        Host.Step();
        Assert.True(tc.IsPointerDown);
        Assert.Empty(clicks);
        Input.SimulateKeyUp(Key.Enter);
        Host.Step();
        Assert.False(tc.IsPointerDown);
        Assert.Equal(new[] { "TC" }, clicks);

        Press(GamepadButton.A);                  // the gamepad's A too
        Assert.Equal(new[] { "TC", "TC" }, clicks);

        Input.SimulatePointerMove(new Vector2(10, 10));   // the pointer is seen
        Host.Step();
        Assert.True(Navigation.FocusVisible);
        Input.SimulatePointerMove(new Vector2(40, 10));   // and moves
        Host.Step();
        Assert.False(Navigation.FocusVisible);
        Keys("R");                               // the next key shows the focus where it was, without moving it
        Assert.Equal("TC", Focused);
    }

    [Fact]
    public void Only_what_the_pointer_could_press_takes_the_focus_and_cancel_presses_the_topmost_back_button()
    {
        Grid();
        Button("Back", new Vector2(-400, 800), new Vector2(120, 120)).GameObject.AddComponent<Marks>().Cancel = true;
        Host.Step();
        Keys("D");
        Assert.Equal("TL", Focused);            // a back button is not the first focus

        // A popup covers everything: its blocker takes the pointer, its own buttons the focus.
        var cover = Box("Cover", canvas.Transform, Vector2.Zero, new Vector2(1080, 1920));
        var ok = Button("Ok", new Vector2(0, -200), new Vector2(300, 120), cover.Transform);
        var close = Button("Close", new Vector2(300, 400), new Vector2(120, 120), cover.Transform);
        close.GameObject.AddComponent<Marks>().Cancel = true;
        Button("Other", new Vector2(0, 200), new Vector2(300, 120), cover.Transform);
        ok.GameObject.AddComponent<Marks>().First = true;
        Host.Step();
        Assert.Equal("Ok", Focused);            // the focused button went under the cover: the popup's first focus
        Assert.Equal(new[] { "Close", "Ok", "Other" }, Navigation.Reachables().Select(g => g.Name).OrderBy(n => n));

        Press(Key.Escape);
        Assert.Equal(new[] { "Close" }, clicks);    // the popup's back button, not the one beneath

        cover.GameObject.SetActive(false);
        Host.Step();
        Press(GamepadButton.B);
        Assert.Equal(new[] { "Close", "Back" }, clicks);

        // A refused or non-interactable button never takes the focus.
        Navigation.Select(null);
        foreach (var b in canvas.GetComponentsInChildren<UiButton>())
            if (b.Name != "BR") b.GameObject.AddComponent<Marks>().Refuse = true;
        canvas.GetComponentsInChildren<UiButton>().Single(b => b.Name == "BR").Interactable = false;
        Keys("D");
        Assert.Equal("(none)", Focused);
    }

    [Fact]
    public void Submit_without_a_focus_presses_the_default_target_and_its_key_presses_it_with_a_focus_shown()
    {
        var surface = Button("Surface", Vector2.Zero, new Vector2(1080, 1920));
        Button("Menu", new Vector2(0, -700), new Vector2(300, 120));
        Navigation.DefaultTarget = surface.GameObject;
        Navigation.DefaultTargetKey = Key.Space;
        Host.Step();

        Press(Key.Enter);
        Assert.Equal(new[] { "Surface" }, clicks);
        Keys("D");
        Assert.Equal("Menu", Focused);          // the default target is never focused
        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(new[] { "Surface", "Menu", "Surface" }, clicks);

        // While the direction keys steer: no focus, no moves; submit goes to the surface.
        Navigation.DirectionalKeys = false;
        Host.Step();
        Assert.False(Navigation.FocusVisible);
        Keys("D U");
        Assert.False(Navigation.FocusVisible);
        Press(Key.Enter);
        Assert.Equal("Surface", clicks[^1]);

        // A surface covered by a panel is not pressed.
        Navigation.DirectionalKeys = true;
        Box("Panel", canvas.Transform, Vector2.Zero, new Vector2(1080, 1920));
        Host.Step();
        int before = clicks.Count;
        Press(Key.Space);
        Assert.Equal(before, clicks.Count);
    }

    [Fact]
    public void A_held_direction_repeats_and_the_stick_moves_as_the_keys_do()
    {
        for (int i = 0; i < 8; i++) Button("B" + i, new Vector2(0, 700 - i * 200), new Vector2(300, 120));
        Host.Step();
        Keys("D");
        Assert.Equal("B0", Focused);
        Input.SimulateKeyDown(Key.Down);
        Host.Step();
        Assert.Equal("B1", Focused);
        Host.RunFor(Navigation.RepeatDelay - 0.05);
        Assert.Equal("B1", Focused);             // not before the delay
        Host.RunFor(0.05 + 2 * Navigation.RepeatInterval + 0.05);
        Assert.Equal("B4", Focused);             // then once per interval
        Input.SimulateKeyUp(Key.Down);
        Host.Step();

        Input.SimulateGamepadAxis(GamepadAxis.LeftY, 0.3f);    // inside the threshold: nothing
        Host.Step();
        Assert.Equal("B4", Focused);
        Input.SimulateGamepadAxis(GamepadAxis.LeftY, 0.9f);    // pushed up
        Host.Step();
        Assert.Equal("B3", Focused);
        Input.SimulateGamepadAxis(GamepadAxis.LeftY, 0f);
        Host.Step();
    }

    [Fact]
    public void A_focused_slider_steps_along_its_axis_and_lets_the_focus_go_across_it()
    {
        Button("Above", new Vector2(0, 300), new Vector2(300, 120));
        var rt = Box("Bar", canvas.Transform, Vector2.Zero, new Vector2(600, 60));
        var bar = rt.GameObject.AddComponent<Scrollbar>();
        bar.Direction = ScrollbarDirection.LeftToRight;
        bar.Value = 0.5f;
        Host.Step();
        Keys("D D");
        Assert.Equal("Bar", Focused);
        Keys("R");
        Assert.Equal(0.6f, bar.Value, 4);
        Keys("L L L");
        Assert.Equal(0.3f, bar.Value, 4);
        bar.Value = 0.55f;
        Keys("R");
        Assert.Equal(0.6f, bar.Value, 4);        // to the next step, not a step further
        Press(Key.Enter);
        Assert.Equal(0.6f, bar.Value, 4);        // submit does not click a slider to the middle
        Keys("U");
        Assert.Equal("Above", Focused);
    }

    /// <summary>A pager on a horizontal view: after a drag it snaps to the page the drag
    /// went towards (as the store's pages do), whatever the view did meanwhile.</summary>
    sealed class Pager : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public ScrollRect View;
        public int Page, Pages = 3;
        public readonly List<string> Log = new();
        float startPosition;
        public void OnBeginDrag(PointerEventData e) { Log.Add("Begin"); startPosition = View.HorizontalNormalizedPosition; }
        public void OnEndDrag(PointerEventData e)
        {
            Log.Add("End");
            float p = View.HorizontalNormalizedPosition;
            if (p > startPosition + 0.001f && Page < Pages - 1) Page++;
            else if (p < startPosition - 0.001f && Page > 0) Page--;
            View.HorizontalNormalizedPosition = Page / (float)(Pages - 1);
        }
    }

    [Fact]
    public void A_pager_turns_to_the_page_of_the_focus_as_after_a_drag()
    {
        var viewport = Box("Pages", canvas.Transform, Vector2.Zero, new Vector2(600, 300));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiSystem.CreateObject("Content", viewport.Transform);
        content.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(1800, 300);
        var view = viewport.GameObject.AddComponent<ScrollRect>();
        view.Content = content;
        view.Vertical = false;
        view.MovementType = ScrollMovement.Clamped;
        view.Inertia = false;
        var pager = viewport.GameObject.AddComponent<Pager>();
        pager.View = view;
        for (int page = 0; page < 3; page++)
            for (int i = 0; i < 2; i++)
            {
                var r = Button($"P{page}C{i}", Vector2.Zero, new Vector2(200, 120), content.Transform).GetComponent<RectTransform>();
                r.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
                r.AnchoredPosition = new Vector2(page * 600 + 150 + i * 300, 0);
            }
        Host.Step();
        Keys("D R");
        Assert.Equal(("P0C1", 0), (Focused, pager.Page));
        Assert.Empty(pager.Log);                 // in sight: no scrolling
        Keys("R");
        Assert.Equal(("P1C0", 1), (Focused, pager.Page));
        Assert.Equal(new[] { "Begin", "End" }, pager.Log);
        Assert.True(viewport.ScreenRect.Contains(Navigation.Selected.GetComponent<RectTransform>().ScreenRect.Center));
        Keys("R R");
        Assert.Equal(("P2C0", 2), (Focused, pager.Page));
        Keys("L");
        Assert.Equal(("P1C1", 1), (Focused, pager.Page));
    }

    [Fact]
    public void A_button_scrolled_out_of_its_view_is_reached_and_scrolled_into_sight()
    {
        var viewport = Box("Viewport", canvas.Transform, Vector2.Zero, new Vector2(600, 500));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiSystem.CreateObject("Content", viewport.Transform);
        content.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(600, 1500);
        var view = viewport.GameObject.AddComponent<ScrollRect>();
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = ScrollMovement.Clamped;
        for (int i = 0; i < 10; i++)
        {
            var b = Button("Item" + i, Vector2.Zero, new Vector2(500, 120), content.Transform);
            var r = b.GetComponent<RectTransform>();
            r.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            r.AnchoredPosition = new Vector2(0, -75 - i * 150);
        }
        Host.Step();
        Keys("D");
        Assert.Equal("Item0", Focused);
        Keys("D D D D D D");
        Assert.Equal("Item6", Focused);
        var item = Navigation.Selected.GetComponent<RectTransform>().ScreenRect;
        var port = viewport.ScreenRect;
        Assert.True(item.Y >= port.Y - 0.5f && item.YMax <= port.YMax + 0.5f, $"{item} inside {port}");
        Press(Key.Enter);
        Assert.Equal(new[] { "Item6" }, clicks);
    }
}
