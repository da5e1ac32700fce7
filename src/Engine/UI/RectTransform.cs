using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public readonly float X, Y, Width, Height;
    public UiRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    public bool Equals(UiRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object obj) => obj is UiRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"(x {X}, y {Y}, w {Width}, h {Height})");
}

/// <summary>
/// The rectangle of a user-interface object, laid out inside its parent's rectangle.
///
/// Canvas space: units of the 1080×1920 reference canvas, origin at the lower-left corner of
/// the screen, y up. Anchors are fractions of the parent rectangle; the pivot is a fraction of
/// this rectangle; <see cref="SizeDelta"/> is the size beyond the anchors' span.
///
/// <see cref="AnchoredPosition"/> IS <c>Transform.LocalPosition.xy</c>: the pivot's offset from
/// the anchor reference point (the anchors' span interpolated at the pivot). Moving the
/// transform moves the rectangle; its LocalScale and LocalRotation act around the pivot, and
/// LocalPosition.z is kept but does not affect drawing. Because anchors add an offset the
/// transform does not know, use <see cref="LocalToCanvas"/> and <see cref="CanvasRect"/> (not
/// Transform.Position) for where a UI object is on screen.
///
/// Layout is computed lazily on query and cached; the cache is checked against this
/// transform's Version, this component's own settings and the parent's layout.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f);

    // layout cache
    int settingsVersion;
    int cachedSettings = -1, cachedTransformVersion = -1, cachedParentStamp = -1;
    Transform cachedParentTransform;
    RectTransform cachedParentRect;
    Vector2 cachedCanvasSize;
    int stamp;
    UiRect rect;
    Matrix4x4 localToCanvas = Matrix4x4.Identity;
    Matrix4x4 canvasToLocal = Matrix4x4.Identity;
    bool hasInverse = true;
    bool axisAligned = true;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; settingsVersion++; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; settingsVersion++; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; settingsVersion++; } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; settingsVersion++; } } }

    /// <summary>The pivot's offset from the anchor reference point (= Transform.LocalPosition.xy).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; if (p.X != value.X || p.Y != value.Y) Transform.LocalPosition = new Vector3(value, p.Z); }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>Sets anchors to the same point (no stretching).</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Stretches over the whole parent rectangle with no margins.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along the anchors' span (Width/Height when the anchors meet).</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var parentSize = ParentRectSize();
        SizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    Vector2 ParentRectSize()
    {
        var pr = ParentRect();
        if (pr != null) return pr.Rect.Size;
        var canvas = GetComponent<Canvas>();
        return canvas != null ? canvas.CanvasSize : Vector2.Zero;
    }

    // ---- computed layout ----

    /// <summary>The rectangle in this object's local units, relative to the pivot.</summary>
    public UiRect Rect { get { Ensure(); return rect; } }
    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>From this object's local units (pivot at the origin) to canvas units.</summary>
    public Matrix4x4 LocalToCanvas { get { Ensure(); return localToCanvas; } }

    /// <summary>True when no rotation applies between this rectangle and the canvas.</summary>
    public bool IsAxisAligned { get { Ensure(); return axisAligned; } }

    /// <summary>Axis-aligned bounds of the rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Ensure();
            return BoundsOf(rect, localToCanvas);
        }
    }

    /// <summary>Axis-aligned bounds of the rectangle in screen pixels (origin bottom-left, y up).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var c = RootCanvas;
            if (c == null)
            {
                float d = UiSystem.ScaleFactor;
                return new UiRect(r.X * d, r.Y * d, r.Width * d, r.Height * d);
            }
            var min = c.CanvasToScreen(r.Min);
            float s = c.ScaleFactor;
            return new UiRect(min.X, min.Y, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Ensure();
        corners[0] = Vector2.Transform(rect.Min, localToCanvas);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), localToCanvas);
        corners[2] = Vector2.Transform(rect.Max, localToCanvas);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), localToCanvas);
    }

    /// <summary>Scale factor of the canvas this rectangle belongs to (1 when it has none).</summary>
    public float CanvasScale
    {
        get { var c = RootCanvas; return c != null ? c.ScaleFactor : UiSystem.ScaleFactor; }
    }

    /// <summary>The root canvas above (or on) this object, or null.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Converts a canvas point to this rectangle's local units (relative to the pivot).</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        Ensure();
        if (!hasInverse) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, canvasToLocal);
        return true;
    }

    /// <summary>Converts a screen point (pixels, y up) to local units.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var c = RootCanvas;
        return CanvasToLocal(c != null ? c.ScreenToCanvas(screenPoint) : screenPoint / UiSystem.ScaleFactor, out local);
    }

    /// <summary>True when the screen point (pixels, y up) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenToLocal(screenPoint, out var l) && rect.Contains(l);

    internal bool ContainsCanvasPoint(Vector2 canvasPoint)
        => CanvasToLocal(canvasPoint, out var l) && rect.Contains(l);

    internal static UiRect BoundsOf(UiRect r, in Matrix4x4 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The RectTransform of the parent object, or null for a root.</summary>
    public RectTransform ParentRect()
    {
        var pt = Transform.Parent;
        if (pt != cachedParentTransform)
        {
            cachedParentTransform = pt;
            cachedParentRect = pt?.GameObject.GetComponent<RectTransform>();
        }
        return cachedParentRect;
    }

    internal int LayoutStamp { get { Ensure(); return stamp; } }

    void Ensure()
    {
        var t = Transform;
        var parentRect = ParentRect();
        int parentStamp = parentRect != null ? parentRect.LayoutStamp : 0;
        Canvas rootCanvas = parentRect == null ? GetComponent<Canvas>() : null;
        Vector2 canvasSize = rootCanvas != null ? rootCanvas.CanvasSize : Vector2.Zero;
        if (cachedSettings == settingsVersion && cachedTransformVersion == t.Version
            && cachedParentStamp == parentStamp && cachedCanvasSize == canvasSize) return;

        if (rootCanvas != null)
        {
            // The root of a canvas covers the whole screen; its own anchors and position are ignored.
            rect = new UiRect(-pivot.X * canvasSize.X, -pivot.Y * canvasSize.Y, canvasSize.X, canvasSize.Y);
            localToCanvas = Matrix4x4.CreateTranslation(pivot.X * canvasSize.X, pivot.Y * canvasSize.Y, 0);
            axisAligned = true;
        }
        else
        {
            UiRect pr = parentRect != null ? parentRect.rect : default;
            var aMin = pr.Min + pr.Size * anchorMin;
            var aMax = pr.Min + pr.Size * anchorMax;
            var size = aMax - aMin + sizeDelta;
            var pos = t.LocalPosition;
            var pivotPos = aMin + (aMax - aMin) * pivot + new Vector2(pos.X, pos.Y);
            rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                        * Matrix4x4.CreateTranslation(pivotPos.X, pivotPos.Y, 0);
            bool rotated = t.LocalRotation != Quaternion.Identity;
            if (parentRect != null)
            {
                localToCanvas = local * parentRect.localToCanvas;
                axisAligned = !rotated && parentRect.axisAligned;
            }
            else
            {
                localToCanvas = local;
                axisAligned = !rotated;
            }
        }
        hasInverse = Matrix4x4.Invert(Flatten(localToCanvas), out canvasToLocal);
        cachedSettings = settingsVersion;
        cachedTransformVersion = t.Version;
        cachedParentStamp = parentStamp;
        cachedCanvasSize = canvasSize;
        stamp++;
    }

    // Drops the z row and column so that an object squashed to zero depth (scale z 0) or
    // turned about x/y still has an inverse for its screen plane.
    static Matrix4x4 Flatten(in Matrix4x4 m) => new(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M41, m.M42, 0, 1);

    protected internal override void OnCloned(Component source)
    {
        cachedSettings = cachedTransformVersion = cachedParentStamp = -1;
        cachedParentTransform = null;
        cachedParentRect = null;
        settingsVersion++;
    }
}
