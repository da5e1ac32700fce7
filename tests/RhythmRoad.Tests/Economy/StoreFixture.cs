using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Economy;

/// <summary>
/// A booted game (headless, a first-time player: it opens on the menu) with the store at hand:
/// bikes placed in cells and a balance set before the launch, the store opened through the
/// state machine or the menu's button, and taps and drags on its elements through the
/// pointer, as a player gives them.
/// </summary>
sealed class StoreFixture : IDisposable
{
    public readonly GameApp App;

    /// <summary>Stores the balance and the bikes (cell → frame, colour, rarity) and the
    /// selection (and what <paramref name="prepare"/> stores), then boots until the menu takes
    /// touches. The events of
    /// <paramref name="record"/> are recorded from before the boot, so their recorder hears each
    /// event before any handler of the game does: entries come in the order the events were
    /// raised (clear the recorder before the part a test looks at).</summary>
    public StoreFixture(int coins = 1000, int selected = 0, string[] record = null, Action prepare = null,
        params (int Cell, int Frame, int Color, int Rarity)[] bikes)
    {
        App = new GameApp();
        if (record != null) App.Events.Record(record);
        prepare?.Invoke();
        Zarvo.Math.Seed(4242);
        StorageManager.SetInt("values.coins", coins);
        foreach (var b in bikes)
        {
            StorageManager.SetInt("BikeCellState" + b.Cell, (int)ItemsManager.BikeCell.State.Filled);
            StorageManager.SetInt("FrameIndex" + b.Cell, b.Frame);
            StorageManager.SetInt("FrameColorIndex" + b.Cell, b.Color);
            StorageManager.SetInt("BikeRarity" + b.Cell, b.Rarity);
        }
        StorageManager.SetInt("CurrentSelectedBike", selected);
        StorageManager.Save();
        App.Boot().RunUntilStarted();
        App.RunUntil(() => StatesManager.currentState == AppState.Menu && !Only<LockControl>().IsShown, 2_000, "the menu did not take touches");
    }

    public static T Only<T>() => PrefabsManager.instances.OfType<T>().Single();

    public Store Store => Only<Store>();
    public StoreScene Scene => Only<StoreScene>();
    public StoreBike Bike => Scene.storeBike;
    public PagesScroll Pages => Store.pagesScroll;

    /// <summary>The element that shows <paramref name="cell"/>.</summary>
    public StoreElement Element(int cell) => Pages.pages[cell / ItemsManager.cellsCountOnPage].storeElements[cell % ItemsManager.cellsCountOnPage];

    /// <summary>Opens the store as the state machine does and lets it settle.</summary>
    public void Open()
    {
        StatesManager.ChangeState(AppState.Store);
        App.Host.RunFor(0.6);
    }

    /// <summary>The middle of a rectangle, in screen pixels (y up, as the pointer reports).</summary>
    public static Vector2 Middle(RectTransform rt) => rt.ScreenRect.Center;

    public void Tap(Component target) => Tap(Middle(target.GetComponent<RectTransform>()));

    /// <summary>A press and a release at <paramref name="point"/>, a few frames apart.</summary>
    public void Tap(Vector2 point)
    {
        Input.SimulatePointerDown(point);
        App.Step(3);
        Input.SimulatePointerUp(point);
        App.Step();
    }

    /// <summary>A held drag through <paramref name="points"/>, one frame per point.</summary>
    public void Drag(params Vector2[] points)
    {
        Input.SimulatePointerDown(points[0]);
        App.Step();
        for (int i = 1; i < points.Length; i++)
        {
            Input.SimulatePointerMove(points[i]);
            App.Step();
        }
        Input.SimulatePointerUp();
        App.Step();
    }

    /// <summary>A drag sideways across the pages' view by <paramref name="dx"/> pixels in eight steps.</summary>
    public void Swipe(float dx)
    {
        var start = Middle(Pages.scrollRect.Viewport);
        var points = new Vector2[9];
        for (int i = 0; i < points.Length; i++) points[i] = start + new Vector2(dx * i / 8f, 0f);
        Drag(points);
    }

    public static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>Two angles in degrees within <paramref name="tolerance"/> of each other, the short way round.</summary>
    public static bool SameAngle(float a, float b, float tolerance = 0.5f)
    {
        float d = ((a - b) % 360f + 540f) % 360f - 180f;
        return System.Math.Abs(d) <= tolerance;
    }

    public void Dispose() => App.Dispose();
}
