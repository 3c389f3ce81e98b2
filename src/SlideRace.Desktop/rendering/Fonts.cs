using System.Numerics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The game's typeface: a rounded bold TrueType face (with a second face for the symbols and scripts it lacks) in a
/// signed-distance atlas. A character neither face has is drawn from the system's fonts once they answer, and as a
/// hollow box while they have not or when none has it. Glyph metrics live in managed tables so measuring and
/// drawing never allocate.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;
    /// <summary>Line advance as a fraction of the font size.</summary>
    public const float LineSpacing = 1.12f;
    /// <summary>Side of each texture page that holds glyphs found in the system's fonts.</summary>
    const int PageSize = 1024;

    readonly GlyphTable glyphs = new();
    readonly SystemFonts system;
    readonly List<Texture2D> pages = new();
    int pageX, pageY, pageShelf;
    Texture2D atlas;
    Font fallback;
    readonly bool oneChannel;

    /// <param name="oneChannel">Whether the interface shader reads the distance from a one-channel texture (see <see cref="SdfAtlas.Upload"/>).</param>
    public Fonts(ILog log, bool oneChannel = false)
    {
        this.oneChannel = oneChannel;
        string dir = RenderAssets.Fonts;
        var files = new[] { Path.Combine(dir, "Quicksand-Bold.ttf"), Path.Combine(dir, "DejaVuSans-Bold.ttf") };
        foreach (var f in files)
            if (!File.Exists(f)) log.Error($"font missing: {f}");
        var records = new List<GlyphRecord>();
        try
        {
            var image = LoadOrRasterise(files, log);
            if (image != null)
            {
                atlas = SdfAtlas.Upload(image, oneChannel);
                records = image.Glyphs;
            }
        }
        catch (Exception ex)
        {
            log.Error($"building the glyph atlas failed: {ex.Message}");
            atlas = default;
        }
        if (atlas.Id != 0)
        {
            IsDistanceField = true;
            foreach (var r in records) Add(r);
            system = new SystemFonts(log, BaseSize, files);
        }
        else
        {
            log.Error("no usable font; using raylib's built-in one");
            LoadFallback();
        }
        // Spaces that fonts leave empty still advance like a space.
        foreach (int cp in new[] { 0xA0, 0x2002, 0x2003, 0x2009, 0x202F })
            if (!glyphs.Has(cp) && glyphs.Has(' ')) glyphs.Add(cp, glyphs.Lookup(' '));
    }

    /// <summary>True when glyphs come from the distance atlas (drawn by the UI shader's text mode).</summary>
    public bool IsDistanceField { get; private set; }

    /// <summary>The atlas image from the cache folder, else rasterised from the faces and kept there for next time.</summary>
    static GlyphAtlasImage LoadOrRasterise(string[] files, ILog log)
    {
        var (path, version) = ContentCache.GlyphAtlas(files, BaseSize);
        var image = path == null ? null : GlyphAtlasImage.Load(path, version, log);
        if (image != null) return image;
        image = SdfAtlas.Rasterise(files, new[] { MainCodepoints(), FallbackCodepoints() }, BaseSize, withBox: true);
        if (image != null && path != null) image.Store(path, version, log);
        return image;
    }

    void Add(in GlyphRecord r)
    {
        float aw = atlas.Width, ah = atlas.Height;
        var glyph = new Glyph
        {
            Present = true,
            Texture = atlas.Id,
            U0 = r.X / aw,
            V0 = r.Y / ah,
            U1 = (r.X + r.Width) / aw,
            V1 = (r.Y + r.Height) / ah,
            OffX = r.OffsetX,
            OffY = r.OffsetY,
            W = r.Width,
            H = r.Height,
            Advance = r.Advance,
        };
        if (r.Codepoint == SdfAtlas.BoxCodepoint) glyphs.SetBox(glyph);
        else glyphs.Add(r.Codepoint, glyph);
    }

    unsafe void LoadFallback()
    {
        fallback = Raylib.GetFontDefault();
        atlas = fallback.Texture;
        float k = BaseSize / (float)Math.Max(1, fallback.BaseSize);
        float aw = atlas.Width, ah = atlas.Height;
        for (int i = 0; i < fallback.GlyphCount; i++)
        {
            var g = fallback.Glyphs[i];
            var r = fallback.Recs[i];
            glyphs.Add(g.Value, new Glyph
            {
                Present = true,
                Texture = atlas.Id,
                U0 = r.X / aw,
                V0 = r.Y / ah,
                U1 = (r.X + r.Width) / aw,
                V1 = (r.Y + r.Height) / ah,
                OffX = g.OffsetX * k,
                OffY = g.OffsetY * k,
                W = r.Width * k,
                H = r.Height * k,
                Advance = (g.AdvanceX > 0 ? g.AdvanceX : r.Width) * k,
            });
        }
        // The built-in font has no box of its own; its question mark is all there is.
        if (glyphs.Has('?')) glyphs.SetBox(glyphs.Lookup('?'));
    }

    static int[] MainCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(Extras);
        return list.ToArray();
    }

    static int[] FallbackCodepoints()
    {
        var list = new List<int>(MainCodepoints());
        for (int c = 0x384; c < 0x3CF; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    static readonly int[] Extras =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026, 0x2030,
        0x2039, 0x203A, 0x20AC, 0x2122, 0x0192, 0x02C6, 0x02DC,
    };

    static readonly int[] Symbols =
    {
        0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x21BA, 0x21BB, 0x2212, 0x221E, 0x2605, 0x2606, 0x2610, 0x2611,
        0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x2665, 0x2764, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x25CF,
        0x25CB, 0x266A, 0x266B, 0x2600, 0x263A, 0x2690, 0x2691, 0x26A1, 0x23F8, 0x2016,
    };

    static int CodepointAt(string s, ref int i, int end)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(ch, s[i + 1]);
            i++;
            return cp;
        }
        return ch;
    }

    ref readonly Glyph Lookup(int cp)
    {
        ref readonly var g = ref glyphs.Lookup(cp);
        if (system != null) Exchange();
        return ref g;
    }

    /// <summary>Hands new questions to the system-font search and takes in the glyphs it has found.</summary>
    void Exchange()
    {
        while (glyphs.TryTakeQuestion(out int question)) system.Ask(question);
        while (system.TryTakeAnswer(out var found))
            if (found.Field != null) Place(found);
    }

    unsafe void Place(in SystemFonts.Found f)
    {
        if (f.Width + 2 > PageSize || f.Height + 2 > PageSize) return;
        // Shelf packing as in the atlas: a new row when the row is full, a new page when the page is.
        if (pages.Count > 0 && pageX + f.Width + 1 > PageSize)
        {
            pageX = 1;
            pageY += pageShelf + 1;
            pageShelf = 0;
        }
        if ((pages.Count == 0 || pageY + f.Height + 1 > PageSize) && !NewPage()) return;
        var page = pages[^1];
        // The same texel format as the atlas.
        var pixels = f.Field;
        if (!oneChannel)
        {
            pixels = new byte[f.Width * f.Height * 2];
            for (int i = 0; i < f.Field.Length; i++)
            {
                pixels[i * 2] = 255;
                pixels[i * 2 + 1] = f.Field[i];
            }
        }
        fixed (byte* p = pixels)
            Raylib.UpdateTextureRec(page, new Rectangle(pageX, pageY, f.Width, f.Height), p);
        glyphs.Add(f.Codepoint, new Glyph
        {
            Present = true,
            Texture = page.Id,
            U0 = pageX / (float)PageSize,
            V0 = pageY / (float)PageSize,
            U1 = (pageX + f.Width) / (float)PageSize,
            V1 = (pageY + f.Height) / (float)PageSize,
            OffX = f.OffsetX,
            OffY = f.OffsetY,
            W = f.Width,
            H = f.Height,
            Advance = f.Advance,
        });
        pageX += f.Width + 1;
        pageShelf = Math.Max(pageShelf, f.Height);
    }

    unsafe bool NewPage()
    {
        var pixels = new byte[PageSize * PageSize * (oneChannel ? 1 : 2)];
        if (!oneChannel)
            for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var format = oneChannel ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = format };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) return false;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        pages.Add(tex);
        pageX = 1;
        pageY = 1;
        pageShelf = 0;
        return true;
    }

    /// <summary>Width in pixels of s[start..end) at the given size.</summary>
    public float Measure(string s, int start, int end, float size)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(s, ref i, end);
            w += Lookup(cp).Advance;
        }
        return w * (size / BaseSize);
    }

    /// <summary>
    /// Emits s[start..end) as textured quads. The pen starts at local (x, top) in pixels, y growing downward, and the
    /// transform places local points on screen. With an outline width (pixels) the glyphs are drawn grown by it, for
    /// the outline pass under the letters. Returns the pen's x at the end.
    /// </summary>
    public float DrawRun(string s, int start, int end, float x, float top, float size, in Xform2D xf, Raylib_cs.Color color, float outlinePixels = 0f)
    {
        float scale = size / BaseSize;
        float mark = UvMark(scale, outlinePixels);
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(s, ref i, end);
            ref readonly var g = ref Lookup(cp);
            if (!g.Present) continue;
            if (cp != ' ' && g.W > 0)
                Quad(g.Texture, xf, x + g.OffX * scale, top + g.OffY * scale, g.W * scale, g.H * scale, g.U0 + mark, g.V0, g.U1 + mark, g.V1, color);
            x += g.Advance * scale;
        }
        return x;
    }

    /// <summary>The u offset that tells the UI shader to cut letters (or an outline of the given width) from the field.</summary>
    float UvMark(float scale, float outlinePixels)
    {
        if (!IsDistanceField) return 0f;
        if (outlinePixels <= 0f) return 2f;
        // Width in field units: 0.5 spans the whole spread outside the edge.
        float width = MathF.Min(outlinePixels / scale / (2f * SdfAtlas.Spread), 0.46f);
        return 2f * (2f + MathF.Round(width * 200f));
    }

    static void Quad(uint texture, in Xform2D xf, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Texture before mode, as raylib's own text drawing does (see Painter2D.Begin).
        Rlgl.SetTexture(texture);
        Vector2 p0 = xf.MapDown(x, y), p1 = xf.MapDown(x, y + h), p2 = xf.MapDown(x + w, y + h), p3 = xf.MapDown(x + w, y);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }

    public void Dispose()
    {
        system?.Dispose();
        foreach (var page in pages) Raylib.UnloadTexture(page);
        pages.Clear();
        if (fallback.Texture.Id == 0 && atlas.Id != 0) Raylib.UnloadTexture(atlas);
        atlas = default;
    }
}
