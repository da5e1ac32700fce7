using Engine;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Managers;
using Zarvo.Audio;
using Zarvo.Managers;

namespace RhythmRoad.Tests.Content;

/// <summary>Base of the music, sound and haptics tests: a fresh engine and core with a
/// private store, the audio templates and their pools, and the audio managers subscribed.</summary>
public abstract class MusicFixture : CoreTest
{
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "rr-audio-" + Guid.NewGuid().ToString("N"));
    readonly string previousData = App.DataPath, previousCache = App.CachePath;

    protected MusicFixture()
    {
        App.DataPath = Path.Combine(dataRoot, "data");
        App.CachePath = Path.Combine(dataRoot, "cache");
        WriteDevelopment();
        AudioPrefabs.Register();
        PoolsManager.Initialize();
        AudioManager.Initialize();
        MusicManager.Initialize();
        SoundManager.Initialize();
        VibrationManager.Initialize();
        Host.Step();   // the pools' instances start (and turn inactive)
    }

    /// <summary>A silent clip of <paramref name="seconds"/>.</summary>
    protected static AudioClip Clip(double seconds, string name = "clip")
        => AudioClip.Create(name, new float[(int)(seconds * 44100)], 1, 44100);

    /// <summary>A catalog of <paramref name="count"/> songs, each with a loaded reference, the first one current.</summary>
    protected static void Songs(int count, double seconds = 60)
    {
        MusicManager.musics.Clear();
        for (int i = 0; i < count; i++)
            MusicManager.musics.Add(new Reference { clip = Clip(seconds, "song" + i), volume = MusicManager.SongVolume });
    }

    protected static void Enter(StatesManager.State previous, StatesManager.State state)
    {
        StatesManager.previousState = previous;
        StatesManager.currentState = state;
    }

    public override void Dispose()
    {
        App.DataPath = previousData;
        App.CachePath = previousCache;
        base.Dispose();
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }
}
