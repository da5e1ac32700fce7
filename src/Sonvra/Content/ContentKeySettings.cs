using System.Text.Json;

namespace Sonvra.Content;

/// <summary>
/// Reads the content key material from a settings file: a JSON object whose text members
/// <see cref="PassPhraseMember"/> and <see cref="SaltMember"/> (hexadecimal) hold the pass
/// phrase and the salt, as the game's application settings do. Tools and tests take the key
/// from the same file the game ships, so it is written down once.
/// </summary>
public static class ContentKeySettings
{
    public const string PassPhraseMember = "contentPassPhrase";
    public const string SaltMember = "contentSalt";

    /// <summary>The key material of the settings file at <paramref name="path"/>. Fails with
    /// <see cref="InvalidDataException"/> naming the file (and the member) when it cannot be
    /// read, is not JSON, or lacks a usable pass phrase or salt.</summary>
    public static ContentKeyMaterial Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the settings file ({e.Message})", e);
        }
        return Parse(json, path);
    }

    /// <summary>The key material of settings text; <paramref name="source"/> names it in errors.</summary>
    public static ContentKeyMaterial Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: the settings are not a JSON object");
            var phrase = Text(doc.RootElement, PassPhraseMember, source);
            var salt = Text(doc.RootElement, SaltMember, source);
            byte[] saltBytes;
            try { saltBytes = Convert.FromHexString(salt); }
            catch (FormatException)
            {
                throw new InvalidDataException($"{source}: \"{SaltMember}\" is not hexadecimal");
            }
            return new ContentKeyMaterial(phrase, saltBytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})", e);
        }
    }

    static string Text(JsonElement root, string member, string source)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw new InvalidDataException($"{source}: no non-empty text member \"{member}\"");
        return value.GetString();
    }
}
