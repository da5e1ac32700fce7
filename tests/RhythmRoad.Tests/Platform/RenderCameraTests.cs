using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class RenderCameraTests : EngineTest
{
    static Camera MakeCamera(Vector3 pos, Vector3 euler)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.FieldOfView = 60;
        return c;
    }

    [Fact]
    public void World_to_screen_puts_plus_x_right_plus_y_up_and_the_axis_in_the_middle()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        int w = cam.PixelWidth, h = cam.PixelHeight;
        Assert.Equal((Graphics.DefaultScreenWidth, Graphics.DefaultScreenHeight), (w, h));

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        RenderMeshTests.AssertNear(new Vector3(w / 2f, h / 2f, 10), centre, 1e-3f);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.True(right.X > w / 2f + 10, $"+x went to {right.X}");
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y < h / 2f - 10, $"+y went to {up.Y} (pixels grow downwards)");
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -3));
        Assert.True(behind.Z < 0);

        // The top edge of the picture is half the vertical field of view above the axis.
        var edge = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.Equal(0f, edge.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(27f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(27f, 180f)]
    public void Screen_right_follows_the_cameras_right_and_round_trips(float pitch, float yaw)
    {
        var cam = MakeCamera(new Vector3(1, 5.5f, -6), new Vector3(pitch, yaw, 0));
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 8;
        var toRight = ahead + t.Right * 2;
        Assert.True(cam.WorldToScreenPoint(toRight).X > cam.WorldToScreenPoint(ahead).X);

        var p = ahead + t.Right * 1.5f + t.Up * 0.7f;
        var s = cam.WorldToScreenPoint(p);
        RenderMeshTests.AssertNear(p, cam.ScreenToWorldPoint(s), 1e-3f);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var onRay = origin + dir * Vector3.Distance(origin, p);
        RenderMeshTests.AssertNear(p, onRay, 1e-3f);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_ends_of_the_clip_range()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f; cam.FarClip = 200f;
        var vp = cam.GlViewMatrix * cam.GlProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), vp);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), vp);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Frustum_culling_keeps_boxes_in_view_and_accounts_for_the_bend()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(Graphics.InFrustum(cam, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(Graphics.InFrustum(cam, new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(Graphics.InFrustum(cam, new Bounds(new Vector3(100, 0, 10), Vector3.One)));
        Assert.True(Graphics.InFrustum(cam, new Bounds(new Vector3(100, 0, 10), new Vector3(250, 1, 1))));

        // A box high above the view comes into it when the world bends down ahead.
        var high = new Bounds(new Vector3(0, 40, 40), new Vector3(2, 2, 2));
        Assert.False(Graphics.InFrustum(cam, high));
        var bent = Graphics.Bent(high, new Vector4(0, 0.025f, 0, 0), 0);
        // Top corner at z 39 drops by 0.025·39², bottom corner at z 41 by 0.025·41².
        Assert.Equal(41 - 0.025f * 39 * 39, bent.Max.Y, 3);
        Assert.Equal(39 - 0.025f * 41 * 41, bent.Min.Y, 3);
        Assert.True(Graphics.InFrustum(cam, bent));
        Assert.Equal(high.Center, Graphics.Bent(high, Vector4.Zero, 0).Center);
    }

    [Fact]
    public void Main_camera_is_the_chosen_one_else_the_lowest_depth_window_camera()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.Depth = -1;
        var offscreen = MakeCamera(Vector3.Zero, Vector3.Zero); offscreen.Depth = -9;
        offscreen.TargetTexture = new RenderTexture(64, 32);
        Assert.Same(b, Camera.Main);
        Assert.Equal(2f, offscreen.Aspect);
        Camera.Main = a;
        Assert.Same(a, Camera.Main);
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void Hemisphere_ambient_blends_sky_equator_and_ground_by_normal_height()
    {
        RenderSettings.AmbientSkyColor = new Vector4(1, 0, 0, 1);
        RenderSettings.AmbientEquatorColor = new Vector4(0, 1, 0, 1);
        RenderSettings.AmbientGroundColor = new Vector4(0, 0, 1, 1);
        Assert.Equal(new Vector3(1, 0, 0), RenderSettings.AmbientFor(Vector3.UnitY));
        Assert.Equal(new Vector3(0, 1, 0), RenderSettings.AmbientFor(Vector3.UnitX));
        Assert.Equal(new Vector3(0, 0, 1), RenderSettings.AmbientFor(-Vector3.UnitY));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), RenderSettings.AmbientFor(new Vector3(0, 0.5f, 0)));
    }

    [Fact]
    public void Headless_drawing_is_refused_or_skipped_without_touching_the_graphics_library()
    {
        Assert.False(Graphics.HasContext);
        Assert.Throws<InvalidOperationException>(() => Graphics.CaptureFrame("/tmp/never.png"));
        var go = new GameObject("Box");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        r.Material = new Material(Colors.Red);
        Graphics.SetGlobalFloat("_WorldBend", 0.5f);
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), Graphics.GetGlobalVector("_WorldBend"));
        FrameLoop.RunFrame(1 / 60.0, draw: true);   // no context: the draw pass does nothing
        Assert.Equal(0, Graphics.LastFrameDrawCalls);
        Runtime.Reset();
        Assert.Equal(0f, Graphics.GetGlobalFloat("_WorldBend"));
        Assert.Equal(0, Graphics.RendererCount);
    }
}
