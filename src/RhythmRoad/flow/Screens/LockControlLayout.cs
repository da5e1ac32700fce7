using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The input lock's template: a full-screen, fully transparent pointer target above
/// every other screen of the main canvas.</summary>
internal static class LockControlLayout
{
    public const string Path = ScreensFolder + "screen.lock_control";
    public const int Order = 1000;

    public static GameObject Build()
    {
        var screen = OverlayRoot<LockControl>("LockControl", Order, out var go);
        // An input guard, not a screen of its own for analytics.
        screen.disableAnalyticsEvents = true;
        var blocker = Stretch(go.Transform, "Blocker").GameObject.AddComponent<Image>();
        blocker.Color = new Vector4(0, 0, 0, 0);
        blocker.RaycastTarget = true;
        return go;
    }
}
