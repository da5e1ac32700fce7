using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a user interface. A canvas on an object with no parent RectTransform covers
/// the whole screen and is laid out in units of the reference resolution
/// (<see cref="ReferenceResolution"/>, 1080×1920 portrait by default), scaled to the screen
/// like a canvas scaler in "scale with screen size" mode: the scale factor is
/// 2^lerp(log2(screenW/refW), log2(screenH/refH), <see cref="MatchWidthOrHeight"/>), with the
/// match defaulting to 0.5 (geometric blend of width and height). A 540×960 screen gives 0.5.
///
/// With <see cref="Letterbox"/> on, a screen wider than the reference shape (a landscape
/// window for a portrait canvas) does not stretch the layout sideways: the canvas covers a
/// centred column of the reference's aspect (<see cref="ScreenArea"/>), laid out exactly as
/// on a screen of that size, and the bars left and right of it are painted
/// <see cref="LetterboxColor"/> over whatever was drawn there. Points in the bars are outside
/// the canvas and hit nothing of it. Screens as tall as the reference shape or taller use
/// the whole screen as before.
///
/// Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they were
/// enabled), so a higher order is on top and receives the pointer first. A canvas nested
/// under another canvas's hierarchy is an ordinary child of it (its order is not used).
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortOrder;
    internal int enableSerial;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, 0.5 blends them geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; UiSystem.CanvasOrderChanged(); } }
    }

    /// <summary>Show the canvas in a centred column of the reference's aspect on a screen
    /// wider than that (see the class note).</summary>
    public bool Letterbox { get; set; }

    /// <summary>The colour of the bars beside a letterboxed canvas.</summary>
    public Vector4 LetterboxColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>The part of the screen the canvas covers, in pixels (origin bottom-left, y up):
    /// the whole screen, or the centred column when it is letterboxed.</summary>
    public UiRect ScreenArea => UiSystem.CanvasArea(UiSystem.ScreenSize, ReferenceResolution, Letterbox);

    /// <summary>True when the screen is wider than the reference shape and the canvas leaves bars beside it.</summary>
    public bool IsLetterboxed => ScreenArea.Width < UiSystem.ScreenSize.X;

    /// <summary>Canvas units per screen pixel inverse: screen pixels = canvas units × ScaleFactor.</summary>
    public float ScaleFactor => UiSystem.ComputeScale(ScreenArea.Size, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The covered part of the screen in canvas units.</summary>
    public Vector2 CanvasSize => ScreenArea.Size / ScaleFactor;

    /// <summary>A screen point (pixels, origin bottom-left, y up) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var area = ScreenArea;
        return (screenPoint - area.Min) / UiSystem.ComputeScale(area.Size, ReferenceResolution, MatchWidthOrHeight);
    }

    /// <summary>A canvas point in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var area = ScreenArea;
        return canvasPoint * UiSystem.ComputeScale(area.Size, ReferenceResolution, MatchWidthOrHeight) + area.Min;
    }

    /// <summary>True for a canvas not placed under another UI rectangle.</summary>
    public bool IsRoot => Transform.Parent == null || Transform.Parent.GameObject.GetComponent<RectTransform>() == null;

    public RectTransform RectTransform => GetComponent<RectTransform>();

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Register(this);
    protected internal override void OnDisable() => UiSystem.Unregister(this);
}

/// <summary>Opacity and interactivity of a whole subtree: <see cref="Alpha"/> multiplies
/// the opacity of every graphic below; with <see cref="Interactable"/> false nothing below
/// reacts to the pointer (it still blocks what lies beneath); with
/// <see cref="BlocksRaycasts"/> false the pointer passes through to what lies beneath.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When set, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the pointer hits of the objects below to this rectangle
/// (the viewport of a scroll view). Clipping is by the axis-aligned screen bounds.</summary>
public sealed class RectMask2D : Behaviour
{
    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
