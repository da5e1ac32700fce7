/*
 * Drives a text field through simulated pointer, key, text and clipboard input. The constructor
 * builds a canvas holding the field, its text and caret, and a button below it. The helpers queue
 * input and then step the host, since the field reacts only when a frame runs. Tests then compare
 * the value, caret, focus and displayed text. Submits and button clicks go to one shared log, so
 * an empty log shows that neither happened.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Platform;

/// <summary>The one-line text field: typing takes the keyboard from shortcuts and the focus
/// navigation, editing at the caret, paste, submit and the ways typing ends, and the part of a
/// long text that shows.</summary>
public class InputFieldTests : EngineTest
{
    readonly Canvas canvas;
    readonly InputField field;
    readonly Text shown;
    readonly List<string> log = new();

    public InputFieldTests()
    {
        canvas = UiSystem.CreateCanvas();
        var rt = UiSystem.CreateObject("Field", canvas.Transform);
        rt.SizeDelta = new Vector2(600, 100);
        rt.AnchoredPosition = new Vector2(0, 300);
        rt.GameObject.AddComponent<Image>();
        var textRt = UiSystem.CreateObject("Text", rt.Transform);
        textRt.StretchToParent();
        // The insets of 20 on both sides leave 560 of the field's 600 units for text, the width
        // that long values are cut to.
        textRt.OffsetMin = new Vector2(20, 0);
        textRt.OffsetMax = new Vector2(-20, 0);
        shown = textRt.GameObject.AddComponent<Text>();
        shown.FontSize = 40;
        var caretRt = UiSystem.CreateObject("Caret", textRt.Transform);
        // Both anchors sit at the left edge of the text, so the caret's AnchoredPosition.X is its
        // distance from that edge. The tests on caret placement depend on this.
        caretRt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        caretRt.SizeDelta = new Vector2(4, 48);
        var caret = caretRt.GameObject.AddComponent<Image>();
        // The caret lies over the text, and with this off it does not take presses meant for the
        // field.
        caret.RaycastTarget = false;
        field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Caret = caret;
        field.OnSubmit.AddListener(v => log.Add("submit " + v));

        // A button beside the field, and a reader of a shortcut key.
        var other = UiSystem.CreateObject("Other", canvas.Transform);
        other.SizeDelta = new Vector2(300, 100);
        // Placed below the field so that the Down key has somewhere to move the focus if the field
        // fails to keep the key.
        other.AnchoredPosition = new Vector2(0, -300);
        other.GameObject.AddComponent<Image>();
        other.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => log.Add("other"));
    }

    static Vector2 ScreenCentre(Component c) => c.GameObject.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>
    /// Press and release get a frame each, so the UI sees them as two separate events.
    /// </summary>
    void Tap(Vector2 at)
    {
        Input.SimulatePointerDown(at);
        Host.Step();
        Input.SimulatePointerUp(at);
        Host.Step();
    }

    /// <summary>
    /// The key stays down for heldFrames frames; values above 1 let key repeat set in. The extra
    /// step afterwards lets the release be seen.
    /// </summary>
    void Press(Key key, int heldFrames = 1)
    {
        Input.SimulateKeyDown(key);
        Host.Step(heldFrames);
        Input.SimulateKeyUp(key);
        Host.Step();
    }

    /// <summary>
    /// Both keys go down before the same step, so the modifier already counts as held in the frame
    /// that sees the key press.
    /// </summary>
    void Chord(Key modifier, Key key)
    {
        Input.SimulateKeyDown(modifier);
        Input.SimulateKeyDown(key);
        Host.Step();
        Input.SimulateKeyUp(key);
        Input.SimulateKeyUp(modifier);
        Host.Step();
    }

    /// <summary>
    /// Text arrives apart from key events, and a whole string given in one frame makes a single
    /// value change.
    /// </summary>
    void Type(string text)
    {
        Input.SimulateText(text);
        Host.Step();
    }

    [Fact]
    public void A_press_starts_typing_keys_edit_at_the_caret_and_enter_submits()
    {
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Tap(ScreenCentre(field));
        Assert.True(field.IsFocused);
        Assert.Same(field, Input.KeyboardOwner);

        Type("song.og");
        Type("g");
        Assert.Equal("song.ogg", field.Value);
        // Three steps left from the end of "song.ogg" move the caret from 8 to 5, just after the
        // dot, where X goes in.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Left);
        Type("X");
        Assert.Equal("song.Xogg", field.Value);
        Press(Key.Backspace);
        Press(Key.Home);
        Type("/");
        // Home put the caret at 0 and the slash moved it to 1, so Delete removes the "s" after it
        // and leaves "/ong.ogg".
        Press(Key.Delete);
        Press(Key.End);
        Type("\t!\u0007");   // control characters do not go in
        Assert.Equal("/ong.ogg!", field.Value);
        Assert.Equal(field.Value.Length, field.CaretPosition);
        // One entry for each edit: caret moves add none, and the control characters are dropped
        // before the last change is reported.
        Assert.Equal(new[] { "song.og", "song.ogg", "song.Xogg", "song.ogg", "/song.ogg", "/ong.ogg", "/ong.ogg!" }, changes);

        Press(Key.Enter);
        Assert.Equal(new[] { "submit /ong.ogg!" }, log);
        Assert.False(field.IsFocused);
        Assert.Null(Input.KeyboardOwner);
    }

    [Fact]
    public void While_typing_shortcut_keys_and_the_focus_navigation_do_not_see_the_keys()
    {
        Tap(ScreenCentre(field));
        bool seenR = false;
        // A real keyboard delivers both a key press and its character, so both are simulated for
        // the same frame.
        Input.SimulateKeyDown(Key.R);
        Input.SimulateText("r");
        Host.Step();
        // While the field owns the keyboard the ordinary queries deny the key, and only
        // IsTypingKeyDown reports it.
        seenR |= Input.IsKeyPressed(Key.R) || Input.IsKeyDown(Key.R);
        Assert.True(Input.IsTypingKeyDown(Key.R));
        Input.SimulateKeyUp(Key.R);
        Host.Step();
        Assert.False(seenR);
        // Down and Enter would move the focus to the button and press it.
        Press(Key.Down);
        Press(Key.Tab);
        Assert.False(field.IsFocused);   // Tab ends typing
        Assert.Empty(log);
        Assert.Equal("r", field.Value);

        // Escape ends typing without a submit; the next keys are the navigation's again.
        Tap(ScreenCentre(field));
        Type("x");
        Press(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Empty(log);
        Press(Key.R);
        Assert.Null(Input.KeyboardOwner);
    }

    [Fact]
    public void The_navigation_key_starts_typing_and_a_press_elsewhere_or_going_off_ends_it()
    {
        Press(Key.Down);                       // shows the focus: the field reads first
        Assert.Same(field.GameObject, Navigation.Selected);
        Press(Key.Enter);
        Assert.True(field.IsFocused);
        Type("abc");
        Press(Key.Enter);                      // this Enter is the field's: a submit, no new focus
        Assert.Equal(new[] { "submit abc" }, log);
        Assert.False(field.IsFocused);

        Tap(ScreenCentre(field));
        Assert.True(field.IsFocused);
        Tap(new Vector2(50, 50));              // a press on nothing
        Assert.False(field.IsFocused);

        Tap(ScreenCentre(field));
        // Deactivating the field must also give up the keyboard, or shortcuts would stay blocked
        // by a field that no longer shows.
        field.GameObject.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Null(Input.KeyboardOwner);
        // The field is made active again first, so that Interactable is the only reason left for
        // the tap to be refused.
        field.GameObject.SetActive(true);
        field.Interactable = false;
        Tap(ScreenCentre(field));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Paste_takes_the_first_line_of_the_clipboard_within_the_limit()
    {
        field.CharacterLimit = 20;
        Tap(ScreenCentre(field));
        // The first line has 23 characters once the spaces around it are trimmed; the limit of 20
        // cuts off "ogg".
        Input.SimulateClipboard("  /music/My Song/song.ogg \nsecond line");
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("/music/My Song/song.", field.Value);   // trimmed, then cut at 20
        Type("more");
        Assert.Equal(20, field.Value.Length);
        // Emptying the value makes room again, so the second paste shortcut is tested on its own
        // and not against a full field.
        field.Value = "";
        Chord(Key.LeftShift, Key.Insert);
        Assert.Equal("/music/My Song/song.", field.Value);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        Tap(ScreenCentre(field));
        // 60 characters are more than one second of repeats can remove, so the count is not capped
        // by an empty field.
        Type(new string('a', 60));
        Press(Key.Backspace, heldFrames: 60);   // one second held
        // The press, then one repeat every 0.04 s after the first 0.45 s.
        int removed = 60 - field.Value.Length;
        // With those times, 0.55 s of repeating gives 13 whole intervals, plus the press makes 14.
        // The accepted range is 12 to 15, as frame steps do not line up with the intervals.
        Assert.InRange(removed, 1 + (int)((1.0 - InputField.RepeatDelay) / InputField.RepeatInterval) - 2,
            1 + (int)((1.0 - InputField.RepeatDelay) / InputField.RepeatInterval) + 1);
    }

    [Fact]
    public void A_long_text_shows_the_part_around_the_caret_and_the_caret_stays_inside_the_field()
    {
        const string path = "/home/player/Music/Guitar Songs/A Very Long Folder Name/song.ogg";
        field.Value = path;
        float width = shown.RectTransform.Rect.Width;
        Assert.True(shown.Measure(path) > width);
        // Setting the value without focus shows the end of the path. The shown text must be an
        // exact suffix that fits the width, with nothing added to mark the cut.
        Assert.EndsWith("song.ogg", shown.Value);
        Assert.EndsWith(shown.Value, path, StringComparison.Ordinal);
        Assert.True(shown.Measure(shown.Value) <= width);

        Tap(ScreenCentre(field));
        Press(Key.Home);
        Assert.StartsWith("/home/player", shown.Value);
        Assert.StartsWith(shown.Value, path, StringComparison.Ordinal);
        Assert.Equal(0f, field.Caret.RectTransform.AnchoredPosition.X);
        Press(Key.End);
        float caretX = field.Caret.RectTransform.AnchoredPosition.X;
        // The caret may stop up to 40 units, one font size, short of the right edge, because the
        // text is cut at whole characters.
        Assert.InRange(caretX, width - 40, width);

        // A press on the text puts the caret at the character under it.
        field.Value = "abcdefgh";
        var rect = shown.RectTransform.ScreenRect;
        // Measure works in canvas units and taps in screen pixels; the ratio of the two widths
        // converts between them.
        float scale = rect.Width / width;
        // One pixel past the end of "abc" falls on the left part of "d", so the nearest caret
        // position is 3.
        Tap(new Vector2(rect.X + shown.Measure("abc") * scale + 1, rect.Center.Y));
        Assert.Equal(3, field.CaretPosition);
    }
}
