using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws a canvas: objects depth first in sibling order (a parent under its children, later
/// siblings on top), canvas-group opacity multiplied down the tree, rectangle masks applied
/// as nested scissor rectangles. Each graphic draws in a y-down frame whose origin is the
/// top-left corner of its rectangle, in the rectangle's own units; the frame's transform
/// (canvas scale, the objects' scale and rotation, the y flip to raylib's window
/// coordinates) is loaded into rlgl's matrix, so rotated and scaled nodes need nothing special.
/// A letterboxed canvas is drawn in its column, and its bars are painted after its content,
/// so nothing that overflows the column shows beside it.
/// </summary>
internal static class UiRenderer
{
    static float screenHeight;
    static float scale;
    static Vector2 origin;       // screen pixels of the canvas's lower-left corner, y up
    static bool clipping;
    static UiRect clip;          // screen pixels, y up

    public static void DrawCanvas(Canvas canvas)
    {
        var screen = UiSystem.ScreenSize;
        screenHeight = screen.Y;
        scale = canvas.ScaleFactor;
        var area = canvas.ScreenArea;
        origin = area.Min;
        clipping = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Walk(canvas.Transform, 1f);
        Rlgl.DrawRenderBatchActive();
        if (clipping) Raylib.EndScissorMode();
        clipping = false;
        Navigation.DrawHighlight(canvas);
        if (area.Width < screen.X) DrawBars(area, screen, canvas.LetterboxColor);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Paints the screen left and right of the canvas column.</summary>
    static void DrawBars(UiRect area, Vector2 screen, Vector4 color)
    {
        var col = ToColor(color, 1f);
        if (col.A == 0) return;
        int left = (int)MathF.Ceiling(area.X);
        int right = (int)MathF.Floor(area.XMax);
        int h = (int)MathF.Ceiling(screen.Y);
        if (left > 0) Raylib.DrawRectangle(0, 0, left, h, col);
        if (right < screen.X) Raylib.DrawRectangle(right, 0, (int)MathF.Ceiling(screen.X) - right, h, col);
        Rlgl.DrawRenderBatchActive();
    }

    static void Walk(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectTransform rt = null;
        RectMask2D mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case RectMask2D m when m.IsActiveAndEnabled: mask = m; break;
            }
        }
        if (alpha <= 0f) return;
        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled && Visible(rt))
                    gr.Draw(rt, alpha);
            }
        }
        bool pushed = false;
        bool prevClipping = clipping;
        UiRect prevClip = clip;
        if (mask != null && rt != null)
        {
            var r = rt.ScreenRect;
            var next = clipping ? r.Intersect(prevClip) : r;
            if (next.Width <= 0 || next.Height <= 0) return;
            SetScissor(next);
            pushed = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha);
        if (pushed)
        {
            if (prevClipping) SetScissor(prevClip);
            else { Raylib.EndScissorMode(); clipping = false; }
        }
    }

    static bool Visible(RectTransform rt)
    {
        if (!clipping) return true;
        var r = rt.ScreenRect;
        return r.XMax >= clip.X && r.X <= clip.XMax && r.YMax >= clip.Y && r.Y <= clip.YMax;
    }

    static void SetScissor(UiRect r)
    {
        clip = r;
        clipping = true;
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(screenHeight - r.YMax);
        int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(screenHeight - r.Y) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>Loads the transform from the rectangle's y-down frame (origin top-left) to
    /// window pixels. <paramref name="pixelsPerUnit"/> is about how many pixels one local
    /// unit covers (for choosing curve segments).</summary>
    public static unsafe void PushLocal(RectTransform rt, out float pixelsPerUnit)
    {
        var m = rt.LocalToCanvas;
        var r = rt.Rect;
        float s = scale;
        float a = s * m.M11, b = -s * m.M12, c = -s * m.M21, d = s * m.M22;
        float tx = origin.X + s * (r.X * m.M11 + r.YMax * m.M21 + m.M41);
        float ty = screenHeight - origin.Y - s * (r.X * m.M12 + r.YMax * m.M22 + m.M42);
        float* f = stackalloc float[16];
        for (int i = 0; i < 16; i++) f[i] = 0;
        f[0] = a; f[1] = b; f[4] = c; f[5] = d; f[10] = 1; f[12] = tx; f[13] = ty; f[15] = 1;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(f);
        pixelsPerUnit = MathF.Sqrt(MathF.Abs(a * d - b * c));
    }

    public static void PopLocal() => Rlgl.PopMatrix();

    public static Color ToColor(Vector4 c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.X), B(c.Y), B(c.Z), B(c.W * alpha));
    }

    static int Segments(float w, float h, float pxPerUnit, float sweepFraction)
        => Math.Clamp((int)(MathF.Max(w, h) * pxPerUnit * 0.25f * sweepFraction), 8, 96);

    public static void DrawEllipse(Rectangle r, Color col, float pxPerUnit)
        => DrawEllipseSector(r, 0, 360, col, pxPerUnit);

    /// <summary>A filled ellipse sector inside <paramref name="r"/>; angles in degrees, growing
    /// clockwise on screen, 0 pointing right.</summary>
    public static void DrawEllipseSector(Rectangle r, float a0, float a1, Color col, float pxPerUnit)
    {
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f, rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        int seg = Segments(r.Width, r.Height, pxPerUnit, MathF.Abs(a1 - a0) / 360f);
        Rlgl.CheckRenderBatchLimit(3 * seg);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        float step = (a1 - a0) / seg * (MathF.PI / 180f);
        float ang = a0 * (MathF.PI / 180f);
        for (int i = 0; i < seg; i++)
        {
            float p = ang + step * i, q = ang + step * (i + 1);
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + MathF.Cos(q) * rx, cy + MathF.Sin(q) * ry);
            Rlgl.Vertex2f(cx + MathF.Cos(p) * rx, cy + MathF.Sin(p) * ry);
        }
        Rlgl.End();
    }

    /// <summary>A radial fill of a w×h rectangle (optionally textured with a region of
    /// <paramref name="tex"/>): a fan from the centre out to the edge, with the corners the
    /// sweep passes kept exact.</summary>
    public static void DrawRadialRect(float w, float h, float amount, int origin, bool clockwise, Color col, Texture2D? tex, Rectangle src)
    {
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = 360f * amount;
        float a0 = clockwise ? start : start - sweep;
        float a1 = clockwise ? start + sweep : start;
        float hw = w * 0.5f, hh = h * 0.5f;
        float ca = MathF.Atan2(hh, hw) * (180f / MathF.PI);
        Span<float> corners = stackalloc float[] { ca, 180f - ca, 180f + ca, 360f - ca };
        Span<float> angles = stackalloc float[12];
        int n = 0;
        angles[n++] = a0;
        // Corner angles strictly inside the sweep, in increasing order.
        for (int k = -2; k <= 1 && n < 11; k++)
            for (int c = 0; c < 4 && n < 11; c++)
            {
                float a = corners[c] + 360f * k;
                if (a > a0 && a < a1) angles[n++] = a;
            }
        angles[n++] = a1;
        angles.Slice(1, n - 2).Sort();

        bool textured = tex.HasValue;
        if (textured) Rlgl.SetTexture(tex.Value.Id);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Edge(angles[i], hw, hh, out float x0, out float y0);
            Edge(angles[i + 1], hw, hh, out float x1, out float y1);
            Vertex(hw, hh, w, h, textured, tex, src);
            Vertex(x1, y1, w, h, textured, tex, src);
            Vertex(x0, y0, w, h, textured, tex, src);
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }

    static void Edge(float deg, float hw, float hh, out float x, out float y)
    {
        float rad = deg * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        x = hw + dx * t; y = hh + dy * t;
    }

    static void Vertex(float x, float y, float w, float h, bool textured, Texture2D? tex, Rectangle src)
    {
        if (textured)
        {
            var t = tex.Value;
            // A negative height reads the region bottom up (a render texture drawn upright).
            float top = src.Height < 0 ? src.Y - src.Height : src.Y;
            Rlgl.TexCoord2f((src.X + src.Width * (x / w)) / t.Width, (top + src.Height * (y / h)) / t.Height);
        }
        Rlgl.Vertex2f(x, y);
    }
}

/// <summary>Finds the topmost raycast target under a canvas point: children before their
/// parent, later siblings before earlier ones.</summary>
internal static class UiRaycaster
{
    public static GameObject Raycast(Canvas canvas, Vector2 canvasPoint, out bool interactable)
    {
        interactable = false;
        return Walk(canvas.Transform, canvasPoint, true, ref interactable);
    }

    static GameObject Walk(Transform t, Vector2 p, bool inter, ref bool hitInteractable)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var comps = go.Components;
        RectTransform rt = null;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (!g.BlocksRaycasts) return null;
                    inter = g.IgnoreParentGroups ? g.Interactable : inter && g.Interactable;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled: masked = true; break;
            }
        }
        if (masked && rt != null && !rt.ContainsCanvasPoint(p)) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Walk(children[i], p, inter, ref hitInteractable);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(rt, p))
            {
                hitInteractable = inter;
                return go;
            }
        }
        return null;
    }
}
