using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press on it (or the navigation's submit while it has the focus)
/// starts typing: the field takes the keyboard (<see cref="Input.CaptureKeyboard"/>, so no
/// shortcut or navigation key acts on what is typed) and shows a blinking caret. Typed
/// characters go in at the caret; Backspace and Delete remove one, Left, Right, Home and End
/// move the caret (held keys repeat), Ctrl+V (or Shift+Insert) pastes the clipboard's first
/// line. Enter ends typing and raises <see cref="OnSubmit"/>; Escape, Tab, a press elsewhere,
/// or the field going off or turning non-interactable end it without.
/// </summary>
/// <remarks>
/// The text is drawn by <see cref="TextComponent"/> (left-aligned, not wrapped): a text wider
/// than the field shows the part around the caret. <see cref="Placeholder"/> shows while the
/// field is empty; <see cref="Caret"/> is a graphic on a child rectangle whose x the field sets.
/// The shown part is worked out only when the text or the caret changes, so a steady frame
/// costs nothing.
/// </remarks>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>Seconds a held editing key waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;
    /// <summary>Seconds of one blink of the caret (shown for the first half).</summary>
    public const float BlinkSeconds = 1.0f;

    string value = "";
    int caret, first;
    bool focused;
    int focusFrame = -1, pressFrame = -1;
    double blinkStart, nextRepeat;
    Key repeating;
    Text textComponent;

    /// <summary>The text that shows the value (made left-aligned and one line).</summary>
    public Text TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value == null) return;
            value.Alignment = TextAlignment.Left;
            value.Wrap = false;
            Refresh();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic Placeholder { get; set; }
    /// <summary>The caret: a graphic whose rectangle, anchored at the text's left edge, the field moves.</summary>
    public Graphic Caret { get; set; }
    /// <summary>The most characters the field holds.</summary>
    public int CharacterLimit { get; set; } = 1024;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Enter was pressed while typing (the value is the argument).</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused => focused;
    /// <summary>Where the caret stands, 0 to the value's length.</summary>
    public int CaretPosition => caret;

    /// <summary>The text; setting it puts the caret at its end and does not raise <see cref="OnValueChanged"/>.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = Clean(value ?? "");
            caret = this.value.Length;
            Refresh();
        }
    }

    // ---- focus ----

    /// <summary>Starts typing (nothing while the field cannot be used).</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            focusFrame = Time.FrameCount;
        }
        Input.CaptureKeyboard(this);
        blinkStart = Time.UnscaledTime;
        repeating = Key.None;
        Refresh();
    }

    /// <summary>Ends typing; the text stays.</summary>
    public void Blur()
    {
        if (!focused) return;
        focused = false;
        Input.ReleaseKeyboard(this);
        repeating = Key.None;
        Refresh();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        pressFrame = Time.FrameCount;
        if (!IsInteractable()) return;
        Focus();
        // A pointer's press puts the caret where it pressed; the navigation's key, at the end.
        if (focused && e != null && Input.GetMouseButtonDown(0)) PlaceCaretAt(e.Position);
    }

    /// <summary>A click (also the navigation's submit key) starts typing.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        pressFrame = Time.FrameCount;
        if (IsActiveAndEnabled && IsInteractable()) Focus();
    }

    protected internal override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (focused) Input.ReleaseKeyboard(this);
        focused = false;
    }

    protected internal override void OnCloned(Component source)
    {
        var s = (InputField)source;
        OnValueChanged = s.OnValueChanged.Copy();
        OnSubmit = s.OnSubmit.Copy();
        focused = false;
    }

    // ---- typing ----

    protected internal override void Update()
    {
        if (!focused) return;
        if (!IsInteractable() || !ReferenceEquals(Input.KeyboardOwner, this))
        {
            Blur();
            return;
        }
        if ((Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && pressFrame != Time.FrameCount)
        {
            Blur();
            return;
        }
        if (focusFrame != Time.FrameCount) Edit();
        ShowCaret();
    }

    void Edit()
    {
        if (Input.IsTypingKeyPressed(Key.Enter) || Input.IsTypingKeyPressed(Key.KeypadEnter))
        {
            Blur();
            OnSubmit.Invoke(value);
            return;
        }
        if (Input.IsTypingKeyPressed(Key.Escape) || Input.IsTypingKeyPressed(Key.Tab))
        {
            Blur();
            return;
        }
        bool control = Input.IsTypingKeyDown(Key.LeftControl) || Input.IsTypingKeyDown(Key.RightControl);
        bool shift = Input.IsTypingKeyDown(Key.LeftShift) || Input.IsTypingKeyDown(Key.RightShift);
        if ((control && Input.IsTypingKeyPressed(Key.V)) || (shift && Input.IsTypingKeyPressed(Key.Insert)))
        {
            Insert(FirstLine(Input.ClipboardText));
            return;
        }
        var typed = Input.TypedText;
        if (typed.Length > 0 && !control) Insert(typed);

        if (Stepped(Key.Backspace) && caret > 0)
        {
            int from = caret - StepBack(caret);
            value = value.Remove(from, caret - from);
            caret = from;
            Changed();
        }
        if (Stepped(Key.Delete) && caret < value.Length)
        {
            value = value.Remove(caret, StepForward(caret));
            Changed();
        }
        if (Stepped(Key.Left) && caret > 0) MoveCaret(caret - StepBack(caret));
        if (Stepped(Key.Right) && caret < value.Length) MoveCaret(caret + StepForward(caret));
        if (Input.IsTypingKeyPressed(Key.Home)) MoveCaret(0);
        if (Input.IsTypingKeyPressed(Key.End)) MoveCaret(value.Length);
    }

    /// <summary>True on the press of <paramref name="key"/> and on its repeats while it is held.</summary>
    bool Stepped(Key key)
    {
        double now = Time.UnscaledTime;
        if (Input.IsTypingKeyPressed(key))
        {
            repeating = key;
            nextRepeat = now + RepeatDelay;
            return true;
        }
        if (repeating != key) return false;
        if (!Input.IsTypingKeyDown(key))
        {
            repeating = Key.None;
            return false;
        }
        if (now < nextRepeat) return false;
        nextRepeat = now + RepeatInterval;
        return true;
    }

    // A character stored as two UTF-16 halves is one step of the caret.
    int StepBack(int at) => at >= 2 && char.IsLowSurrogate(value[at - 1]) && char.IsHighSurrogate(value[at - 2]) ? 2 : 1;
    int StepForward(int at) => at + 1 < value.Length && char.IsHighSurrogate(value[at]) && char.IsLowSurrogate(value[at + 1]) ? 2 : 1;

    void Insert(string text)
    {
        text = Clean(text);
        int room = CharacterLimit - value.Length;
        if (text.Length == 0 || room <= 0) return;
        if (text.Length > room) text = text[..room];
        value = value.Insert(caret, text);
        caret += text.Length;
        Changed();
    }

    void MoveCaret(int to)
    {
        caret = Math.Clamp(to, 0, value.Length);
        blinkStart = Time.UnscaledTime;
        Refresh();
    }

    void Changed()
    {
        blinkStart = Time.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(value);
    }

    /// <summary>The text without control characters (a field holds one line).</summary>
    static string Clean(string text)
    {
        bool clean = true;
        for (int i = 0; i < text.Length && clean; i++) clean = !char.IsControl(text[i]);
        if (clean) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text) if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }

    static string FirstLine(string text)
    {
        text ??= "";
        int end = text.IndexOfAny(new[] { '\r', '\n' });
        return (end >= 0 ? text[..end] : text).Trim();
    }

    // ---- showing ----

    /// <summary>Works out the part of the text that shows (the caret always inside it), the
    /// placeholder and where the caret stands.</summary>
    void Refresh()
    {
        caret = Math.Clamp(caret, 0, value.Length);
        first = Math.Clamp(first, 0, value.Length);
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
        var text = textComponent;
        if (text == null) return;
        float width = text.RectTransform?.Rect.Width ?? 0f;
        if (width <= 0f)
        {
            first = 0;
            text.Value = value;
            PlaceCaret(text.Measure(value.AsSpan(0, caret)));
            return;
        }
        if (caret < first) first = caret;
        while (first < caret && text.Measure(value.AsSpan(first, caret - first)) > width) first++;
        // Room left of the text (it got shorter): show more of its start.
        while (first > 0 && text.Measure(value.AsSpan(first - 1, value.Length - first + 1)) <= width) first--;
        int last = caret;
        while (last < value.Length && text.Measure(value.AsSpan(first, last + 1 - first)) <= width) last++;
        text.Value = first == 0 && last == value.Length ? value : value.Substring(first, last - first);
        PlaceCaret(text.Measure(value.AsSpan(first, caret - first)));
    }

    void PlaceCaret(float x)
    {
        var rt = Caret?.RectTransform;
        if (rt != null) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        ShowCaret();
    }

    void ShowCaret()
    {
        if (Caret == null) return;
        bool on = focused && (Time.UnscaledTime - blinkStart) % BlinkSeconds < BlinkSeconds * 0.5;
        if (Caret.Enabled != on) Caret.Enabled = on;
    }

    /// <summary>Puts the caret at the character boundary nearest to the screen point <paramref name="screen"/>.</summary>
    void PlaceCaretAt(Vector2 screen)
    {
        var text = textComponent;
        var rt = text?.RectTransform;
        if (rt == null) return;
        var local = rt.Rect;
        var onScreen = rt.ScreenRect;
        if (local.Width <= 0f || onScreen.Width <= 0f) return;
        float x = (screen.X - onScreen.X) * local.Width / onScreen.Width;
        int at = first;
        float run = 0f;
        while (at < value.Length)
        {
            int step = StepForward(at);
            float advance = text.Measure(value.AsSpan(at, step));
            if (run + advance * 0.5f > x) break;
            run += advance;
            at += step;
        }
        MoveCaret(at);
    }
}
