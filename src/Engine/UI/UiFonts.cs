using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// The two fonts of the interface (DejaVu Sans regular and bold from
/// "Fonts/DejaVuSans.ttf" and "Fonts/DejaVuSans-Bold.ttf" under the resources folder).
/// Glyph advances are read without a window (so text layout is the same headless); the
/// glyph atlas is uploaded on the first draw, at <see cref="BaseSize"/> pixels with mipmaps
/// and trilinear filtering, and scaled down to the drawn size.
/// </summary>
internal static class UiFonts
{
    public const int BaseSize = 80;
    /// <summary>Line height as a multiple of the font size (DejaVu's ascent plus descent).</summary>
    public const float LineHeight = 1.164f;
    const float FallbackAdvance = 0.6f;

    sealed class Face
    {
        public string File;
        public bool MetricsLoaded, FontLoaded, FontFailed;
        public Dictionary<int, float> Advance;   // per codepoint, as a fraction of the font size
        public float QuestionAdvance = FallbackAdvance;
        public Font Font;
    }

    static readonly Face[] faces = { new() { File = "DejaVuSans.ttf" }, new() { File = "DejaVuSans-Bold.ttf" } };
    static int[] codepoints;

    /// <summary>ASCII, Latin-1, Latin Extended-A and the symbols the game's texts use.</summary>
    internal static int[] Codepoints
    {
        get
        {
            if (codepoints != null) return codepoints;
            var list = new List<int>(512);
            for (int c = 32; c <= 126; c++) list.Add(c);
            for (int c = 160; c <= 383; c++) list.Add(c);
            int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191,
                            0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x266B, 0x25B2, 0x25BC, 0x25CF,
                            0x25B6, 0x25C0, 0x25C6, 0x2665, 0x2699, 0x21BB };
            list.AddRange(extra);
            return codepoints = list.ToArray();
        }
    }

    static string PathOf(Face f) => System.IO.Path.Combine(App.ResourcesPath, "Fonts", f.File);

    static unsafe void LoadMetrics(Face f)
    {
        f.MetricsLoaded = true;
        f.Advance = new Dictionary<int, float>(512);
        var path = PathOf(f);
        if (!File.Exists(path)) return;
        var data = File.ReadAllBytes(path);
        var cps = Codepoints;
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) return;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                f.Advance[g.Value] = adv / BaseSize;
            }
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        if (f.Advance.TryGetValue('?', out var q)) f.QuestionAdvance = q;
    }

    /// <summary>Advance of a codepoint as a fraction of the font size.</summary>
    public static float Advance(bool bold, int codepoint)
    {
        var f = faces[bold ? 1 : 0];
        if (!f.MetricsLoaded) LoadMetrics(f);
        if (f.Advance.Count == 0) return FallbackAdvance;
        return f.Advance.TryGetValue(codepoint, out var a) ? a : f.QuestionAdvance;
    }

    /// <summary>The drawable font; false without a window or when the file is missing.</summary>
    public static bool TryGetFont(bool bold, out Font font)
    {
        var f = faces[bold ? 1 : 0];
        if (!f.FontLoaded && !f.FontFailed && Raylib.IsWindowReady())
        {
            var path = PathOf(f);
            if (!File.Exists(path))
            {
                f.FontFailed = true;
                Console.Error.WriteLine($"UI font missing: {path}");
            }
            else
            {
                var cps = Codepoints;
                var loaded = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
                if (loaded.GlyphCount <= 0 || loaded.Texture.Id == 0)
                {
                    f.FontFailed = true;
                    Console.Error.WriteLine($"UI font could not be loaded: {path}");
                }
                else
                {
                    var tex = loaded.Texture;
                    Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                    loaded.Texture = tex;
                    f.Font = loaded;
                    f.FontLoaded = true;
                }
            }
        }
        font = f.Font;
        return f.FontLoaded;
    }

    internal static void Reset()
    {
        // GPU objects belong to the window that created them; a reset drops them without
        // unloading (the window may already be closed). Metrics are kept: they depend only on the file.
        foreach (var f in faces)
        {
            f.FontLoaded = false; f.FontFailed = false; f.Font = default;
            if (f.Advance != null && f.Advance.Count == 0) f.MetricsLoaded = false;
        }
    }
}
