using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The reset splash's template: a full-screen dark backdrop whose opacity the splash
/// animates; showing lasts as long as its fade-in.</summary>
internal static class ResetSplashLayout
{
    public const string Path = ScreensFolder + "screen.reset_splash";
    public const int Order = 900;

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
