using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Zarvo.Audio;

/// <summary>What to play: a clip with its default volume, pitch and delay. In settings files
/// the clip is written as its resource name ("Sounds/button.down"), resolved through
/// <see cref="Clips.Find"/> when the file is read.</summary>
public class Reference
{
    /// <summary>The decoded audio; null until loaded.</summary>
    [JsonConverter(typeof(ClipNameConverter))]
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Seconds to wait before playing.</summary>
    public float delay;
    /// <summary>A sound effect positioned in the scene.</summary>
    public bool spatial;
    public float bpm;
    public string name;
    /// <summary>The local file the clip was loaded from (set by the loaders).</summary>
    public string path;
    public string midi;

    public virtual float GetTargetVolume() => volume;
    public virtual float GetTargetPitch() => pitch;
}

/// <summary>Reads a clip from its resource name and writes it back as its name.</summary>
public sealed class ClipNameConverter : JsonConverter<AudioClip>
{
    public override AudioClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("An audio clip is written as its resource name");
        return Clips.Find(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}
