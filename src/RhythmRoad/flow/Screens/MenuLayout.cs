/*
 * Builds the menu's object tree in code and fills in the fields that Menu works with at run time:
 * the title, the tap hint, two lights and two stars. Build creates the root, then the bands, texts
 * and buttons, and returns the root once everything is wired. Light and Sparkle describe their
 * motion as data made with Keys, and SpineOn turns that data into a Spine that can be played. Menu
 * starts those animations by name, so both sides must keep using Menu.IdleAnimation.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;
using P = Zarvo.Entities.SkeletonData.Property;

namespace Zarvo.Application.Screens;

/// <summary>
/// The main menu's template: bands that keep the texts readable over the road, "NOW PLAYING"
/// and the song title, the pulsing "TAP TO PLAY" hint, and the store and song buttons in the
/// bottom corners, each with a glow behind it and a twinkling star (the "Idle" animations).
/// </summary>
internal static class MenuLayout
{
    public const string Path = ScreensFolder + "screen.menu";

    public static GameObject Build()
    {
        var menu = ScreenRoot<Menu>("Menu", 20, 0f, 0.3f, out var go);

        // Bands that keep the texts readable over the road.
        Box(go.Transform, "TopBand", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1080, 520), WithAlpha(Night, 0.5f));
        // The offset is half the height (240 of 480), which puts the band's lower edge on the
        // screen's edge; the top band does the same with 260 of 520. Change the height and the
        // offset together.
        Box(go.Transform, "BottomBand", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(1080, 480), WithAlpha(Night, 0.55f));

        Label(go.Transform, "NowPlaying", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(900, 60), "NOW PLAYING", 38, new Vector4(1, 1, 1, 0.7f), bold: true);
        // One line that fits: a long title is drawn smaller, and cut with "…" past that.
        var title = Label(go.Transform, "SongTitle", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(960, 120), "", 84, Gold, bold: true, shadow: true);
        // The label is created at size 84, the same as the upper limit here, so the two numbers
        // belong together. Its text starts empty because Menu.ShowSongTitle writes the title when
        // the menu starts showing.
        var fitted = title.AddComponent<FittedText>();
        fitted.maxFontSize = 84;
        fitted.minFontSize = 48;
        // Menu gets the fitting component rather than the bare label, so that its SetValue call
        // goes through the code that knows the size limits.
        menu.songTitle = fitted;

        var hint = Anchored(go.Transform, "TapHint", new Vector2(0.5f, 0.30f), Vector2.Zero, new Vector2(760, 130));
        var hintLabel = Label(hint.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 130), "TAP TO PLAY", 76, White, bold: true, shadow: true);
        hint.GameObject.AddComponent<SongStatusHint>().text = hintLabel.GetComponent<Engine.UI.Text>();
        Box(hint.Transform, "Underline", new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(260, 10), Accent, ImageShape.RoundedRectangle, 5);
        // The node sits on the holder, not on the label, so Menu.PulseHint scales the text and the
        // underline as one, between 1 and 1.08.
        menu.tapHint = hint.GameObject.AddComponent<UiNode>();

        // Store button, bottom left.
        var store = MenuButton<MainMenuButtonStore>(go.Transform, "StoreButton", new Vector2(0f, 0f), new Vector2(200, 200), "STORE", out var storeFace);
        BikeIcon(storeFace.Transform);
        menu.storeLight = Light(store.Transform, "StoreLight");
        // Light appends its object after the shadow and the face that MenuButton has already
        // added; index 0 moves it in front of them in the child order, so it is drawn behind the
        // button.
        menu.storeLight.Transform.SetSiblingIndex(0);
        var badge = Box(storeFace.Transform, "Alert", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(64, 64), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        Label(badge.Transform, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), "!", 46, White, bold: true);
        var alertNode = badge.GameObject.AddComponent<UiNode>();
        alertNode.disableOnStart = true;
        // MenuButton puts the button component on the face and returns the holder, so the lookup
        // has to start from storeFace.
        storeFace.GetComponent<MainMenuButtonStore>().alert = alertNode;
        // Menu's storeAlert is this star, whose loop Menu restarts on every MenuState; the "!"
        // badge above is a separate node held by the button's own alert field.
        menu.storeAlert = Sparkle(storeFace.Transform, "StoreSparkle", new Vector2(0.12f, 0.88f));

        // Song button, bottom right.
        var song = MenuButton<MainMenuButtonSong>(go.Transform, "SongButton", new Vector2(1f, 0f), new Vector2(-200, 200), "SONGS", out var songFace);
        var icon = Label(songFace.Transform, "Icon", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(150, 130), "\u266B", 104, Gold, bold: true);
        icon.AddComponent<CanvasGroup>();
        songFace.GetComponent<MainMenuButtonSong>().icon = icon.AddComponent<UiNode>();
        // The song button's light and star go into Menu's "missions" fields. Menu.PlayStoreLight
        // and PlayMissionsLight hand over to each other, so leaving either light unset ends the
        // alternation.
        menu.missionsLight = Light(song.Transform, "SongLight");
        menu.missionsLight.Transform.SetSiblingIndex(0);
        menu.missionsAlert = Sparkle(songFace.Transform, "SongSparkle", new Vector2(0.88f, 0.88f));

        DailyRewardButton(go.Transform);
        return go;
    }

    /// <summary>The daily rewards at the left edge, under the settings corner button: a gift
    /// with "DAILY" beneath it and a badge while today's reward waits.</summary>
    static void DailyRewardButton(Transform parent)
    {
        // Sharing ButtonCorner.ShownX with the corner buttons keeps this one in line with them if
        // that position changes.
        var rt = Cornered(parent, "DailyRewardButton", new Vector2(0f, 1f), new Vector2(ButtonCorner.ShownX, -190), new Vector2(120, 150));
        Box(rt.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -7), new Vector2(120, 150), Shadow, ImageShape.RoundedRectangle, 34);
        var image = Rounded(rt.GameObject, 34, Panel);
        var gift = Anchored(rt.Transform, "Gift", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(84, 80));
        Box(gift.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(66, 48), Accent, ImageShape.RoundedRectangle, 8);
        Box(gift.Transform, "Lid", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(78, 18), Gold, ImageShape.RoundedRectangle, 6);
        // Added after the box and the lid so that it crosses both: it spans -37 to 29 vertically,
        // while the box spans -36 to 12 and the lid 7 to 25.
        Box(gift.Transform, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(14, 66), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Rectangle);
        foreach (var x in new[] { -13f, 13f })
            Box(gift.Transform, "Bow", new Vector2(0.5f, 0.5f), new Vector2(x, 32), new Vector2(24, 20), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        Label(rt.Transform, "Label", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(120, 40), "DAILY", 28, White, bold: true);
        var badge = Box(rt.Transform, "Alert", new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(46, 46), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        Label(badge.Transform, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46), "!", 34, White, bold: true);
        var alert = badge.GameObject.AddComponent<UiNode>();
        alert.disableOnStart = true;
        var button = rt.GameObject.AddComponent<MainMenuButtonDailyReward>();
        StyleButton(button, image);
        // Menu has no reference to this button or its badge; the badge is reached only through
        // this field.
        button.alert = alert;
    }

    /// <summary>A square menu button (200 units) with a label under its icon; the returned
    /// object is the holder, <paramref name="face"/> the pressable face.</summary>
    static GameObject MenuButton<T>(Transform parent, string name, Vector2 anchor, Vector2 position, string text, out GameObject face) where T : Zarvo.Entities.Button, new()
    {
        // Holder, shadow and face are all 220 units square. The shadow hangs 10 units lower, so
        // just a strip of it shows under the face, and the holder gives the caller a place for
        // things that must lie behind the face.
        var holder = Anchored(parent, name, anchor, position, new Vector2(220, 220));
        Box(holder.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(220, 220), Shadow, ImageShape.RoundedRectangle, 48);
        var faceRt = Anchored(holder.Transform, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        face = faceRt.GameObject;
        var image = Rounded(face, 48, PanelLight);
        Box(faceRt.Transform, "Rim", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(180, 8), Accent, ImageShape.RoundedRectangle, 4);
        // Anchored at a fifth of the height, the label leaves the upper part of the face free for
        // the icon that the caller adds.
        Label(faceRt.Transform, "Label", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(210, 50), text, 38, White, bold: true);
        var button = face.AddComponent<T>();
        StyleButton(button, image);
        return holder.GameObject;
    }

    /// <summary>A little bike of two wheels and a frame, drawn with shapes.</summary>
    static void BikeIcon(Transform parent)
    {
        var root = Anchored(parent, "BikeIcon", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(150, 90));
        foreach (var x in new[] { -44f, 44f })
        {
            var wheel = Box(root.Transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(x, -14), new Vector2(58, 58), White, ImageShape.Circle);
            // A disc in the face's own colour turns the wheel into a ring (58 - 34) / 2 = 12 units
            // thick; if the face stops using PanelLight, this colour must follow.
            Box(wheel.Transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34), PanelLight, ImageShape.Circle);
        }
        Box(root.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(96, 22), Accent, ImageShape.RoundedRectangle, 11);
        Box(root.Transform, "Seat", new Vector2(0.5f, 0.5f), new Vector2(-18, 28), new Vector2(44, 14), White, ImageShape.RoundedRectangle, 7);
        Box(root.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(40, 32), new Vector2(14, 34), White, ImageShape.RoundedRectangle, 7);
    }

    /// <summary>A soft glow behind a button whose "Idle" swells and fades once (1.2 s).</summary>
    static Zarvo.Entities.Spine Light(Transform parent, string name)
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var glow = Box(rt.Transform, "glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Accent, ImageShape.Circle);
        // The glow starts invisible, as does its slot colour below, so nothing shows until Idle
        // raises the alpha.
        glow.GetComponent<Image>().Color = WithAlpha(Accent, 0f);
        var data = new Zarvo.Entities.SkeletonData();
        // The path must match the name of the child created above. The bone and the slot are the
        // sole entries of their lists, so target 0 in the timelines reaches them.
        data.bones.Add(new Zarvo.Entities.SkeletonData.Bone { path = "glow" });
        data.slots.Add(new Zarvo.Entities.SkeletonData.Slot { path = "glow", color = new Zarvo.Color(Accent.X, Accent.Y, Accent.Z, 0f) });
        // The duration equals the last key time of each timeline below; change them together.
        var idle = new Zarvo.Entities.SkeletonData.Animation { name = Menu.IdleAnimation, duration = 1.2f };
        idle.timelines.Add(Keys(0, P.ScaleX, [0f, 1.2f], [0.7f, 1.15f]));
        idle.timelines.Add(Keys(0, P.ScaleY, [0f, 1.2f], [0.7f, 1.15f]));
        // Alpha rises to 0.3 at 0.35 s and is back at 0 by 1.2 s, so the light is gone when Menu
        // starts the other one, and the jump in scale from 1.15 back to 0.7 at the next play is
        // not seen.
        idle.timelines.Add(Keys(0, P.A, [0f, 0.35f, 1.2f], [0f, 0.3f, 0f]));
        data.animations[idle.name] = idle;
        return SpineOn(rt.GameObject, data);
    }

    /// <summary>A four-point star at a corner of a button whose "Idle" loop turns and twinkles.</summary>
    static Zarvo.Entities.Spine Sparkle(Transform parent, string name, Vector2 anchor)
    {
        var rt = Anchored(parent, name, anchor, Vector2.Zero, new Vector2(70, 70));
        var star = Label(rt.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), "\u2605", 52, Gold, bold: true);
        star.GetComponent<Engine.UI.Text>().Color = Gold;
        var data = new Zarvo.Entities.SkeletonData();
        data.bones.Add(new Zarvo.Entities.SkeletonData.Bone { path = "star" });
        data.slots.Add(new Zarvo.Entities.SkeletonData.Slot { path = "star", color = new Zarvo.Color(Gold.X, Gold.Y, Gold.Z, 1f) });
        var idle = new Zarvo.Entities.SkeletonData.Animation { name = Menu.IdleAnimation, duration = 1.6f };
        idle.timelines.Add(Keys(0, P.Rotation, [0f, 1.6f], [0f, -90f]));
        // Scale and alpha have equal values at 0 and 1.6 s, so they do not jump when Menu loops
        // the animation. The star peaks at 0.4 s (scale 1.1, alpha 1), then stays small and dim
        // from 0.8 s to the end.
        idle.timelines.Add(Keys(0, P.ScaleX, [0f, 0.4f, 0.8f, 1.6f], [0.6f, 1.1f, 0.6f, 0.6f]));
        idle.timelines.Add(Keys(0, P.ScaleY, [0f, 0.4f, 0.8f, 1.6f], [0.6f, 1.1f, 0.6f, 0.6f]));
        idle.timelines.Add(Keys(0, P.A, [0f, 0.4f, 0.8f, 1.6f], [0.3f, 1f, 0.3f, 0.3f]));
        data.animations[idle.name] = idle;
        return SpineOn(rt.GameObject, data);
    }

    /// <summary>
    /// Times, in seconds and rising, pair with values by index, so both arrays need the same
    /// length; target is an index into the skeleton's bones or slots.
    /// </summary>
    static Zarvo.Entities.SkeletonData.Timeline Keys(int target, P property, float[] times, float[] values)
        => new() { target = target, property = property, times = times, values = values };

    /// <summary>
    /// The object passed in must be the direct parent of the child that the bone and slot paths
    /// name, as both callers arrange. The returned Spine is what Menu plays, and it reaches the
    /// data through the skeleton set here.
    /// </summary>
    static Zarvo.Entities.Spine SpineOn(GameObject go, Zarvo.Entities.SkeletonData data)
    {
        var skeleton = go.AddComponent<Zarvo.Entities.SkeletonAnimation>();
        skeleton.data = data;
        var spine = go.AddComponent<Zarvo.Entities.Spine>();
        spine.skeleton = skeleton;
        return spine;
    }
}
