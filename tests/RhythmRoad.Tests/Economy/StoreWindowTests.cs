using System.Numerics;
using Engine;
using RhythmRoad.Tests.Platform;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using RL = Raylib_cs;

namespace RhythmRoad.Tests.Economy;

/// <summary>The store in a real window: the cells' bike pictures are drawn, the showroom bike
/// stands in the middle of the screen in its paint, and an idle store allocates nothing per
/// frame. Without a window the cells fall back to a plain painted bike.</summary>
[Collection("Window")]
public class StoreWindowTests
{
    static readonly string Dir = Path.Combine(Path.GetTempPath(), "rhythmroad-store-window");

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.RunFrame(1.0 / 60.0, draw: true);
    }

    static bool Opaque(RL.Color c) => c.A > 200;
    // The first frame colour (red) as lit paint: clearly red, whatever the light.
    static bool Red(RL.Color c) => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2;

    [WindowFact]
    public void Pictures_are_drawn_and_the_showroom_bike_stands_between_title_and_pages()
    {
        Directory.CreateDirectory(Dir);
        using var app = new GameApp();
        WindowHost.Open(new WindowOptions { Width = 540, Height = 960, TargetFps = 0, Title = "store test" });
        try
        {
            Input.SimulatedOnly = true;
            app.Boot();
            for (int i = 0; i < 3000 && !(StatesManager.currentState == AppState.Menu && !StoreFixture.Only<LockControl>().IsShown); i++) Frames(1);
            Assert.Equal(AppState.Menu, StatesManager.currentState);
            // The menu's store button, pressed and released a few frames later.
            var button = StoreFixture.Only<Menu>().GetComponentInChildren<Zarvo.Application.Entities.MainMenuButtonStore>(true);
            var at = StoreFixture.Middle(button.GetComponent<Engine.UI.RectTransform>());
            Input.SimulatePointerDown(at);
            Frames(3);
            Input.SimulatePointerUp(at);
            Frames(60);
            Assert.Equal(AppState.Store, StatesManager.currentState);

            // The cell of the bike in use shows its picture: a bike on a clear background.
            var store = StoreFixture.Only<Store>();
            var element = store.pagesScroll.pages[0].storeElements[0];
            Assert.NotNull(element.bikeImg.Sprite);
            Assert.False(element.bikeIcon.GameObject.ActiveSelf);
            var texture = element.bikeImg.Sprite.RenderTexture;
            Assert.Equal((512, 512), (texture.Width, texture.Height));
            Assert.Same(texture, CarImagesManager.GetTexture(ItemsManager.GetBikeCells()[0].bikeData));   // drawn once, kept
            var picture = Path.Combine(Dir, "picture.png");
            texture.SavePng(picture);
            var px = WindowRenderTests.Pixels(picture, out int pw, out int ph);
            int opaque = px.Count(Opaque), red = px.Count(Red);
            Assert.True(opaque > pw * ph / 12 && opaque < pw * ph / 2, $"{opaque} opaque pixels in the picture");
            Assert.True(red > pw * ph / 100, $"{red} red pixels in the picture");
            Assert.False(Opaque(px[0]) || Opaque(px[^1]), "the picture's corners are not clear");

            // The window: the showroom bike in its paint in the middle band, the room around it.
            var shot = Path.Combine(Dir, "store.png");
            File.Delete(shot);
            Graphics.CaptureFrame(shot);
            Frames(1);
            var screen = WindowRenderTests.Pixels(shot, out int sw, out int sh);
            var bike = StoreFixture.Only<Zarvo.Application.Entities.StoreScene>().storeBike;
            Assert.All(bike.renderers.Where(r => r.GameObject.ActiveInHierarchy), r => Assert.True(r.DrawnLastFrame, r.GameObject.Name + " not drawn"));
            int middleRed = 0, topRed = 0;
            for (int y = 0; y < sh; y++)
                for (int x = 0; x < sw; x++)
                {
                    if (!Red(screen[y * sw + x])) continue;
                    if (y > sh * 0.25f && y < sh * 0.62f) middleRed++;
                    else if (y < sh * 0.2f) topRed++;
                }
            Assert.True(middleRed > sw * sh / 100, $"{middleRed} red pixels of the bike in the middle of the screen");
            Assert.Equal(0, topRed);
            var sky = Zarvo.Managers.CameraManager.camera.GetCamera().BackgroundColor;
            bool IsSky(RL.Color c) => System.Math.Abs(c.R - sky.X * 255) < 3 && System.Math.Abs(c.G - sky.Y * 255) < 3 && System.Math.Abs(c.B - sky.Z * 255) < 3;
            Assert.Equal(0, screen.Count(IsSky));                           // the room fills the view

            // An idle store draws its frames without allocating.
            Frames(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Input.SimulatedOnly = false;
            WindowHost.Close();
        }
    }

    [Fact]
    public void Without_a_window_a_cell_shows_a_plain_bike_in_its_paint()
    {
        using var f = new StoreFixture(bikes: (2, 4, 3, 0));
        f.Open();
        Assert.False(CarImagesManager.CanDraw);
        var element = f.Element(2);
        Assert.True(element.bikeNode.GameObject.ActiveSelf);
        Assert.Null(element.bikeImg.Sprite);
        Assert.False(element.bikeImg.Enabled);
        Assert.True(element.bikeIcon.GameObject.ActiveSelf);
        Assert.Equal(ItemsManager.GetBikeCells()[2].bikeData.GetFrameColor().r, element.bikeIconPaint.Color.X, 3);
        Assert.Equal(0, CarImagesManager.Count);
        Assert.Null(CarImagesManager.GetTexture(ItemsManager.GetBikeCells()[2].bikeData));
    }
}
