using System.Globalization;
using System.Runtime.CompilerServices;

namespace Zarvo;

/// <summary>
/// Builds an interpolated log line (<c>Debug.Log($"… {value} …")</c>) in a buffer kept by the
/// thread, with values in the invariant culture, so a line the game writes per note costs no
/// allocation: nothing is formatted at all while logging is off (or information lines go
/// nowhere), and the line reaches the
/// console as characters. The text is the one <c>string.Create(CultureInfo.InvariantCulture, …)</c>
/// would make.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] static char[] buffer;

    char[] chars;
    int length;

    public LogLine(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = IsEnabled = Debug.Enabled(LogLevel.Info);
        length = 0;
        chars = enabled ? buffer ??= new char[256] : null;
    }

    /// <summary>Logging was on when the line began: only then is it written.</summary>
    public readonly bool IsEnabled { get; }

    /// <summary>The characters written so far.</summary>
    public readonly ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void AppendLiteral(string text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(string text) => AppendFormatted((text ?? "").AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    public void AppendFormatted<T>(T value) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, default, CultureInfo.InvariantCulture))
            Ensure(chars.Length);
        length += written;
    }

    void Ensure(int more)
    {
        if (length + more <= chars.Length) return;
        var grown = new char[System.Math.Max(chars.Length * 2, length + more)];
        chars.AsSpan(0, length).CopyTo(grown);
        chars = buffer = grown;
    }
}
