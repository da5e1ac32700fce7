using System.Numerics;
using Engine;
using Engine.UI;

namespace AdStage;

/// <summary>The shapes, texts and buttons the views are built from (interface units of the
/// stage's 1080×1920 canvas).</summary>
internal static class Widgets
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Ink = new(0.09f, 0.08f, 0.13f, 1f);
    public static readonly Vector4 Grey = new(0.42f, 0.41f, 0.48f, 1f);
    public static readonly Vector4 Paper = new(0.97f, 0.96f, 0.99f, 1f);
    public static readonly Vector4 BadgeYellow = new(1f, 0.8f, 0.16f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Vector4 Scrim = new(0f, 0f, 0f, 0.55f);

    /// <summary>Cached texts of whole numbers (countdowns), so a countdown allocates nothing.</summary>
    static readonly string[] numbers = new string[121];

    public static string Number(int n)
    {
        if (n < 0) n = 0;
        if (n >= numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A child spanning the part of its parent between two anchor points (0…1), inset
    /// by the offsets.</summary>
    public static RectTransform Span(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>A centred child of <paramref name="size"/> at <paramref name="position"/> from
    /// the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Paint(RectTransform rt, Vector4 color, ImageShape shape = ImageShape.Rectangle, float radius = 0f, bool blocks = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = blocks;
        return image;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color,
        ImageShape shape = ImageShape.Rectangle, float radius = 0f)
    {
        var rt = At(parent, name, anchor, position, size);
        Paint(rt, color, shape, radius);
        return rt;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, Vector4 color, bool bold = false, TextAlignment align = TextAlignment.Center)
    {
        var rt = At(parent, name, anchor, position, size);
        return Write(rt, value, fontSize, color, bold, align);
    }

    public static Text Write(RectTransform rt, string value, float fontSize, Vector4 color, bool bold = false, TextAlignment align = TextAlignment.Center)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value ?? "";
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>A rounded button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static Press Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Vector4 color, Vector4 textColor, Action onClick, float radius = -1f)
    {
        var rt = At(parent, name, anchor, position, size);
        var face = Paint(rt, color, ImageShape.RoundedRectangle, radius < 0 ? size.Y / 2 : radius, blocks: true);
        if (!string.IsNullOrEmpty(text))
        {
            var label = Stretch(rt.Transform, "Label");
            Write(label, text, fontSize, textColor, bold: true);
        }
        var press = rt.GameObject.AddComponent<Press>();
        press.face = face;
        press.onClick = onClick;
        return press;
    }

    /// <summary>The yellow "Ad" mark every ad carries.</summary>
    public static RectTransform Badge(Transform parent, Vector2 anchor, Vector2 position, float height = 56f)
    {
        var rt = Box(parent, "AdBadge", anchor, position, new Vector2(height * 1.6f, height), BadgeYellow, ImageShape.RoundedRectangle, height * 0.22f);
        Write(Stretch(rt.Transform, "Text"), "Ad", height * 0.62f, Ink, bold: true);
        return rt;
    }

    /// <summary>Five stars and the rating beside them.</summary>
    public static void Rating(Transform parent, Vector2 anchor, Vector2 position, float size, string rating, Vector4 textColor)
    {
        var row = At(parent, "Rating", anchor, position, new Vector2(size * 8.5f, size * 1.3f));
        Write(Span(row.Transform, "Stars", new Vector2(0, 0), new Vector2(0.62f, 1)), "\u2605\u2605\u2605\u2605\u2605", size, Gold, align: TextAlignment.Left);
        Write(Span(row.Transform, "Value", new Vector2(0.62f, 0), new Vector2(1, 1)), rating, size * 0.9f, textColor, bold: true, align: TextAlignment.Left);
    }

    /// <summary>The creative's picture under <paramref name="area"/>, or a plain panel of its colours.</summary>
    public static ICreativeArt Art(RectTransform area, Creative creative, ArtPlace place)
    {
        if (creative.drawArt != null)
        {
            try { return creative.drawArt(area, place); }
            catch (Exception e) { StageLog.Error("the creative's picture failed: " + e.Message); }
        }
        Paint(area, creative.backdrop);
        var glyph = Stretch(area.Transform, "Glyph");
        Write(glyph, "\u266B", area.Rect.Height * 0.4f, creative.accent, bold: true);
        return null;
    }
}

/// <summary>A pressable area of a view: darkens and shrinks a little while held, and runs its
/// action on a click. Keys reach it too: the focus of the keyboard and gamepad moves onto it,
/// and the cancel key presses the one marked <see cref="cancels"/> (an ad's close button).</summary>
internal sealed class Press : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, INavigable
{
    public Image face;
    public Action onClick;
    public bool interactable = true;
    /// <summary>The cancel key (Escape, the gamepad's B) presses it.</summary>
    public bool cancels;
    /// <summary>It takes the focus first when its view comes up.</summary>
    public bool focusFirst;

    bool INavigable.Navigable => interactable;
    bool INavigable.Cancels => cancels;
    bool INavigable.FocusFirst => focusFirst;

    static readonly Vector4 pressed = new(0.82f, 0.82f, 0.82f, 1f);

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        if (face != null) face.Tint = pressed;
        Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
    }

    public void OnPointerUp(PointerEventData e) => Release();
    public void OnPointerExit(PointerEventData e) => Release();

    void Release()
    {
        if (face != null) face.Tint = Vector4.One;
        Transform.LocalScale = Vector3.One;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick?.Invoke();
    }

    /// <summary>Runs the click as a press on it would (tests and harnesses).</summary>
    internal void Click() => OnPointerClick(null);
}
