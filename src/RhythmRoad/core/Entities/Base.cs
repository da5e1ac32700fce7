using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>
/// Root of the node family: transform, colour, opacity and fill accessors acting on whichever
/// engine components the node's own object carries. Colour goes to user-interface graphics
/// (images and texts), to the per-renderer colour of a mesh renderer and to a camera's
/// background; opacity goes to a canvas group when there is one (it fades the whole subtree),
/// otherwise to the alpha of those components; fill is the fill amount of the image.
/// Operations on a component the object does not carry do nothing.
/// </summary>
/// <remarks>Positions and rotations are world values (rotations in degrees, Euler order z, x, y);
/// scales are local.</remarks>
public abstract class Base : Behaviour
{
    // ---- colour ----

    /// <summary>The colour of the first colourable component: graphic, renderer, camera; white when none.</summary>
    public virtual Color GetColor()
    {
        var go = GameObject;
        if (go.GetComponent<Graphic>() is { } g) return g.Color.ToColor();
        if (go.GetComponent<MeshRenderer>() is { } r) return r.EffectiveColor.ToColor();
        if (go.GetComponent<Engine.Camera>() is { } c) return c.BackgroundColor.ToColor();
        return Color.White;
    }

    public virtual void SetColor(Color color)
    {
        var v = color.ToVector4();
        var go = GameObject;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g: g.Color = v; break;
                case MeshRenderer r: r.Color = v; break;
                case Engine.Camera c: c.BackgroundColor = v; break;
            }
        }
    }

    public virtual void SetColor(float r, float g, float b, float a) => SetColor(new Color(r, g, b, a));
    public virtual void SetColor(Graphic graphic, Color color) { if (graphic != null) graphic.Color = color.ToVector4(); }
    public virtual void SetColor(MeshRenderer renderer, Color color) { if (renderer != null) renderer.Color = color.ToVector4(); }
    public virtual void SetColor(Engine.Camera camera, Color color) { if (camera != null) camera.BackgroundColor = color.ToVector4(); }

    // ---- opacity ----

    /// <summary>The canvas group's opacity when there is one, else the first colourable component's alpha; 1 when none.</summary>
    public virtual float GetFade()
    {
        var go = GameObject;
        if (go.GetComponent<CanvasGroup>() is { } cg) return cg.Alpha;
        if (go.GetComponent<Graphic>() is { } g) return g.Color.W;
        if (go.GetComponent<MeshRenderer>() is { } r) return r.EffectiveColor.W;
        if (go.GetComponent<Engine.Camera>() is { } c) return c.BackgroundColor.W;
        return 1f;
    }

    public virtual void SetFade(float fade)
    {
        var go = GameObject;
        if (go.GetComponent<CanvasGroup>() is { } cg) { cg.Alpha = fade; return; }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g: g.Alpha = fade; break;
                case MeshRenderer r: r.Color = r.EffectiveColor.WithAlpha(fade); break;
                case Engine.Camera c: c.BackgroundColor = c.BackgroundColor.WithAlpha(fade); break;
            }
        }
    }

    public virtual float GetFade(Graphic graphic) => graphic?.Alpha ?? 1f;
    public virtual float GetFade(CanvasGroup group) => group?.Alpha ?? 1f;
    public virtual float GetFade(MeshRenderer renderer) => renderer?.EffectiveColor.W ?? 1f;
    public virtual void SetFade(Graphic graphic, float fade) { if (graphic != null) graphic.Alpha = fade; }
    public virtual void SetFade(CanvasGroup group, float fade) { if (group != null) group.Alpha = fade; }
    public virtual void SetFade(MeshRenderer renderer, float fade) { if (renderer != null) renderer.Color = renderer.EffectiveColor.WithAlpha(fade); }

    // ---- fill ----

    public virtual float GetProgress() => GameObject.GetComponent<Image>()?.FillAmount ?? 0f;

    /// <summary>Fill amount of the image, clamped to 0…1.</summary>
    public virtual void SetProgress(float value)
    {
        if (GameObject.GetComponent<Image>() is { } image) image.FillAmount = Math.Range(value, 0f, 1f);
    }

    // ---- position ----

    public virtual Vector3 GetPosition() => Transform.Position;
    public virtual float GetPositionX() => Transform.Position.X;
    public virtual float GetPositionY() => Transform.Position.Y;
    public virtual float GetPositionZ() => Transform.Position.Z;
    public virtual void SetPosition(Vector3 position) => Transform.Position = position;
    public virtual void SetPosition(float x, float y, float z) => Transform.Position = new Vector3(x, y, z);
    public virtual void SetPosition(float x, float y) => Transform.Position = new Vector3(x, y, Transform.Position.Z);
    public virtual void SetPositionX(float x) { var p = Transform.Position; p.X = x; Transform.Position = p; }
    public virtual void SetPositionY(float y) { var p = Transform.Position; p.Y = y; Transform.Position = p; }
    public virtual void SetPositionZ(float z) { var p = Transform.Position; p.Z = z; Transform.Position = p; }

    /// <summary>Moves <paramref name="lerpFactor"/> of the way to <paramref name="target"/>.</summary>
    public virtual void LerpPosition(Vector3 target, float lerpFactor) => Transform.Position = Vector3.Lerp(Transform.Position, target, lerpFactor);
    public virtual void LerpPositionX(float x, float lerpFactor) => SetPositionX(Math.Lerp(GetPositionX(), x, lerpFactor));
    public virtual void LerpPositionY(float y, float lerpFactor) => SetPositionY(Math.Lerp(GetPositionY(), y, lerpFactor));
    public virtual void LerpPositionZ(float z, float lerpFactor) => SetPositionZ(Math.Lerp(GetPositionZ(), z, lerpFactor));

    // ---- rotation (degrees) ----

    public virtual Vector3 GetRotation() => Transform.EulerAngles;
    public virtual float GetRotationX() => Transform.EulerAngles.X;
    public virtual float GetRotationY() => Transform.EulerAngles.Y;
    public virtual float GetRotationZ() => Transform.EulerAngles.Z;
    public virtual void SetRotation(Vector3 angles) => Transform.Rotation = EulerMath.FromEuler(angles);
    public virtual void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;
    public virtual void SetRotation(float x, float y, float z) => Transform.Rotation = EulerMath.FromEuler(x, y, z);
    /// <summary>A single angle about z.</summary>
    public virtual void SetRotation(float z) => Transform.Rotation = EulerMath.FromEuler(0f, 0f, z);
    public virtual void SetRotationX(float x) { var e = GetRotation(); e.X = x; SetRotation(e); }
    public virtual void SetRotationY(float y) { var e = GetRotation(); e.Y = y; SetRotation(e); }
    public virtual void SetRotationZ(float z) { var e = GetRotation(); e.Z = z; SetRotation(e); }
    public virtual void LerpRotation(Vector3 target, float lerpFactor)
        => Transform.Rotation = Quaternion.Slerp(Transform.Rotation, EulerMath.FromEuler(target), lerpFactor);
    public virtual void LerpRotationX(float x, float lerpFactor) => SetRotationX(LerpAngle(GetRotationX(), x, lerpFactor));
    public virtual void LerpRotationY(float y, float lerpFactor) => SetRotationY(LerpAngle(GetRotationY(), y, lerpFactor));
    public virtual void LerpRotationZ(float z, float lerpFactor) => SetRotationZ(LerpAngle(GetRotationZ(), z, lerpFactor));

    /// <summary>Lerp along the short way round.</summary>
    static float LerpAngle(float from, float to, float t) => from + Math.WrapAngle(Math.WrapAngle(to - from) + 360f) * t;

    // ---- scale ----

    public virtual Vector3 GetScale() => Transform.LocalScale;
    public virtual float GetScaleX() => Transform.LocalScale.X;
    public virtual float GetScaleY() => Transform.LocalScale.Y;
    public virtual float GetScaleZ() => Transform.LocalScale.Z;
    public virtual void SetScale(float scale) => Transform.LocalScale = new Vector3(scale);
    public virtual void SetScale(float x, float y, float z) => Transform.LocalScale = new Vector3(x, y, z);
    public virtual void SetScale(Vector3 scale) => Transform.LocalScale = scale;
    public virtual void SetScaleX(float x) { var s = Transform.LocalScale; s.X = x; Transform.LocalScale = s; }
    public virtual void SetScaleY(float y) { var s = Transform.LocalScale; s.Y = y; Transform.LocalScale = s; }
    public virtual void SetScaleZ(float z) { var s = Transform.LocalScale; s.Z = z; Transform.LocalScale = s; }
    public virtual void LerpScale(Vector3 target, float lerpFactor) => Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, lerpFactor);
    public virtual void LerpScaleX(float x, float lerpFactor) => SetScaleX(Math.Lerp(GetScaleX(), x, lerpFactor));
    public virtual void LerpScaleY(float y, float lerpFactor) => SetScaleY(Math.Lerp(GetScaleY(), y, lerpFactor));
    public virtual void LerpScaleZ(float z, float lerpFactor) => SetScaleZ(Math.Lerp(GetScaleZ(), z, lerpFactor));
}
