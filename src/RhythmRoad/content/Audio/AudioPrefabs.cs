using Engine;
using Zarvo.Audio.Entities;

namespace Zarvo.Audio;

/// <summary>Code-built templates of the pooled audio nodes: an object with an engine audio
/// source and the node, authored to start inactive (pool instances made in advance).</summary>
public static class AudioPrefabs
{
    public const string MusicPath = "Prefabs/Audio/music";
    public const string SoundPath = "Prefabs/Audio/sound";
    public const string SoundSpatialPath = "Prefabs/Audio/sound.spatial";

    public static void Register()
    {
        Templates.Register(MusicPath, () => Build<Entities.Music>("music"));
        Templates.Register(SoundPath, () => Build<Entities.Sound>("sound"));
        Templates.Register(SoundSpatialPath, () => Build<Entities.SoundSpatial>("sound.spatial"));
    }

    static GameObject Build<T>(string name) where T : Node, new()
    {
        var go = new GameObject(name);
        go.AddComponent<AudioSource>();
        go.AddComponent<T>().disableOnStart = true;
        return go;
    }
}
