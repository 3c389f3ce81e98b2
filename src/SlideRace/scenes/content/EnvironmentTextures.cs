using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>Scenery textures painted in code: sky, pool water, sand, grass, deck tiles, wood, and the pickup and hurdle faces.</summary>
public static class EnvironmentTextures
{
    /// <summary>A vertical gradient from the top colour to the horizon with soft clouds; wraps left to right.</summary>
    public static Picture Sky(int width, int height, Color top, Color horizon)
    {
        return TexturePaint.Render(width, height, "sky", false, (u, v) =>
        {
            var c = TexturePaint.Mix(top, horizon, MathF.Pow(v, 1.6f));
            // Clouds thin out toward the zenith and near the horizon haze.
            float band = TexturePaint.SmoothStep(0.1f, 0.45f, v) * (1f - TexturePaint.SmoothStep(0.78f, 0.97f, v));
            float n = TexturePaint.Fbm(u, v, 6, 3, 5, 501);
            float cloud = TexturePaint.SmoothStep(0.5f, 0.68f, n * (0.55f + 0.55f * band)) * band;
            // Brighter tops and greyer undersides give the clouds some volume.
            float lit = TexturePaint.Fbm(u, TexturePaint.Frac(v - 0.02f), 6, 3, 5, 501) - n;
            var cloudColor = TexturePaint.Mix(Color.FromHex(0xE6EEF8), Color.White, 0.6f + lit * 6f);
            return TexturePaint.Mix(c, cloudColor, cloud * 0.95f);
        });
    }

    /// <summary>Turquoise pool water with bright, wobbly caustic lines; seamless and repeating.</summary>
    public static Picture Water(int size = 256)
    {
        return TexturePaint.Render(size, size, "water", true, (u, v) =>
        {
            float wu = TexturePaint.Frac(u + (TexturePaint.Fbm(u, v, 3, 3, 2, 601) - 0.5f) * 0.08f);
            float wv = TexturePaint.Frac(v + (TexturePaint.Fbm(u, v, 3, 3, 2, 602) - 0.5f) * 0.08f);
            var (f1, f2, _) = TexturePaint.Cells(wu, wv, 6, 6, 603);
            var (g1, g2, _) = TexturePaint.Cells(TexturePaint.Frac(wu + 0.37f), TexturePaint.Frac(wv + 0.21f), 9, 9, 604);
            float web = 1f - TexturePaint.SmoothStep(0.0f, 0.12f, f2 - f1);
            float fine = 1f - TexturePaint.SmoothStep(0.0f, 0.1f, g2 - g1);
            float depth = TexturePaint.Fbm(u, v, 2, 2, 3, 605);
            var c = TexturePaint.Mix(Color.FromHex(0x0AA7C6), Color.FromHex(0x2CD3DE), depth);
            c = TexturePaint.Mix(c, Color.FromHex(0xB8FBFF), web * 0.8f);
            return TexturePaint.Mix(c, Color.FromHex(0x8DF1F6), fine * 0.45f);
        });
    }

    /// <summary>Warm beach sand with fine grain, a few darker specks and soft wind ripples.</summary>
    public static Picture Sand(int size = 256)
    {
        return TexturePaint.Render(size, size, "sand", true, (u, v) =>
        {
            float tone = TexturePaint.Fbm(u, v, 4, 4, 4, 701);
            float ripple = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (v * 5f + (TexturePaint.Fbm(u, v, 2, 2, 2, 702) - 0.5f) * 1.2f));
            var c = TexturePaint.Mix(Color.FromHex(0xE9C98F), Color.FromHex(0xF6DFAE), tone * 0.7f + ripple * 0.3f);
            float grain = TexturePaint.Hash((int)(u * size), (int)(v * size), 703) - 0.5f;
            c = TexturePaint.Shade(c, 1f + grain * 0.08f);
            var (f1, _, id) = TexturePaint.Cells(u, v, 24, 24, 704);
            float speck = id < 0.3f ? 1f - TexturePaint.SmoothStep(0.08f, 0.16f, f1) : 0f;
            return TexturePaint.Mix(c, Color.FromHex(0xB88E5A), speck * 0.6f);
        });
    }

    /// <summary>Lush lawn: mottled green covered in small tapered blades, darker at the root and lighter at the tip.</summary>
    public static Picture Grass(int size = 256)
    {
        return TexturePaint.Render(size, size, "grass", true, (u, v) =>
        {
            float patch = TexturePaint.Fbm(u, v, 3, 3, 3, 801);
            var c = TexturePaint.Mix(Color.FromHex(0x3A9E36), Color.FromHex(0x5CC040), patch);
            c = TexturePaint.Shade(c, 0.9f + 0.15f * TexturePaint.Fbm(u, v, 24, 24, 2, 802));
            c = Blades(c, u, v, 20, 803, size);
            return Blades(c, u, v, 13, 804, size);
        });
    }

    /// <summary>One blade per cell of a repeating grid, each leaning its own way; neighbouring cells are checked so blades may cross cell edges.</summary>
    static Color Blades(Color c, float u, float v, int cells, int seed, int size)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float px = cells / (float)size;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                for (int k = 0; k < 3; k++)
                {
                    int s = seed + k * 17;
                    float bx = gx + TexturePaint.Hash(wx, wy, s);
                    float by = gy + TexturePaint.Hash(wx, wy, s + 1);
                    float lean = (TexturePaint.Hash(wx, wy, s + 2) - 0.5f) * 0.9f;
                    float len = 0.6f + 0.5f * TexturePaint.Hash(wx, wy, s + 3);
                    float tx = bx + lean, ty = by - len;
                    // Distance to the blade's spine, and how far along it the point lies.
                    float ex = tx - bx, ey = ty - by;
                    float wx2 = x - bx, wy2 = y - by;
                    float h = Math.Clamp((wx2 * ex + wy2 * ey) / (ex * ex + ey * ey), 0f, 1f);
                    float dx = wx2 - ex * h, dy = wy2 - ey * h;
                    float width = 0.07f * (1f - h) + 0.01f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) - width;
                    float cover = Sdf.Fill(d, px);
                    if (cover <= 0f) continue;
                    float tint = TexturePaint.Hash(wx, wy, s + 4);
                    var blade = TexturePaint.Mix(Color.FromHex(0x2F8A2E), TexturePaint.Mix(Color.FromHex(0x7BD44E), Color.FromHex(0xA6E36A), tint), 0.25f + 0.75f * h);
                    c = TexturePaint.Mix(c, blade, cover * 0.9f);
                }
            }
        }
        return c;
    }

    /// <summary>Pale pool-deck tiles with grout lines, slightly varied shades and a few blue accent tiles.</summary>
    public static Picture Tiles(int size = 256)
    {
        const int count = 8;
        return TexturePaint.Render(size, size, "tiles", true, (u, v) =>
        {
            // Half a tile of shift keeps the seam across tile middles.
            float tx = u * count + 0.5f, ty = v * count + 0.5f;
            int ix = ((int)MathF.Floor(tx)) % count, iy = ((int)MathF.Floor(ty)) % count;
            float lx = TexturePaint.Frac(tx), ly = TexturePaint.Frac(ty);
            float edge = MathF.Min(MathF.Min(lx, 1 - lx), MathF.Min(ly, 1 - ly));
            float inTile = TexturePaint.SmoothStep(0.03f, 0.06f, edge);
            float shade = TexturePaint.Hash(ix, iy, 901);
            bool accent = TexturePaint.Hash(ix, iy, 902) < 0.12f;
            var tile = accent ? Color.FromHex(0x5EC8E5) : TexturePaint.Mix(Color.FromHex(0xF1EDE4), Color.FromHex(0xFFFDF8), shade);
            float mottle = TexturePaint.Fbm(u, v, 16, 16, 2, 903);
            tile = TexturePaint.Shade(tile, 0.95f + 0.07f * mottle);
            float rim = 1f - TexturePaint.SmoothStep(0.06f, 0.13f, edge);
            float side = 1f - lx - ly;
            tile = side > 0 ? TexturePaint.Lighten(tile, side * 0.3f * rim) : TexturePaint.Shade(tile, 1f + side * 0.12f * rim);
            return TexturePaint.Mix(Color.FromHex(0xB9B4AA), tile, inTile);
        });
    }

    /// <summary>Warm deck planks running left to right, with wavy grain, dark gaps and staggered joints.</summary>
    public static Picture Wood(int size = 256)
    {
        const int planks = 5;
        return TexturePaint.Render(size, size, "wood", true, (u, v) =>
        {
            // Plank edges sit half a plank away from the seam.
            float pv = v * planks + 0.5f;
            int row = ((int)MathF.Floor(pv)) % planks;
            float ly = TexturePaint.Frac(pv);
            // Two joints per row, both away from the left and right edges; the outer board wraps round.
            float joint = 0.08f + 0.22f * TexturePaint.Hash(row, 0, 1001);
            float joint2 = joint + 0.4f + 0.2f * TexturePaint.Hash(row, 1, 1001);
            float jointDist = MathF.Min(MathF.Abs(u - joint), MathF.Abs(u - joint2)) * planks;
            int board = row * 2 + (u >= joint && u < joint2 ? 1 : 0);
            var baseColor = TexturePaint.Mix(Color.FromHex(0xB9773F), Color.FromHex(0xD89A5B), TexturePaint.Hash(board, 3, 1002));
            float warp = TexturePaint.Fbm(u, v, 3, 6, 3, 1003 + board);
            float grain = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (ly * 4f + warp * 3f + TexturePaint.Hash(board, 5, 1004)));
            float fine = TexturePaint.Fbm(u, v, 32, 64, 1, 1005);
            var c = TexturePaint.Shade(baseColor, 0.85f + 0.12f * grain + 0.08f * fine);
            float gap = MathF.Min(ly, 1 - ly);
            float edge = TexturePaint.SmoothStep(0.02f, 0.06f, gap) * TexturePaint.SmoothStep(0.01f, 0.035f, jointDist);
            // Lit plank tops: a lighter upper rim.
            c = TexturePaint.Lighten(c, (1f - TexturePaint.SmoothStep(0.05f, 0.14f, ly)) * 0.18f);
            return TexturePaint.Mix(Color.FromHex(0x5A3418), c, edge);
        });
    }

    /// <summary>A gold coin with a raised rim and an embossed star; transparent outside the disc.</summary>
    public static Picture CoinFace(int size = 128)
    {
        float px = 2f / size;
        var starShape = Sdf.StarShape(0.52f, 0.24f);
        return TexturePaint.Render(size, size, "coin_face", false, (u, v) =>
        {
            float x = u * 2 - 1, y = v * 2 - 1;
            float r = MathF.Sqrt(x * x + y * y);
            float disc = Sdf.Fill(r - 0.96f, px);
            if (disc <= 0f) return new Color(0.95f, 0.7f, 0.1f, 0f);
            // Light comes from the top-left, so faces tilted that way are brighter.
            float light = 0.5f + 0.5f * (-x - y) * 0.7f;
            var gold = TexturePaint.Mix(Color.FromHex(0xE09A12), Color.FromHex(0xFFD84A), light);
            float rim = Sdf.Fill(0.8f - r, px);
            var inner = TexturePaint.Mix(Color.FromHex(0xF0A818), Color.FromHex(0xFFE066), 0.5f + 0.5f * (x + y) * 0.5f);
            var c = TexturePaint.Mix(gold, inner, rim);
            float groove = 1f - TexturePaint.SmoothStep(0.0f, 0.025f, MathF.Abs(r - 0.8f));
            c = TexturePaint.Shade(c, 1f - groove * 0.25f);
            float star = Sdf.Polygon(x, y + 0.02f, starShape);
            float starFill = Sdf.Fill(star, px);
            float starLight = 0.55f + 0.45f * MathF.Max(-x - y, 0f);
            var starColor = TexturePaint.Mix(Color.FromHex(0xFFC52E), Color.FromHex(0xFFF6B0), starLight);
            float starEdge = Sdf.Fill(MathF.Abs(star + 0.02f) - 0.02f, px);
            c = TexturePaint.Mix(c, starColor, starFill);
            c = TexturePaint.Mix(c, Color.FromHex(0xC07A08), starEdge * 0.7f);
            // Glossy sheen across the upper left.
            float sheen = 1f - TexturePaint.SmoothStep(0f, 0.08f, MathF.Abs((x + y) + 0.9f));
            c = TexturePaint.Lighten(c, sheen * 0.45f * rim);
            float outline = Sdf.Fill(MathF.Abs(r - 0.94f) - 0.02f, px);
            c = TexturePaint.Mix(c, Color.FromHex(0xB06A00), outline * 0.8f);
            return c.WithAlpha(disc);
        });
    }

    /// <summary>A yellow lightning bolt with a white outline and a soft warm glow; transparent around it.</summary>
    public static Picture BoostIcon(int size = 128)
    {
        float px = 2f / size;
        var bolt = new (float X, float Y)[]
        {
            (0.18f, -0.86f), (-0.46f, 0.1f), (-0.04f, 0.1f), (-0.22f, 0.86f), (0.5f, -0.18f), (0.06f, -0.18f), (0.3f, -0.86f),
        };
        return TexturePaint.Render(size, size, "boost_icon", false, (u, v) =>
        {
            float x = u * 2 - 1, y = v * 2 - 1;
            float d = Sdf.Polygon(x, y, bolt);
            float glow = MathF.Exp(-MathF.Max(d, 0f) * 9f) * 0.55f;
            float outline = Sdf.Fill(d - 0.07f, px);
            float fill = Sdf.Fill(d, px);
            float light = Math.Clamp(0.5f - y * 0.6f, 0f, 1f);
            var inner = TexturePaint.Mix(Color.FromHex(0xFF9A1A), Color.FromHex(0xFFF27A), light);
            // A bright streak down the left side of the bolt.
            float streak = Sdf.Fill(d + 0.09f, px) * TexturePaint.SmoothStep(0.2f, -0.2f, x + y * 0.35f);
            inner = TexturePaint.Lighten(inner, streak * 0.45f);
            var c = TexturePaint.Mix(Color.White, inner, fill);
            float alpha = MathF.Max(outline, glow);
            var glowColor = Color.FromHex(0xFFC233);
            c = outline > 0 ? c : glowColor;
            if (outline > 0 && outline < 1) c = TexturePaint.Mix(glowColor, c, outline);
            return c.WithAlpha(alpha);
        });
    }

    /// <summary>Red and white diagonal warning stripes for hurdles; seamless and repeating.</summary>
    public static Picture HurdleStripes(int size = 128)
    {
        float px = 1f / size;
        return TexturePaint.Render(size, size, "hurdle_stripes", true, (u, v) =>
        {
            // Four stripe pairs along the diagonal tile exactly; the quarter shift keeps the seam inside stripes.
            float t = (u + v) * 4f + 0.25f;
            float f = TexturePaint.Frac(t);
            float edge = MathF.Min(MathF.Abs(f - 0.5f), MathF.Min(f, 1 - f));
            bool red = f < 0.5f;
            float k = TexturePaint.SmoothStep(0f, px * 6f, edge);
            var mid = TexturePaint.Mix(Color.FromHex(0xE53935), Color.White, 0.5f);
            var c = TexturePaint.Mix(mid, red ? Color.FromHex(0xE53935) : Color.FromHex(0xFFFDF7), k);
            float wear = TexturePaint.Fbm(u, v, 8, 8, 3, 1101);
            return TexturePaint.Shade(c, 0.93f + 0.09f * wear);
        });
    }
}

/// <summary>Signed distances in picture units, negative inside, and their anti-aliased coverage.</summary>
internal static class Sdf
{
    /// <summary>Coverage in 0..1 of a shape at signed distance d, smoothed over one pixel of size px.</summary>
    public static float Fill(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    public static float Circle(float x, float y, float cx, float cy, float r)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>A close estimate of the distance to an ellipse, good for edge smoothing.</summary>
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = (x - cx) / (rx * rx), qy = (y - cy) / (ry * ry);
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
    }

    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Distance to a line segment, minus a half thickness.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfThickness)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - halfThickness;
    }

    /// <summary>The corners of a five-pointed star centred on the origin, pointing up, for <see cref="Polygon"/>.</summary>
    public static (float X, float Y)[] StarShape(float outer, float inner)
    {
        var pts = new (float X, float Y)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = (MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Exact distance to a simple polygon, negative inside.</summary>
    public static float Polygon(float x, float y, (float X, float Y)[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = x - v[i].X, wy = y - v[i].Y;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}
