using Engine;
using Engine.UI;
using Zarvo.Application.Import;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

/// <summary>The player's own songs from the song screen, as a player uses it: the add-song row
/// opens the panel, a typed path is added (with the busy state while it runs) or refused with
/// the importer's message, the song added is played from there, and an own song's row removes
/// it after a question.</summary>
public sealed class AddSongScreenTests : IDisposable
{
    readonly SongFiles.Folder input = new();
    readonly string data = Path.Combine(Path.GetTempPath(), "rr-add-" + Guid.NewGuid().ToString("N"));
    static readonly double[] Beats = { 0.5, 1.0, 1.5, 2.0, 2.5 };

    public AddSongScreenTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        input.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    GameApp Launch()
    {
        var app = new GameApp(new GameAppOptions { DataPath = data, Tutorial = () => false });
        app.Events.Record("SongImportStarted", "SongImportFinished", "ToastShown", "OwnSongsChanged", "MenuState");
        ReturningPlayer();
        app.Boot().RunUntilStarted();
        WaitForList(app);
        return app;
    }

    static SongsManager.Data.ItemStructure Catalog => SongsManager.GetStructure(SongsManager.ItemType.Song);
    static Zarvo.Application.Screens.Song List => SongScreenDriver.Screen;
    static AddSong Panel => PrefabsManager.instances.OfType<AddSong>().Single();
    static RemoveSong Question => PrefabsManager.instances.OfType<RemoveSong>().Single();

    /// <summary>An audio file with its chart beside it under the same name.</summary>
    string SmallSong(string name)
    {
        SongFiles.WriteWave(input.File(name + ".wav"), SongFiles.Hits(3.5, Beats));
        File.WriteAllBytes(input.File(name + ".mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats)));
        return input.File(name + ".wav");
    }

    static void Key(GameApp app, Key key)
    {
        Input.SimulateKeyDown(key);
        app.Step(2);
        Input.SimulateKeyUp(key);
        app.Step(2);
    }

    /// <summary>The add-song row after the songs, scrolled into view and pressed: the panel comes up.</summary>
    static AddSong OpenPanel(GameApp app)
    {
        var row = List.addSongButton;
        List.scroll.Reveal(row.GameObject.GetComponent<RectTransform>());
        app.Host.RunFor(0.5);
        Press(app, row);
        app.RunUntil(() => Panel.IsShown && Panel.GetTween(Zarvo.Presentations.Presentation.ShowingAnimationTag) == null, 300, "the add-song panel");
        app.Host.RunFor(0.3);
        return Panel;
    }

    /// <summary>Types <paramref name="path"/> into the panel's field (a press on it starts typing).</summary>
    static void Type(GameApp app, AddSong panel, string path)
    {
        Press(app, panel.pathField);
        Assert.True(panel.pathField.IsFocused);
        Input.SimulateText(path);
        app.Step(2);
        Assert.Equal(path, panel.pathField.Value);
    }

    [Fact]
    public void A_typed_path_is_added_with_the_busy_state_and_the_song_is_played_from_the_panel()
    {
        var wav = SmallSong("Typed Tune");
        using var app = Launch();
        int before = Catalog.items.Count;
        var panel = OpenPanel(app);
        Assert.Equal(AddSong.Phase.Waiting, panel.phase);
        Assert.False(panel.playButton.GameObject.ActiveSelf);

        // What the panel shows the moment the import starts (it runs off the frame loop).
        (AddSong.Phase Phase, bool Busy, bool CanAdd, string Status)? started = null;
        Zarvo.Application.Events.SongImportStarted += _ =>
            started = (panel.phase, panel.busy.GameObject.ActiveSelf, panel.addButton.IsInteractable(), panel.statusText.GetValue());

        // Typed in quotes, as a file manager copies a path; Enter adds it.
        Type(app, panel, "'" + wav + "'");
        Key(app, Engine.Key.Enter);
        Assert.False(panel.pathField.IsFocused);
        Assert.Equal((AddSong.Phase.Adding, true, false, "Adding Typed Tune.wav ..."), started);

        app.RunUntil(() => panel.phase != AddSong.Phase.Adding, 1200, "the import");
        Assert.Equal(AddSong.Phase.Added, panel.phase);
        Assert.False(panel.busy.GameObject.ActiveSelf);
        Assert.Equal(AddSong.AddedText, panel.statusText.GetValue());
        Assert.StartsWith("Added \"Typed Tune\": chart from Typed Tune.mid (PART GUITAR)", panel.detailText.GetValue());
        // The panel shows the outcome itself: the import's toasts stay off while it is open.
        Assert.Empty(app.Events.Of("ToastShown"));
        Assert.Equal("", panel.pathField.Value);

        // The list has the song last, unlocked, with its label and its remove button.
        var id = (string)app.Events.Of("SongImportFinished").Single().Args[0];
        Assert.Equal(before + 1, Catalog.items.Count);
        Assert.Equal(id, Catalog.items[^1].data.id);
        app.RunUntil(() => List.buttons.Count == before + 1, 300, "the new song's row");
        var row = List.ButtonOf(before);
        Assert.Equal("Typed Tune", Title(row));
        Assert.Equal(SongsManager.OwnSongMask, row.maskText.GetValue());
        Assert.True(row.removeButton.GameObject.ActiveSelf);
        Assert.False(List.ButtonOf(0).removeButton.GameObject.ActiveSelf);

        // PLAY IT chooses it and goes on to the menu, whose next run is laid from its notes.
        Assert.True(panel.playButton.GameObject.ActiveSelf);
        Assert.True(panel.playShadow.GameObject.ActiveSelf);
        Assert.Equal(panel.closeButton.GameObject.GetComponent<RectTransform>().AnchoredPosition.X, panel.closeShadow.AnchoredPosition.X);
        Press(app, panel.playButton);
        app.RunUntil(() => StatesManager.currentState == State.Menu, 600, "the menu");
        Assert.Equal(id, Catalog.currentItem.data.id);
        app.RunUntil(() => LevelsManager.noteDataLoaded && LevelsManager.noteDatas.Count == Beats.Length, 600, "the own song's notes");
        Assert.Equal(Beats, LevelsManager.noteDatas.Select(n => Math.Round((double)n.timeAppear, 3)));
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("text", "is not a song")]
    [InlineData("empty", AddSong.EmptyPathText)]
    public void A_bad_path_shows_the_importers_message_on_the_panel_writes_nothing_and_escape_goes_back(string kind, string message)
    {
        string typed = kind switch
        {
            "missing" => input.File("no such song.ogg"),
            "text" => input.File("notes.txt"),
            _ => "   ",
        };
        File.WriteAllText(input.File("notes.txt"), "not a song");
        using var app = Launch();
        int before = Catalog.items.Count;
        var panel = OpenPanel(app);

        Type(app, panel, typed);
        Press(app, panel.addButton);      // a press elsewhere ends typing; ADD adds
        Assert.False(panel.pathField.IsFocused);
        app.RunUntil(() => panel.phase == AddSong.Phase.Refused, 1200, "the refusal");
        Assert.Equal(AddSong.RefusedText, panel.statusText.GetValue());
        Assert.Contains(message, panel.detailText.GetValue());
        Assert.True(panel.addButton.IsInteractable());
        Assert.False(panel.playButton.GameObject.ActiveSelf);
        Assert.False(panel.playShadow.GameObject.ActiveSelf);
        Assert.Equal(typed, panel.pathField.Value);   // kept, to be mended
        Assert.Empty(app.Events.Of("ToastShown"));
        Assert.Equal(before, Catalog.items.Count);
        Assert.Empty(app.Events.Of("OwnSongsChanged"));
        var songs = Path.Combine(data, OwnSongs.FolderName);
        Assert.True(!Directory.Exists(songs) || !Directory.EnumerateFileSystemEntries(songs).Any());

        // Escape closes the panel and the song list takes the keys again.
        Key(app, Engine.Key.Escape);
        app.RunUntil(() => !panel.IsShown, 300, "the panel closing");
        Assert.Equal(State.Song, StatesManager.currentState);
        Assert.True(List.IsShown);
    }

    [Fact]
    public void The_panel_works_from_the_keyboard_alone()
    {
        var wav = SmallSong("Keyed Tune");
        using var app = Launch();
        var panel = OpenPanel(app);

        // The first direction key shows the focus; Tab and the arrows walk to the field, whose
        // submit key starts typing; typed text does not move the focus or press anything.
        for (int i = 0; i < 8 && Navigation.Selected != panel.pathField.GameObject; i++) Key(app, Engine.Key.Tab);
        Assert.Same(panel.pathField.GameObject, Navigation.Selected);
        Key(app, Engine.Key.Enter);
        Assert.True(panel.pathField.IsFocused);
        Input.SimulateText(wav);
        app.Step(2);
        Key(app, Engine.Key.Enter);
        app.RunUntil(() => panel.phase is AddSong.Phase.Added or AddSong.Phase.Refused, 1200, "the import");
        Assert.Equal(AddSong.Phase.Added, panel.phase);

        // Escape closes it and the list shows the new song.
        Key(app, Engine.Key.Escape);
        app.RunUntil(() => !panel.IsShown, 300, "the panel closing");
        Assert.Equal(State.Song, StatesManager.currentState);
        Assert.Equal("Keyed Tune", Catalog.items[^1].data.title);
    }

    [Fact]
    public void An_own_song_is_removed_from_its_row_after_the_question_and_keep_it_keeps_it()
    {
        var wav = SmallSong("Gone Tune");
        using var app = Launch();
        int before = Catalog.items.Count;
        Input.SimulateFileDrop(wav);
        app.RunUntil(() => app.Events.Of("SongImportFinished").Any(), 1200, "the import");
        var id = (string)app.Events.Of("SongImportFinished").Single().Args[0];
        Assert.StartsWith(OwnSongs.IdPrefix, id);
        var folder = Path.Combine(data, OwnSongs.FolderName, id);
        Assert.True(Directory.Exists(folder));
        app.RunUntil(() => List.buttons.Count == before + 1, 300, "the new song's row");
        // It is the current song, so removing it makes the first song current.
        Catalog.SelectItem(Catalog.items[^1]);

        var row = Reveal(app, before);
        Press(app, row.removeButton);
        app.RunUntil(() => Question.IsShown, 300, "the question");
        app.Host.RunFor(0.4);
        Assert.Equal(id, Question.songId);
        Assert.Equal(RemoveSong.Describe(OwnSongs.Find(id)), Question.message.GetValue());
        Assert.Contains("\u201CGone Tune\u201D", Question.message.GetValue());

        // Escape keeps it.
        Key(app, Engine.Key.Escape);
        app.RunUntil(() => !Question.IsShown, 300, "the question closing");
        Assert.Equal(before + 1, Catalog.items.Count);
        Assert.True(Directory.Exists(folder));

        Press(app, Reveal(app, before).removeButton);
        app.RunUntil(() => Question.IsShown, 300, "the question again");
        app.Host.RunFor(0.4);
        Press(app, Question.removeButton);
        app.RunUntil(() => Catalog.items.Count == before, 300, "the removal");
        app.RunUntil(() => !Question.IsShown, 300, "the question closing");
        Assert.False(Directory.Exists(folder));
        Assert.Null(OwnSongs.Find(id));
        Assert.Equal(0, Catalog.currentIndex);
        Assert.Contains("Removed \u201CGone Tune\u201D", app.Events.Of("ToastShown").Select(e => (string)e.Args[0]));
        app.RunUntil(() => List.buttons.Count == before, 300, "the row going");
        Assert.Equal(State.Song, StatesManager.currentState);
        Assert.DoesNotContain(Path.GetFileName(folder), File.ReadAllText(Path.Combine(data, OwnSongs.FolderName, OwnSongs.ListName)));
    }
}
