using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo;

/// <summary>
/// The JSON reader of settings and resources. Members map to fields by exact, case-sensitive
/// name; members the record lacks are ignored, fields the text lacks keep their defaults, and
/// nested records and arrays are filled the same way. Numbers are read in the invariant form
/// whatever the user's culture. Enumerations accept their member names or numbers; colours
/// and vectors are arrays of numbers (a colour may also be "#RRGGBB" or "#RRGGBBAA").
/// </summary>
public static class Json
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColorConverter(), new Vector2Converter(), new Vector3Converter() },
    };

    /// <summary>Parses the text resource "Json/" + <paramref name="filename"/> into a new <typeparamref name="T"/>.</summary>
    public static T Get<T>(string filename)
    {
        var path = "Json/" + filename;
        var text = Engine.Resources.LoadText(path)
            ?? throw new FileNotFoundException($"JSON resource '{path}' not found", path);
        return GetFromText<T>(text);
    }

    /// <summary>As <see cref="Get{T}"/>, but a missing or malformed resource gives null and logs
    /// one error line that starts with <paramref name="consequence"/> ("The daily rewards are
    /// off") and says what is wrong, for a feature that can be left out while the game goes on.</summary>
    public static T GetOrReport<T>(string filename, string consequence) where T : class
    {
        try { return Get<T>(filename); }
        catch (Exception e) when (e is FileNotFoundException or JsonException)
        {
            Debug.LogError(consequence + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Parses <paramref name="text"/> into a new <typeparamref name="T"/>.</summary>
    public static T GetFromText<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    internal static object GetFromElement(JsonElement element, Type type) => element.Deserialize(type, Options);

    /// <summary>Parses <paramref name="text"/> into a new object of <paramref name="type"/>; a
    /// failure carries the line, column and member of the fault.</summary>
    internal static object GetFromText(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    static float[] ReadNumbers(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"A {what} is an array of numbers");
        var values = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) values.Add(reader.GetSingle());
        if (values.Count < min || values.Count > max) throw new JsonException($"A {what} has {min} to {max} numbers");
        return values.ToArray();
    }

    static void WriteNumbers(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return FromHex(reader.GetString());
            var v = ReadNumbers(ref reader, 3, 4, "colour");
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
            => WriteNumbers(writer, value.r, value.g, value.b, value.a);

        static Color FromHex(string text)
        {
            var hex = text != null && text.StartsWith('#') ? text[1..] : text;
            if (hex == null || (hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
                throw new JsonException($"'{text}' is not a colour");
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            return new Color((n >> 24) / 255f, ((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f);
        }
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2, 2, "2D vector");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
            => WriteNumbers(writer, value.X, value.Y);
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, 3, "3D vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
            => WriteNumbers(writer, value.X, value.Y, value.Z);
    }
}
