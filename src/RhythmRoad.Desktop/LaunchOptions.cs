using Engine;

namespace RhythmRoad.Desktop;

/// <summary>What a command line asks of the desktop game: filled by
/// <see cref="GameCommandLine"/>, carried out by the entry point. Reading it changes nothing
/// in the process.</summary>
public sealed class LaunchOptions
{
    public WindowOptions Window { get; } = new() { Title = "RhythmRoad" };
    /// <summary>Full paths of the store and download folders, or null for the defaults.</summary>
    public string DataPath { get; set; }
    public string CachePath { get; set; }
    public bool FirstScene { get; set; }
    /// <summary>Leaves the menu by itself: into a run, or into a run and then its pause.</summary>
    public bool EnterGame { get; set; }
    public bool EnterPause { get; set; }
    /// <summary>The road harness's option ("N" or "mixed", then ",reverse", ",ride", …), or null.</summary>
    public string RoadPreview { get; set; }
    /// <summary>The model viewer's mode, or null.</summary>
    public string ArtGallery { get; set; }
    public string Song { get; set; }
    public int? Seed { get; set; }
    public int BenchSeconds { get; set; }
    /// <summary>The window benchmark measures the store instead of a run.</summary>
    public bool BenchStore { get; set; }
    /// <summary>The window benchmark measures the song list instead of a run.</summary>
    public bool BenchSongs { get; set; }
    /// <summary>The window benchmark measures the result screen's collection instead of a run.</summary>
    public bool BenchResult { get; set; }
    public bool Autopilot { get; set; }
    /// <summary>Full path of the folder for the run's pictures, or null.</summary>
    public string Shots { get; set; }
    /// <summary>Every log line, raylib's messages and the sound library's own on the console.</summary>
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    /// <summary>The content server address for remote configuration and analytics, or null for the settings'.</summary>
    public string Server { get; set; }
    /// <summary>Above 0: print that many of the latest analytics events and exit.</summary>
    public int Events { get; set; }
    /// <summary>Full path of a song to add to the player's own songs (then exit), or null.</summary>
    public string Import { get; set; }
    /// <summary>Id of an own song to remove (then exit), or null.</summary>
    public string RemoveSong { get; set; }
    /// <summary>The ad to ask for once the game has started (development), or null.</summary>
    public string Ad { get; set; }
    /// <summary>Remote-configuration values given on the command line, by key.</summary>
    public Dictionary<string, string> Remote { get; } = new(StringComparer.Ordinal);
}
