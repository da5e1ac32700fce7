namespace Zarvo.Application.Entities;

/// <summary>
/// A text that always fits its rectangle: a value wider than the rectangle at
/// <see cref="maxFontSize"/> is drawn smaller, down to <see cref="minFontSize"/>, and one that
/// is still too wide there is cut at the last whole letter that fits with "…" after it. With
/// <see cref="maxLines"/> above 1 the value may also break at spaces into that many lines, as
/// long as they fit the rectangle's height. Song titles of any length therefore keep to their
/// box and never run over the texts around them.
/// </summary>
/// <remarks>The fitting is done when the value is set (every <c>SetValue</c>, <c>SetText</c> and
/// <c>SetData</c> goes through it), not per frame; a text set before its rectangle has a width
/// is drawn at the largest size.</remarks>
public class FittedText : Zarvo.Entities.Text
{
    public const string Ellipsis = "\u2026";

    /// <summary>Authored: the size of a value that fits; 0 takes the label's size when first set.</summary>
    public float maxFontSize;
    /// <summary>Authored: the smallest size before the value is cut; 0 means half of <see cref="maxFontSize"/>.</summary>
    public float minFontSize;
    /// <summary>Authored: lines the value may take (1: one line).</summary>
    public int maxLines = 1;

    public override void SetValue(string value)
    {
        var label = GameObject.GetComponent<Engine.UI.Text>();
        if (label == null) return;
        value ??= "";
        if (maxFontSize <= 0f) maxFontSize = label.FontSize;
        float min = minFontSize > 0f ? System.Math.Min(minFontSize, maxFontSize) : maxFontSize * 0.5f;
        label.Wrap = false;
        label.FontSize = maxFontSize;
        label.Value = value;
        float width = label.RectTransform?.Rect.Width ?? 0f;
        if (width <= 0f || value.Length == 0) return;
        if (maxLines > 1 && FitsOnLines(label, value, width, min)) return;
        label.Wrap = false;
        label.FontSize = maxFontSize;
        float natural = label.Measure(value);
        if (natural <= width) return;
        float size = maxFontSize * width / natural;
        if (size >= min)
        {
            label.FontSize = size;
            return;
        }
        label.FontSize = min;
        label.Value = Cut(label, value, width);
    }

    /// <summary>The largest size from <see cref="maxFontSize"/> down to <paramref name="min"/> (in
    /// steps of a twentieth) at which the value breaks at spaces into at most
    /// <see cref="maxLines"/> lines within the rectangle, no word cut; false when none.</summary>
    bool FitsOnLines(Engine.UI.Text label, string value, float width, float min)
    {
        float height = label.RectTransform.Rect.Height;
        float step = System.Math.Max(0.5f, (maxFontSize - min) / 20f);
        label.Wrap = true;
        for (float size = maxFontSize; size >= min - 0.01f; size -= step)
        {
            label.FontSize = size;
            if (label.LineCount <= maxLines && label.PreferredHeight <= height + 0.5f && LongestWord(label, value) <= width) return true;
        }
        return false;
    }

    static float LongestWord(Engine.UI.Text label, string value)
    {
        float longest = 0f;
        foreach (var word in value.Split(' ')) longest = System.Math.Max(longest, label.Measure(word));
        return longest;
    }

    /// <summary>The longest beginning of <paramref name="value"/> that fits
    /// <paramref name="width"/> at the label's size with the ellipsis after it.</summary>
    static string Cut(Engine.UI.Text label, string value, float width)
    {
        float room = width - label.Measure(Ellipsis);
        int end = 0;
        float used = 0f;
        while (end < value.Length)
        {
            int step = char.IsHighSurrogate(value[end]) && end + 1 < value.Length ? 2 : 1;
            float advance = label.Measure(value.Substring(end, step));
            if (used + advance > room) break;
            used += advance;
            end += step;
        }
        return value[..end].TrimEnd() + Ellipsis;
    }
}
