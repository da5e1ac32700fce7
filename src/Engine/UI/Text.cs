using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

public enum TextAlignment { Left, Center, Right }
public enum TextVerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// A text drawn inside its rectangle with the interface font (regular or bold). The font
/// size is in the rectangle's local units (canvas units when unscaled). With
/// <see cref="Wrap"/> lines break at spaces to fit the width (a word longer than the width
/// breaks between letters); "\n" always breaks. Text that does not fit vertically overflows
/// the rectangle. Line layout is cached and redone only when the text, size, width or
/// style change, so an unchanged text costs nothing per frame.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";
    float fontSize = 40f;
    bool bold, wrap = true;
    float lineSpacing = 1f;

    // layout cache
    int[] cps = Array.Empty<int>();
    int cpCount;
    int[] lineStart = new int[4], lineLength = new int[4];
    float[] lineWidth = new float[4];
    int lineCount;
    bool layoutDirty = true;
    float layoutWidth = -1;

    public Text() { RaycastTarget = false; }

    public string Value
    {
        get => text;
        set { value ??= ""; if (!ReferenceEquals(text, value) && text != value) { text = value; layoutDirty = true; } }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; layoutDirty = true; } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; layoutDirty = true; } } }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; layoutDirty = true; } } }
    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; layoutDirty = true; } } }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    /// <summary>Number of lines after wrapping in the current rectangle.</summary>
    public int LineCount { get { Layout(); return lineCount; } }

    /// <summary>Width of the longest line, local units.</summary>
    public float PreferredWidth
    {
        get { Layout(); float m = 0; for (int i = 0; i < lineCount; i++) m = MathF.Max(m, lineWidth[i]); return m; }
    }

    /// <summary>Height of all lines, local units.</summary>
    public float PreferredHeight { get { Layout(); return lineCount * LineHeight; } }

    float LineHeight => fontSize * UiFonts.LineHeight * lineSpacing;

    /// <summary>Width of a string in local units at this text's size and style (no wrapping).</summary>
    public float Measure(string s) => Measure(s.AsSpan());

    /// <summary>Width of a run of characters in local units at this text's size and style (no wrapping).</summary>
    public float Measure(ReadOnlySpan<char> s)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            w += UiFonts.Advance(bold, cp) * fontSize;
        }
        return w;
    }

    void Layout()
    {
        var rt = RectTransform;
        float width = rt != null ? rt.Rect.Width : 0;
        if (!layoutDirty && width == layoutWidth) return;
        layoutDirty = false;
        layoutWidth = width;

        // Codepoints of the whole text (kept for drawing lines without substrings).
        if (cps.Length < text.Length) cps = new int[Math.Max(text.Length, cps.Length * 2)];
        cpCount = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cps[cpCount++] = char.ConvertToUtf32(ch, text[++i]);
            else if (ch != '\r')
                cps[cpCount++] = ch;
        }

        lineCount = 0;
        bool wrapping = wrap && width > 0;
        int start = 0;
        float lw = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < cpCount; i++)
        {
            int cp = cps[i];
            if (cp == '\n') { AddLine(start, i - start, lw); start = i + 1; lw = 0; lastSpace = -1; continue; }
            float adv = UiFonts.Advance(bold, cp) * fontSize;
            if (wrapping && lw + adv > width + 0.01f && i > start)
            {
                if (cp == ' ') { AddLine(start, i - start, lw); start = i + 1; lw = 0; lastSpace = -1; continue; }
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace - start, widthAtSpace);
                    // Re-measure the part of the word already passed.
                    start = lastSpace + 1;
                    lw = 0;
                    for (int k = start; k < i; k++) lw += UiFonts.Advance(bold, cps[k]) * fontSize;
                    lastSpace = -1;
                }
                else
                {
                    AddLine(start, i - start, lw);
                    start = i; lw = 0;
                }
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = lw; }
            lw += adv;
        }
        AddLine(start, cpCount - start, lw);
    }

    void AddLine(int start, int length, float width)
    {
        // Trailing spaces do not count for alignment.
        while (length > 0 && cps[start + length - 1] == ' ')
        {
            width -= UiFonts.Advance(bold, ' ') * fontSize;
            length--;
        }
        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineLength, lineCount * 2);
            Array.Resize(ref lineWidth, lineCount * 2);
        }
        lineStart[lineCount] = start; lineLength[lineCount] = length; lineWidth[lineCount] = MathF.Max(0, width);
        lineCount++;
    }

    internal override unsafe void Draw(RectTransform rt, float alpha)
    {
        if (text.Length == 0) return;
        var col = UiRenderer.ToColor(Color * Tint, alpha);
        if (col.A == 0) return;
        if (!UiFonts.TryGetFont(bold, out var font)) return;
        Layout();
        var r = rt.Rect;
        float lh = LineHeight;
        float block = lineCount * lh;
        float y = VerticalAlignment switch
        {
            TextVerticalAlignment.Top => 0,
            TextVerticalAlignment.Bottom => r.Height - block,
            _ => (r.Height - block) * 0.5f,
        };
        // Glyphs sit in the upper part of the line box; centre the box's ink a little lower.
        float inset = (lh - fontSize * UiFonts.LineHeight) * 0.5f;
        UiRenderer.PushLocal(rt, out _);
        try
        {
            fixed (int* p = cps)
            {
                for (int i = 0; i < lineCount; i++)
                {
                    float x = Alignment switch
                    {
                        TextAlignment.Left => 0,
                        TextAlignment.Right => r.Width - lineWidth[i],
                        _ => (r.Width - lineWidth[i]) * 0.5f,
                    };
                    if (lineLength[i] > 0)
                        Raylib.DrawTextCodepoints(font, p + lineStart[i], lineLength[i], new Vector2(x, y + i * lh + inset), fontSize, 0, col);
                }
            }
        }
        finally { UiRenderer.PopLocal(); }
    }

    protected internal override void OnCloned(Component source)
    {
        cps = (int[])cps.Clone();
        lineStart = (int[])lineStart.Clone();
        lineLength = (int[])lineLength.Clone();
        lineWidth = (float[])lineWidth.Clone();
        layoutDirty = true;
    }
}
