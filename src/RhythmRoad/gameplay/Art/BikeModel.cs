using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// The parts of a bike model built by <see cref="BikeArt.Build"/>, and the skin change: a new
/// frame (frame mesh, wheel mesh and layout, light bar) and a new paint.
/// </summary>
public sealed class BikeModel : Component
{
    MeshRenderer frameRenderer;
    Transform wheels, lightBarNode, exclamationMark;
    Transform[] wheelChildren = new Transform[4];
    MeshRenderer[] wheelRenderers = new MeshRenderer[4];

    public MeshRenderer FrameRenderer => frameRenderer;
    public Transform FrameNode => frameRenderer.Transform;
    public Transform Wheels => wheels;
    public MeshRenderer GetWheelRenderer(int i) => wheelRenderers[i];
    public Transform LightBarNode => lightBarNode;
    public Transform ExclamationMark => exclamationMark;
    public int FrameIndex { get; private set; } = -1;
    public float WheelRadius { get; private set; }

    internal void Bind(MeshRenderer frame, Transform wheelsNode, Transform lightBar, Transform mark)
    {
        frameRenderer = frame;
        wheels = wheelsNode;
        lightBarNode = lightBar;
        exclamationMark = mark;
        for (int i = 0; i < 4; i++)
        {
            wheelChildren[i] = wheels.GetChild(i);
            wheelRenderers[i] = wheelChildren[i].GameObject.GetComponent<MeshRenderer>();
        }
    }

    /// <summary>Shows frame <paramref name="frameIndex"/> painted <paramref name="color"/>:
    /// frame mesh and collider, wheel meshes and places, light bar and warning sign.</summary>
    public void Apply(int frameIndex, Vector4 color)
    {
        var f = BikeArt.Frame(frameIndex);
        frameRenderer.Mesh = f.FrameMesh;
        frameRenderer.Color = color;
        var collider = frameRenderer.GameObject.GetComponent<BoxCollider>();
        collider?.FitTo(f.FrameMesh.Bounds);

        for (int i = 0; i < 4; i++)
        {
            wheelRenderers[i].Mesh = f.WheelMesh;
            var p = f.Wheels[i];
            wheelChildren[i].LocalPosition = p.Position;
            wheelChildren[i].LocalEulerAngles = p.Euler;
            wheelChildren[i].GameObject.SetActive(p.Visible);
        }
        WheelRadius = f.WheelRadius;

        lightBarNode.LocalPosition = f.LightBarPosition;
        lightBarNode.GameObject.SetActive(f.HasLightBar);
        exclamationMark.GameObject.SetActive(f.HasExclamationMark);
        FrameIndex = f.Index;
    }

    /// <summary>Turns every wheel by the angle a wheel rolls over <paramref name="distance"/>.</summary>
    public void Roll(float distance)
    {
        if (WheelRadius <= 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, distance / WheelRadius);
        for (int i = 0; i < 4; i++) wheelChildren[i].LocalRotation = q * wheelChildren[i].LocalRotation;
    }
}
