/*
 * Checks the engine's real-window rendering by drawing small scenes, saving frames as PNG files
 * and judging the pixels read back from them. The tests that open a window hand a named private
 * method to WindowProcess.Run, which repeats construction, body and disposal in a child process;
 * the missing-display test runs directly in the runner. Scenes are built before the window opens,
 * then Capture draws one frame to a file, Pixels loads it into a managed array, and Centroid finds
 * where a colour landed. Bend, resources path and engine state are global, so steps within a body
 * depend on earlier ones being undone.
 */
using System.Numerics;
using Engine;
using RL = Raylib_cs;

namespace RhythmRoad.Tests.Platform;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no
/// display (scripts/test.sh runs the suite on a virtual screen of its own, where it runs).
/// The windows themselves open in a child process (<see cref="WindowProcess"/>), one process
/// per test, never in the test runner's.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test whose Skip is set as skipped and never runs its body, so without a
    /// display no child process is started.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable)
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): run the tests under xvfb-run, as scripts/test.sh does";
    }
}

/// <summary>
/// Classes sharing a named xUnit collection do not run in parallel with each other; one test here
/// edits process-wide environment variables.
/// </summary>
[Collection("Window")]
public class WindowRenderTests : EngineTest
{
    const int W = 320, H = 480;
    static readonly Vector4 Sky = new(0.5f, 0.7f, 0.95f, 1);
    // Pictures of this test only: suites running side by side never read each other's.
    readonly string dir = Path.Combine(Path.GetTempPath(), "rr-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The base constructor runs first. The runner and the child process each construct an
    /// instance, so each has its own directory and deletes only that one.
    /// </summary>
    public WindowRenderTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Also runs in the child, where WindowProcess.Main disposes the instance even after a failed
    /// assertion. Only an IOException is swallowed, so a file still in use cannot fail a test that
    /// passed.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Handles to the objects the assertions move, re-skin or project after the scene is built.
    /// </summary>
    sealed class Scene3D
    {
        public GameObject Red, Winding, Road;
        public Camera Camera;
    }

    /// <summary>
    /// The camera stands at z −6 looking along +z and slightly down, with one box on each side at z
    /// 6, so left and right in the picture reveal the handedness. It needs no open window.
    /// </summary>
    static Scene3D Build()
    {
        var s = new Scene3D();
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, 2, -6);
        camGo.Transform.EulerAngles = new Vector3(10, 0, 0);
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.BackgroundColor = Sky;

        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(50, -30, 0);

        // Centre y −0.1 with height 0.2 puts the road's top at y 0; it runs from z −5 to 55.
        s.Road = Box("Road", new Vector3(6, 0.2f, 60), new Vector3(0, -0.1f, 25), new Material(new Vector4(0.4f, 0.4f, 0.45f, 1)));
        // Unlit, so shading cannot darken the red below what IsRed accepts; the curved variant
        // lets the bend test move it.
        s.Red = Box("Red", new Vector3(1.5f, 1.5f, 1.5f), new Vector3(2.5f, 1, 6), new Material(Colors.Red, MaterialShader.CurvedUnlit));

        // Near face (normal −z) green, far face (+z) magenta, the rest blue: with the right
        // culling only green and blue can show.
        var mesh = Mesh.Box(new Vector3(1.5f, 1.5f, 1.5f));
        // One colour per vertex, chosen by that vertex's normal; the ±0.5 limits pick out the
        // faces pointing along z without comparing floats for equality.
        var colors = new Vector4[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = mesh.Normals[i].Z < -0.5f ? Colors.Green : mesh.Normals[i].Z > 0.5f ? new Vector4(1, 0, 1, 1) : Colors.Blue;
        mesh.Colors = colors;
        // The box mesh made here is only a placeholder, replaced on the next line by the coloured
        // one. White and unlit keeps the vertex colours pure enough for IsGreen and IsMagenta.
        s.Winding = Box("Winding", Vector3.One, new Vector3(-2.5f, 1, 6), new Material(Colors.White, MaterialShader.Unlit));
        s.Winding.GetComponent<MeshRenderer>().Mesh = mesh;
        return s;
    }

    /// <summary>
    /// Builds a new mesh on each call but uses the caller's material as given, so one material can
    /// serve many boxes.
    /// </summary>
    static GameObject Box(string name, Vector3 size, Vector3 pos, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = mat;
        return go;
    }

    /// <summary>
    /// CaptureFrame only places the request; the single frame run afterwards writes the file.
    /// Deleting an earlier picture first means the existence check proves that this frame wrote it.
    /// </summary>
    string Capture(string name)
    {
        var path = Path.Combine(dir, name);
        File.Delete(path);
        Graphics.CaptureFrame(path);
        Assert.Equal(1, WindowHost.RunFrames(1));
        Assert.True(File.Exists(path), $"no picture at {path}");
        return path;
    }

    /// <summary>
    /// Returns the pixels row by row from the top left, so pixel (x, y) is at y * w + x. The image
    /// and its colour array are separate native allocations; both are released once the managed
    /// copy is made.
    /// </summary>
    internal static unsafe RL.Color[] Pixels(string path, out int w, out int h)
    {
        var img = RL.Raylib.LoadImage(path);
        w = img.Width; h = img.Height;
        var c = RL.Raylib.LoadImageColors(img);
        var copy = new RL.Color[w * h];
        for (int i = 0; i < copy.Length; i++) copy[i] = c[i];
        RL.Raylib.UnloadImageColors(c);
        RL.Raylib.UnloadImage(img);
        return copy;
    }

    /// <summary>
    /// The wide gap between under 60 and over 200 keeps blended or shaded pixels out of these
    /// classes, and no pixel can pass two of them.
    /// </summary>
    static bool IsRed(RL.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
    static bool IsGreen(RL.Color c) => c.G > 200 && c.R < 60 && c.B < 60;
    static bool IsMagenta(RL.Color c) => c.R > 200 && c.B > 200 && c.G < 60;

    /// <summary>Mean pixel position of the pixels that pass a test, and their count.</summary>
    static (float x, float y, int n) Centroid(RL.Color[] px, int w, Func<RL.Color, bool> test)
    {
        // Doubles, because the coordinate sums over a 320 by 480 picture can pass 16.7 million,
        // where a float stops holding every integer.
        double sx = 0, sy = 0; int n = 0;
        // With w = 320, index 325 is x 5, y 1.
        for (int i = 0; i < px.Length; i++)
            if (test(px[i])) { sx += i % w; sy += i / w; n++; }
        // With no match the position is NaN. Comparisons with NaN are false, so a missing object
        // fails the position checks instead of passing by accident.
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    [WindowFact]
    public void A_real_window_draws_the_scene_left_handed_culled_bent_and_without_allocating() => WindowProcess.Run(DrawTheSceneInTwoWindows);

    /// <summary>
    /// Must stay a named method without parameters: the child finds it again by type and method
    /// name, and private is fine for that lookup.
    /// </summary>
    void DrawTheSceneInTwoWindows()
    {
        var scene = Build();
        WindowHost.Open(new WindowOptions { Width = W, Height = H, Title = "render test", TargetFps = 0 });
        try
        {
            Assert.False(App.Headless);
            Assert.Equal((W, H), (Graphics.ScreenWidth, Graphics.ScreenHeight));
            WindowHost.RunFrames(3);
            var px = Pixels(Capture("plain.png"), out int w, out int h);
            Assert.Equal((W, H), (w, h));

            // Not blank: sky on top, road below, several distinct colours.
            Assert.True(px.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count() >= 5, "picture has too few colours");
            // Row 5, middle column. The sky's 0.5 red and 0.95 blue become about 128 and 242 of
            // 255.
            var top = px[5 * w + w / 2];
            Assert.True(Math.Abs(top.R - 128) < 4 && Math.Abs(top.B - 242) < 4, $"sky pixel {top.R},{top.G},{top.B}");
            // Five rows above the bottom edge, middle column; nearly equal red and green identify
            // the grey road.
            var road = px[(h - 5) * w + w / 2];
            Assert.True(road.R > 20 && road.R < 200 && Math.Abs(road.R - road.G) < 12, $"road pixel {road.R},{road.G},{road.B}");

            // Left-handed: the red box at +x is on the right half of the picture.
            var red = Centroid(px, w, IsRed);
            Assert.True(red.n > 200, $"only {red.n} red pixels");
            Assert.True(red.x > w * 0.6f, $"red box centred at x {red.x} of {w}");
            // The tolerance is 32 pixels, since the mean of the visible faces need not fall
            // exactly on the projected centre of the box.
            Assert.Equal(red.x, scene.Camera.WorldToScreenPoint(scene.Red.Transform.Position).X, 0.1 * w);

            // Culling: the near face of the box at −x shows, its far face never does.
            var green = Centroid(px, w, IsGreen);
            Assert.True(green.n > 200 && green.x < w * 0.4f, $"near face: {green.n} pixels at x {green.x}");
            Assert.Equal(0, px.Count(IsMagenta));

            // The curved world pulls things down on screen, more the further away they are.
            Graphics.SetGlobalVector("_WorldBend", new Vector4(0, 0.01f, 0, 0));
            // Picture y grows downwards, so a box pulled down has a larger mean y.
            var bent = Centroid(Pixels(Capture("bent.png"), out _, out _), w, IsRed);
            Assert.True(bent.y > red.y + 10, $"red box at y {red.y} unbent, {bent.y} bent");
            // The bend is global and would distort every later picture, including those of the
            // second window.
            Graphics.SetGlobalVector("_WorldBend", Vector4.Zero);

            // A transparent quad in front of the red box blends over it (drawn after opaque).
            var veil = Box("Veil", Vector3.One, new Vector3(2.5f, 1, 4.5f), new Material(new Vector4(1, 1, 1, 0.5f), MaterialShader.Unlit) { Transparent = true });
            // The quad stands at z 4.5, before the red box's near face at z 5.25, and is small
            // enough to leave red around it.
            veil.GetComponent<MeshRenderer>().Mesh = Mesh.Quad(0.6f, 0.6f);
            var veiled = Pixels(Capture("veil.png"), out _, out _);
            // Screen points share the picture's top-left origin, so they index the pixels
            // directly. Half white over pure red leaves red full and lifts green to about 128,
            // inside the 100 to 160 range.
            var under = scene.Camera.WorldToScreenPoint(veil.Transform.Position);
            var pink = veiled[(int)under.Y * w + (int)under.X];
            Assert.True(pink.R > 240 && pink.G > 100 && pink.G < 160, $"blended pixel {pink.R},{pink.G},{pink.B}");
            // Removed at once, because a remaining veil would hide part of the red box and add to
            // the draw calls counted below.
            GameObject.DestroyImmediate(veil);

            // A texture from the resources folder is drawn (white, tinted by the material).
            var oldResources = App.ResourcesPath;
            try
            {
                App.ResourcesPath = dir;
                var checker = RL.Raylib.GenImageColor(8, 8, RL.Color.Yellow);
                Graphics.Export(checker, Path.Combine(dir, "Textures", "yellow.png"));
                RL.Raylib.UnloadImage(checker);
                var tex = Resources.LoadTexture("Textures/yellow");
                Assert.Equal((8, 8), (tex.Width, tex.Height));
                // Unlit and white, so the texture's colour arrives unchanged at the same road
                // pixel that was sampled as grey before.
                scene.Road.GetComponent<MeshRenderer>().Material = new Material(Colors.White, MaterialShader.Unlit) { Texture = tex };
                var yellow = Pixels(Capture("texture.png"), out _, out _)[(h - 5) * w + w / 2];
                Assert.True(yellow.R > 240 && yellow.G > 240 && yellow.B < 30, $"textured road pixel {yellow.R},{yellow.G},{yellow.B}");
            }
            finally { App.ResourcesPath = oldResources; }

            // An offscreen camera into a render texture.
            var rt = new RenderTexture(64, 64);
            var eye = new GameObject("Eye");
            // Level with the red box and straight in front of it. The near face is 3.25 away,
            // where a 40 degree view spans about 2.37 units, so 1.5 units cover about 40 of 64
            // pixels, or some 1,600 in all; the check asks for more than 682.
            eye.Transform.Position = new Vector3(2.5f, 1, 2);
            var eyeCam = eye.AddComponent<Camera>();
            eyeCam.TargetTexture = rt;
            eyeCam.FieldOfView = 40;
            // The frame must run before SavePng, as it is what fills the texture from the new
            // camera.
            WindowHost.RunFrames(1);
            var rtPath = Path.Combine(dir, "offscreen.png");
            rt.SavePng(rtPath);
            var rtPx = Pixels(rtPath, out int rw, out _);
            Assert.Equal(64, rw);
            var seen = Centroid(rtPx, rw, IsRed);
            Assert.True(seen.n > 64 * 64 / 6 && Math.Abs(seen.x - 32) < 4 && Math.Abs(seen.y - 32) < 4, $"offscreen: {seen.n} red pixels at {seen.x},{seen.y}");
            // Saved upright: the road is in the bottom row, not the top one.
            Assert.True(rtPx[63 * 64 + 2].R > rtPx[2].R + 40, "offscreen picture is upside down");
            // Leaves the main camera as the only one for the allocation and draw-call checks.
            GameObject.DestroyImmediate(eye);

            // The draw pass allocates nothing once meshes and shaders are up.
            Graphics.RenderFrame();
            // The frame drawn just above absorbs one-time set-up. The counter covers this thread
            // only, so work on other threads cannot disturb the difference over the 20 frames.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Graphics.RenderFrame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // One call each for the road, the red box and the winding box.
            Assert.Equal(3, Graphics.LastFrameDrawCalls);
        }
        finally { WindowHost.Close(); }

        // A second window in the same process uploads the same meshes again and draws the same.
        Assert.True(App.Headless);
        // The scene from the first window is still alive and is not rebuilt, so this shows that
        // its meshes survive the loss of a graphics context.
        WindowHost.Open(new WindowOptions { Width = W, Height = H, TargetFps = 0, Hidden = false });
        try
        {
            var again = Centroid(Pixels(Capture("second.png"), out int w2, out _), w2, IsRed);
            Assert.True(again.n > 200 && again.x > w2 * 0.6f, $"second window: {again.n} red pixels at x {again.x}");
        }
        finally { WindowHost.Close(); }
    }

    [Fact]
    public void Opening_without_a_display_throws_a_clear_error_instead_of_crashing()
    {
        // Either value may be null; writing null back in the finally block leaves the variable
        // unset, as it was.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(WindowHost.DisplayAvailable);
            // Open must fail before changing any state, which the checks after it confirm: no
            // window counts as open and the engine is still headless.
            var e = Assert.Throws<NoDisplayException>(() => WindowHost.Open());
            Assert.Contains("xvfb-run", e.Message);
            Assert.False(WindowHost.IsOpen);
            Assert.True(App.Headless);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [WindowFact]
    public void Window_host_runs_to_a_frame_limit_and_saves_the_last_frame() => WindowProcess.Run(RunToAFrameLimit);

    /// <summary>
    /// Run opens, draws and closes the window by itself, so no Close is needed here. FrameCount can
    /// equal 5 only because the child starts from a reset engine.
    /// </summary>
    void RunToAFrameLimit()
    {
        Build();
        var path = Path.Combine(dir, "limit.png");
        File.Delete(path);
        int frames = WindowHost.Run(new WindowOptions { Width = W, Height = H, MaxFrames = 5, ScreenshotPath = path, TargetFps = 0 });
        Assert.Equal(5, frames);
        Assert.Equal(5, Time.FrameCount);
        // Length throws when the file is missing, so this covers both absence and a nearly empty
        // picture.
        Assert.True(new FileInfo(path).Length > 1000);
        Assert.False(WindowHost.IsOpen);
        Assert.False(Graphics.HasContext);
    }

    [WindowFact]
    public void Behind_the_bent_horizon_nothing_is_drawn_and_the_picture_stays_the_same() => WindowProcess.Run(CullBehindTheBentHorizon);

    /// <summary>
    /// Draws one unmoving scene with horizon culling off and then on; the pictures must match while
    /// fewer objects are drawn.
    /// </summary>
    void CullBehindTheBentHorizon()
    {
        // A long ground, a rider's view of it bent over the horizon, and boxes along the road:
        // near ones, far ones the crest hides, and a far tower that stands over the crest.
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, 5.5f, -8);
        camGo.Transform.EulerAngles = new Vector3(27, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 70;
        cam.BackgroundColor = Sky;
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);
        var grass = new Material(new Vector4(0.3f, 0.6f, 0.3f, 1));
        // Each tile is 5 deep: the first spans z −20 to −15, the last ends at 180, without gaps.
        // Their tops lie at y 0.
        for (int i = 0; i < 40; i++) Box("Ground" + i, new Vector3(200, 0.2f, 5), new Vector3(0, -0.1f, -20 + i * 5 + 2.5f), grass);
        var near = new List<MeshRenderer>();
        var far = new List<MeshRenderer>();
        for (int i = 0; i < 12; i++)
        {
            // Boxes stand on the ground at z 6, 18, 30 and so on to 138, in five lanes from x −1.5
            // to 1.5. The first four, up to z 42, count as near; the other eight as far.
            var box = Box("Bike" + i, new Vector3(0.8f, 1.3f, 2f), new Vector3((i % 5 - 2) * 0.75f, 0.65f, 6 + i * 12), new Material(Colors.Red)).GetComponent<MeshRenderer>();
            (box.Transform.Position.Z < 45 ? near : far).Add(box);
        }
        // Its base is at y 0 and its top at 40, deep in the far range, so it catches culling that
        // looks at distance but ignores height.
        var tower = Box("Tower", new Vector3(6, 40, 6), new Vector3(14, 20, 120), new Material(Colors.Blue)).GetComponent<MeshRenderer>();
        // Not reset afterwards, since this body's process ends with it.
        Graphics.SetGlobalVector("_WorldBend", new Vector4(0, 0.0022f, 0, 0));

        WindowHost.Open(new WindowOptions { Width = W, Height = H, TargetFps = 0 });
        try
        {
            WindowHost.RunFrames(2);
            var all = Pixels(Capture("horizon-off.png"), out int w, out _);
            // Read straight after the capture, because the next frame overwrites the counters.
            int drawnAll = Graphics.LastFrameDrawCalls;
            Assert.Equal(0, Graphics.LastFrameBehindHorizon);

            // Turns the culling on; 0 matches the height of the tiles' tops.
            cam.OccludingGroundHeight = 0f;
            var culled = Pixels(Capture("horizon-on.png"), out _, out _);
            Assert.True(Graphics.LastFrameBehindHorizon > 0, "nothing was left out behind the horizon");
            // Each object left out must save exactly one draw call: with 30 calls before and 6
            // hidden, 24 remain.
            Assert.Equal(drawnAll - Graphics.LastFrameBehindHorizon, Graphics.LastFrameDrawCalls);
            Assert.All(near, r => Assert.True(r.DrawnLastFrame, r.GameObject.Name + " before the horizon was not drawn"));
            // Asks for at least one hidden box, as a far one may still show over the crest.
            Assert.Contains(far, r => !r.DrawnLastFrame);
            Assert.True(tower.DrawnLastFrame, "the tower over the crest was not drawn");
            // Exact comparison of every pixel, so leaving out anything even slightly visible fails
            // the test.
            Assert.True(all.Select(c => (c.R, c.G, c.B)).SequenceEqual(culled.Select(c => (c.R, c.G, c.B))), "the picture changed");
            // DrawnLastFrame only says the tower was submitted; the blue pixels prove it can be
            // seen.
            Assert.True(Centroid(culled, w, c => c.B > 200 && c.R < 60 && c.G < 60).n > 20, "the tower does not show");
        }
        finally { WindowHost.Close(); }
    }
}
