using System.Globalization;

namespace Zarvo.Entities;

/// <summary>
/// A node that shows text on its user-interface text. <see cref="parameter"/> is a template
/// with numbered placeholders {0}, {1}, …: <c>SetData</c> replaces every occurrence of
/// placeholder i by the i-th value (ints in invariant decimal form); placeholders without a
/// value stay as they are, extra values are ignored.
/// </summary>
public class Text : Node
{
    /// <summary>The template text.</summary>
    public string parameter;

    Engine.UI.Text Label => GameObject.GetComponent<Engine.UI.Text>();

    public virtual void SetValue(string value)
    {
        if (Label is { } label) label.Value = value ?? "";
    }

    public virtual string GetValue() => Label?.Value;

    /// <summary>Stores the template and shows it unchanged.</summary>
    public virtual void SetText(string text)
    {
        parameter = text;
        SetValue(text);
    }

    public virtual string GetText() => parameter;

    public virtual void SetData(params int[] values)
    {
        var text = parameter ?? "";
        for (int i = 0; i < values.Length; i++)
            text = text.Replace(Placeholder(i), values[i].ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        SetValue(text);
    }

    public virtual void SetData(params string[] values)
    {
        var text = parameter ?? "";
        for (int i = 0; i < values.Length; i++)
            text = text.Replace(Placeholder(i), values[i] ?? "", StringComparison.Ordinal);
        SetValue(text);
    }

    static string Placeholder(int i) => "{" + i.ToString(CultureInfo.InvariantCulture) + "}";
}
