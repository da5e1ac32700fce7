using System.Numerics;

namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective camera at its object's transform, looking along +z of its rotation with +y
/// up (the left-handed scene: +x is on the right of the picture). Cameras draw in order of
/// <see cref="Depth"/>, into their <see cref="TargetTexture"/> or the window, drawing the
/// objects whose layer bit is in <see cref="CullingMask"/>.
/// <para>Screen points are pixels from the top-left corner of the camera's target, y down
/// (as the mouse reports them); their z is the distance in front of the camera along its
/// forward axis.</para>
/// </summary>
public sealed class Camera : Component
{
    internal int registryIndex = -1;
    static Camera main;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    public RenderTexture TargetTexture { get; set; }

    /// <summary>Height of an opaque ground that fills this camera's view out to its horizon
    /// (null: there is none). Under a vertical curved-world bend the bent ground hides
    /// whatever lies wholly beyond its horizon, and this camera skips such renderers.</summary>
    public float? OccludingGroundHeight { get; set; }

    /// <summary>The main camera: the one set here (while it lives), else the first enabled
    /// camera on an active object that draws to the window.</summary>
    public static Camera Main
    {
        get
        {
            if (main != null && !main.IsDestroyed && main.gameObject.ActiveInHierarchy) return main;
            return Graphics.FirstWindowCamera();
        }
        set => main = value;
    }

    internal static void ResetMain() => main = null;

    public int PixelWidth => TargetTexture?.Width ?? Graphics.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? Graphics.ScreenHeight;
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>World to the camera's left-handed view space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>The view matrix handed to OpenGL: the left-handed view with z negated, so the
    /// camera looks down −z as OpenGL expects while +x stays on the right.</summary>
    internal Matrix4x4 GlViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL perspective projection (clip z in −1…1), row-vector convention.</summary>
    internal Matrix4x4 GlProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>A world point in screen pixels (see the class note); z is its distance in
    /// front of the camera, negative behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), GlViewMatrix * GlProjectionMatrix);
        float depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (1 - ny) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point at a screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        var t = Transform;
        return t.Position + Vector3.Transform(dir * screen.Z, t.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel (direction normalised).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var d = Vector3.Transform(ViewDirection(screen.X, screen.Y), Transform.Rotation);
        return (Transform.Position, Vector3.Normalize(d));
    }

    // Direction in view space with z = 1 through the pixel.
    Vector3 ViewDirection(float px, float py)
    {
        float nx = px / PixelWidth * 2 - 1, ny = 1 - py / PixelHeight * 2;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(nx * tan * Aspect, ny * tan, 1);
    }

    /// <summary>Draws the camera's view into its <see cref="TargetTexture"/> now, outside the
    /// frame's drawing and whether or not the camera is enabled (a camera kept disabled draws
    /// only when asked, for pictures made once). The renderers it sees must be on active
    /// objects. False, with nothing drawn, without a window or without a target texture.</summary>
    public bool Render() => Graphics.RenderCamera(this);

    protected internal override void OnAttached() => Graphics.AddCamera(this);
    protected internal override void OnCloned(Component source) { registryIndex = -1; Graphics.AddCamera(this); }
    protected internal override void OnRemoved()
    {
        if (main == this) main = null;
        Graphics.RemoveCamera(this);
    }
}
