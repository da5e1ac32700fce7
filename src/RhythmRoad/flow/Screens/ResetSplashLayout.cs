using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The reset splash's template: a full-screen dark backdrop whose opacity the splash
/// animates; showing lasts as long as its fade-in. It covers the scene and the run's screens
/// but stays under the level panel, the result screens and the coin counter, which it may
/// fall on at the end of a lost run: the player keeps their way on.</summary>
internal static class ResetSplashLayout
{
    public const string Path = ScreensFolder + "screen.reset_splash";
    public const int Order = 29;

    public static GameObject Build()
    {
        var splash = OverlayRoot<ResetSplash>("ResetSplash", Order, out var go);
        splash.showingAnimationTime = ResetSplash.FadeTime;
        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<Image>().Color = Night;
        splash.background = bg.GameObject.AddComponent<ScreenNode>();
        return go;
    }
}
