using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// Builds a signed-distance glyph atlas from TrueType faces: each glyph is rasterised once, turned into a distance
/// field with a spread of <see cref="Spread"/> pixels and packed in rows. The UI shader cuts the edge and the outline
/// out of the field, so text is crisp at any size and an outline costs nothing extra.
/// </summary>
internal static class SdfAtlas
{
    /// <summary>Distance in base-size pixels covered on each side of the edge.</summary>
    public const int Spread = 8;
    /// <summary>The record code of the box drawn for characters no font has (no real codepoint is negative).</summary>
    public const int BoxCodepoint = -1;
    const int AtlasWidth = 2048;
    const float Inf = 1e20f;

    /// <summary>
    /// Rasterises the codepoints of each face (first face wins) and packs them, with the box glyph under
    /// <see cref="BoxCodepoint"/> when asked; null when no face gave a glyph. Needs no window.
    /// </summary>
    public static unsafe GlyphAtlasImage Rasterise(IReadOnlyList<string> fontFiles, IReadOnlyList<int[]> codepointsPerFace, int baseSize, bool withBox = false)
    {
        var fields = new List<(GlyphRecord rec, byte[] field)>();
        var taken = new HashSet<int>();
        if (withBox)
        {
            byte[] box = BoxGlyph.Coverage(baseSize, out int bw, out int bh, out int bx, out int by, out int advance);
            byte[] boxField;
            fixed (byte* b = box) boxField = DistanceField(b, bw, bh, out int fw, out int fh);
            fields.Add((new GlyphRecord
            {
                Codepoint = BoxCodepoint,
                Width = bw + 2 * Spread,
                Height = bh + 2 * Spread,
                OffsetX = bx - Spread,
                OffsetY = by - Spread,
                Advance = advance,
            }, boxField));
        }
        for (int f = 0; f < fontFiles.Count; f++)
        {
            if (!File.Exists(fontFiles[f])) continue;
            byte[] data = File.ReadAllBytes(fontFiles[f]);
            int[] cps = codepointsPerFace[f];
            GlyphInfo* infos;
            fixed (byte* p = data)
            fixed (int* c = cps)
                infos = Raylib.LoadFontData(p, data.Length, baseSize, c, cps.Length, FontType.Default);
            if (infos == null) continue;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                int cp = cps[i];
                if (taken.Contains(cp)) continue;
                bool hasImage = g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0;
                if (cp == ' ')
                {
                    taken.Add(cp);
                    fields.Add((new GlyphRecord { Codepoint = cp, Advance = g.AdvanceX }, null));
                    continue;
                }
                // A face without the character gives no picture and no advance: leave it to the next face.
                if (!hasImage || g.AdvanceX <= 0) continue;
                taken.Add(cp);
                var field = DistanceField((byte*)g.Image.Data, g.Image.Width, g.Image.Height, out int fw, out int fh);
                fields.Add((new GlyphRecord
                {
                    Codepoint = cp,
                    Width = fw,
                    Height = fh,
                    OffsetX = g.OffsetX - Spread,
                    OffsetY = g.OffsetY - Spread,
                    Advance = g.AdvanceX,
                }, field));
            }
            Raylib.UnloadFontData(infos, cps.Length);
        }
        if (fields.Count <= (withBox ? 1 : 0)) return null;

        // Shelf packing, tallest first.
        fields.Sort((a, b) => b.rec.Height.CompareTo(a.rec.Height));
        int x = 1, y = 1, shelf = 0;
        for (int i = 0; i < fields.Count; i++)
        {
            var (rec, field) = fields[i];
            if (field == null) continue;
            if (x + rec.Width + 1 > AtlasWidth)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }
            rec.X = x;
            rec.Y = y;
            x += rec.Width + 1;
            shelf = Math.Max(shelf, rec.Height);
            fields[i] = (rec, field);
        }
        int height = 1;
        while (height < y + shelf + 1) height *= 2;

        var distance = new byte[AtlasWidth * height];
        var glyphs = new List<GlyphRecord>(fields.Count);
        foreach (var (rec, field) in fields)
        {
            glyphs.Add(rec);
            if (field == null) continue;
            for (int row = 0; row < rec.Height; row++)
                field.AsSpan(row * rec.Width, rec.Width).CopyTo(distance.AsSpan((rec.Y + row) * AtlasWidth + rec.X));
        }
        return new GlyphAtlasImage { Width = AtlasWidth, Height = height, Distance = distance, Glyphs = glyphs };
    }

    /// <summary>The atlas as a texture (the window must be open); an empty texture if the GL refused it.</summary>
    /// <param name="oneChannel">
    /// The distance alone, a byte a texel, for the interface shader; otherwise grey-alpha (white, the distance in
    /// alpha, twice the memory), which raylib's default shader can show too.
    /// </param>
    public static Texture2D Upload(GlyphAtlasImage image, bool oneChannel)
    {
        if (oneChannel) return MippedTexture.Load(image.Distance, image.Width, image.Height, PixelFormat.UncompressedGrayscale, TextureWrap.Clamp);
        var pixels = new byte[image.Width * image.Height * 2];
        var distance = image.Distance;
        for (int i = 0; i < distance.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = distance[i];
        }
        return MippedTexture.Load(pixels, image.Width, image.Height, PixelFormat.UncompressedGrayAlpha, TextureWrap.Clamp);
    }

    /// <summary>Signed distance of a coverage bitmap, padded by the spread, mapped to bytes with the edge at 128.</summary>
    public static unsafe byte[] DistanceField(byte* coverage, int w, int h, out int fw, out int fh)
    {
        fw = w + 2 * Spread;
        fh = h + 2 * Spread;
        int n = fw * fh;
        var toInside = new float[n];
        var toOutside = new float[n];
        var alpha = new byte[n];
        for (int yy = 0; yy < fh; yy++)
            for (int xx = 0; xx < fw; xx++)
            {
                int gx = xx - Spread, gy = yy - Spread;
                byte a = gx >= 0 && gy >= 0 && gx < w && gy < h ? coverage[gy * w + gx] : (byte)0;
                alpha[yy * fw + xx] = a;
                bool inside = a >= 128;
                toInside[yy * fw + xx] = inside ? 0 : Inf;
                toOutside[yy * fw + xx] = inside ? Inf : 0;
            }
        Transform2D(toInside, fw, fh);
        Transform2D(toOutside, fw, fh);
        var result = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float d;
            byte a = alpha[i];
            if (a > 0 && a < 255) d = a / 255f - 0.5f;
            else if (a >= 128) d = MathF.Sqrt(toOutside[i]) - 0.5f;
            else d = -(MathF.Sqrt(toInside[i]) - 0.5f);
            float v = 0.5f + d / (2f * Spread);
            result[i] = (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        }
        return result;
    }

    /// <summary>Exact squared Euclidean distance transform, columns then rows (Felzenszwalb and Huttenlocher).</summary>
    static void Transform2D(float[] grid, int w, int h)
    {
        int max = Math.Max(w, h);
        var f = new float[max];
        var d = new float[max];
        var v = new int[max];
        var z = new float[max + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Inf;
        z[1] = Inf;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Inf;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
