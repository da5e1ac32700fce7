/*
 * Checks which frame, colour and warning marks a bike model ends up showing. The constructor fills
 * in the item settings and initialises the item data, then the tests reset a run through the
 * shared fixture and read the result back from the model, not from the data that asked for it. The
 * player's bike is followed through selection, rental and the end of a run, while bots are
 * re-skinned many times to gather the range of their random choices. A last test measures what a
 * re-skin allocates.
 */
using System.Numerics;
using Zarvo.Application.Art;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Zarvo.Managers;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>The bikes the run shows: the player's from the bike data, the bots' by their rules.</summary>
public sealed class SkinTests : IDisposable
{
    /// <summary>
    /// A new fixture for each test case, because xUnit constructs the class anew; Dispose releases
    /// it afterwards.
    /// </summary>
    readonly RunFixture f = new();

    public SkinTests()
    {
        // Items and the default material must be in place before ItemsManager.Initialize runs. One
        // car is made per art frame and one colour per palette entry, so indices in the tests
        // point straight into BikeArt and ArtPalette.
        SettingsManager.items = new ItemsSettings
        {
            cars = Enumerable.Range(0, BikeArt.FrameCount).Select(i => new ItemsSettings.CarSettings { name = "car" + i }).ToArray(),
            frameColors = ArtPalette.FrameColors.Select(c => new Zarvo.Color(c.X, c.Y, c.Z, c.W)).ToArray(),
        };
        f.Settings.materialDefault = new Zarvo.Settings.PhysicsMaterial { name = "bike" };
        ItemsManager.Initialize();
    }

    public void Dispose() => f.Dispose();

    static Vector4 Colour(int index) => ArtPalette.FrameColors[index];

    /// <summary>Frame, colour and marks that a bike model shows, read from the model itself.</summary>
    static (int Frame, Vector4 Colour, bool Bar, bool Mark) Shown(Character c)
    {
        // Reads the rendered state, so a skin that was stored but not applied to the model would
        // fail. A missing colour reads as the zero vector.
        var model = c.car.carBase.GetComponent<BikeModel>();
        return (model.FrameIndex, model.FrameRenderer.Color.GetValueOrDefault(), c.car.carBase.lightBarNode.ActiveSelf, c.car.carBase.exclamationMark.ActiveSelf);
    }

    [Fact]
    public void The_player_rides_the_selected_bike_and_changes_with_the_selection_and_the_rented_bike()
    {
        var cell = ItemsManager.GetBikeCells()[2];
        // The first argument is the colour and the second the frame: (4, 6) is later seen as frame
        // 6 in colour 4. Saving the cell does not select it, so the next reset still shows frame
        // 0.
        cell.SetBike(new ItemsManager.CarData(4, 6, 2, Rarity.Basic));
        cell.Save();
        f.ResetRun(2f, 3f);
        Assert.Equal((0, Colour(0), false, false), Shown(f.Player));        // a new player's bike: frame 0, colour 0

        Assert.True(ItemsManager.TrySetCurrentBike(2));
        Assert.Equal((6, Colour(4), false, false), Shown(f.Player));        // re-skinned on the selection
        f.ResetRun();
        Assert.Equal((6, Colour(4), false, false), Shown(f.Player));        // and at every new run

        // The rental overrides the selected bike at once, with no reset in between. It leaves the
        // selection alone, which is why frame 6 returns after Finish.
        ItemsManager.SetRentedBike(new ItemsManager.CarData(1, 8, -1, Rarity.Epic));
        Assert.Equal((8, Colour(1), true, true), Shown(f.Player));
        StatesManager.ChangeState(StatesManager.State.Finish);              // the rented bike ends with the run
        f.ResetRun();
        Assert.Equal((6, Colour(4), false, false), Shown(f.Player));
        var cb = f.Player.car.carBase;
        // The collider takes the unscaled size of the frame's mesh, while the bounds come out at
        // twice that size. Both are checked after several skin changes, so a size left over from
        // frame 8 would show.
        Assert.Equal(cb.colliderSize * 2f, cb.bounds.Size);
        Assert.Equal(BikeArt.Frame(6).FrameMesh.Bounds.Size, cb.colliderSize);
    }

    [Theory]
    [InlineData(true, 0, new[] { 8, 9 })]               // obstacles: the flashing frames, on any lane
    [InlineData(true, 3, new[] { 8, 9 })]
    [InlineData(false, 1, new[] { 0, 1, 2, 3 })]        // ordinary bots on lanes 1 and 3
    [InlineData(false, 3, new[] { 0, 1, 2, 3 })]
    [InlineData(false, 0, new[] { 0, 1, 2, 10 })]       // elsewhere one of {0, 0, 1, 1, 2, 10}
    [InlineData(false, 2, new[] { 0, 1, 2, 10 })]
    [InlineData(false, 4, new[] { 0, 1, 2, 10 })]
    public void Bots_ride_their_frames_in_colours_other_than_the_players(bool obstacle, int lane, int[] frames)
    {
        var cell = ItemsManager.GetBikeCells()[0];
        // Gives the player colour 3, the one colour that the bots must then avoid.
        cell.bikeData.frameColorIndex = 3;
        f.ResetRun(2f, 3f);
        var node = new ContentNode { noteData = LevelsManager.noteDatas[0] };
        var bot = BotsManager.CreateBot(node, lane, 10f, 0.1f);
        var seenFrames = new HashSet<int>();
        var seenColours = new HashSet<Vector4>();
        // The skin is drawn at random, so one call proves little. With 300 draws even a frame with
        // one chance in six is all but certain to turn up, and the sets can be compared exactly.
        for (int i = 0; i < 300; i++)
        {
            // Set before SetSkin, which chooses the frame and the marks from this flag and the
            // lane.
            bot.obstace = obstacle;
            bot.SetSkin(lane);
            var (frame, colour, bar, mark) = Shown(bot);
            Assert.Equal(obstacle, bar);
            Assert.Equal(obstacle, mark);
            Assert.Equal(-1, bot.car.carBase.data.dataIndex);
            Assert.Equal(Rarity.Basic, bot.car.carBase.data.rarity);
            Assert.Equal("bike", bot.car.carBase.collider.Material);
            seenFrames.Add(frame);
            seenColours.Add(colour);
        }
        // The seen frames are sorted, so the expected arrays in the theory data must be in
        // ascending order.
        Assert.Equal(frames, seenFrames.Order());
        // One less than the palette: all the colours but the player's must have appeared.
        Assert.Equal(ArtPalette.FrameColors.Length - 1, seenColours.Count);
        Assert.DoesNotContain(Colour(3), seenColours);
    }

    [Fact]
    public void A_bot_that_changes_frame_takes_up_the_frames_shared_wheels_without_building_a_mesh()
    {
        f.ResetRun(2f, 3f);
        var bot = BotsManager.CreateBot(new ContentNode { noteData = LevelsManager.noteDatas[0] }, 2, 10f, 0.1f);
        var cb = bot.car.carBase;
        var model = cb.GetComponent<BikeModel>();
        // Wearing frames 0 and 10 once beforehand gets any first-use building of their meshes out
        // of the way. The measured call then goes back to frame 0, a real change of frame whose
        // meshes already exist.
        cb.SetSkin(new ItemsManager.CarData(0, 0, -1, Rarity.Basic), false);
        cb.SetSkin(new ItemsManager.CarData(0, 10, -1, Rarity.Basic), false);
        Assert.Same(BikeArt.Frame(10).WheelMesh, model.GetWheelRenderer(0).Mesh);
        // The counter covers the current thread only, so allocations by other threads do not
        // disturb the figure.
        long bytes = System.GC.GetAllocatedBytesForCurrentThread();
        cb.SetSkin(new ItemsManager.CarData(0, 0, -1, Rarity.Basic), false);
        bytes = System.GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Same(BikeArt.Frame(0).WheelMesh, model.GetWheelRenderer(0).Mesh);
        // The wheels stand where frame 0 puts them.
        Assert.Equal(BikeArt.Frame(0).Wheels[0].Position, model.Wheels.GetChild(0).LocalPosition);
        // Re-skinning builds no mesh or vertex arrays (a wheel set is tens of kilobytes; the
        // small CarData of the call is counted too).
        Assert.True(bytes < 1024, $"{bytes} bytes allocated by a re-skin");
    }
}
