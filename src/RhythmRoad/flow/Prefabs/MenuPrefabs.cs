/*
 * Builds object trees in code and hands their builders to Templates, each under a path made of a
 * folder and a name. A screen builder gets its root from Screen, lays children on it with Anchored
 * and Stretch from UiBlocks and with the local Box, Fill and Label, then stores the nodes the
 * screen will drive in its component's fields. The two pooled effects skip Screen and start from a
 * root with no parent. Siblings draw in the order they are created, so backs and shadows come
 * before faces and texts. The only state shared between builders is the read-only palette.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;
using static Zarvo.Application.Prefabs.UiBlocks;
using Zarvo.Entities;
using P = Zarvo.Entities.SkeletonData.Property;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Code-built templates of the screens around and inside a run: the backdrop, the main menu,
/// the tutorial instruction, the in-run coin label, the level panel, the pause button and pause
/// screen, the coin counter, the loading overlay, and the pooled flying coin and refusal text.
/// Every screen is a full-screen child of the main canvas (1080×1920 reference units,
/// portrait), starts hidden, and is ordered by <c>orderInParent</c> (backdrop lowest, loading overlay highest).
/// </summary>
public static class MenuPrefabs
{
    /// <summary>
    /// Ends in a slash because Register joins the template name straight onto it; the value equals
    /// UiBlocks.ScreensFolder.
    /// </summary>
    public const string Folder = "Prefabs/UI/Screens/";
    public const string EffectsFolder = "Prefabs/UI/Effects/";

    // Palette (shared with the preloader's).
    static readonly Vector4 Violet = FlowPrefabs.BackgroundTop;
    /// <summary>
    /// The menu bands and the tutorial's back take its red, green and blue with an alpha of their
    /// own, so a change here recolours them too.
    /// </summary>
    static readonly Vector4 Night = FlowPrefabs.BackgroundBottom;
    static readonly Vector4 Accent = FlowPrefabs.Accent;
    static readonly Vector4 Gold = FlowPrefabs.Title;
    /// <summary>
    /// Slightly see-through, for panels that lie over the road; PanelLight below is opaque and
    /// serves as a button face.
    /// </summary>
    static readonly Vector4 Panel = new(0.11f, 0.07f, 0.24f, 0.92f);
    static readonly Vector4 PanelLight = new(0.24f, 0.15f, 0.42f, 1f);
    static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// Black at 45 percent, used both for the shapes under buttons and panels and for the dark text
    /// copy made by Label.
    /// </summary>
    static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.45f);
    static readonly Vector4 CoinGold = new(1f, 0.76f, 0.15f, 1f);
    static readonly Vector4 CoinDark = new(0.86f, 0.55f, 0.05f, 1f);

    /// <summary>
    /// Passes the builders as method references, so nothing is built by the lines here. A new
    /// template needs its builder and a line in this list, and the string after the folder becomes
    /// part of the path it is looked up by.
    /// </summary>
    public static void Register()
    {
        Templates.Register(Folder + "screen.background", BuildBackground);
        Templates.Register(Folder + "screen.menu", BuildMenu);
        Templates.Register(Folder + "screen.game", BuildGame);
        Templates.Register(Folder + "screen.progress", BuildProgress);
        Templates.Register(Folder + "screen.pause_button", BuildPauseButton);
        Templates.Register(Folder + "screen.tutorial", BuildTutorial);
        Templates.Register(Folder + "screen.currency", BuildCurrency);
        Templates.Register(Folder + "screen.pause", BuildPause);
        Templates.Register(Folder + "screen.loading", BuildLoading);
        Templates.Register(EffectsFolder + "coin.to_counter", BuildCoinToCounter);
        Templates.Register(EffectsFolder + "text.not_enough", BuildNotEnoughText);
    }

    // ---- screens ----

    static T Screen<T>(string name, int order, float show, float hide, out GameObject go) where T : Screens.Screen, new()
    {
        // The rectangle goes on first and is stretched, so children anchored later measure from
        // the full screen. Settings are written to the component after it is added, which makes
        // this the one place where the screens of this class get their order and times.
        go = new GameObject(name);
        go.AddComponent<RectTransform>().StretchToParent();
        var group = go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<T>();
        // The group sits on the root, so one opacity covers the whole screen.
        screen.group = group;
        screen.disableOnStart = true;
        // The builders use 0, 10, 20, 25, 30, 35, 40, 60 and 90. The gaps leave room for a screen
        // in between; the pause screen at 60, for example, covers the pause button at 35 and the
        // coin counter at 40.
        screen.orderInParent = order;
        screen.showingAnimationTime = show;
        screen.hidingAnimationTime = hide;
        return screen;
    }

    /// <summary>
    /// The visible part is one child node kept in the screen's background field, so it can be
    /// animated apart from the root.
    /// </summary>
    static GameObject BuildBackground()
    {
        var screen = Screen<Background>("Background", 0, 0.2f, 0.5f, out var go);
        var bg = Stretch(go.Transform, "Background");
        // A second group, below the root's, gives this node its own opacity.
        bg.GameObject.AddComponent<CanvasGroup>();
        Fill(bg.GameObject, Night);
        // Larger than the reference canvas on purpose of shape: 1500 units across on a width of
        // 1080 runs 210 past each side, and with its centre at 0.78 of 1920, about 1498 up, the
        // circle's top is cut off as well.
        var glow = Box(bg.Transform, "Glow", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1500, 1500), Violet, ImageShape.Circle);
        Box(glow.Transform, "Core", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900), new Vector4(0.22f, 0.13f, 0.40f, 1f), ImageShape.Circle);
        screen.background = bg.GameObject.AddComponent<UiNode>();
        return go;
    }

    /// <summary>
    /// Creates the texts, the hint and the two corner buttons, and fills the Menu fields as it
    /// goes. The pieces are siblings on the root, so the bands must stay first or they would darken
    /// the texts and buttons.
    /// </summary>
    static GameObject BuildMenu()
    {
        var menu = Screen<Menu>("Menu", 20, 0f, 0.3f, out var go);

        // Bands that keep the texts readable over the road.
        Box(go.Transform, "TopBand", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1080, 520), new Vector4(Night.X, Night.Y, Night.Z, 0.5f));
        // Its centre is at half its height, so it lies flush with the bottom edge and reaches 480
        // up; the corner buttons, which span 90 to 310, stand inside it.
        Box(go.Transform, "BottomBand", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(1080, 480), new Vector4(Night.X, Night.Y, Night.Z, 0.55f));

        Label(go.Transform, "NowPlaying", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(900, 60), "NOW PLAYING", 38, new Vector4(1, 1, 1, 0.7f), bold: true);
        // Starts empty. Because a shadow is asked for, Label returns the main text object and not
        // its holder, so the component added next sits beside the drawn text, while the dark copy
        // is a sibling.
        var title = Label(go.Transform, "SongTitle", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(980, 120), "", 84, Gold, bold: true, shadow: true);
        menu.songTitle = title.AddComponent<Zarvo.Entities.Text>();

        var hint = Anchored(go.Transform, "TapHint", new Vector2(0.5f, 0.30f), Vector2.Zero, new Vector2(760, 130));
        var hintLabel = Label(hint.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 130), "TAP TO PLAY", 76, White, bold: true, shadow: true);
        // The type is written in full because the simple name Text means the local helper method
        // here.
        hint.GameObject.AddComponent<SongStatusHint>().text = hintLabel.GetComponent<Engine.UI.Text>();
        Box(hint.Transform, "Underline", new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(260, 10), Accent, ImageShape.RoundedRectangle, 5);
        // The node is on the holder, so the words and the underline move and show together.
        menu.tapHint = hint.GameObject.AddComponent<UiNode>();

        // Store button, bottom left.
        var store = MenuButton<MainMenuButtonStore>(go.Transform, "StoreButton", new Vector2(0f, 0f), new Vector2(200, 200), "STORE", out var storeFace);
        BikeIcon(storeFace.Transform);
        menu.storeLight = Light(store.Transform, "StoreLight");
        // Light was created last and would cover the button; index 0 puts it behind the shadow and
        // the face. It hangs on the holder, not the face, so pressing the face does not scale it.
        menu.storeLight.Transform.SetSiblingIndex(0);
        // Set 14 units in from the face's top right corner, a circle of radius 32 sticks out 18
        // units past both edges.
        var badge = Box(storeFace.Transform, "Alert", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(64, 64), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        Label(badge.Transform, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), "!", 46, White, bold: true);
        var alertNode = badge.GameObject.AddComponent<UiNode>();
        // The badge hides itself at start independently of the menu, so showing the menu does not
        // by itself bring it up.
        alertNode.disableOnStart = true;
        // MenuButton returns the holder and puts the button component on the face, so the
        // component has to be fetched from the face.
        storeFace.GetComponent<MainMenuButtonStore>().alert = alertNode;
        menu.storeAlert = Sparkle(storeFace.Transform, "StoreSparkle", new Vector2(0.12f, 0.88f));

        // Song button, bottom right.
        var song = MenuButton<MainMenuButtonSong>(go.Transform, "SongButton", new Vector2(1f, 0f), new Vector2(-200, 200), "SONGS", out var songFace);
        var icon = Label(songFace.Transform, "Icon", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(150, 130), "\u266B", 104, Gold, bold: true);
        // Gives the icon an opacity of its own, apart from the button's label and face.
        icon.AddComponent<CanvasGroup>();
        songFace.GetComponent<MainMenuButtonSong>().icon = icon.AddComponent<UiNode>();
        // The two missions fields of Menu hold the light and the sparkle of the song button.
        menu.missionsLight = Light(song.Transform, "SongLight");
        menu.missionsLight.Transform.SetSiblingIndex(0);
        menu.missionsAlert = Sparkle(songFace.Transform, "SongSparkle", new Vector2(0.88f, 0.88f));
        return go;
    }

    /// <summary>A square menu button (200 units) with a label under its icon; the returned
    /// object is the holder, <paramref name="face"/> the pressable face.</summary>
    static GameObject MenuButton<T>(Transform parent, string name, Vector2 anchor, Vector2 position, string text, out GameObject face) where T : Button, new()
    {
        // Holder, shadow and face are all 220 units. The shadow is a sibling of the face, so it
        // keeps its size and place while the face shrinks under a press.
        var holder = Anchored(parent, name, anchor, position, new Vector2(220, 220));
        Box(holder.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(220, 220), Shadow, ImageShape.RoundedRectangle, 48);
        var faceRt = Anchored(holder.Transform, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        face = faceRt.GameObject;
        // Made by hand and not with Box, because Box switches RaycastTarget off and this image is
        // the button's surface.
        var image = face.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 48;
        image.Color = PanelLight;
        Box(faceRt.Transform, "Rim", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(180, 8), Accent, ImageShape.RoundedRectangle, 4);
        Label(faceRt.Transform, "Label", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(210, 50), text, 38, White, bold: true);
        var button = face.AddComponent<T>();
        StyleButton(button, image);
        return holder.GameObject;
    }

    /// <summary>
    /// The tint goes to the given graphic and the scale to the button, so the two may be different
    /// objects, as with the pause button. Held down, a 220-unit face shrinks to 220 × 0.92 = 202.4
    /// units, and release brings it back to 1. This local version hides the one in UiBlocks, so a
    /// change there does not reach these buttons.
    /// </summary>
    static void StyleButton(Button button, Graphic target)
    {
        button.targetGraphic = target;
        button.pressedColor = new Zarvo.Color(0.8f, 0.8f, 0.8f, 1f);
        button.buttonScale.onPointerDown = new Button.ScaleEffect(0.92, 0.08);
        button.buttonScale.onPointerUp = new Button.ScaleEffect(1.0, 0.08);
    }

    /// <summary>A little bike of two wheels and a frame, drawn with shapes.</summary>
    static void BikeIcon(Transform parent)
    {
        var root = Anchored(parent, "BikeIcon", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(150, 90));
        foreach (var x in new[] { -44f, 44f })
        {
            // The hub drawn on the wheel has the colour of the button face, so the wheel reads as
            // a ring (58 - 34) / 2 = 12 units thick. If the face colour in MenuButton changes, the
            // hub must follow.
            var wheel = Box(root.Transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(x, -14), new Vector2(58, 58), White, ImageShape.Circle);
            Box(wheel.Transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34), PanelLight, ImageShape.Circle);
        }
        // Drawn after the wheels, so the frame crosses over their tops.
        Box(root.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(96, 22), Accent, ImageShape.RoundedRectangle, 11);
        Box(root.Transform, "Seat", new Vector2(0.5f, 0.5f), new Vector2(-18, 28), new Vector2(44, 14), White, ImageShape.RoundedRectangle, 7);
        Box(root.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(40, 32), new Vector2(14, 34), White, ImageShape.RoundedRectangle, 7);
    }

    /// <summary>A soft glow behind a button whose "Idle" swells and fades once (1.2 s).</summary>
    static Spine Light(Transform parent, string name)
    {
        // The child's name, the bone's path and the slot's path must all be "glow", since the
        // animation finds its target by that path. There is one bone and one slot, so index 0 fits
        // the scale keys and the alpha key alike.
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var glow = Box(rt.Transform, "glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Accent, ImageShape.Circle);
        // Alpha 0 here and in the slot below keeps the glow unseen until the animation plays.
        glow.GetComponent<Image>().Color = new Vector4(Accent.X, Accent.Y, Accent.Z, 0f);
        var data = new SkeletonData();
        data.bones.Add(new SkeletonData.Bone { path = "glow" });
        data.slots.Add(new SkeletonData.Slot { path = "glow", color = new Zarvo.Color(Accent.X, Accent.Y, Accent.Z, 0f) });
        // The name comes from the Menu constant, so the screen and the data cannot disagree on it.
        var idle = new SkeletonData.Animation { name = Menu.IdleAnimation, duration = 1.2f };
        // The circle grows from 300 × 0.7 = 210 units, narrower than the 220-unit button in front
        // of it, to 345, which shows 62.5 units beyond each side.
        idle.timelines.Add(Keys(0, P.ScaleX, [0f, 1.2f], [0.7f, 1.15f]));
        idle.timelines.Add(Keys(0, P.ScaleY, [0f, 1.2f], [0.7f, 1.15f]));
        // Alpha climbs to 0.3 at 0.35 s and is back at 0 by the end, so the glow leaves nothing
        // behind when the animation stops.
        idle.timelines.Add(Keys(0, P.A, [0f, 0.35f, 1.2f], [0f, 0.3f, 0f]));
        data.animations[idle.name] = idle;
        return SpineOn(rt.GameObject, data);
    }

    /// <summary>A four-point star at a corner of a button whose "Idle" loop turns and twinkles.</summary>
    static Spine Sparkle(Transform parent, string name, Vector2 anchor)
    {
        var rt = Anchored(parent, name, anchor, Vector2.Zero, new Vector2(70, 70));
        // No shadow may be asked for here: Label would then put the text under a "starHolder"
        // object, and the path "star" would no longer name a direct child.
        var star = Label(rt.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), "\u2605", 52, Gold, bold: true);
        star.GetComponent<Engine.UI.Text>().Color = Gold;
        var data = new SkeletonData();
        data.bones.Add(new SkeletonData.Bone { path = "star" });
        data.slots.Add(new SkeletonData.Slot { path = "star", color = new Zarvo.Color(Gold.X, Gold.Y, Gold.Z, 1f) });
        var idle = new SkeletonData.Animation { name = Menu.IdleAnimation, duration = 1.6f };
        idle.timelines.Add(Keys(0, P.Rotation, [0f, 1.6f], [0f, -90f]));
        // Scale and alpha begin and end on the same values, 0.6 and 0.3, so they do not jump when
        // the loop restarts. The twinkle fills the first 0.8 s and the second half rests.
        idle.timelines.Add(Keys(0, P.ScaleX, [0f, 0.4f, 0.8f, 1.6f], [0.6f, 1.1f, 0.6f, 0.6f]));
        idle.timelines.Add(Keys(0, P.ScaleY, [0f, 0.4f, 0.8f, 1.6f], [0.6f, 1.1f, 0.6f, 0.6f]));
        idle.timelines.Add(Keys(0, P.A, [0f, 0.4f, 0.8f, 1.6f], [0.3f, 1f, 0.3f, 0.3f]));
        data.animations[idle.name] = idle;
        return SpineOn(rt.GameObject, data);
    }

    /// <summary>
    /// The two arrays are parallel: values[i] is reached at times[i], so they need equal lengths,
    /// with times rising from 0 to the animation's duration.
    /// </summary>
    static SkeletonData.Timeline Keys(int target, P property, float[] times, float[] values)
        => new() { target = target, property = property, times = times, values = values };

    /// <summary>
    /// The object passed must be the parent of the children named in the data's paths. The data is
    /// set before the Spine is added and linked, and the Spine is what the menu's fields keep.
    /// </summary>
    static Spine SpineOn(GameObject go, SkeletonData data)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.data = data;
        var spine = go.AddComponent<Spine>();
        spine.skeleton = skeleton;
        return spine;
    }

    /// <summary>
    /// The label is put together by hand because the screen needs its RectTransform as well as its
    /// text node, and Label returns just the object.
    /// </summary>
    static GameObject BuildGame()
    {
        var game = Screen<Game>("Game", 10, 0f, 0f, out var go);
        var label = Anchored(go.Transform, "CollectedText", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(320, 100));
        var text = label.GameObject.AddComponent<Engine.UI.Text>();
        text.Value = "+0";
        text.FontSize = 72;
        text.Bold = true;
        text.Color = Gold;
        var node = label.GameObject.AddComponent<Zarvo.Entities.Text>();
        // The label hides itself apart from the screen, so the "+0" placeholder does not appear
        // when the screen is shown.
        node.disableOnStart = true;
        game.collectedText = node;
        game.collectedTextRect = label;
        return go;
    }

    /// <summary>The instruction over the road, below the menu's hint and above its buttons.</summary>
    static GameObject BuildTutorial()
    {
        // On the 1920-unit height the text's centre is at 0.21 × 1920 = 403, so it spans about 348
        // to 458: over the menu buttons, which end at 310, and under the tap hint, which begins at
        // 511. The anchor is a fraction while the buttons use fixed offsets, so check both when
        // moving either.
        var tutorial = Screen<Tutorial>("Tutorial", 25, 0.2f, 0.3f, out var go);
        var holder = Anchored(go.Transform, "TutorialText", new Vector2(0.5f, 0.21f), Vector2.Zero, new Vector2(940, 110));
        Box(holder.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 110), new Vector4(Night.X, Night.Y, Night.Z, 0.6f), ImageShape.RoundedRectangle, 55);
        Label(holder.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100), "\u2190  TOUCH AND DRAG TO STEER  \u2192", 48, White, bold: true, shadow: true);
        tutorial.tutorialText = holder.GameObject.AddComponent<UiNode>();
        return go;
    }

    /// <summary>
    /// The panel node and the fill node are kept in separate fields, so the whole panel can be
    /// moved while the bar is handled by itself.
    /// </summary>
    static GameObject BuildProgress()
    {
        var progress = Screen<Progress>("Progress", 30, 0f, 0f, out var go);
        var panel = Anchored(go.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(660, 170));
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(660, 170), Shadow, ImageShape.RoundedRectangle, 40);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 170), Panel, ImageShape.RoundedRectangle, 40);
        var level = Label(panel.Transform, "Level", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(600, 80), "LEVEL 1", 60, Gold, bold: true);
        var textLevel = level.AddComponent<TextPro>();
        // A format string: {0} is the place for the level, and "LEVEL 1" above is the text until
        // it is filled in.
        textLevel.parameter = "LEVEL {0}";
        var track = Box(panel.Transform, "Track", new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(580, 36), new Vector4(1, 1, 1, 0.14f), ImageShape.RoundedRectangle, 18);
        var fill = Stretch(track.Transform, "Fill");
        // An inset of 5 turns the 580 by 36 track into a 570 by 26 fill, hence the corner radius
        // of 13, half its height.
        fill.OffsetMin = new Vector2(5, 5);
        fill.OffsetMax = new Vector2(-5, -5);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = 13;
        fillImage.Color = Accent;
        // The bar is revealed by FillAmount, from 0 to 1, and not by resizing, so the rectangle
        // and its rounded corners keep their size.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        progress.progressBar = fill.GameObject.AddComponent<UiNode>();
        progress.progressNode = panel.GameObject.AddComponent<UiNode>();
        progress.textLevel = textLevel;
        // Must equal the y offset given to the panel above; change the two together.
        progress.positionY = -250;
        return go;
    }

    static GameObject BuildPauseButton()
    {
        var screen = Screen<PauseButton>("PauseButton", 35, 0f, 0.15f, out var go);
        var rt = UiSystem.CreateObject("Button", go.Transform);
        // Anchor and pivot are both the top left corner, so the position is the distance from that
        // corner to the button's own. Anchored would centre the pivot, which is why it is not
        // used.
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(120, 120);
        // Takes the x from the screen's own constant, so the built position and the shown position
        // stay one value.
        rt.AnchoredPosition = new Vector2(PauseButton.ShownX, -40);
        Box(rt.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -7), new Vector2(120, 120), Shadow, ImageShape.RoundedRectangle, 34);
        var faceRt = Stretch(rt.Transform, "Face");
        var image = faceRt.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 34;
        image.Color = Panel;
        // The face is only the visible, tinted part; presses are taken by the clear image on its
        // parent.
        image.RaycastTarget = false;
        foreach (var x in new[] { -17f, 17f })
            Box(faceRt.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(20, 56), White, ImageShape.RoundedRectangle, 8);
        // The hit area is the whole corner button; its face is tinted on press.
        var hit = rt.GameObject.AddComponent<Image>();
        // Alpha 0 makes it invisible, yet it still covers the whole 120-unit square for the
        // pointer.
        hit.Color = new Vector4(0, 0, 0, 0);
        var button = rt.GameObject.AddComponent<ButtonCorner>();
        StyleButton(button, image);
        button.isDependentContent = false;
        screen.pauseButton = button;
        return go;
    }

    /// <summary>
    /// The pill is anchored by its top right corner, 36 units in and 50 down. The container, icon
    /// and text each get a node, so they can be animated separately.
    /// </summary>
    static GameObject BuildCurrency()
    {
        var screen = Screen<Currency>("Currency", 40, 0f, 0.3f, out var go);
        var container = UiSystem.CreateObject("Coins", go.Transform);
        container.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        container.Pivot = new Vector2(1f, 1f);
        container.SizeDelta = new Vector2(320, 100);
        container.AnchoredPosition = new Vector2(-36, -50);
        Box(container.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 100), Panel, ImageShape.RoundedRectangle, 50);
        var icon = Box(container.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(84, 84), CoinDark, ImageShape.Circle);
        Box(icon.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(66, 66), CoinGold, ImageShape.Circle);
        Box(icon.Transform, "Shine", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(14, 40), new Vector4(1f, 0.95f, 0.7f, 1f), ImageShape.RoundedRectangle, 7);
        // Centred 40 right of the middle and 200 wide, the text spans 100 to 300 of the pill's 320
        // units, clear of the icon, which ends at 92.
        var text = Label(container.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 90), "1000", 58, White, bold: true);
        // With the right edge fixed, a longer balance grows towards the icon.
        text.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        screen.coinsText = text.AddComponent<Zarvo.Entities.Text>();
        screen.coinsIcon = icon.GameObject.AddComponent<UiNode>();
        screen.coinsContainer = container.GameObject.AddComponent<UiNode>();
        // Read last, because the local position follows from the anchors, pivot, size and offset
        // set above; read earlier it would record another place.
        screen.defaultCoinsContainerPosition = container.Transform.LocalPosition;
        return go;
    }

    /// <summary>
    /// The dim and the panel are siblings, with the dim first so that it lies behind. Only the
    /// panel becomes the foreground node, so it can be animated while the dim stays put.
    /// </summary>
    static GameObject BuildPause()
    {
        var pause = Screen<Screens.Pause>("Pause", 60, 0.1f, 0f, out var go);
        var dim = Stretch(go.Transform, "Dim");
        // Fill turns the pointer off, so it is turned on again here: the dim then catches presses
        // meant for the screens below.
        Fill(dim.GameObject, new Vector4(0.02f, 0.01f, 0.06f, 0.72f)).RaycastTarget = true;

        var panel = Anchored(go.Transform, "Foreground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 980));
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(840, 980), Shadow, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 980), new Vector4(0.13f, 0.08f, 0.28f, 1f), ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 160), new Vector4(0.2f, 0.12f, 0.38f, 1f), ImageShape.RoundedRectangle, 44);
        Label(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 150), "PAUSED", 100, Gold, bold: true, shadow: true);

        // Offsets are from the panel's centre: this button spans 30 to 190 and the restart button
        // -160 to -20, which leaves a gap of 50.
        pause.continueButton = WideButton(panel.Transform, "ContinueButton", new Vector2(0, 110), "CONTINUE", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 160);
        pause.restartButton = WideButton(panel.Transform, "RestartButton", new Vector2(0, -90), "RESTART", PanelLight, White, 140);

        var toggle = Anchored(panel.Transform, "VibrationToggle", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(640, 110));
        // The anchor is the row's left edge and the offset is half the width, so the text starts
        // exactly at that edge.
        Label(toggle.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(380, 80), "VIBRATION", 46, new Vector4(1, 1, 1, 0.85f), bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var sw = Box(toggle.Transform, "Switch", new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(160, 80), Accent, ImageShape.RoundedRectangle, 40);
        // Box makes shapes that ignore the pointer, but this one is the part that is pressed.
        sw.GetComponent<Image>().RaycastTarget = true;
        // Built in its "on" look, knob to the right on the accent colour. At 38 the 64-unit knob
        // ends at 70, 10 short of the track's end at 80.
        var knob = Box(sw.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(64, 64), White, ImageShape.Circle);
        var toggleButton = sw.GameObject.AddComponent<VibrationSwitch>();
        toggleButton.background = sw.GetComponent<Image>();
        toggleButton.knob = knob;
        toggleButton.onColor = Accent;
        toggleButton.offColor = new Vector4(0.35f, 0.3f, 0.45f, 1f);
        pause.vibrationToggle = toggle.GameObject.AddComponent<UiNode>();
        pause.foreground = panel.GameObject.AddComponent<UiNode>();
        return go;
    }

    /// <summary>
    /// Radius and font size follow from the height: 160 gives a radius of 80, which makes round
    /// ends, and text of 60.8. The shadow is a sibling made before the button, so it stays still
    /// under a press, but moving or hiding the button alone leaves it in place.
    /// </summary>
    static Button WideButton(Transform parent, string name, Vector2 position, string text, Vector4 color, Vector4 textColor, float height)
    {
        Box(parent, name + "Shadow", new Vector2(0.5f, 0.5f), position + new Vector2(0, -10), new Vector2(620, height), Shadow, ImageShape.RoundedRectangle, height / 2);
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(620, height));
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = height / 2;
        image.Color = color;
        Label(rt.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, height), text, height * 0.38f, textColor, bold: true);
        var button = rt.GameObject.AddComponent<ExtendedButton>();
        StyleButton(button, image);
        return button;
    }

    /// <summary>
    /// Has the highest order of the screens here, so its veil covers them all.
    /// </summary>
    static GameObject BuildLoading()
    {
        var loading = Screen<Loading>("Loading", 90, 0.4f, 0.4f, out var go);
        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<CanvasGroup>();
        // Takes the pointer, so nothing beneath can be pressed while the overlay is up.
        Fill(bg.GameObject, new Vector4(0.02f, 0.01f, 0.06f, 0.8f)).RaycastTarget = true;
        var ring = Box(bg.Transform, "Ring", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(170, 170), new Vector4(1, 1, 1, 0.15f), ImageShape.Circle);
        var arc = Stretch(ring.Transform, "Arc").GameObject.AddComponent<Image>();
        arc.Shape = ImageShape.Circle;
        arc.Color = Accent;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        // 0.3 of a circle is an arc of 108 degrees.
        arc.FillAmount = 0.3f;
        arc.RaycastTarget = false;
        arc.GameObject.AddComponent<Spinner>();
        // Must be created after the arc to cover its middle, leaving a band (170 - 130) / 2 = 20
        // units wide. As a sibling of the arc it is not turned by the Spinner.
        Box(ring.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130), new Vector4(0.08f, 0.05f, 0.16f, 1f), ImageShape.Circle);
        Label(bg.Transform, "Text", new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(700, 80), "LOADING", 52, White, bold: true);
        loading.background = bg.GameObject.AddComponent<UiNode>();
        return go;
    }

    // ---- pooled effects ----

    static GameObject BuildCoinToCounter()
    {
        // No parent is given: the effect is placed under a screen when it is handed out.
        var rt = UiSystem.CreateObject("CoinToCounter", null);
        rt.SizeDelta = new Vector2(70, 70);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = CoinGold;
        image.RaycastTarget = false;
        // Twice the coin's width and its child, so it bursts over the coin and travels with it.
        var bang = Box(rt.Transform, "Bang", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140), new Vector4(1f, 0.9f, 0.5f, 0.5f), ImageShape.Circle);
        var bangNode = bang.GameObject.AddComponent<UiNode>();
        // The burst and the coin hide separately, so showing the coin does not set off the burst.
        bangNode.disableOnStart = true;
        var coin = rt.GameObject.AddComponent<CoinToCounter>();
        coin.bangParticle = bangNode;
        coin.disableOnStart = true;
        return rt.GameObject;
    }

    /// <summary>
    /// The text is built empty, and its node is passed to the effect, which supplies the wording
    /// when used.
    /// </summary>
    static GameObject BuildNotEnoughText()
    {
        var rt = UiSystem.CreateObject("NotEnoughTextEffect", null);
        rt.SizeDelta = new Vector2(600, 80);
        var label = Label(rt.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80), "", 48, new Vector4(1f, 0.35f, 0.35f, 1f), bold: true, shadow: true);
        var effect = rt.GameObject.AddComponent<NotEnoughTextEffect>();
        effect.notEnoughText = label.AddComponent<Zarvo.Entities.Text>();
        effect.disableOnStart = true;
        return rt.GameObject;
    }

    // ---- building blocks (Stretch and Anchored in UiBlocks) ----

    /// <summary>A decorative shape that lets the pointer through.</summary>
    static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color,
        ImageShape shape = ImageShape.Rectangle, float radius = 20f)
    {
        // The radius is set for whatever shape is asked for. Callers that want round ends pass
        // half the height, as the 10-unit underline does with 5.
        var rt = Anchored(parent, name, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.CornerRadius = radius;
        image.Color = color;
        // Boxes often lie on top of buttons as icons and rims, and would otherwise take the press
        // meant for the button.
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Adds the image to the given object instead of making a child, and returns it so that a
    /// caller can switch the pointer on, as the two full-screen veils do.
    /// </summary>
    static Image Fill(GameObject go, Vector4 color)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text; with <paramref name="shadow"/> a dark copy sits just below it.</summary>
    static GameObject Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, Vector4 color, bool bold = false, bool shadow = false)
    {
        if (shadow)
        {
            // The holder takes the place and size, and both texts stretch over it. The shadow is
            // made first so that it draws behind.
            var holder = Anchored(parent, name + "Holder", anchor, position, size);
            var s = Stretch(holder.Transform, "Shadow");
            // Set after stretching, so the copy keeps the holder's size and just moves 6 units
            // down.
            s.AnchoredPosition = new Vector2(0, -6);
            var mirror = s.GameObject.AddComponent<TextShadow>();
            mirror.shadow = Text(s.GameObject, value, fontSize, Shadow, bold);
            var main = Stretch(holder.Transform, name);
            // The mirror can be given its source only now that the main text exists; it then knows
            // both texts.
            mirror.source = Text(main.GameObject, value, fontSize, color, bold);
            return main.GameObject;
        }
        var rt = Anchored(parent, name, anchor, position, size);
        Text(rt.GameObject, value, fontSize, color, bold);
        return rt.GameObject;
    }

    /// <summary>
    /// Adds the component that draws the text. Alignment and wrapping are left untouched, so
    /// callers that need others set them on the component afterwards.
    /// </summary>
    static Engine.UI.Text Text(GameObject go, string value, float fontSize, Vector4 color, bool bold)
    {
        var t = go.AddComponent<Engine.UI.Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = color;
        return t;
    }
}
