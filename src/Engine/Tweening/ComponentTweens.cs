using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>Tween shortcuts for the colour and opacity of UI graphics, canvas groups, renderers
/// and materials, UI rectangle sizes, camera field of view and audio volume and pitch. Each
/// tween's target is the component it changes, so <see cref="Tweens.Kill(object, bool)"/> on
/// that component stops it; start values are read when the tween starts.</summary>
public static class ComponentTweens
{
    // ---- UI graphics and groups ----

    public static ValueTween<Vector4> ColorTo(this Graphic g, Vector4 color, float duration)
        => Tweens.To(() => g.Color, v => g.Color = v, color, duration).SetTarget(g);

    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration)
        => Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fill amount of a filled image (0…1).</summary>
    public static ValueTween<float> FillTo(this Image image, float amount, float duration)
        => Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    // ---- UI rectangles ----

    public static ValueTween<Vector2> SizeTo(this RectTransform rt, Vector2 size, float duration)
        => Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, size, duration).SetTarget(rt);

    public static ValueTween<Vector2> OffsetMinTo(this RectTransform rt, Vector2 offset, float duration)
        => Tweens.To(() => rt.OffsetMin, v => rt.OffsetMin = v, offset, duration).SetTarget(rt);

    public static ValueTween<Vector2> OffsetMaxTo(this RectTransform rt, Vector2 offset, float duration)
        => Tweens.To(() => rt.OffsetMax, v => rt.OffsetMax = v, offset, duration).SetTarget(rt);

    public static ValueTween<Vector2> AnchorPosTo(this RectTransform rt, Vector2 position, float duration)
        => Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, position, duration).SetTarget(rt);

    // ---- 3D ----

    /// <summary>The renderer's own colour (starting from the material's when it has none).</summary>
    public static ValueTween<Vector4> ColorTo(this MeshRenderer r, Vector4 color, float duration)
        => Tweens.To(() => r.EffectiveColor, v => r.Color = v, color, duration).SetTarget(r);

    public static ValueTween<float> FadeTo(this MeshRenderer r, float alpha, float duration)
        => Tweens.To(() => r.EffectiveColor.W, v => r.Color = r.EffectiveColor.WithAlpha(v), alpha, duration).SetTarget(r);

    /// <summary>A shared material's colour: every renderer using it changes.</summary>
    public static ValueTween<Vector4> ColorTo(this Material m, Vector4 color, float duration)
        => Tweens.To(() => m.Color, v => m.Color = v, color, duration).SetTarget(m);

    public static ValueTween<float> FieldOfViewTo(this Camera c, float degrees, float duration)
        => Tweens.To(() => c.FieldOfView, v => c.FieldOfView = v, degrees, duration).SetTarget(c);

    // ---- audio ----

    public static ValueTween<float> VolumeTo(this AudioSource s, float volume, float duration)
        => Tweens.To(() => s.Volume, v => s.Volume = v, volume, duration).SetTarget(s);

    public static ValueTween<float> PitchTo(this AudioSource s, float pitch, float duration)
        => Tweens.To(() => s.Pitch, v => s.Pitch = v, pitch, duration).SetTarget(s);
}
