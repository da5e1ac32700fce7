using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using State = Zarvo.Application.Managers.SongsManager.Item.State;

namespace RhythmRoad.Tests.Content;

/// <summary>The suggested-song panel: its three picks, with the cases that have no candidate,
/// and the panel itself coming in and filling its buttons on a screen.</summary>
public class SongPanelTests
{
    static List<SongsManager.Item> Items(string states)
        => states.Select((c, i) => new SongsManager.Item { index = i, itemState = c == 'U' ? State.UnLocked : State.Locked }).ToList();

    /// <summary>U an open song, L a locked one; the draw takes the first or the last candidate.</summary>
    [Theory]
    [InlineData("UUULLLLLLLLLL", 0, "first", new[] { 1, 3, 2 })]
    [InlineData("UUULLLLLLLLLL", 0, "last", new[] { 2, 12, 11 })]
    [InlineData("ULLLL", 0, "first", new[] { -1, 1, 2 })]      // only the current song open: no first pick
    [InlineData("ULLLL", 0, "last", new[] { -1, 4, 3 })]
    [InlineData("LUL", 1, "first", new[] { -1, 0, 2 })]
    [InlineData("UUUU", 0, "first", new[] { 1, 2, 3 })]        // nothing locked: the second is any other song
    [InlineData("UUU", 1, "last", new[] { 2, 0, -1 })]         // three songs: no third pick
    [InlineData("UU", 0, "first", new[] { 1, 1, -1 })]         // two songs: the second is the first again
    [InlineData("U", 0, "first", new[] { -1, -1, -1 })]        // one song: nothing to suggest
    [InlineData("", 0, "first", new[] { -1, -1, -1 })]
    public void The_three_picks_follow_their_rules_and_a_pick_without_candidates_is_left_empty(string states, int current, string draw, int[] expected)
    {
        var picks = new int[3];
        SongPanel.Pick(Items(states), current, draw == "first" ? (min, _) => min : (_, max) => max, picks);
        Assert.Equal(expected, picks);
    }

    [Fact]
    public void Drawn_at_random_every_candidate_of_a_pick_comes_up()
    {
        Zarvo.Math.Seed(7);
        var items = Items("UUULLLLLLLLLL");
        var seen = new HashSet<int>[3] { new(), new(), new() };
        var picks = new int[3];
        for (int i = 0; i < 400; i++)
        {
            SongPanel.Pick(items, 0, (min, max) => Zarvo.Math.Random(min, max), picks);
            Assert.Equal(3, picks.Distinct().Count());
            Assert.DoesNotContain(0, picks);
            for (int k = 0; k < 3; k++) seen[k].Add(picks[k]);
        }
        Assert.Equal(new[] { 1, 2 }, seen[0].Order());
        Assert.Equal(Enumerable.Range(3, 10), seen[1].Order());
        Assert.Equal(Enumerable.Range(1, 12), seen[2].Order());
    }

    [Theory]
    [InlineData(8, 3)]     // the pack: three songs suggested
    [InlineData(2, 2)]     // two songs: the other one, twice
    [InlineData(1, 0)]     // one song: the panel shows no button, and does not fail
    public void Switched_on_the_panel_rises_in_after_a_second_and_shows_its_picks(int songs, int buttons)
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(songs);
        BootOnList(app);
        if (songs != 8) SongsManager.BuildItemList(PackList(songs));
        var place = Engine.UI.UiSystem.CreateObject("SongPanel", CanvasManager.canvas.Transform);
        place.SizeDelta = SongPanelLayout.Size;
        var panel = SongPanelLayout.Build(place.Transform);
        app.Events.Record("StoreSongSelectButtonClicked");
        var rest = panel.buttons.Transform.LocalPosition;

        app.Host.RunFor(0.5);                                  // transparent, below its place
        Assert.Equal(0f, panel.buttons.GetFade());
        Assert.Equal(rest.Y - SongPanel.RiseDistance, panel.buttons.Transform.LocalPosition.Y, 1);
        app.Host.RunFor(1.3);
        Assert.Equal(1f, panel.buttons.GetFade(), 2);
        Assert.Equal(rest, panel.buttons.Transform.LocalPosition);
        Assert.Equal(1f, panel.listSong.GetScaleX(), 2);

        var shown = panel.songs.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Equal(buttons, shown.Count);
        var items = SongCatalog.Structure().items;
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.Equal(panel.picks[i], shown[i].index);
            Assert.Equal(items[panel.picks[i]].data.title, Title(shown[i]));   // on two lines at most, never cut
            Assert.InRange(shown[i].titleText.GameObject.GetComponent<Engine.UI.Text>().LineCount, 1, 2);
            Assert.NotEqual(0, shown[i].index);
        }
        if (songs == 8)
        {
            // A long title takes the card's two lines, whole.
            var label = shown[2].titleText.GameObject.GetComponent<Engine.UI.Text>();
            shown[2].titleText.SetValue("In the Hall of the Mountain King");
            Assert.Equal(("In the Hall of the Mountain King", 2), (label.Value, label.LineCount));
            Assert.True(label.PreferredHeight <= label.RectTransform.Rect.Height + 0.5f);
            shown[2].UpdateButton();
            Assert.Equal(State.UnLocked, items[panel.picks[0]].itemState);
            Assert.Equal(State.Locked, items[panel.picks[1]].itemState);
            Assert.Equal("play", Action(shown[0]));
            // A touch on an open suggestion asks for it (the result screen then chooses it).
            WaitForCurrentSong(app);
            Press(app, shown[0].playButton);
            WaitFor(app, () => app.Events.Of("StoreSongSelectButtonClicked").Any(), "the suggestion was not asked for");
            Assert.Equal(panel.picks[0], (int)app.Events.Entries[0].Args[0]);
        }

        // Switched off and on again, it comes in again.
        panel.Destroy();
        panel.Create(true);
        Assert.Equal(0f, panel.buttons.GetFade());
        app.Host.RunFor(1.8);
        Assert.Equal(1f, panel.buttons.GetFade(), 2);
    }
}
