using SlideRace.Engine;
using SlideRace.Race;

namespace SlideRace.Scenes.Content;

/// <summary>
/// The eight repeating slide textures, painted in code. U runs across the trough and V along the slide.
/// Pairs 1/2, 3/4 and 5/6 share a palette: the first of each pair suits the inner surface, the second the outer shell and rim.
/// </summary>
public static class SlideTextures
{
    /// <summary>How many slide textures <see cref="MakeAll"/> returns.</summary>
    public const int Count = SlideTextureIndex.Count;

    /// <summary>Paints all slide textures, named "slide_0" to "slide_7", each seamless and repeating.</summary>
    public static Picture[] MakeAll(int size = 256)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "slide textures need at least 16 pixels");
        return Painting.SideBySide(new Func<Picture>[]
        {
            () => Make(SlideTextureIndex.CandyStripes, size, CandyStripes),
            () => Make(SlideTextureIndex.BlueWaves, size, BlueWaves),
            () => Make(SlideTextureIndex.BlueRipples, size, BlueRipples),
            () => Make(SlideTextureIndex.SunTiles, size, SunTiles),
            () => Make(SlideTextureIndex.SunDots, size, SunDots),
            () => Make(SlideTextureIndex.JungleZigzag, size, JungleZigzag),
            () => Make(SlideTextureIndex.JungleRim, size, JungleRim),
            () => Make(SlideTextureIndex.TurquoiseFoam, size, TurquoiseFoam),
        });
    }

    static Picture Make(int index, int size, Func<float, float, Color> shade) =>
        TexturePaint.Render(size, size, "slide_" + index, true, (u, v) => WetSheen(shade(u, v), u, v, index));

    /// <summary>Glossy streaks that run down the slide, as if a film of water were flowing over it.</summary>
    static Color WetSheen(Color c, float u, float v, int seed)
    {
        float streak = TexturePaint.Fbm(u, v, 10, 2, 3, 900 + seed);
        float gloss = TexturePaint.SmoothStep(0.60f, 0.74f, streak) * 0.22f;
        var (f1, _, id) = TexturePaint.Cells(u, v, 9, 9, 700 + seed);
        // A few small round droplets catch the light.
        float drop = id < 0.35f ? 1f - TexturePaint.SmoothStep(0.07f, 0.11f, f1) : 0f;
        return TexturePaint.Lighten(c, gloss + drop * 0.35f);
    }

    static readonly Color Red = Color.FromHex(0xE8303A);
    static readonly Color Cream = Color.FromHex(0xFFF6EE);
    static readonly Color DeepBlue = Color.FromHex(0x1665D8);
    static readonly Color MidBlue = Color.FromHex(0x2F8CF0);
    static readonly Color LightBlue = Color.FromHex(0x7CC6FF);
    static readonly Color PaleBlue = Color.FromHex(0xCDEBFF);
    static readonly Color Yellow = Color.FromHex(0xFFD23A);
    static readonly Color Orange = Color.FromHex(0xFF8A1F);
    static readonly Color Green = Color.FromHex(0x45C94F);
    static readonly Color Teal = Color.FromHex(0x14A89E);
    static readonly Color Turquoise = Color.FromHex(0x19C6C9);

    /// <summary>Red and white stripes running down the slide, each softly rounded like a tube.</summary>
    static Color CandyStripes(float u, float v)
    {
        // Half a stripe of shift keeps the wrap-around seam in the middle of a stripe.
        float t = u * 8f + 0.5f;
        float px = 8f / 256f;
        float f = TexturePaint.Frac(t);
        float edge = MathF.Min(f, 1f - f);
        bool red = ((int)MathF.Floor(t) & 1) == 0;
        float mix = TexturePaint.SmoothStep(0f, px * 1.5f, edge);
        var stripe = red ? Red : Cream;
        var other = red ? Cream : Red;
        var c = TexturePaint.Mix(TexturePaint.Mix(stripe, other, 0.5f), stripe, mix);
        float round = MathF.Sin(f * MathF.PI);
        return TexturePaint.Shade(c, 0.86f + 0.14f * round);
    }

    /// <summary>Cartoon wave crests across the trough, foamy at the top of each wave.</summary>
    static Color BlueWaves(float u, float v)
    {
        float wobble = 0.10f * MathF.Sin(MathF.Tau * u * 2f) + 0.04f * MathF.Sin(MathF.Tau * (u * 5f + 0.3f));
        float phase = TexturePaint.Frac(v * 6f + wobble);
        var c = TexturePaint.Mix(DeepBlue, MidBlue, TexturePaint.SmoothStep(0.0f, 0.85f, phase));
        // Foam line at the crest with a thin dark shadow just after it.
        float crest = 1f - TexturePaint.SmoothStep(0.0f, 0.05f, MathF.Abs(phase - 0.88f));
        float shadow = 1f - TexturePaint.SmoothStep(0.0f, 0.05f, MathF.Abs(phase - 0.96f));
        c = TexturePaint.Shade(c, 1f - 0.18f * shadow);
        c = TexturePaint.Mix(c, PaleBlue, crest * 0.9f);
        float sparkle = TexturePaint.Fbm(u, v, 12, 12, 2, 11);
        return TexturePaint.Lighten(c, TexturePaint.SmoothStep(0.68f, 0.8f, sparkle) * 0.15f);
    }

    /// <summary>Lighter blue with scattered rings of ripples, the companion of the waves.</summary>
    static Color BlueRipples(float u, float v)
    {
        float tone = TexturePaint.Fbm(u, v, 4, 4, 3, 21);
        var c = TexturePaint.Mix(MidBlue, LightBlue, 0.45f + 0.45f * tone);
        var (f1, _, _) = TexturePaint.Cells(u, v, 4, 4, 22);
        // Rings fade out away from each drop's centre.
        float ring = 0.5f + 0.5f * MathF.Cos(f1 * MathF.Tau * 3.2f);
        float fade = 1f - TexturePaint.SmoothStep(0.15f, 0.75f, f1);
        c = TexturePaint.Mix(c, PaleBlue, TexturePaint.SmoothStep(0.7f, 0.95f, ring) * fade * 0.75f);
        return c;
    }

    /// <summary>A checker of glossy yellow and orange tiles with pale grout.</summary>
    static Color SunTiles(float u, float v)
    {
        // Half a tile of shift puts the seam across tile middles, away from the grout.
        float tx = u * 6f + 0.5f, ty = v * 6f + 0.5f;
        float lx = TexturePaint.Frac(tx), ly = TexturePaint.Frac(ty);
        bool odd = (((int)MathF.Floor(tx) + (int)MathF.Floor(ty)) & 1) != 0;
        float edge = MathF.Min(MathF.Min(lx, 1 - lx), MathF.Min(ly, 1 - ly));
        float inTile = TexturePaint.SmoothStep(0.035f, 0.06f, edge);
        float rim = 1f - TexturePaint.SmoothStep(0.06f, 0.16f, edge);
        // Lit from the top-left: the rim is lighter on that side and darker on the other.
        float side = 1f - lx - ly;
        var tile = odd ? Orange : Yellow;
        var c = side > 0 ? TexturePaint.Lighten(tile, side * 0.4f * rim) : TexturePaint.Shade(tile, 1f + side * 0.3f * rim);
        float glint = 1f - TexturePaint.SmoothStep(0.02f, 0.08f, MathF.Abs(lx + ly - 0.7f));
        c = TexturePaint.Lighten(c, glint * 0.2f * (1 - rim));
        return TexturePaint.Mix(Color.FromHex(0xFFF1C9), c, inTile);
    }

    /// <summary>Orange with yellow dots on the same grid as the tiles, their companion.</summary>
    static Color SunDots(float u, float v)
    {
        float tx = u * 6f + 0.5f, ty = v * 6f + 0.5f;
        float lx = TexturePaint.Frac(tx) - 0.5f, ly = TexturePaint.Frac(ty) - 0.5f;
        float d = MathF.Sqrt(lx * lx + ly * ly);
        float dot = 1f - TexturePaint.SmoothStep(0.24f, 0.27f, d);
        // Small dots between the big ones, offset half a cell.
        float sx = TexturePaint.Frac(tx + 0.5f) - 0.5f, sy = TexturePaint.Frac(ty + 0.5f) - 0.5f;
        float small = 1f - TexturePaint.SmoothStep(0.08f, 0.11f, MathF.Sqrt(sx * sx + sy * sy));
        float tone = TexturePaint.Fbm(u, v, 3, 3, 2, 41);
        var c = TexturePaint.Mix(Orange, Color.FromHex(0xFF9E3D), tone);
        var dotColor = TexturePaint.Lighten(Yellow, 0.25f * (1f - TexturePaint.SmoothStep(0f, 0.2f, MathF.Sqrt((lx + 0.08f) * (lx + 0.08f) + (ly + 0.08f) * (ly + 0.08f)))));
        c = TexturePaint.Mix(c, dotColor, dot);
        return TexturePaint.Mix(c, Color.FromHex(0xFFE27A), small);
    }

    /// <summary>Green and teal chevrons pointing down the slide, split by thin white lines.</summary>
    static Color JungleZigzag(float u, float v)
    {
        float zig = MathF.Abs(TexturePaint.Frac(u * 4f) - 0.5f) * 2f;
        float t = v * 8f + zig * 0.9f;
        float f = TexturePaint.Frac(t);
        bool green = ((int)MathF.Floor(t) & 1) == 0;
        var c = green ? Green : Teal;
        float px = 8f / 256f * 1.6f;
        float line = 1f - TexturePaint.SmoothStep(0.045f, 0.045f + px, MathF.Min(f, 1 - f));
        c = TexturePaint.Shade(c, 0.9f + 0.12f * f);
        return TexturePaint.Mix(c, Color.FromHex(0xF2FFF6), line * 0.85f);
    }

    /// <summary>Teal with a thin light-green zigzag and lengthwise trim, the companion of the chevrons.</summary>
    static Color JungleRim(float u, float v)
    {
        float tone = TexturePaint.Fbm(u, v, 4, 4, 3, 61);
        var c = TexturePaint.Mix(Teal, Color.FromHex(0x22BDB1), tone);
        float zig = MathF.Abs(TexturePaint.Frac(u * 4f) - 0.5f) * 2f;
        float f = TexturePaint.Frac(v * 4f + zig * 0.45f);
        float line = 1f - TexturePaint.SmoothStep(0.03f, 0.05f, MathF.Abs(f - 0.5f));
        c = TexturePaint.Mix(c, Color.FromHex(0x9BEA7A), line);
        float band = MathF.Abs(TexturePaint.Frac(u * 2f + 0.25f) - 0.5f);
        float trim = 1f - TexturePaint.SmoothStep(0.015f, 0.03f, band);
        return TexturePaint.Mix(c, Green, trim);
    }

    /// <summary>Glossy turquoise with white foam streaks flowing down the slide.</summary>
    static Color TurquoiseFoam(float u, float v)
    {
        float depth = TexturePaint.Fbm(u, v, 3, 2, 3, 71);
        var c = TexturePaint.Mix(Color.FromHex(0x0FA5B8), Turquoise, depth);
        float warp = TexturePaint.Fbm(u, v, 2, 2, 2, 72) - 0.5f;
        float streak = TexturePaint.Fbm(TexturePaint.Frac(u + warp * 0.15f + 1f), v, 14, 2, 4, 73);
        float foam = TexturePaint.SmoothStep(0.56f, 0.7f, streak);
        c = TexturePaint.Mix(c, Color.FromHex(0xF4FFFF), foam * 0.9f);
        var (f1, _, id) = TexturePaint.Cells(u, v, 12, 12, 74);
        float bubble = id > 0.6f ? (1f - TexturePaint.SmoothStep(0.1f, 0.14f, MathF.Abs(f1 - 0.17f))) : 0f;
        return TexturePaint.Mix(c, Color.White, bubble * 0.6f);
    }
}

/// <summary>Small painting toolkit for the content textures: periodic noise, cells and colour mixing.</summary>
internal static class TexturePaint
{
    /// <summary>Paints a picture from a function of (u, v) taken at pixel centres, both in 0..1 with v down.</summary>
    public static Picture Render(int width, int height, string name, bool repeat, Func<float, float, Color> shade)
    {
        var picture = new Picture(width, height, name) { Repeat = repeat };
        var px = picture.Pixels;
        Parallel.For(0, height, y =>
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                var c = shade((x + 0.5f) / width, v);
                int i = (y * width + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        });
        picture.MarkChanged();
        return picture;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>Smooth value noise in lattice units that repeats every period cells.</summary>
    public static float Noise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        fy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        int ax = Wrap(x0, periodX), bx = Wrap(x0 + 1, periodX);
        int ay = Wrap(y0, periodY), by = Wrap(y0 + 1, periodY);
        float a = Hash(ax, ay, seed), b = Hash(bx, ay, seed);
        float c = Hash(ax, by, seed), d = Hash(bx, by, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Layered noise over the unit square that tiles seamlessly; about 0..1.</summary>
    public static float Fbm(float u, float v, int freqX, int freqY, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int fx = freqX, fy = freqY;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(u * fx, v * fy, fx, fy, seed + o * 131);
            norm += amp;
            amp *= 0.5f;
            fx *= 2;
            fy *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cell noise over the unit square that tiles: distances to the nearest and second-nearest random point
    /// in cell units, and a random value for the nearest cell.
    /// </summary>
    public static (float F1, float F2, float Id) Cells(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = 9f, f2 = 9f, id = 0f;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, cellsX), wy = Wrap(gy, cellsY);
                float px = gx + 0.15f + 0.7f * Hash(wx, wy, seed);
                float py = gy + 0.15f + 0.7f * Hash(wx, wy, seed + 1);
                float dx = x - px, dy = y - py;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                    id = Hash(wx, wy, seed + 2);
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
        return (f1, f2, id);
    }

    public static float Frac(float x) => x - MathF.Floor(x);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Scales the colour channels, keeping alpha.</summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>Moves the colour toward white, keeping alpha.</summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);
}
