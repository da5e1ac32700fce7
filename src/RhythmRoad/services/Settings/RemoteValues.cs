using System.Collections.Frozen;
using System.Text;
using System.Text.Json;

namespace Zarvo.Platform;

/// <summary>
/// One complete set of remote-configuration values, never changed once built: every value is
/// kept as its text, whatever JSON type the document gave it. The active set is replaced as a
/// whole (<see cref="RemoteConfig"/>), so a reader sees one set or the other, never a mixture.
/// </summary>
public sealed class RemoteValues
{
    /// <summary>Largest remote document read, in UTF-8 bytes.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    public static readonly RemoteValues Empty = new(FrozenDictionary<string, string>.Empty);

    readonly FrozenDictionary<string, string> values;

    RemoteValues(FrozenDictionary<string, string> values) => this.values = values;

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>The text of <paramref name="key"/>; false when the set has no such key.</summary>
    public bool TryGetText(string key, out string text)
    {
        if (key != null && values.TryGetValue(key, out text)) return true;
        text = null;
        return false;
    }

    /// <summary>
    /// Reads a remote document: a JSON object whose members are the keys. A string member keeps
    /// its text; a number its digits as written ("3", "0.75"); true and false become "true" and
    /// "false"; an object or array keeps its JSON text; null leaves the key out. Of two members
    /// with one name the last wins. Anything else (not JSON, not an object, larger than
    /// <see cref="MaxDocumentBytes"/>) fails with a <see cref="FormatException"/> saying why.
    /// </summary>
    public static RemoteValues Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the document is empty");
        if (Encoding.UTF8.GetByteCount(text) > MaxDocumentBytes)
            throw new FormatException($"the document is larger than {MaxDocumentBytes / 1024} KiB");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message, e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the document is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys and values");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                var value = member.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.Null: map.Remove(member.Name); break;
                    case JsonValueKind.String: map[member.Name] = value.GetString(); break;
                    case JsonValueKind.True: map[member.Name] = "true"; break;
                    case JsonValueKind.False: map[member.Name] = "false"; break;
                    default: map[member.Name] = value.GetRawText(); break;
                }
            }
            return new RemoteValues(map.ToFrozenDictionary(StringComparer.Ordinal));
        }
    }

    /// <summary>The set as a remote document of text values (what the data folder keeps for
    /// the next launch; <see cref="Parse"/> reads it back to the same set).</summary>
    public string ToDocument()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys) writer.WriteString(key, values[key]);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
