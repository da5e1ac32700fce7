/*
 * Checks the camera's conversions between world, screen and clip space, the two culling tests, the
 * choice of main camera, ambient light and drawing without a window. Most tests place a camera
 * with MakeCamera and compare results with values worked out from its 60 degree field of view. The
 * horizon tests compare Graphics.Horizon with GroundCovers, a slower ray-marching check written
 * here, and require that whatever is hidden is really covered. Nothing here opens a window, so the
 * tests rely on plain arithmetic and engine state.
 */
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
        // The expected picture edge in the first test depends on this angle: half of 60 degrees is
        // the π/6 used there.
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
        // Z of a screen point is the distance along the view axis in world units, here 10, and
        // turns negative behind the camera.
        RenderMeshTests.AssertNear(new Vector3(w / 2f, h / 2f, 10), centre, 1e-3f);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        // The margin of 10 pixels makes the direction clear, so rounding around the centre cannot
        // pass the test.
        Assert.True(right.X > w / 2f + 10, $"+x went to {right.X}");
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y < h / 2f - 10, $"+y went to {up.Y} (pixels grow downwards)");
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -3));
        Assert.True(behind.Z < 0);

        // The top edge of the picture is half the vertical field of view above the axis.
        var edge = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        // At distance 10 the edge is tan 30° · 10 ≈ 5.77 units up, which must land on pixel row 0.
        Assert.Equal(0f, edge.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(27f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(27f, 180f)]
    public void Screen_right_follows_the_cameras_right_and_round_trips(float pitch, float yaw)
    {
        // The camera stands away from the origin and is turned, so an error in translation or in
        // the order of rotations shows up. "Right" is taken from the transform because at yaw 90
        // or 180 it is no longer world +x.
        var cam = MakeCamera(new Vector3(1, 5.5f, -6), new Vector3(pitch, yaw, 0));
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 8;
        var toRight = ahead + t.Right * 2;
        Assert.True(cam.WorldToScreenPoint(toRight).X > cam.WorldToScreenPoint(ahead).X);

        // The point is off the axis both ways, so the round trip exercises X, Y and depth
        // together.
        var p = ahead + t.Right * 1.5f + t.Up * 0.7f;
        var s = cam.WorldToScreenPoint(p);
        RenderMeshTests.AssertNear(p, cam.ScreenToWorldPoint(s), 1e-3f);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The ray gets only the pixel, without depth. Walking the true distance along it reaches p
        // only if the direction has unit length and passes through p.
        var onRay = origin + dir * Vector3.Distance(origin, p);
        RenderMeshTests.AssertNear(p, onRay, 1e-3f);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_ends_of_the_clip_range()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f; cam.FarClip = 200f;
        // System.Numerics treats vectors as rows, so the view matrix stands on the left and is
        // applied first.
        var vp = cam.GlViewMatrix * cam.GlProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), vp);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), vp);
        // Dividing by W gives the clip depth, which runs from -1 at the near plane to 1 at the far
        // plane, as OpenGL expects. The far value is compared to one digit less.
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
        // The centre is as far outside as in the line above, but a width of 250 spans x from -25
        // to 225 and crosses the view. Testing centres alone would drop it.
        Assert.True(Graphics.InFrustum(cam, new Bounds(new Vector3(100, 0, 10), new Vector3(250, 1, 1))));

        // A box high above the view comes into it when the world bends down ahead.
        var high = new Bounds(new Vector3(0, 40, 40), new Vector3(2, 2, 2));
        // The box starts at y 39, while the view at z 41 reaches only about 41 · tan 30° ≈ 23.7.
        Assert.False(Graphics.InFrustum(cam, high));
        var bent = Graphics.Bent(high, new Vector4(0, 0.025f, 0, 0), 0);
        // Top corner at z 39 drops by 0.025·39², bottom corner at z 41 by 0.025·41².
        Assert.Equal(41 - 0.025f * 39 * 39, bent.Max.Y, 3);
        // The bent bounds take the highest top and the lowest bottom: 41 - 38.025 = 2.975 and 39 -
        // 42.025 = -3.025. That range straddles the view axis, so the box is now in view.
        Assert.Equal(39 - 0.025f * 41 * 41, bent.Min.Y, 3);
        Assert.True(Graphics.InFrustum(cam, bent));
        Assert.Equal(high.Center, Graphics.Bent(high, Vector4.Zero, 0).Center);
    }

    // Eye 5.5 above a ground at 0.03 bent by 0.0022·dz²: the sight line grazes the ground
    // √(5.47 / 0.0022) ≈ 49.9 ahead (or behind) of the eye.
    [Theory]
    [InlineData(40, 0.5f, 1.3f, false)]    // a bike before the horizon
    [InlineData(60, 0.5f, 1.3f, false)]    // just past it: its top still shows over the crest
    [InlineData(90, 0.5f, 1.3f, true)]     // well past it
    [InlineData(90, 0.5f, 30f, false)]     // a tower at the same place stands over the crest
    [InlineData(-90, 0.5f, 1.3f, true)]    // behind the eye the ground bends the same way
    [InlineData(160, 0.5f, 1.3f, true)]
    public void Horizon_hides_only_boxes_the_bent_ground_covers(float dz, float halfSize, float height, bool hidden)
    {
        // The eye is at z 200 rather than 0, so distances that are not measured from the eye give
        // wrong answers.
        var eye = new Vector3(0, 5.5f, 200);
        var horizon = new Graphics.Horizon(0.0022f, eye, 0.03f);
        Assert.Equal(MathF.Sqrt(5.47f / 0.0022f), horizon.Reach, 3);
        var box = Bounds.FromMinMax(new Vector3(-halfSize, 0.03f, eye.Z + dz - halfSize), new Vector3(halfSize, height, eye.Z + dz + halfSize));
        // The grazing line falls about 0.219 per unit. At 90 ahead it is at 5.5 - 19.7 = -14.2 and
        // the bike's bent top at 1.3 - 17.8 = -16.5, so it is hidden. At 60 the line is at -7.7
        // and the top at -6.6, so it shows.
        Assert.Equal(hidden, horizon.Hides(box));
        // Only a hidden result is cross-checked: keeping a covered box costs drawing time, but
        // hiding a visible one spoils the picture.
        if (hidden) Assert.True(GroundCovers(box, eye, 0.03f, 0.0022f), "a box the ground does not cover was hidden");
    }

    [Fact]
    public void Horizon_never_hides_without_a_bend_or_with_the_eye_below_the_ground()
    {
        var far = Bounds.FromMinMax(new Vector3(-1, 0, 500), new Vector3(1, 1, 502));
        Assert.False(new Graphics.Horizon(0f, new Vector3(0, 5, 0), 0).Hides(far));
        Assert.False(new Graphics.Horizon(0.0022f, new Vector3(0, -1, 0), 0).Hides(far));
        // A default struct skips the constructor, so its zeroed fields must also mean "hide
        // nothing".
        Assert.False(default(Graphics.Horizon).Hides(far));
        // The same box is hidden once there is a bend and the eye is above the ground, so the
        // three results above come from their special cases and not from the box.
        Assert.True(new Graphics.Horizon(0.0022f, new Vector3(0, 5, 0), 0).Hides(far));
        // A box around the eye's z is never hidden, however low it is.
        Assert.False(new Graphics.Horizon(0.0022f, new Vector3(0, 5, 0), 0).Hides(Bounds.FromMinMax(new Vector3(-1, -9, -300), new Vector3(1, -8, 300))));
    }

    [Fact]
    public void Horizon_culling_never_hides_a_box_that_shows_over_the_crest()
    {
        // Boxes on a grid of distances and heights: whatever is hidden must be covered by
        // the bent ground at every sampled point, seen from the eye.
        var eye = new Vector3(0, 4f, 0);
        const float ground = 0f, bend = 0.003f;
        var horizon = new Graphics.Horizon(bend, eye, ground);
        int hiddenCount = 0;
        // The grid has 54 distances and 12 heights, 648 boxes. Heights grow by a factor of 1.6,
        // which samples low boxes more finely than tall ones.
        for (float z = 2; z < 200; z += 3.7f)
            for (float top = 0.2f; top < 40; top *= 1.6f)
            {
                var box = Bounds.FromMinMax(new Vector3(-1, ground, z), new Vector3(1, ground + top, z + 2));
                if (!horizon.Hides(box)) continue;
                hiddenCount++;
                Assert.True(GroundCovers(box, eye, ground, bend), $"box at z {z} of height {top} shows but was hidden");
            }
        // Without this count the test would also pass if Hides always returned false.
        Assert.True(hiddenCount > 50, $"only {hiddenCount} boxes hidden");
    }

    /// <summary>True when every sampled point of the box, bent, is below the sight line's
    /// meeting with the bent ground: the line from the eye to it dips under the ground first.</summary>
    static bool GroundCovers(Bounds box, Vector3 eye, float ground, float bend)
    {
        // Nine by nine samples in depth and height are enough without x, because the bend depends
        // on z alone.
        for (int iz = 0; iz <= 8; iz++)
            for (int iy = 0; iy <= 8; iy++)
            {
                float z = box.Min.Z + (box.Max.Z - box.Min.Z) * iz / 8f;
                float y = box.Min.Y + (box.Max.Y - box.Min.Y) * iy / 8f;
                float d = z - eye.Z, py = y - bend * d * d;
                bool under = false;
                // Both ends of the line are left out: k 0 is the eye, and k 400 is the sampled
                // point, which may rest on the ground itself.
                for (int k = 1; k < 400 && !under; k++)
                {
                    float f = k / 400f, sz = d * f, sy = eye.Y + (py - eye.Y) * f;
                    under = sy < ground - bend * sz * sz;
                }
                // One point with a clear line to the eye makes the whole box visible.
                if (!under) return false;
            }
        return true;
    }

    [Fact]
    public void Main_camera_is_the_chosen_one_else_the_lowest_depth_window_camera()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.Depth = -1;
        var offscreen = MakeCamera(Vector3.Zero, Vector3.Zero); offscreen.Depth = -9;
        // A camera that draws into a texture is not considered for the main camera, though its
        // depth of -9 is the lowest. Its aspect comes from the texture: 64 / 32 = 2.
        offscreen.TargetTexture = new RenderTexture(64, 32);
        Assert.Same(b, Camera.Main);
        Assert.Equal(2f, offscreen.Aspect);
        Camera.Main = a;
        Assert.Same(a, Camera.Main);
        // Destroying the chosen camera must drop the choice as well, so Main falls back to depth
        // order and does not return a dead object.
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
        // The normal is not normalised first; its y of 0.5 is the blend weight, giving half
        // equator and half sky.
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
        // A global float is stored as the X of a vector with the rest zero, so both getters read
        // the same entry.
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), Graphics.GetGlobalVector("_WorldBend"));
        FrameLoop.RunFrame(1 / 60.0, draw: true);   // no context: the draw pass does nothing
        Assert.Equal(0, Graphics.LastFrameDrawCalls);
        // Reset clears the globals and the list of renderers, so that one test's shader values and
        // objects do not leak into the next.
        Runtime.Reset();
        Assert.Equal(0f, Graphics.GetGlobalFloat("_WorldBend"));
        Assert.Equal(0, Graphics.RendererCount);
    }
}
