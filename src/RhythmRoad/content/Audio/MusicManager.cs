using Zarvo.Audio;
using MusicNode = Zarvo.Audio.Entities.Music;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Managers;

/// <summary>
/// The catalog songs' music and the song clock. One reference per catalog song; the current
/// song's audio comes through the music downloader, plays silently in the menus and fades in
/// and out with the states; the run starts it at its first note (<c>MusicPlayAt</c>). The
/// music node's <see cref="Audio.Entities.Node.GetTrackTime"/> is the song clock that the
/// notes and the bots read (<see cref="GetTrackTime"/>).
/// </summary>
public static partial class MusicManager
{
    public const string AdText = "Watch video to Play";
    public const string NoInternet = "No Intenet Access";
    public const string NotEnoughCoin = "Not Enough Coin";

    /// <summary>Volume of every song reference.</summary>
    public const float SongVolume = 0.35f;

    // Remote values of the fades (their defaults: 1, 0 and 1 s).
    public const string VolumeMaxKey = "music_volume_max";
    public const string VolumeMinKey = "music_volume_min";
    public const string VolumeDurationKey = "music_volume_duration";

    /// <summary>One reference per catalog song, in catalog order.</summary>
    public static List<Reference> musics = new();
    /// <summary>The node playing the current song; null until the first song is loaded.</summary>
    public static MusicNode music;
    public static int musicIndex;
    public static int cacheVersion = 1;

    /// <summary>Always 1: the song is never sped up or slowed down.</summary>
    public static float pitch => 1f;

    public static void Initialize()
    {
        AudioOffset.Load();
        Subscribe();
    }

    static void Subscribe()
    {
        Events.MusicEnabled += OnMusicEnabled;
        Events.MusicDisabled += DecrementVolume;
        Events.MusicStopped += DecrementVolume;
        Events.LoadingShowed += OnLoadingShowed;
        Events.MenuState += OnMenuState;
        Events.SongState += DecrementVolume;
        Events.FinishState += DecrementVolume;
        Events.ReviveState += DecrementVolume;
        Events.SkinState += DecrementVolume;
        Events.GiftState += DecrementVolume;
        Events.UnlockState += DecrementVolume;
        Events.RateUsState += DecrementVolume;
        Events.GameState += OnGameState;
        Events.Pause += PauseNode;
        Events.PlayerCrashed += PauseNode;
        Events.Reset += OnReset;
        Events.Resume += OnNothing;
        Events.Update += OnNothing;
        Events.SongListLoaded += OnNothing;
        Events.MusicChanged += OnMusicChanged;
        Events.MusicPlayAt += PlayMusic;
        global::Zarvo.Events.ApplicationPaused += OnApplicationPaused;
        global::Zarvo.Events.ApplicationResumed += OnApplicationResumed;
    }

    /// <summary>The music was paused by the application pause (focus lost, the system pausing
    /// the application) and plays on when it resumes.</summary>
    static bool pausedByApplication;

    /// <summary>The application pause freezes the game clock (the time scale goes to 0), so it
    /// stops the music with it: the bike and the song stand still together and go on in step,
    /// also in the tutorial, where the pause does not bring up the pause screen.</summary>
    static void OnApplicationPaused(bool sound)
    {
        if (music?.source == null || !music.source.IsPlaying()) return;
        music.Pause();
        pausedByApplication = true;
    }

    /// <summary>Plays the music paused by the application pause from where it stopped. When the
    /// pause brought up the game's own pause (a run outside the tutorial) that pause owns the
    /// music, and continuing the run plays it.</summary>
    static void OnApplicationResumed()
    {
        if (!pausedByApplication) return;
        pausedByApplication = false;
        music?.Play(music.lastTime);
    }

    static void OnNothing() { }

    static void OnMusicEnabled()
    {
        if (global::Zarvo.Managers.ApplicationManager.isApplicationLoaded) DecrementVolume();
    }

    static void OnLoadingShowed(Action action) => DecrementVolume();

    static void OnMenuState()
    {
        if (StatesManager.previousState != State.None) DecrementVolume();
    }

    static void OnGameState()
    {
        if (StatesManager.previousState != State.Prepare || music == null) return;
        music.Play(music.lastTime);
        IncrementVolume();
    }

    static void PauseNode()
    {
        pausedByApplication = false;
        music?.Pause();
    }

    static void OnReset()
    {
        music?.Reset();
        OnRunReset();
    }

    /// <summary>Called by the catalog after every build (the argument is not used): one
    /// reference per song, then the current song's audio through the music downloader.</summary>
    public static void LoadMusicList(int indexDefault = 0)
    {
        musics.Clear();
        SongsManager.Data.ItemStructure structure;
        try { structure = SongsManager.GetStructure(SongsManager.ItemType.Song); }
        catch (InvalidOperationException) { return; }
        for (int i = 0; i < structure.items.Count; i++)
            musics.Add(new Reference { volume = SongVolume, pitch = 1f });

        LoadSongAudio(structure.currentItem);
    }

    /// <summary>Loads the audio of <paramref name="item"/> through the music downloader into its
    /// reference, and plays it silently in place of the current node once it arrives. Audio that
    /// cannot be had says why in <see cref="AudioFailure"/>.</summary>
    public static void LoadSongAudio(SongsManager.Item item)
    {
        if (item?.data == null) return;
        int load = BeginAudioLoad();
        var location = SongLocation(item.data.filePath);
        if (location == null)
        {
            Debug.LogError("Song audio location refused for '" + item.data.id + "': " + (item.data.filePath ?? "(none)"));
            FailAudioLoad(load, "its music file is missing");
            return;
        }
        int index = item.index;
        var title = item.data.title;
        string failure = null;
        DownloadMusic.Instance.Download(location, cacheVersion, _ => { }, (clip, path) =>
        {
            if (clip == null)
            {
                FailAudioLoad(load, failure ?? "its music could not be loaded");
                return;
            }
            if (!EndAudioLoad(load) || index >= musics.Count) return;
            var reference = musics[index];
            reference.clip = clip;
            clip.Name = title;
            reference.name = title;
            reference.path = path;
            PlayArrivedSong(index);
        }, failed: why => failure = why);
    }

    /// <summary>The location a song's audio may be loaded from: an http(s) address as it is,
    /// otherwise a path inside the resources folder ("Songs/x.mp3"). Rooted paths, "file:" and
    /// other schemes, and paths with a ".." part are refused (null), so a song list cannot
    /// point the game at files elsewhere on the machine; the one exception is a file of the
    /// player's own songs (<see cref="OwnSongs.Folder"/>).</summary>
    public static string SongLocation(string link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (ContentPaths.IsRemote(link)) return link;
        // The player's own songs lie in the data folder, put there by the importer.
        if (OwnSongs.Contains(link)) return link;
        if (link.Contains(':') || link.Contains('\0') || link.StartsWith('/') || link.StartsWith('\\') || Path.IsPathRooted(link)) return null;
        foreach (var part in link.Split('/', '\\'))
            if (part == "..") return null;
        return link;
    }

    /// <summary>Plays the song at <paramref name="index"/> silently from its start, in place of
    /// the current node (also the handler of <c>MusicChanged</c>).</summary>
    public static void OnMusicChanged(int index)
    {
        if (index < 0 || index >= musics.Count) return;
        deferredIndex = -1;
        pausedByApplication = false;
        musicIndex = index;
        if (musics[index].clip != null) AudioFailure = null;   // the song now in place has its audio
        if (music != null)
        {
            music.Stop();
            music = null;
        }
        music = Zarvo.Music.Play(musics[index], 0f, 1f, 0f, false);
        music.SetVolume(0f);
    }

    /// <summary>Starts the song at <paramref name="position"/> (the handler of <c>MusicPlayAt</c>)
    /// and fades it in.</summary>
    public static void PlayMusic(float position)
    {
        songClockInUse = true;
        if (music == null)
        {
            // Without audio (still loading, or failed) there is nothing to play: the run goes on
            // by its note times, and no clipless node is kept as the song clock.
            if (musicIndex < 0 || musicIndex >= musics.Count || musics[musicIndex].clip == null) return;
            music = Zarvo.Music.Play(musics[musicIndex], position, 1f, 0f, false);
        }
        else music.Play(position);
        IncrementVolume();
    }

    /// <summary>Fades the music in to "music_volume_max" (stopping running fades), or holds it
    /// at 0 while music is disabled.</summary>
    public static void IncrementVolume(bool animation = true)
    {
        var node = music;
        if (node == null) return;
        if (Zarvo.Music.state == Zarvo.Music.State.Disabled)
        {
            node.SetVolume(0f);
            return;
        }
        node.StopTweens(true, false);
        Fade(node, RemoteFloat(VolumeMaxKey, 1f));
    }

    /// <summary>Fades the music out to "music_volume_min", or holds it at 0 while music is disabled.</summary>
    public static void DecrementVolume(bool animation)
    {
        var node = music;
        if (node == null) return;
        if (Zarvo.Music.state == Zarvo.Music.State.Disabled)
        {
            node.SetVolume(0f);
            return;
        }
        Fade(node, RemoteFloat(VolumeMinKey, 0f));
    }

    static void DecrementVolume() => DecrementVolume(true);

    static void Fade(MusicNode node, float to)
    {
        node.Value(RemoteFloat(VolumeDurationKey, 1f), node.Volume(), to, node.VolumeSetter);
        node.Sequence();
    }

    /// <summary>The node playing the current song, or null.</summary>
    public static MusicNode GetPlayMusic() => music;

    /// <summary>The song clock in seconds: the music node's position, 0 without a node.</summary>
    public static float GetTrackTime() => music?.GetTrackTime() ?? 0f;

    /// <summary>The song clock at full precision.</summary>
    public static double GetTrackTimeAsDouble() => music?.GetTrackTimeAsDouble() ?? 0.0;

    /// <summary>A remote-configuration value of the fades (<paramref name="fallback"/> when the
    /// remote configuration has none): volumes held within 0 to 1, a duration not below 0.</summary>
    static float RemoteFloat(string key, float fallback)
    {
        float value = Platform.Firebase.Parameters.GetFloat(key, fallback);
        return key == VolumeDurationKey ? System.Math.Max(0f, value) : System.Math.Clamp(value, 0f, 1f);
    }

    internal static void Reset()
    {
        musics = new List<Reference>();
        music = null;
        musicIndex = 0;
        cacheVersion = 1;
        pausedByApplication = false;
        ResetLoading();
    }
}
