using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }
public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, rounded panel or circle (ellipse inside the rectangle), or a sprite
/// tinted by <see cref="Graphic.Color"/>. With <see cref="Type"/> Filled only the part given
/// by <see cref="FillAmount"/> is drawn: horizontal fills from the left (origin 0) or right
/// (origin 1); vertical from the bottom (0) or top (1); radial sweeps from the top (origin
/// 0), right (1), bottom (2) or left (3), clockwise unless <see cref="FillClockwise"/> is false.
/// A radial fill of a rounded panel sweeps its bounding rectangle.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in the rectangle's local units.</summary>
    public float CornerRadius { get; set; } = 20f;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(new Vector2(Sprite.Width, Sprite.Height));
    }

    internal override void Draw(RectTransform rt, float alpha)
    {
        var col = UiRenderer.ToColor(Color * Tint, alpha);
        if (col.A == 0) return;
        var r = rt.Rect;
        float w = r.Width, h = r.Height;
        if (w <= 0 || h <= 0) return;
        bool filled = Type == ImageType.Filled;
        if (filled && fillAmount <= 0) return;

        Texture2D tex = default;
        bool hasTex = Sprite != null && Sprite.TryGetTexture(out tex);
        UiRenderer.PushLocal(rt, out float pxPerUnit);
        try
        {
            if (filled && FillMethod == FillMethod.Radial360 && fillAmount < 1f)
            {
                if (Shape == ImageShape.Circle && !hasTex) DrawRadialCircle(w, h, col, pxPerUnit);
                else UiRenderer.DrawRadialRect(w, h, fillAmount, FillOrigin, FillClockwise, col, hasTex ? tex : null, hasTex ? Sprite.Source : default);
                return;
            }
            // Linear fills cut the rectangle (and the texture region) down.
            float u0 = 0, v0 = 0, uw = w, vh = h;
            if (filled && fillAmount < 1f)
            {
                if (FillMethod == FillMethod.Horizontal)
                {
                    uw = w * fillAmount;
                    if (FillOrigin == 1) u0 = w - uw;
                }
                else
                {
                    vh = h * fillAmount;
                    if (FillOrigin == 0) v0 = h - vh;   // y-down frame: bottom is v = h
                }
            }
            var dst = new Rectangle(u0, v0, uw, vh);
            if (hasTex)
            {
                var src = Sprite.Source;
                if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero)
                {
                    var b = Sprite.Border;
                    var info = new NPatchInfo { Source = src, Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch };
                    Raylib.DrawTextureNPatch(tex, info, dst, Vector2.Zero, 0, col);
                }
                else
                {
                    var s = new Rectangle(src.X + src.Width * (u0 / w), src.Y + src.Height * (v0 / h), src.Width * (uw / w), src.Height * (vh / h));
                    Raylib.DrawTexturePro(tex, s, dst, Vector2.Zero, 0, col);
                }
                return;
            }
            switch (Shape)
            {
                case ImageShape.Rectangle:
                    Raylib.DrawRectangleRec(dst, col);
                    break;
                case ImageShape.RoundedRectangle:
                {
                    float radius = MathF.Min(CornerRadius, MathF.Min(dst.Width, dst.Height) * 0.5f);
                    if (radius <= 0.01f) { Raylib.DrawRectangleRec(dst, col); break; }
                    float roundness = radius / (MathF.Min(dst.Width, dst.Height) * 0.5f);
                    int seg = Math.Clamp((int)(radius * pxPerUnit * 0.5f), 4, 24);
                    Raylib.DrawRectangleRounded(dst, roundness, seg, col);
                    break;
                }
                case ImageShape.Circle:
                    UiRenderer.DrawEllipse(dst, col, pxPerUnit);
                    break;
            }
        }
        finally { UiRenderer.PopLocal(); }
    }

    void DrawRadialCircle(float w, float h, Color col, float pxPerUnit)
    {
        // Angles in the y-down frame grow clockwise on screen; 0° points right.
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = 360f * fillAmount;
        float a0 = FillClockwise ? start : start - sweep;
        float a1 = FillClockwise ? start + sweep : start;
        UiRenderer.DrawEllipseSector(new Rectangle(0, 0, w, h), a0, a1, col, pxPerUnit);
    }
}
