using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>What a new player saw in the menu: a road coin between the camera and the bike,
/// and a long song title running over "NOW PLAYING" and the rider.</summary>
public class MenuViewTests
{
    /// <summary>Seeds whose first road piece carries coins between the menu camera and the bike.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void No_road_coin_stands_between_the_menu_camera_and_the_bike(int seed)
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(seed);
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == AppState.Menu, 600);
        app.Step(30);
        var coins = new List<Coin>();
        Scene.FindAll(coins);
        var shown = coins.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        float bike = GenerationManager.GetPlayerZ();
        Assert.True(Engine.Camera.Main.Transform.Position.Z < bike);
        Assert.NotEmpty(shown);                                         // the road ahead has its coins
        Assert.All(shown, c => Assert.True(c.Transform.Position.Z >= bike + Zarvo.Application.Generation.GeneratorRoad.StartCoinClearance,
            $"a coin at z {c.Transform.Position.Z}"));

        // A piece laid later, ahead of the bike, keeps every coin, also a piece taken again from its pool.
        var road = (Road)PoolsManager.GetPools<Road>()[0].Create();
        road.SetZ(bike + 200f);
        road.ShowCoinsFrom(bike - 3f);
        Assert.All(road.GetComponentsInChildren<Coin>(true), c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("Greensleeves", false)]
    [InlineData("In the Hall of the Mountain King", false)]
    [InlineData("A Very Long Title That No Phone Screen Could Ever Show On One Line At Any Readable Size", true)]
    public void A_song_title_keeps_to_one_line_inside_its_box_on_the_menu_and_on_the_song_list(string title, bool cut)
    {
        using var app = new GameApp();
        StorageManager.SetInt("ItemState_SongList0mountain_king", 1);
        StorageManager.SetInt("SongList0CurrentIndex", 4);
        StorageManager.Save();
        app.Boot().RunUntilStarted();
        app.RunUntil(() => PrefabsManager.instances.OfType<Menu>().Single().IsShown, 600);
        SongCatalog.Structure().currentItem.data.title = title;
        var menu = PrefabsManager.instances.OfType<Menu>().Single();
        menu.songTitle.SetValue(title.ToUpperInvariant());

        var boxes = new[] { menu.songTitle, (Zarvo.Entities.Text)null };
        StatesManager.ChangeState(AppState.Song);
        var list = WaitForList(app);
        boxes[1] = list.ButtonOf(4).titleText;
        foreach (var text in boxes)
        {
            var label = text.GameObject.GetComponent<Engine.UI.Text>();
            var box = label.RectTransform.Rect;
            Assert.Equal(1, label.LineCount);
            Assert.True(label.PreferredWidth <= box.Width + 0.5f, $"{label.PreferredWidth} > {box.Width}");
            Assert.True(label.PreferredHeight <= box.Height + 0.5f, $"{label.PreferredHeight} > {box.Height}");
            Assert.Equal(cut, label.Value.EndsWith(FittedText.Ellipsis, StringComparison.Ordinal));
            if (cut) Assert.Equal(((FittedText)text).minFontSize, label.FontSize);
        }
        var menuLabel = menu.songTitle.GameObject.GetComponent<Engine.UI.Text>();
        if (title.Length < 14) Assert.Equal(84f, menuLabel.FontSize);
        else Assert.InRange(menuLabel.FontSize, 48f, 83f);

        // "NOW PLAYING" sits wholly above the title's box.
        var nowPlaying = menu.Transform.Find("NowPlaying").GameObject.GetComponent<Engine.UI.RectTransform>().CanvasRect;
        var titleBox = menuLabel.RectTransform.CanvasRect;
        Assert.True(nowPlaying.Y >= titleBox.YMax, $"{nowPlaying} over {titleBox}");
    }
}
