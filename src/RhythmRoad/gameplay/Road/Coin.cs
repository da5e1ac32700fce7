using System.Numerics;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>A coin on the road: spins while shown; collected, it spins fast, rises, fades and
/// shrinks away. Switched on again with its road piece, it is back at its place and size.
/// While it fades it is drawn with a transparent twin of its material: an opaque surface
/// whose alpha falls still writes depth and would cut a hole of sky colour into the road
/// drawn after it.</summary>
public class Coin : Entity
{
    public Vector3 defaultPosition, defaultRotation, defaultScale;
    public MeshRenderer meshRenderer;
    public float moveUpTime = 0.2f;
    Collider coinCollider;
    Material opaqueMaterial, fadeMaterial;
    bool remembered;
    Action<float> changeAlpha;

    protected override void Awake()
    {
        base.Awake();
        Remember();
    }

    void Remember()
    {
        if (remembered) return;
        remembered = true;
        defaultPosition = Transform.LocalPosition;
        defaultRotation = Transform.LocalEulerAngles;
        defaultScale = Transform.LocalScale;
        meshRenderer = GetComponentInChildren<MeshRenderer>();
        coinCollider = GetComponentInChildren<Collider>();
        changeAlpha = ChangeAlpfa;   // made once, before play: every collection fades through it
        opaqueMaterial = meshRenderer?.Material;
        fadeMaterial = FadeTwin(opaqueMaterial);
    }

    static Material FadeTwin(Material m)
    {
        if (m == null || m.Transparent) return m;
        if (m == Art.RoadArt.CoinMaterial) return Art.RoadArt.CoinFadeMaterial;
        var twin = m.Copy();
        twin.Transparent = true;
        return twin;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Remember();
        Transform.LocalPosition = defaultPosition;
        Transform.LocalEulerAngles = defaultRotation;
        Transform.LocalScale = defaultScale;
        if (coinCollider != null) coinCollider.Enabled = true;
        if (meshRenderer != null && opaqueMaterial != null) meshRenderer.Material = opaqueMaterial;
        meshRenderer?.SetColor("_FinalColor", new Vector4(1f, 1f, 1f, 1f));
        StartRotation();
    }

    public void StartRotation()
    {
        Sequence(RotateBy(3f, 0f, 360f, 0f), Loops(), Name("rotation"));
    }

    public void AnimateCollect()
    {
        if (coinCollider != null) coinCollider.Enabled = false;
        if (meshRenderer != null && fadeMaterial != null) meshRenderer.Material = fadeMaterial;
        StopTweens(true, false);
        float y = Transform.LocalEulerAngles.Y;
        Sequence(RotateBy(0.2f, 0f, 1980f - y, 0f));
        if (tween is ValueTween v0) v0.SetEase(Ease.OutSine);
        ChangeAlpfa(1f);
        Sequence(Value(moveUpTime, 1f, 0f, changeAlpha));
        Sequence(MoveBy(moveUpTime, 0f, 3f, 0f, true).Eased(Ease.OutSine), Delay(0.1f), Scale(0.1f, 0f).Eased(Ease.OutSine));
    }

    public void ChangeAlpfa(float alpha)
    {
        meshRenderer?.SetColor("_FinalColor", new Vector4(1f, 1f, 1f, alpha));
    }
}
