using System.Numerics;
using AdStage;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Ads;

/// <summary>
/// The picture of the game's own ads: a night road running to a striped sun on the horizon,
/// the player's bike from behind with its light trail, bikes and coins coming down the lanes,
/// and the ad's title on a neon sign. It is drawn with the interface's rectangles and circles
/// (the road in perspective is a stack of thin slices), and it moves: the lane marks and the
/// coins stream towards the viewer, the bike sways, the sun glows. Everything is made when the
/// picture is built; a frame only moves and recolours it.
/// </summary>
internal sealed class AdArt : ICreativeArt
{
    public readonly struct Look
    {
        public readonly Vector4 sky, accent, road, glow;
        public readonly string title, subtitle, glyph;
        public readonly bool bike;

        public Look(Vector4 sky, Vector4 accent, string title, string subtitle, string glyph, bool bike)
        {
            this.sky = sky;
            this.accent = accent;
            road = new Vector4(0.06f, 0.05f, 0.1f, 1f);
            glow = Mix(accent, new Vector4(1, 1, 1, 1), 0.35f);
            this.title = title;
            this.subtitle = subtitle;
            this.glyph = glyph;
            this.bike = bike;
        }
    }

    const int Slices = 34;
    const int Coins = 5;
    static readonly Vector4 DashLit = new(1, 1, 1, 0.85f), DashDark = new(1, 1, 1, 0f);

    readonly Look look;
    readonly float width, height, horizon;
    readonly Image[] slices = new Image[Slices];
    readonly Image[] dashes = new Image[Slices];
    readonly float[] depth = new float[Slices];
    readonly RectTransform[] coins = new RectTransform[Coins];
    readonly float[] coinLane = new float[Coins];
    RectTransform bike, rival, sunGlow, sign;
    float bikeX;

    static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    AdArt(Look look, float width, float height, float horizon)
    {
        this.look = look;
        this.width = width;
        this.height = height;
        this.horizon = horizon;
    }

    /// <summary>Builds the picture under <paramref name="area"/> for <paramref name="place"/>.</summary>
    public static ICreativeArt Draw(RectTransform area, ArtPlace place, Look look)
    {
        var r = area.Rect;
        float w = r.Width > 1 ? r.Width : 1080f, h = r.Height > 1 ? r.Height : 1240f;
        if (place == ArtPlace.Icon) return DrawIcon(area, w, h, look);
        var art = new AdArt(look, w, h, place == ArtPlace.Card ? 0.5f : 0.46f);
        art.Build(area, place == ArtPlace.Poster, place != ArtPlace.Backdrop);
        return art;
    }

    // ---- building ----

    static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        // x, y: the centre, from the top-left corner of the picture, y down.
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    static Image Paint(RectTransform rt, Vector4 color, ImageShape shape = ImageShape.Rectangle, float radius = 0f)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    static Engine.UI.Text Write(RectTransform rt, string value, float size, Vector4 color, bool bold)
    {
        var t = rt.GameObject.AddComponent<Engine.UI.Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Wrap = false;
        return t;
    }

    void Build(RectTransform area, bool poster, bool titled)
    {
        var root = area.Transform;
        var clip = UiSystem.CreateObject("Clip", root);
        clip.StretchToParent();
        clip.GameObject.AddComponent<RectMask2D>();
        var t = clip.Transform;
        float hy = height * horizon;

        // The sky: bands from the night above to the accent's glow at the horizon.
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            float f = i / (float)(bands - 1);
            float top = hy * i / bands, bottom = hy * (i + 1) / bands;
            var band = Rect(t, "Sky" + i, width / 2, (top + bottom) / 2, width, bottom - top + 1);
            Paint(band, Mix(look.sky, Mix(look.accent, look.sky, 0.45f), f * f));
        }
        // A few stars.
        for (int i = 0; i < 14; i++)
        {
            float sx = (i * 0.37f + 0.11f) % 1f * width, sy = (i * 0.53f + 0.07f) % 1f * hy * 0.6f;
            Paint(Rect(t, "Star" + i, sx, sy, 6, 6), new Vector4(1, 1, 1, 0.55f), ImageShape.Circle);
        }

        // The sun with its stripes, half behind the horizon.
        float sun = width * 0.5f;
        sunGlow = Rect(t, "SunGlow", width / 2, hy - sun * 0.12f, sun * 1.35f, sun * 1.35f);
        Paint(sunGlow, new Vector4(look.glow.X, look.glow.Y, look.glow.Z, 0.18f), ImageShape.Circle);
        Paint(Rect(t, "Sun", width / 2, hy - sun * 0.12f, sun, sun), Mix(look.glow, new Vector4(1f, 0.85f, 0.4f, 1f), 0.4f), ImageShape.Circle);
        for (int i = 0; i < 5; i++)
        {
            float y = hy - sun * 0.12f + sun * (0.05f + i * 0.085f) - sun * 0.05f;
            Paint(Rect(t, "SunCut" + i, width / 2, y, sun, 4 + i * 3), Mix(look.accent, look.sky, 0.45f));
        }
        // Hills on the horizon.
        for (int i = 0; i < 6; i++)
        {
            float hx = width * (i / 5f), hw = width * (0.35f + 0.1f * (i % 3));
            Paint(Rect(t, "Hill" + i, hx, hy, hw, hw * 0.28f), Mix(look.sky, new Vector4(0, 0, 0, 1), 0.35f), ImageShape.Circle);
        }

        // The ground below the horizon and the road on it, slice by slice.
        Paint(Rect(t, "Ground", width / 2, (hy + height) / 2, width, height - hy), Mix(look.sky, new Vector4(0, 0, 0, 1), 0.55f));
        for (int i = 0; i < Slices; i++)
        {
            float a = i / (float)Slices, b = (i + 1) / (float)Slices;
            // Perspective: rows near the horizon are thin, rows near the viewer tall.
            float ya = hy + (height - hy) * a * a, yb = hy + (height - hy) * b * b;
            float f = (a + b) / 2;
            float roadWidth = width * (0.04f + 1.25f * f * f);
            float cy = (ya + yb) / 2, sh = yb - ya + 1;
            Paint(Rect(t, "Edge" + i, width / 2, cy, roadWidth * 1.06f, sh), look.accent);
            var slice = Rect(t, "Road" + i, width / 2, cy, roadWidth, sh);
            slices[i] = Paint(slice, look.road);
            var dash = UiSystem.CreateObject("Dash", slice.Transform);
            dash.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
            dash.Pivot = new Vector2(0.5f, 0.5f);
            dash.SizeDelta = new Vector2(System.Math.Max(2f, roadWidth * 0.025f), 0);
            dash.AnchoredPosition = Vector2.Zero;
            dashes[i] = Paint(dash, DashLit);
            depth[i] = 1f / (0.08f + f);
        }

        // Coins on the lanes.
        for (int i = 0; i < Coins; i++)
        {
            coins[i] = Rect(t, "Coin" + i, width / 2, hy, 40, 40);
            Paint(coins[i], new Vector4(1f, 0.76f, 0.15f, 1f), ImageShape.Circle);
            var face = Rect(coins[i].Transform, "Face", 0, 0, 0, 0);
            face.StretchToParent();
            face.OffsetMin = new Vector2(6, 6);
            face.OffsetMax = new Vector2(-6, -6);
            Paint(face, new Vector4(1f, 0.88f, 0.4f, 1f), ImageShape.Circle);
            coinLane[i] = (i % 3 - 1) * 0.55f;
        }

        // A rival bike further down the road, and the player's bike.
        rival = Bike(t, "Rival", 0.45f, new Vector4(0.3f, 0.85f, 1f, 1f));
        bike = Bike(t, "Bike", 1f, look.accent);
        // Behind a page's own title and icon the player's bike would stand in their way.
        if (!titled) bike.GameObject.SetActive(false);

        if (titled && !string.IsNullOrEmpty(look.title))
        {
            float signWidth = width * 0.86f, size = System.Math.Min(width * 0.105f, 130f);
            if (!poster) size *= 0.8f;
            // Below the ad's own marks along the top edge, in front of the sun.
            float signY = System.Math.Max(hy * 0.45f, (poster ? 190f : 40f) + size * 1.15f);
            sign = Rect(t, "Sign", width / 2, signY, signWidth, size * 2.3f);
            Paint(sign, new Vector4(0, 0, 0, 0.35f), ImageShape.RoundedRectangle, size * 0.4f);
            var glow = Rect(sign.Transform, "Glow", 0, 0, 0, 0);
            glow.StretchToParent();
            glow.OffsetMin = new Vector2(0, size * 0.55f);
            glow.AnchoredPosition = new Vector2(3, size * 0.28f - 5);
            var glowText = Write(glow, look.title, size, new Vector4(look.accent.X, look.accent.Y, look.accent.Z, 0.9f), true);
            var title = Rect(sign.Transform, "Title", 0, 0, 0, 0);
            title.StretchToParent();
            title.OffsetMin = new Vector2(0, size * 0.55f);
            title.AnchoredPosition = new Vector2(0, size * 0.28f);
            var titleText = Write(title, look.title, size, new Vector4(1, 1, 1, 1), true);
            // A long song title is written smaller so that it stays on the sign.
            float room = signWidth * 0.92f, natural = titleText.Measure(look.title);
            if (natural > room) glowText.FontSize = titleText.FontSize = size * room / natural;
            var sub = Rect(sign.Transform, "Subtitle", 0, 0, 0, 0);
            sub.StretchToParent();
            sub.OffsetMax = new Vector2(0, -size * 1.45f);
            Write(sub, look.subtitle, size * 0.36f, look.glow, true);
        }
        Animate(0f);
    }

    /// <summary>A bike seen from behind: the tyre, the frame in <paramref name="color"/>, the
    /// rider's back and helmet, the rear light and its trail on the road.</summary>
    RectTransform Bike(Transform parent, string name, float scale, Vector4 color)
    {
        float s = width * 0.2f * scale;
        var root = Rect(parent, name, width / 2, height * 0.8f, s, s * 1.7f);
        var p = root.Transform;
        var trail = Rect(p, "Trail", s * 0.5f, s * 1.55f, s * 0.3f, s * 0.5f);
        Paint(trail, new Vector4(color.X, color.Y, color.Z, 0.35f), ImageShape.RoundedRectangle, s * 0.1f);
        Paint(Rect(p, "Tyre", s * 0.5f, s * 1.35f, s * 0.26f, s * 0.6f), new Vector4(0.04f, 0.04f, 0.05f, 1f), ImageShape.RoundedRectangle, s * 0.12f);
        Paint(Rect(p, "Body", s * 0.5f, s * 1.0f, s * 0.62f, s * 0.5f), color, ImageShape.RoundedRectangle, s * 0.18f);
        Paint(Rect(p, "Light", s * 0.5f, s * 1.12f, s * 0.3f, s * 0.08f), new Vector4(1f, 0.2f, 0.25f, 1f), ImageShape.RoundedRectangle, s * 0.04f);
        Paint(Rect(p, "Bars", s * 0.5f, s * 0.78f, s * 0.95f, s * 0.08f), new Vector4(0.15f, 0.15f, 0.18f, 1f), ImageShape.RoundedRectangle, s * 0.04f);
        Paint(Rect(p, "Rider", s * 0.5f, s * 0.58f, s * 0.52f, s * 0.5f), new Vector4(0.12f, 0.1f, 0.2f, 1f), ImageShape.RoundedRectangle, s * 0.2f);
        Paint(Rect(p, "Helmet", s * 0.5f, s * 0.25f, s * 0.4f, s * 0.4f), Mix(color, new Vector4(1, 1, 1, 1), 0.3f), ImageShape.Circle);
        Paint(Rect(p, "Visor", s * 0.5f, s * 0.28f, s * 0.3f, s * 0.1f), new Vector4(0.08f, 0.06f, 0.14f, 1f), ImageShape.RoundedRectangle, s * 0.05f);
        return root;
    }

    /// <summary>The small square picture: the sun over a short road and the ad's glyph.</summary>
    static ICreativeArt DrawIcon(RectTransform area, float w, float h, Look look)
    {
        var clip = UiSystem.CreateObject("Clip", area.Transform);
        clip.StretchToParent();
        clip.GameObject.AddComponent<RectMask2D>();
        var t = clip.Transform;
        Paint(Rect(t, "Sky", w / 2, h / 2, w, h), look.sky, ImageShape.RoundedRectangle, w * 0.2f);
        Paint(Rect(t, "Sun", w / 2, h * 0.52f, w * 0.62f, w * 0.62f), look.glow, ImageShape.Circle);
        Paint(Rect(t, "Ground", w / 2, h * 0.78f, w, h * 0.44f), Mix(look.sky, new Vector4(0, 0, 0, 1), 0.5f), ImageShape.RoundedRectangle, w * 0.12f);
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f, b = (i + 1) / 8f;
            float ya = h * 0.56f + h * 0.44f * a * a, yb = h * 0.56f + h * 0.44f * b * b;
            float f = (a + b) / 2;
            Paint(Rect(t, "Road" + i, w / 2, (ya + yb) / 2, w * (0.06f + 0.9f * f), yb - ya + 1), look.road);
        }
        var glyph = Rect(t, "Glyph", w / 2, h * 0.36f, w, h * 0.5f);
        Write(glyph, look.glyph, h * 0.36f, new Vector4(1, 1, 1, 1), true);
        return null;
    }

    // ---- moving ----

    public void Animate(float seconds)
    {
        // Lane marks: stripes in depth that flow towards the viewer.
        float flow = seconds * 3.2f;
        for (int i = 0; i < Slices; i++)
        {
            float phase = depth[i] * 1.6f + flow;
            bool lit = (phase - MathF.Floor(phase)) < 0.5f;
            dashes[i].Color = lit ? DashLit : DashDark;
        }

        // Coins run down their lanes and start again at the horizon.
        float hy = height * horizon;
        for (int i = 0; i < Coins; i++)
        {
            float f = (seconds * 0.22f + i / (float)Coins) % 1f;
            float y = hy + (height - hy) * f * f;
            float roadWidth = width * (0.04f + 1.25f * f * f);
            float size = 10f + 70f * f;
            coins[i].AnchoredPosition = new Vector2(width / 2 + coinLane[i] * roadWidth * 0.5f, -y);
            coins[i].SizeDelta = new Vector2(size * (0.6f + 0.4f * MathF.Abs(MathF.Cos(seconds * 4f + i))), size);
        }

        // The bike sways across the lanes; the rival keeps its lane further up.
        bikeX = MathF.Sin(seconds * 1.1f) * width * 0.14f;
        bike.AnchoredPosition = new Vector2(width / 2 + bikeX, -(height * 0.84f));
        float rf = 0.45f;
        float ry = hy + (height - hy) * rf * rf;
        rival.AnchoredPosition = new Vector2(width / 2 - width * 0.12f + MathF.Sin(seconds * 0.7f) * width * 0.02f, -ry);

        float pulse = 1f + 0.05f * MathF.Sin(seconds * 2.4f);
        sunGlow.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        if (sign != null)
        {
            float s = 1f + 0.015f * MathF.Sin(seconds * 3f);
            sign.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
