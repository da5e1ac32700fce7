using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The preloader's template: a full-screen canvas of its own above every other (the
/// preloader lives under the application object, before the main canvas exists) with a dark
/// backdrop, the title over a violet glow, a rounded progress bar and the percentage below it.</summary>
internal static class PreloaderLayout
{
    public const string Path = Zarvo.Managers.ApplicationManager.PreloaderPath;

    /// <summary>The preloader has a canvas of its own and is not placed under the main one.</summary>
    public const int Order = -1;

    public static GameObject Build()
    {
        var go = new GameObject("Preloader");
        var canvas = go.AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = 1000;
        canvas.Letterbox = true;
        var group = go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<Preloader>();
        StartHidden(screen, Order);
        screen.canvasGroup = group;
        screen.group = group;
        screen.fadeTime = 0.3f;

        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<Image>().Color = Night;
        screen.background = bg.GameObject.AddComponent<ScreenNode>();

        var deco = Stretch(go.Transform, "Decoration");
        screen.decoration = [deco.GameObject.AddComponent<ScreenNode>()];
        var glow = Anchored(deco.Transform, "Glow", new Vector2(0.5f, 0.63f), new Vector2(0, 0), new Vector2(760, 760));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Shape = ImageShape.Circle;
        glowImage.Color = Violet;
        var ring = Anchored(deco.Transform, "Ring", new Vector2(0.5f, 0.63f), new Vector2(0, 0), new Vector2(470, 470));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Shape = ImageShape.Circle;
        ringImage.Color = new Vector4(0.28f, 0.16f, 0.45f, 1f);

        var progress = Stretch(go.Transform, "Progress");
        screen.progress = progress.GameObject.AddComponent<ScreenNode>();
        var title = Anchored(progress.Transform, "Title", new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(1000, 160));
        Text(title.GameObject, "RhythmRoad", 130, Gold, bold: true);
        var barBack = Anchored(progress.Transform, "ProgressBar", new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(760, 56));
        Rounded(barBack.GameObject, 28, new Vector4(1f, 1f, 1f, 0.16f));
        var fill = FillBar(barBack.Transform, 6, 22, Accent);
        screen.foreground = fill.GameObject.AddComponent<ScreenNode>();

        var percent = Anchored(progress.Transform, "Percent", new Vector2(0.5f, 0.33f), new Vector2(0, -90), new Vector2(600, 90));
        Text(percent.GameObject, "0%", 64, White, bold: false);
        screen.text = percent.GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.text.parameter = "{0}%";
        Failure(go.Transform, screen);
        return go;
    }

    public const string FailureTitle = "THE GAME COULD NOT START";

    /// <summary>The panel that takes the place of the title and the progress bar when start-up
    /// stops: centred, so that it fits a landscape window as well.</summary>
    static void Failure(Transform parent, Preloader screen)
    {
        var panel = Anchored(parent, "Failure", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 760));
        Rounded(panel.GameObject, 48, new Vector4(0.13f, 0.08f, 0.28f, 0.96f));
        Label(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(900, 90), FailureTitle, 56, Gold, bold: true);
        var message = Paragraph(panel.Transform, "Message", new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(880, 400), 36, White);
        message.VerticalAlignment = TextVerticalAlignment.Top;
        screen.failureText = message.GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.quitButton = PillButton(panel.Transform, "QuitButton", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(440, 120),
            "QUIT", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f));
        var node = panel.GameObject.AddComponent<ScreenNode>();
        node.disableOnStart = true;
        screen.failurePanel = node;
    }
}
