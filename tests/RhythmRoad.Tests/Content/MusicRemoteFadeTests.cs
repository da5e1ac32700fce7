using Engine;
using Zarvo.Application.Managers;
using Zarvo.Platform;
using AppEvents = Zarvo.Application.Events;

namespace RhythmRoad.Tests.Content;

/// <summary>The music fades follow the remote values "music_volume_max", "music_volume_min"
/// and "music_volume_duration", with their defaults (1, 0, 1 s) when a value is missing or
/// unreadable, and volumes held within 0 to 1.</summary>
public class MusicRemoteFadeTests : MusicFixture
{
    [Theory]
    // remote document, volume the fade-in reaches, seconds it takes, volume the fade-out reaches
    [InlineData("{}", 1f, 1f, 0f)]
    [InlineData("""{ "music_volume_max": 0.6, "music_volume_min": 0.2, "music_volume_duration": 2 }""", 0.6f, 2f, 0.2f)]
    [InlineData("""{ "music_volume_max": "0.5", "music_volume_duration": "0.5" }""", 0.5f, 0.5f, 0f)]
    [InlineData("""{ "music_volume_max": "abc", "music_volume_min": "", "music_volume_duration": "x" }""", 1f, 1f, 0f)]
    [InlineData("""{ "music_volume_max": 5, "music_volume_min": -1 }""", 1f, 1f, 0f)]
    [InlineData("""{ "music_volume_duration": -3 }""", 1f, 0f, 0f)]
    public void The_fades_go_to_the_remote_volumes_over_the_remote_duration(string document, float max, float seconds, float min)
    {
        Directory.CreateDirectory(App.DataPath);
        File.WriteAllText(Path.Combine(App.DataPath, RemoteConfig.KeptFileName), document);
        RemoteConfig.Start();
        Songs(1);
        MusicManager.OnMusicChanged(0);
        var node = MusicManager.music;

        AppEvents.OnMusicPlayAt(3f);
        int frames = (int)MathF.Round(seconds * 60);
        if (frames > 2)
        {
            Host.Step(frames / 2);
            Assert.InRange(node.Volume(), 0.01f, max - 0.01f);     // on its way
        }
        Host.Step(frames - frames / 2 + 1);
        Assert.Equal(max, node.Volume(), 3);

        AppEvents.OnSong();                                      // leaving the run fades out
        Host.Step(frames + 1);
        Assert.Equal(min, node.Volume(), 3);
    }
}
