using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Draws the scene and the UI. Each drawn frame: every enabled camera on an active object, in
/// order of depth (cameras with a target texture first), clears its target and draws the
/// visible mesh renderers of its culling mask, opaque ones first, then transparent ones back
/// to front; then the overlays (the UI) are drawn over the window.
/// <para>The scene is left-handed and OpenGL right-handed: cameras hand OpenGL their view
/// with z negated (+x stays on the right), and front faces are clockwise on screen, so the
/// 3D pass culls OpenGL's counter-clockwise "front" faces.</para>
/// </summary>
public static partial class Graphics
{
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;

    static readonly List<Action> overlays = new(2);

    static readonly List<MeshRenderer> renderers = new(256);
    static readonly List<Camera> cameras = new(4);
    static readonly List<Light> lights = new(2);
    static readonly List<Camera> cameraOrder = new(4);

    struct DrawItem { public MeshRenderer Renderer; public float Distance; public int Queue; }
    static readonly List<DrawItem> opaque = new(256);
    static readonly List<DrawItem> transparent = new(64);
    static readonly Comparison<DrawItem> opaqueOrder = (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
        : a.Distance.CompareTo(b.Distance);
    static readonly Comparison<DrawItem> transparentOrder = (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
        : b.Distance.CompareTo(a.Distance);

    // Global shader properties, in the order they were first set.
    static readonly List<string> globalNames = new(8);
    static readonly List<Vector4> globalValues = new(8);
    static readonly Dictionary<string, int> globalIndex = new(StringComparer.Ordinal);

    // Lit/unlit × flat/curved × untextured/textured.
    static readonly ShaderProgram[] programs = new ShaderProgram[8];
    static readonly HashSet<GpuMesh> uploaded = new();
    static readonly HashSet<Texture> gpuTextures = new();
    static readonly List<string> pendingCaptures = new(1);
    static readonly Vector4[] planes = new Vector4[6];
    static bool drawing;

    /// <summary>Size of the window's drawing area in pixels (the portrait default without one).</summary>
    public static int ScreenWidth { get; internal set; } = DefaultScreenWidth;
    public static int ScreenHeight { get; internal set; } = DefaultScreenHeight;

    /// <summary>True while a window with a graphics context is open.</summary>
    public static bool HasContext { get; private set; }

    /// <summary>Counts graphics contexts opened in this process; GPU copies made for an older
    /// one are stale and are made again.</summary>
    internal static int ContextGeneration { get; private set; }

    /// <summary>Mesh draws of the last frame, and renderers left out by frustum culling.</summary>
    public static int LastFrameDrawCalls { get; private set; }
    public static int LastFrameCulled { get; private set; }
    /// <summary>Of <see cref="LastFrameCulled"/>, renderers hidden behind the bent ground's
    /// horizon (<see cref="Camera.OccludingGroundHeight"/>).</summary>
    public static int LastFrameBehindHorizon { get; private set; }
    /// <summary>Vertices and triangles handed to the GL driver in the last frame.</summary>
    public static int LastFrameVertices { get; private set; }
    public static int LastFrameTriangles { get; private set; }

    /// <summary>Frames drawn since start-up; a renderer drawn in the last one carries this
    /// number (<see cref="MeshRenderer.DrawnLastFrame"/>).</summary>
    public static int FramesDrawn { get; private set; }

    /// <summary>Where the last drawn frame spent its time, in milliseconds: issuing the 3D
    /// passes (gathering, culling, sorting, uniforms and draws), the overlays (the UI), and
    /// presenting (raylib's end of drawing: the buffer swap, which waits for the GL driver to
    /// finish the picture, and the wait for the target frame rate).</summary>
    public static double LastFrameSceneMilliseconds { get; private set; }
    public static double LastFrameOverlayMilliseconds { get; private set; }
    public static double LastFramePresentMilliseconds { get; private set; }

    // ---- overlays ----

    /// <summary>Adds a 2D pass drawn after every camera's 3D pass, inside the frame's drawing
    /// (the UI canvas registers itself here).</summary>
    public static void AddOverlay(Action draw) { if (!overlays.Contains(draw)) overlays.Add(draw); }
    public static void RemoveOverlay(Action draw) => overlays.Remove(draw);

    internal static void DrawOverlays()
    {
        for (int i = 0; i < overlays.Count; i++) overlays[i]();
    }

    // ---- global shader properties ----

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(name, new Vector4(value, 0, 0, 0));
    public static void SetGlobalColor(string name, Vector4 value) => SetGlobalVector(name, value);

    /// <summary>A property every shader that declares a uniform of this name reads each frame
    /// ("_WorldBend": x horizontal, y vertical bend size).</summary>
    public static void SetGlobalVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (globalIndex.TryGetValue(name, out int i)) { globalValues[i] = value; return; }
        globalIndex[name] = globalNames.Count;
        globalNames.Add(name);
        globalValues.Add(value);
    }

    public static Vector4 GetGlobalVector(string name) => globalIndex.TryGetValue(name, out int i) ? globalValues[i] : default;
    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;

    // ---- registries ----

    internal static void AddRenderer(MeshRenderer r) { r.registryIndex = renderers.Count; renderers.Add(r); }
    internal static void RemoveRenderer(MeshRenderer r) => SwapRemove(renderers, r, r.registryIndex, (x, i) => x.registryIndex = i);
    internal static void AddCamera(Camera c) { c.registryIndex = cameras.Count; cameras.Add(c); }
    internal static void RemoveCamera(Camera c) => SwapRemove(cameras, c, c.registryIndex, (x, i) => x.registryIndex = i);
    internal static void AddLight(Light l) { l.registryIndex = lights.Count; lights.Add(l); }
    internal static void RemoveLight(Light l) => SwapRemove(lights, l, l.registryIndex, (x, i) => x.registryIndex = i);

    static void SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
        setIndex(item, -1);
    }

    internal static int RendererCount => renderers.Count;

    internal static Camera FirstWindowCamera()
    {
        Camera best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.Enabled || c.TargetTexture != null || !c.gameObject.ActiveInHierarchy) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>The light of the scene: the first enabled light on an active object.</summary>
    public static Light MainLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Enabled && lights[i].gameObject.ActiveInHierarchy) return lights[i];
            return null;
        }
    }

    internal static void TrackUpload(GpuMesh m) => uploaded.Add(m);
    internal static void UntrackUpload(GpuMesh m) => uploaded.Remove(m);
    internal static void TrackTexture(Texture t) => gpuTextures.Add(t);

    // ---- context ----

    /// <summary>Called by the window host right after the window opened.</summary>
    internal static void ContextOpened(int width, int height)
    {
        ContextGeneration++;
        HasContext = true;
        ScreenWidth = width; ScreenHeight = height;
    }

    /// <summary>Called by the window host before the window closes: frees every GPU object
    /// while the context still lives.</summary>
    internal static void ContextClosing()
    {
        ReleaseGpu(live: HasContext);
        HasContext = false;
    }

    static void ReleaseGpu(bool live)
    {
        foreach (var m in uploaded.ToArray()) m.Release();
        uploaded.Clear();
        foreach (var t in gpuTextures) t.ReleaseGpu(live);
        gpuTextures.Clear();
        for (int i = 0; i < programs.Length; i++)
        {
            programs[i]?.Release(live);
            programs[i] = null;
        }
    }

    static ShaderProgram Program(Material m) => ProgramAt((m.Lit ? 0 : 1) + (m.Curved ? 2 : 0) + (m.Texture != null ? 4 : 0));

    static ShaderProgram ProgramAt(int k) => programs[k] ??= new ShaderProgram(lit: (k & 1) == 0, curved: (k & 2) != 0, textured: (k & 4) != 0);

    // ---- screenshots ----

    /// <summary>Saves the picture of the window as PNG: at once when called while the frame
    /// is being drawn (from an overlay), otherwise at the end of the next drawn frame, after
    /// the overlays. Needs an open window.</summary>
    public static void CaptureFrame(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!HasContext) throw new InvalidOperationException("Capturing a frame needs an open window (the engine is headless)");
        if (drawing) SaveNow(path);
        else pendingCaptures.Add(path);
    }

    /// <summary>Same as <see cref="CaptureFrame"/>.</summary>
    public static void SaveScreenshot(string path) => CaptureFrame(path);

    /// <summary>True while captures wait for the next drawn frame.</summary>
    public static bool CapturePending => pendingCaptures.Count > 0;

    static void SaveNow(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();   // flush the batched 2D drawing into the picture
        var img = RL.Raylib.LoadImageFromScreen();
        Export(img, path);
        RL.Raylib.UnloadImage(img);
    }

    internal static void Export(RL.Image img, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!RL.Raylib.ExportImage(img, full)) throw new IOException($"Could not write the picture '{full}'");
    }

    // ---- the frame ----

    internal static void RenderFrame()
    {
        if (!HasContext) return;
        ScreenWidth = RL.Raylib.GetScreenWidth();
        ScreenHeight = RL.Raylib.GetScreenHeight();
        long t0 = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        drawing = true;
        FramesDrawn++;
        long t1 = t0;
        try
        {
            LastFrameDrawCalls = 0; LastFrameCulled = 0; LastFrameBehindHorizon = 0; LastFrameVertices = 0; LastFrameTriangles = 0;
            SortCameras();
            bool windowCleared = false;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < cameraOrder.Count; i++)
                {
                    var cam = cameraOrder[i];
                    bool toTexture = cam.TargetTexture != null;
                    if (toTexture != (pass == 0)) continue;
                    if (toTexture) RL.Raylib.BeginTextureMode(cam.TargetTexture.Target);
                    Clear(cam);
                    if (!toTexture) windowCleared = true;
                    DrawCamera(cam);
                    if (toTexture) { RL.Raylib.EndTextureMode(); cam.TargetTexture.Drawn(); }
                }
            if (!windowCleared) RL.Raylib.ClearBackground(RL.Color.Black);
            t1 = Stopwatch.GetTimestamp();
            DrawOverlays();
            for (int i = 0; i < pendingCaptures.Count; i++) SaveNow(pendingCaptures[i]);
            pendingCaptures.Clear();
        }
        finally
        {
            drawing = false;
            long t2 = Stopwatch.GetTimestamp();
            RL.Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            LastFrameSceneMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            LastFrameOverlayMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            LastFramePresentMilliseconds = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }
    }

    /// <summary>One camera into its target texture at once (see <see cref="Camera.Render"/>).</summary>
    internal static bool RenderCamera(Camera cam)
    {
        var target = cam.TargetTexture;
        if (!HasContext || target == null) return false;
        RL.Raylib.BeginTextureMode(target.Target);
        try
        {
            Clear(cam);
            DrawCamera(cam);
        }
        finally { RL.Raylib.EndTextureMode(); }
        target.Drawn();
        return true;
    }

    static void SortCameras()
    {
        cameraOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.Enabled || !c.gameObject.ActiveInHierarchy) continue;
            int j = cameraOrder.Count;
            cameraOrder.Add(c);
            while (j > 0 && cameraOrder[j - 1].Depth > c.Depth) { cameraOrder[j] = cameraOrder[j - 1]; j--; }
            cameraOrder[j] = c;
        }
    }

    static void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor: RL.Raylib.ClearBackground(ToRl(cam.BackgroundColor)); break;
            case CameraClearFlags.DepthOnly: RL.Rlgl.DrawRenderBatchActive(); GlClear(GlDepthBufferBit); break;
        }
    }

    const uint GlDepthBufferBit = 0x100;
    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void GlClear(uint mask);

    static RL.Color ToRl(Vector4 c) => new(
        (byte)System.Math.Clamp((int)(c.X * 255 + 0.5f), 0, 255), (byte)System.Math.Clamp((int)(c.Y * 255 + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.Z * 255 + 0.5f), 0, 255), (byte)System.Math.Clamp((int)(c.W * 255 + 0.5f), 0, 255));

    static void DrawCamera(Camera cam)
    {
        var view = cam.GlViewMatrix;
        var proj = cam.GlProjectionMatrix;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        ExtractPlanes(view * proj);
        var bend = GetGlobalVector("_WorldBend");
        var horizon = Horizon.Of(cam, bend);

        // Gather what this camera sees.
        opaque.Clear(); transparent.Clear();
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.ShouldDraw || (mask & r.LayerBit) == 0) continue;
            var b = r.Bounds;
            if (r.Material.Curved)
            {
                if (horizon.Hides(b)) { LastFrameCulled++; LastFrameBehindHorizon++; continue; }
                b = Bent(b, bend, camPos.Z);
            }
            if (!Visible(b)) { LastFrameCulled++; continue; }
            var item = new DrawItem { Renderer = r, Distance = Vector3.Dot(b.Center - camPos, camFwd), Queue = r.Material.RenderQueue };
            if (r.Material.Transparent) transparent.Add(item); else opaque.Add(item);
        }
        opaque.Sort(opaqueOrder);
        transparent.Sort(transparentOrder);

        // Our own BeginMode3D: raylib's builds a right-handed look-at view.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();

        PrepareProgramsFor(camPos);
        for (int i = 0; i < opaque.Count; i++) Draw(opaque[i].Renderer);
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) Draw(transparent[i].Renderer);
        RL.Rlgl.EnableDepthMask();

        RL.Rlgl.SetCullFace(1);   // back faces again for the 2D drawing that follows
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
    }

    static void PrepareProgramsFor(Vector3 camPos)
    {
        var light = MainLight;
        Vector3 dir = light != null ? light.Direction : -Vector3.UnitY;
        Vector3 col = light != null ? new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity : Vector3.Zero;
        var sky = RenderSettings.AmbientSkyColor; var eq = RenderSettings.AmbientEquatorColor; var gr = RenderSettings.AmbientGroundColor;
        for (int k = 0; k < programs.Length; k++)
        {
            var p = ProgramAt(k);
            p.Set(p.LocLightDir, dir);
            p.Set(p.LocLightColor, col);
            p.Set(p.LocSky, new Vector3(sky.X, sky.Y, sky.Z));
            p.Set(p.LocEquator, new Vector3(eq.X, eq.Y, eq.Z));
            p.Set(p.LocGround, new Vector3(gr.X, gr.Y, gr.Z));
            p.Set(p.LocPivot, camPos);
            for (int g = 0; g < globalNames.Count; g++) p.Set(p.GlobalLocation(globalNames[g]), globalValues[g]);
        }
    }

    static unsafe void Draw(MeshRenderer r)
    {
        var mat = r.Material;
        var p = Program(mat);
        var model = r.Transform.LocalToWorldMatrix;
        bool mirrored = Mesh.Determinant3(model) < 0;
        if (mat.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        else { RL.Rlgl.EnableBackfaceCulling(); RL.Rlgl.SetCullFace(mirrored ? 1 : 0); }

        p.Set(p.LocColor, r.EffectiveColor);
        p.Set(p.LocEmission, r.EffectiveEmission);
        p.Set(p.LocFinal, r.EffectiveFinalColor);
        uint tex = mat.Texture?.BindId() ?? 0;
        p.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture.Id = tex != 0 ? tex : RL.Rlgl.GetTextureIdDefault();

        r.drawnFrame = FramesDrawn;
        var chunks = r.Mesh.Gpu.Chunks;
        var m = Matrix4x4.Transpose(model);
        for (int i = 0; i < chunks.Length; i++)
        {
            RL.Raylib.DrawMesh(chunks[i], p.Material, m);
            LastFrameDrawCalls++;
            LastFrameVertices += chunks[i].VertexCount;
            LastFrameTriangles += chunks[i].TriangleCount;
        }
    }

    // ---- culling ----

    /// <summary>The box after the curved-world bend moves its corners (it stays a box around
    /// every bent point).</summary>
    internal static Bounds Bent(Bounds b, Vector4 bend, float pivotZ)
    {
        if (bend.X == 0 && bend.Y == 0) return b;
        float z0 = b.Min.Z - pivotZ, z1 = b.Max.Z - pivotZ;
        float sqMax = MathF.Max(z0 * z0, z1 * z1);
        float sqMin = z0 <= 0 && z1 >= 0 ? 0 : MathF.Min(z0 * z0, z1 * z1);
        var mn = b.Min; var mx = b.Max;
        float xa = -bend.X * sqMin, xb = -bend.X * sqMax, ya = -bend.Y * sqMin, yb = -bend.Y * sqMax;
        mn.X += MathF.Min(xa, xb); mx.X += MathF.Max(xa, xb);
        mn.Y += MathF.Min(ya, yb); mx.Y += MathF.Max(ya, yb);
        return Bounds.FromMinMax(mn, mx);
    }

    /// <summary>
    /// The horizon of a ground at height g bent down by b·dz² around the eye's z, seen from
    /// an eye at height e above it: the sight line grazes the ground at distance
    /// t = √((e − g) / b) and runs below the bent ground's silhouette beyond it. The top of a
    /// box (height y, unbent) at distance d ≥ t lies at y − b·d², the sight line there at
    /// e − 2·b·t·d; their gap is b·(d − t)² + g − y, so the box is hidden when
    /// b·(d₀ − t)² &gt; y − g for its nearest distance d₀ &gt; t (a small margin covers the
    /// straight segments the bent ground is drawn with). The sideways bend moves points
    /// along x only and does not change what the ground hides.
    /// </summary>
    internal readonly struct Horizon
    {
        const float Margin = 0.05f;
        readonly float bend, eyeZ, ground, reach;
        readonly bool on;

        public Horizon(float bendY, Vector3 eye, float groundHeight)
        {
            bend = bendY; eyeZ = eye.Z; ground = groundHeight;
            on = bendY > 0 && eye.Y > groundHeight;
            reach = on ? MathF.Sqrt((eye.Y - groundHeight) / bendY) : 0;
        }

        public static Horizon Of(Camera cam, Vector4 bend) =>
            cam.OccludingGroundHeight is float g ? new Horizon(bend.Y, cam.Transform.Position, g) : default;

        /// <summary>Distance from the eye to the horizon along z (0 when there is none).</summary>
        public float Reach => reach;

        /// <summary>True when the bent ground hides the whole box (unbent world bounds).</summary>
        public bool Hides(in Bounds b)
        {
            if (!on) return false;
            float near = b.Min.Z > eyeZ ? b.Min.Z - eyeZ : b.Max.Z < eyeZ ? eyeZ - b.Max.Z : 0;
            if (near <= reach) return false;
            float past = near - reach;
            return bend * past * past > b.Max.Y - ground + Margin;
        }
    }

    // Planes of the clip volume for row vectors: p·col4 ± p·colK ≥ 0.
    static void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    static bool Visible(in Bounds b)
    {
        var mn = b.Min; var mx = b.Max;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // The box corner furthest along the plane normal.
            var v = new Vector3(p.X >= 0 ? mx.X : mn.X, p.Y >= 0 ? mx.Y : mn.Y, p.Z >= 0 ? mx.Z : mn.Z);
            if (p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W < 0) return false;
        }
        return true;
    }

    /// <summary>True when a camera would keep a box after frustum culling (for tests and tools).</summary>
    internal static bool InFrustum(Camera cam, Bounds worldBounds)
    {
        ExtractPlanes(cam.GlViewMatrix * cam.GlProjectionMatrix);
        return Visible(worldBounds);
    }

    internal static void Reset()
    {
        overlays.Clear();
        ReleaseGpu(live: HasContext);
        renderers.Clear(); cameras.Clear(); lights.Clear(); cameraOrder.Clear();
        opaque.Clear(); transparent.Clear();
        globalNames.Clear(); globalValues.Clear(); globalIndex.Clear();
        pendingCaptures.Clear();
        drawing = false;
        LastFrameDrawCalls = LastFrameCulled = LastFrameBehindHorizon = LastFrameVertices = LastFrameTriangles = 0;
        LastFrameSceneMilliseconds = LastFrameOverlayMilliseconds = LastFramePresentMilliseconds = 0;
        if (!HasContext) { ScreenWidth = DefaultScreenWidth; ScreenHeight = DefaultScreenHeight; }
        RenderSettings.Reset();
        Camera.ResetMain();
        Textures.Reset();
    }
}
