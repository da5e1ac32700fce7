using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;
using static Zarvo.Application.Prefabs.UiBlocks;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Code-built templates of the application flow: the preloader screen, and the scene objects
/// that the scene set-up creates at start (light, ground, store scene, touch surface) in their
/// first, empty form.
/// </summary>
public static class FlowPrefabs
{
    public const string PreloaderPath = Zarvo.Managers.ApplicationManager.PreloaderPath;
    public const string LockControlPath = "Prefabs/UI/Screens/screen.lock_control";
    public const string ResetSplashPath = "Prefabs/UI/Screens/screen.reset_splash";
    public const string LightPath = "Prefabs/Scene/light.directional";
    public const string GroundPath = "Prefabs/Scene/ground";
    public const string StoreScenePath = "Prefabs/Store/store.scene";
    public const string ControlPath = "Prefabs/UI/control";

    public static readonly Vector4 BackgroundTop = new(0.16f, 0.10f, 0.30f, 1f);
    public static readonly Vector4 BackgroundBottom = new(0.05f, 0.04f, 0.12f, 1f);
    public static readonly Vector4 Accent = new(1f, 0.58f, 0.16f, 1f);
    public static readonly Vector4 Title = new(1f, 0.85f, 0.35f, 1f);

    /// <summary>Registers every template of the flow; call once after <c>Engine.Runtime.Reset</c>.</summary>
    public static void Register()
    {
        Templates.Register(PreloaderPath, BuildPreloader);
        Templates.Register(LockControlPath, BuildLockControl);
        Templates.Register(ResetSplashPath, BuildResetSplash);
        Templates.Register(StoreScenePath, () => Empty<StoreScene>("StoreScene"));
        Templates.Register(ControlPath, () => Empty<Control>("Control"));
    }

    static GameObject Empty<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>Authored order among the presentations; higher ones are created later and so
    /// drawn above the others on the main canvas. The preloader has a canvas of its own and is
    /// not placed under the main one.</summary>
    public const int PreloaderOrder = -1;
    public const int ResetSplashOrder = 900;
    public const int LockControlOrder = 1000;

    /// <summary>A full-screen canvas of its own above every other (the preloader lives under
    /// the application object, before the main canvas exists): a dark violet backdrop, the
    /// title, a rounded progress bar and the percentage below it.</summary>
    static GameObject BuildPreloader()
    {
        var go = new GameObject("Preloader");
        var canvas = go.AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = 1000;
        var group = go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<Preloader>();
        Hidden(screen, PreloaderOrder);
        screen.canvasGroup = group;
        screen.group = group;
        screen.fadeTime = 0.3f;

        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<Image>().Color = BackgroundBottom;
        screen.background = bg.GameObject.AddComponent<ScreenNode>();

        var deco = Stretch(go.Transform, "Decoration");
        screen.decoration = [deco.GameObject.AddComponent<ScreenNode>()];
        var glow = Anchored(deco.Transform, "Glow", new Vector2(0.5f, 0.63f), new Vector2(0, 0), new Vector2(760, 760));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Shape = ImageShape.Circle;
        glowImage.Color = BackgroundTop;
        var ring = Anchored(deco.Transform, "Ring", new Vector2(0.5f, 0.63f), new Vector2(0, 0), new Vector2(470, 470));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Shape = ImageShape.Circle;
        ringImage.Color = new Vector4(0.28f, 0.16f, 0.45f, 1f);

        var title = Anchored(go.Transform, "Title", new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(1000, 160));
        var titleText = title.GameObject.AddComponent<Engine.UI.Text>();
        titleText.Value = "RhythmRoad";
        titleText.FontSize = 130;
        titleText.Bold = true;
        titleText.Color = Title;

        var barBack = Anchored(go.Transform, "ProgressBar", new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(760, 56));
        var barImage = barBack.GameObject.AddComponent<Image>();
        barImage.Shape = ImageShape.RoundedRectangle;
        barImage.CornerRadius = 28;
        barImage.Color = new Vector4(1f, 1f, 1f, 0.16f);
        var fill = Stretch(barBack.Transform, "Fill");
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = 22;
        fillImage.Color = Accent;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        screen.foreground = fill.GameObject.AddComponent<ScreenNode>();

        var percent = Anchored(go.Transform, "Percent", new Vector2(0.5f, 0.33f), new Vector2(0, -90), new Vector2(600, 90));
        var label = percent.GameObject.AddComponent<Engine.UI.Text>();
        label.FontSize = 64;
        label.Color = Vector4.One;
        label.Value = "0%";
        screen.text = percent.GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.text.parameter = "{0}%";
        return go;
    }

    /// <summary>A full-screen, fully transparent pointer target above every other screen of
    /// the main canvas.</summary>
    static GameObject BuildLockControl()
    {
        var go = ScreenObject("LockControl");
        var screen = go.AddComponent<LockControl>();
        Hidden(screen, LockControlOrder);
        // An input guard, not a screen of its own for analytics.
        screen.disableAnalyticsEvents = true;
        var blocker = Stretch(go.Transform, "Blocker").GameObject.AddComponent<Image>();
        blocker.Color = new Vector4(0, 0, 0, 0);
        blocker.RaycastTarget = true;
        return go;
    }

    /// <summary>A full-screen dark backdrop whose opacity the splash animates; showing lasts
    /// as long as its fade-in.</summary>
    static GameObject BuildResetSplash()
    {
        var go = ScreenObject("ResetSplash");
        var splash = go.AddComponent<ResetSplash>();
        Hidden(splash, ResetSplashOrder);
        splash.showingAnimationTime = ResetSplash.FadeTime;
        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<Image>().Color = BackgroundBottom;
        splash.background = bg.GameObject.AddComponent<ScreenNode>();
        return go;
    }

    /// <summary>A screen's root rectangle, filling its parent (the main canvas).</summary>
    static GameObject ScreenObject(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().StretchToParent();
        return go;
    }

    /// <summary>Screens start hidden: the copy the permanent scene makes of the template
    /// deactivates itself on its first frame and waits to be shown.</summary>
    static void Hidden(Zarvo.Presentations.Presentation screen, int order)
    {
        screen.disableOnStart = true;
        screen.orderInParent = order;
    }
}
