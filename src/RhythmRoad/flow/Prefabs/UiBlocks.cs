using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// The building blocks every code-built screen template shares: screen roots, rectangles,
/// shapes, texts, fill bars and button styling (colours in <see cref="UiPalette"/>).
/// </summary>
/// <remarks>
/// How a screen is laid out. A screen <c>X</c> (a <c>Screen</c> subclass, its behaviour in
/// <c>X.cs</c>) has its template built in <c>XLayout.cs</c> in the same folder: a static
/// class <c>XLayout</c> with the template path <c>Path</c> (under <see cref="ScreensFolder"/>)
/// and <c>Build()</c>, which makes the root with <see cref="ScreenRoot{T}"/> (or
/// <see cref="OverlayRoot{T}"/> for a screen without fades), lays the content out with these
/// blocks and fills the screen's fields. Blocks used by one screen only stay in its layout;
/// a block a second screen needs moves here. Pooled interface effects follow the same
/// pattern (<c>CoinToCounterLayout</c> beside <c>CoinToCounter</c>, under
/// <see cref="EffectsFolder"/>). Each subsystem registers its layouts in its one
/// registration list (<c>FlowPrefabs.Register</c>, <c>CurrencyPrefabs.Register</c>, called
/// from <c>Zarvo.Prefabs.Registry</c>) with <c>Templates.Register(XLayout.Path,
/// XLayout.Build)</c>. The permanent scene then creates every screen template found under
/// "Prefabs/", in the order of its <c>orderInParent</c>, and the screen shows itself on the
/// events it names in its <c>Listen</c>.
/// </remarks>
internal static class UiBlocks
{
    public const string ScreensFolder = "Prefabs/UI/Screens/";
    public const string EffectsFolder = "Prefabs/UI/Effects/";

    // ---- screen roots ----

    /// <summary>A full-screen screen root with the canvas group that holds its opacity,
    /// hidden at start, with its order and its showing and hiding times.</summary>
    public static T ScreenRoot<T>(string name, int order, float show, float hide, out GameObject go) where T : Screens.Screen, new()
    {
        go = new GameObject(name);
        go.AddComponent<RectTransform>().StretchToParent();
        var group = go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<T>();
        screen.group = group;
        screen.showingAnimationTime = show;
        screen.hidingAnimationTime = hide;
        StartHidden(screen, order);
        return screen;
    }

    /// <summary>A full-screen screen root without a canvas group (nothing fades it), hidden at start.</summary>
    public static T OverlayRoot<T>(string name, int order, out GameObject go) where T : Zarvo.Presentations.Presentation, new()
    {
        go = new GameObject(name);
        go.AddComponent<RectTransform>().StretchToParent();
        var screen = go.AddComponent<T>();
        StartHidden(screen, order);
        return screen;
    }

    /// <summary>The root rectangle of a pooled interface effect, <paramref name="size"/> large;
    /// it is placed under a screen when handed out.</summary>
    public static RectTransform EffectRoot(string name, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, null);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Screens start hidden: the copy the permanent scene makes of the template
    /// deactivates itself on its first frame and waits to be shown.</summary>
    public static void StartHidden(Zarvo.Presentations.Presentation screen, int order)
    {
        screen.disableOnStart = true;
        screen.orderInParent = order;
    }

    /// <summary>A dialog's panel: a dim over the whole screen that takes every press, and a
    /// rounded panel of <paramref name="size"/> in the middle with its shadow; returns the panel
    /// (its content goes on it).</summary>
    public static RectTransform DimmedPanel(Transform root, Vector2 size, Vector4 back, float dim, float radius = 60f, string name = "Panel")
    {
        var veil = Stretch(root, "Dim");
        Fill(veil.GameObject, new Vector4(0.02f, 0.01f, 0.06f, dim)).RaycastTarget = true;
        var panel = Anchored(root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), size, UiPalette.Shadow, ImageShape.RoundedRectangle, radius);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, size, back, ImageShape.RoundedRectangle, radius);
        return panel;
    }

    // ---- rectangles ----

    /// <summary>A child filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A centred-pivot child of <paramref name="size"/> at <paramref name="position"/>
    /// from the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child of <paramref name="size"/> whose pivot and anchor are both the point
    /// <paramref name="corner"/> of its parent (1, 1 is the top right), at
    /// <paramref name="position"/> from it.</summary>
    public static RectTransform Cornered(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(corner, corner);
        rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    // ---- shapes and texts ----

    /// <summary>A decorative shape that lets the pointer through.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color,
        ImageShape shape = ImageShape.Rectangle, float radius = 20f)
    {
        var rt = Anchored(parent, name, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.CornerRadius = radius;
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>Makes <paramref name="view"/> a scroll view along one axis with an elastic edge:
    /// a clear image over it takes the drags between what it shows, it clips its children, and
    /// it scrolls <paramref name="content"/>, a new "Content" child anchored from
    /// <paramref name="contentMin"/> to <paramref name="contentMax"/> with
    /// <paramref name="contentPivot"/> and <paramref name="contentSize"/>, at the anchors.</summary>
    public static ScrollRect ScrollView(RectTransform view, bool horizontal, Vector2 contentMin, Vector2 contentMax, Vector2 contentPivot,
        Vector2 contentSize, out RectTransform content)
    {
        Fill(view.GameObject, new Vector4(0f, 0f, 0f, 0f)).RaycastTarget = true;
        view.GameObject.AddComponent<RectMask2D>();
        content = UiSystem.CreateObject("Content", view.Transform);
        content.SetAnchors(contentMin, contentMax);
        content.Pivot = contentPivot;
        content.SizeDelta = contentSize;
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.MovementType = ScrollMovement.Elastic;
        return scroll;
    }

    /// <summary>A plain image of <paramref name="color"/> over the whole object, letting the pointer through.</summary>
    public static Image Fill(GameObject go, Vector4 color)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded rectangle of <paramref name="color"/> on the object.</summary>
    public static Image Rounded(GameObject go, float radius, Vector4 color)
    {
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        return image;
    }

    /// <summary>The fill of a bar: a rounded child of <paramref name="track"/>, inset by
    /// <paramref name="inset"/> on every side, filled horizontally from empty.</summary>
    public static Image FillBar(Transform track, float inset, float radius, Vector4 color)
    {
        var fill = Stretch(track, "Fill");
        fill.OffsetMin = new Vector2(inset, inset);
        fill.OffsetMax = new Vector2(-inset, -inset);
        var image = Rounded(fill.GameObject, radius, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>A text; with <paramref name="shadow"/> a dark copy sits just below it.</summary>
    public static GameObject Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, Vector4 color, bool bold = false, bool shadow = false)
    {
        if (shadow)
        {
            var holder = Anchored(parent, name + "Holder", anchor, position, size);
            var s = Stretch(holder.Transform, "Shadow");
            s.AnchoredPosition = new Vector2(0, -6);
            var mirror = s.GameObject.AddComponent<TextShadow>();
            mirror.shadow = Text(s.GameObject, value, fontSize, UiPalette.Shadow, bold);
            var main = Stretch(holder.Transform, name);
            mirror.source = Text(main.GameObject, value, fontSize, color, bold);
            return main.GameObject;
        }
        var rt = Anchored(parent, name, anchor, position, size);
        Text(rt.GameObject, value, fontSize, color, bold);
        return rt.GameObject;
    }

    public static Engine.UI.Text Text(GameObject go, string value, float fontSize, Vector4 color, bool bold)
    {
        var t = go.AddComponent<Engine.UI.Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = color;
        return t;
    }

    /// <summary>A star of the three a song earns: a dim outline glyph with the lit gold star
    /// as its child <see cref="Star.active"/>, lit at start.</summary>
    public static Star StarBlock(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rt = Anchored(parent, name, anchor, position, new Vector2(size, size));
        Text(rt.GameObject, "\u2606", size * 0.9f, new Vector4(1, 1, 1, 0.35f), false);
        var lit = Stretch(rt.Transform, "Active");
        Text(lit.GameObject, "\u2605", size * 0.9f, UiPalette.Gold, false);
        var star = rt.GameObject.AddComponent<Star>();
        star.active = lit.GameObject.AddComponent<UiNode>();
        return star;
    }

    /// <summary>The coin balance pill at the top right of a screen: a rounded panel with the
    /// coin icon and the balance, right-aligned. <paramref name="text"/> is the balance label,
    /// <paramref name="icon"/> the coin (the target of flying coins); the pill itself is the
    /// returned container that is pulsed and shaken.</summary>
    public static RectTransform CoinPill(Transform parent, out GameObject text, out RectTransform icon)
    {
        var container = Cornered(parent, "Coins", new Vector2(1f, 1f), new Vector2(-36, -50), new Vector2(320, 100));
        Box(container.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 100), UiPalette.Panel, ImageShape.RoundedRectangle, 50);
        icon = CoinIcon(container.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 0), 84);
        text = Label(container.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 90), "1000", 58, UiPalette.White, bold: true);
        text.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        return container;
    }

    /// <summary>A gold coin of <paramref name="size"/> units: a dark rim, the face and a shine.</summary>
    public static RectTransform CoinIcon(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Box(parent, name, anchor, position, new Vector2(size, size), UiPalette.CoinDark, ImageShape.Circle);
        float k = size / 84f;
        Box(icon.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 2 * k), new Vector2(66 * k, 66 * k), UiPalette.CoinGold, ImageShape.Circle);
        Box(icon.Transform, "Shine", new Vector2(0.5f, 0.5f), new Vector2(0, 2 * k), new Vector2(14 * k, 40 * k), new Vector4(1f, 0.95f, 0.7f, 1f), ImageShape.RoundedRectangle, 7 * k);
        return icon;
    }

    /// <summary>A busy indicator: a faint ring of <paramref name="size"/> with an arc of
    /// <paramref name="color"/> turning in it, round a hole of <paramref name="hole"/>.</summary>
    public static RectTransform BusyRing(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Vector4 color, Vector4 hole)
    {
        var ring = Box(parent, name, anchor, position, new Vector2(size, size), new Vector4(1, 1, 1, 0.15f), ImageShape.Circle);
        var arc = Stretch(ring.Transform, "Arc").GameObject.AddComponent<Image>();
        arc.Shape = ImageShape.Circle;
        arc.Color = color;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.3f;
        arc.RaycastTarget = false;
        arc.GameObject.AddComponent<Spinner>();
        float inner = size * 130f / 170f;
        Box(ring.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(inner, inner), hole, ImageShape.Circle);
        return ring;
    }

    // ---- buttons ----

    /// <summary>A pill-shaped button of <paramref name="size"/> with its shadow and a label,
    /// centred at <paramref name="position"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static T PillButton<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Vector4 color, Vector4 textColor, float fontSize = 0f) where T : Zarvo.Entities.Button, new()
    {
        float radius = size.Y / 2;
        Box(parent, name + "Shadow", anchor, position + new Vector2(0, -10), size, UiPalette.Shadow, ImageShape.RoundedRectangle, radius);
        var rt = Anchored(parent, name, anchor, position, size);
        var image = Rounded(rt.GameObject, radius, color);
        Label(rt.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, size.Y), text,
            fontSize > 0f ? fontSize : size.Y * 0.38f, textColor, bold: true);
        var button = rt.GameObject.AddComponent<T>();
        StyleButton(button, image);
        return button;
    }

    /// <summary>A 120-unit rounded button at the top left corner, where the corner buttons sit
    /// (pause, settings, back), with its shadow: the whole square takes the press and its face
    /// is tinted; the icon goes on <paramref name="face"/>.</summary>
    public static T CornerButton<T>(Transform parent, string name, out Transform face) where T : Zarvo.Entities.Button, new()
    {
        var rt = Cornered(parent, name, new Vector2(0f, 1f), new Vector2(ButtonCorner.ShownX, -40), new Vector2(120, 120));
        Box(rt.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -7), new Vector2(120, 120), UiPalette.Shadow, ImageShape.RoundedRectangle, 34);
        var faceRt = Stretch(rt.Transform, "Face");
        var image = Rounded(faceRt.GameObject, 34, UiPalette.Panel);
        image.RaycastTarget = false;
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0);
        var button = rt.GameObject.AddComponent<T>();
        StyleButton(button, image);
        button.isDependentContent = false;
        face = faceRt.Transform;
        return button;
    }

    /// <summary>An on/off switch of the <see cref="ButtonToggle"/> kind <typeparamref name="T"/>:
    /// a 136×72 track with a round knob, centred at <paramref name="position"/> from the point
    /// <paramref name="anchor"/> of its parent; the whole track takes the press.</summary>
    public static T ToggleSwitch<T>(Transform parent, string name, Vector2 anchor, Vector2 position) where T : ButtonToggle, new()
    {
        var track = Box(parent, name, anchor, position, new Vector2(136, 72), UiPalette.Accent, ImageShape.RoundedRectangle, 36);
        track.GetComponent<Image>().RaycastTarget = true;
        var knob = Box(track.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(ButtonToggle.KnobX, 0), new Vector2(60, 60), UiPalette.White, ImageShape.Circle);
        Box(knob.Transform, "Shade", new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(44, 44), new Vector4(0.9f, 0.88f, 0.95f, 1f), ImageShape.Circle);
        var toggle = track.GameObject.AddComponent<T>();
        toggle.background = track.GameObject.AddComponent<UiNode>();
        toggle.action = knob.GameObject.AddComponent<UiNode>();
        toggle.colorBackgroundEnabled = new Zarvo.Color(UiPalette.Accent.X, UiPalette.Accent.Y, UiPalette.Accent.Z, 1f);
        toggle.colorBackgroundDisabled = new Zarvo.Color(0.35f, 0.3f, 0.45f, 1f);
        return toggle;
    }

    /// <summary>The press of the game's buttons: <paramref name="target"/> darkens a little and
    /// the button shrinks to 0.92 while held.</summary>
    public static void StyleButton(Zarvo.Entities.Button button, Graphic target)
    {
        button.targetGraphic = target;
        button.pressedColor = new Zarvo.Color(0.8f, 0.8f, 0.8f, 1f);
        button.buttonScale.onPointerDown = new Zarvo.Entities.Button.ScaleEffect(0.92, 0.08);
        button.buttonScale.onPointerUp = new Zarvo.Entities.Button.ScaleEffect(1.0, 0.08);
    }

    // ---- popups ----

    /// <summary>The body of a popup over a dimmed screen that takes every press (nothing under
    /// it can be pressed): a rounded panel of <paramref name="size"/> with its shadow, centred,
    /// and its title in gold at the top. Returns the panel; the title text is <paramref name="title"/>.</summary>
    public static RectTransform PopupPanel(Transform parent, Vector2 size, string text, out Engine.UI.Text title)
    {
        var panel = DimmedPanel(parent, size, new Vector4(0.13f, 0.08f, 0.28f, 1f), 0.72f, 56);
        var header = Label(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(size.X - 80, 120), text, 58, UiPalette.Gold, bold: true);
        title = header.GetComponent<Engine.UI.Text>();
        title.Wrap = true;
        return panel;
    }

    /// <summary>A wrapped paragraph of <paramref name="fontSize"/> in a box of <paramref name="size"/>, lines centred.</summary>
    public static Engine.UI.Text Paragraph(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Vector4 color)
    {
        var go = Label(parent, name, anchor, position, size, "", fontSize, color);
        var text = go.GetComponent<Engine.UI.Text>();
        text.Wrap = true;
        text.LineSpacing = 1.15f;
        return text;
    }

    /// <summary>A pill-shaped button with its shadow and label, centred at <paramref name="position"/>
    /// from the point <paramref name="anchor"/> of its parent.</summary>
    public static ExtendedButton PillButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Vector4 color, Vector4 textColor)
    {
        Box(parent, name + "Shadow", anchor, position + new Vector2(0, -10), size, UiPalette.Shadow, ImageShape.RoundedRectangle, size.Y / 2);
        var rt = Anchored(parent, name, anchor, position, size);
        var image = Rounded(rt.GameObject, size.Y / 2, color);
        Label(rt.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, size.Y), text, size.Y * 0.4f, textColor, bold: true);
        var button = rt.GameObject.AddComponent<ExtendedButton>();
        StyleButton(button, image);
        return button;
    }
}
