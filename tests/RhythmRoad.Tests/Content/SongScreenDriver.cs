using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// Plays the song list of a booted application as a player does: through pointer presses,
/// drags and wheel steps at the screen positions of its buttons (headless, on the 1080×1920
/// virtual screen), and reads what each song button shows.
/// </summary>
internal static class SongScreenDriver
{
    /// <summary>The store of a returning player (the first state is the song list), with
    /// <paramref name="coins"/> coins when given.</summary>
    public static void ReturningPlayer(int? coins = null)
    {
        StorageManager.SetBool("FirstPlayer", true);
        StorageManager.SetInt("values.gamesCount", 5);
        if (coins is int c) StorageManager.SetInt("values.coins", c);
        StorageManager.Save();
    }

    public static Song Screen => PrefabsManager.instances.OfType<Song>().Single();

    public static LockControl InputLock => PrefabsManager.instances.OfType<LockControl>().Single();

    /// <summary>Frames until the song list is up (its showing has ended) with a button per
    /// song and takes touches (the input lock of the start is gone).</summary>
    public static Song WaitForList(GameApp app, int maxFrames = 2_000)
    {
        app.RunUntil(() => StatesManager.currentState == AppState.Song && Screen.IsShown && !Screen.IsContentLocked()
            && Screen.GetTween(Zarvo.Presentations.Presentation.ShowingAnimationTag) == null
            && Screen.buttons.Count == SongCatalog.Structure()?.items.Count && !InputLock.IsShown, maxFrames, "the song list did not come up");
        return Screen;
    }

    /// <summary>Boots a returning player onto the song list.</summary>
    public static Song BootOnList(GameApp app, int? coins = null)
    {
        ReturningPlayer(coins);
        app.Boot().RunUntilStarted();
        return WaitForList(app);
    }

    /// <summary>Frames until the current song's audio is in (the menu's silent music).</summary>
    public static void WaitForCurrentSong(GameApp app)
        => WaitFor(app, () => MusicManager.musics.Count > 0 && SongCatalog.ReferenceOf(SongCatalog.CurrentIndex())?.clip != null,
            "the current song's audio did not arrive");

    /// <summary>Frames until <paramref name="condition"/> holds, each followed by a short real
    /// pause: audio decoding and file reads run in real time beside the frames, so a wait for
    /// them is bounded by seconds, not by a frame count. Fails with the state of the game.</summary>
    public static void WaitFor(GameApp app, Func<bool> condition, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new Xunit.Sdk.XunitException($"{what} within {seconds} s.\n{app.Describe()}");
            app.Step();
            Thread.Sleep(1);
        }
    }

    public static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>A press and release on the middle of <paramref name="target"/>, held two frames.</summary>
    public static void Press(GameApp app, Component target)
    {
        var at = Centre(target);
        Input.SimulatePointerDown(at);
        app.Step(2);
        Input.SimulatePointerUp(at);
        app.Step();
    }

    /// <summary>A held drag from <paramref name="from"/> by <paramref name="by"/> (pixels, y up) in
    /// <paramref name="steps"/> frames, released where it ends.</summary>
    public static void Drag(GameApp app, Vector2 from, Vector2 by, int steps = 12)
    {
        Input.SimulatePointerDown(from);
        app.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SimulatePointerMove(from + by * (i / (float)steps));
            app.Step();
        }
        Input.SimulatePointerUp(from + by);
        app.Step();
    }

    /// <summary>Scrolls the list until the button of song <paramref name="index"/> lies wholly in
    /// its viewport (wheel steps over the list), so a press reaches it.</summary>
    public static ItemSongButton Reveal(GameApp app, int index)
    {
        var screen = Screen;
        var button = screen.ButtonOf(index) ?? throw new InvalidOperationException($"no button for song {index}");
        var view = screen.scroll.GameObject.GetComponent<RectTransform>();
        for (int i = 0; i < 200 && !Inside(button, view); i++)
        {
            var cell = button.GameObject.GetComponent<RectTransform>().ScreenRect;
            var viewRect = view.ScreenRect;
            Input.SimulatePointerMove(viewRect.Center);
            Input.SimulateScroll(new Vector2(0, cell.Y < viewRect.Y ? -1 : 1));
            app.Step(4);
        }
        app.Step(30);   // the spring settles
        Assert.True(Inside(button, view), $"song {index} is not in view");
        return button;
    }

    static bool Inside(ItemSongButton button, RectTransform view)
    {
        var r = button.GameObject.GetComponent<RectTransform>().ScreenRect;
        var v = view.ScreenRect;
        return r.Y >= v.Y - 0.5f && r.YMax <= v.YMax + 0.5f;
    }

    /// <summary>Runs paced frames (about real time) until <paramref name="done"/>, so downloads
    /// from a real socket take as many frames as they take seconds; false after
    /// <paramref name="seconds"/>.</summary>
    public static bool StepPaced(GameApp app, Func<bool> done, double seconds, Action everyFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            app.Step();
            everyFrame?.Invoke();
            Thread.Sleep(8);
        }
        return true;
    }

    // ---- what a button shows ----

    public static string Title(ItemSongButton b) => b.titleText.GetValue();
    public static string StateLine(ItemSongButton b) => b.descText.GetValue();
    public static int LitStars(ItemSongButton b) => b.stars.Count(s => s.active.GameObject.ActiveSelf);
    public static bool LockShown(ItemSongButton b) => b.lockBadge.GameObject.ActiveSelf;

    /// <summary>"play", "coin", "video" or "none": the action button shown.</summary>
    public static string Action(ItemSongButton b)
    {
        var shown = new List<string>();
        if (b.playButton.GameObject.ActiveSelf) shown.Add("play");
        if (b.coinButton.GameObject.ActiveSelf) shown.Add("coin");
        if (b.videoButton.GameObject.ActiveSelf) shown.Add("video");
        return shown.Count == 0 ? "none" : string.Join("+", shown);
    }

    /// <summary>A song list of <paramref name="count"/> songs, each a song of the pack (the pack
    /// repeats under new ids past its eighth song).</summary>
    public static string PackList(int count, string linkBase = "")
    {
        string[] pack = { "greensleeves", "washerwoman", "ode_to_joy", "copper_groove", "mountain_king", "neon_mile", "alla_turca", "oh_susanna" };
        var entries = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var file = pack[i % pack.Length];
            var id = i < pack.Length ? file : file + "_" + i;
            entries.Add($"{{\"song_id\":\"{id}\",\"song_name\":\"Song {i}: {file}\",\"song_link\":\"{linkBase}Songs/{file}.mp3\"}}");
        }
        return "{\"data\":[" + string.Join(",", entries) + "]}";
    }

    /// <summary>The shipped file of the pack at <paramref name="name"/> (under Resources/Songs).</summary>
    public static byte[] PackFile(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Songs", name));
}
