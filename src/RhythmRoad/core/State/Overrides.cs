using Engine;
using Sonvra.Data;
using Zarvo.Audio;

namespace Zarvo;

/// <summary>
/// Everything a test, tool or scene harness may put in place of the game's own sources, in one
/// place. Each is null (or 0) while the game uses its own; <see cref="Reset"/> puts all of them
/// back, together with the random seed and the log output. The game itself sets none of them.
/// </summary>
public static class Overrides
{
    /// <summary>The song clock gameplay reads (<see cref="Audio.SongTime"/>); null: the music node.</summary>
    public static ISongTime SongTime;

    /// <summary>The local wall clock (<see cref="Times"/>); null: the device clock.</summary>
    public static Func<DateTime> LocalNow;

    /// <summary>A stand-in player transform for road generation and the camera
    /// (<see cref="Application.Generation.PlayerAccess"/>); null: the game's player.</summary>
    public static Transform Player;
    /// <summary>The boost factor of the stand-in <see cref="Player"/>.</summary>
    public static float PlayerBoostFactor;

    /// <summary>The answer to "does the song catalog hold data" for the state machine; null: the catalog's.</summary>
    public static Func<bool> SongCatalogReady;
    /// <summary>The first-time-player flag for the state machine; null: the levels manager's.</summary>
    public static Func<bool> Tutorial;

    /// <summary>The framework and game start-up lists (<see cref="Startup.StartupLists"/>);
    /// null keeps that production list.</summary>
    public static Type[] FrameworkList, GameList;

    /// <summary>The content-note loader of the levels manager; null: the song content loader.</summary>
    public static Action<Action<List<NoteData>>> LoadNoteData;

    /// <summary>Where the road has been laid up to, for the notes manager; null: road generation's point.</summary>
    public static Func<float> GenerationPoint;
    /// <summary>The z the bots are removed behind; null: the camera rig's.</summary>
    public static Func<float> CameraZ;

    /// <summary>The answer of the connectivity check (<see cref="Platform.Internet.Status"/>)
    /// while its switch is on; null: the device's own probe.</summary>
    public static Func<bool> InternetReachable;

    /// <summary>Results a rewarded video or other full-screen ad delivers, in order, to the
    /// next <see cref="Platform.Ad.Show"/>; null: the ad controller's own.</summary>
    public static Func<Platform.Ad.Type, Platform.Ad.Result[]> AdResults;

    /// <summary>Remote-configuration values by key that win over the fetched ones
    /// (<see cref="Platform.Firebase.Parameters"/>: a test, or a development value given on the
    /// command line); null: the fetched values alone.</summary>
    public static IReadOnlyDictionary<string, string> RemoteValues;

    /// <summary>Puts the game's own sources back, draws unseeded random numbers again and
    /// sends the log to the console.</summary>
    internal static void Reset()
    {
        SongTime = null;
        LocalNow = null;
        Player = null;
        PlayerBoostFactor = 0f;
        SongCatalogReady = null;
        Tutorial = null;
        FrameworkList = GameList = null;
        LoadNoteData = null;
        GenerationPoint = null;
        CameraZ = null;
        InternetReachable = null;
        AdResults = null;
        RemoteValues = null;
        Math.Seed(null);
        LogSink.Restore();
    }
}
