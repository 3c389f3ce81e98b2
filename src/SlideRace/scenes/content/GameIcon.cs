using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>
/// The game's own icon, for the window, the desktop menus and the installers: a rider on an orange slide that
/// swoops into a pool under a sunny sky, on a rounded tile. Drawn from shapes, so every size is sharp.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the installers ship, in pixels.</summary>
    public static readonly int[] DesktopSizes = { 48, 128, 256 };

    // The slide's centre line, a cubic curve from the top left down into the pool.
    static readonly (float X, float Y) P0 = (0.02f, 0.30f), P1 = (0.44f, 0.26f), P2 = (0.50f, 0.62f), P3 = (0.80f, 0.78f);
    const int CurvePoints = 40;
    const float SlideHalfWidth = 0.07f;
    const float RiderRadius = 0.075f;
    const float RiderAt = 0.42f;

    static readonly (float X, float Y)[] curve = MakeCurve();
    static readonly (float X, float Y) rider = RiderCentre();

    /// <summary>Draws the icon at <paramref name="size"/> × <paramref name="size"/> pixels, transparent around the tile.</summary>
    public static Picture Draw(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "icon sizes run from 8 to 4096 pixels");
        float px = 1f / size;
        return TexturePaint.Render(size, size, "game_icon", false, (u, v) => Shade(u, v, px));
    }

    static Color Shade(float u, float v, float px)
    {
        float tile = Sdf.RoundBox(u, v, 0.5f, 0.5f, 0.46f, 0.46f, 0.2f);
        float tileCover = Sdf.Fill(tile, px);
        if (tileCover <= 0f) return Color.Clear;

        // Sky, brighter at the top, with a warm sun and its glow.
        var c = TexturePaint.Mix(Color.FromHex(0x86DCFF), Color.FromHex(0x3A8FE8), TexturePaint.SmoothStep(0.05f, 0.75f, v));
        float sun = Sdf.Circle(u, v, 0.74f, 0.22f, 0.1f);
        c = TexturePaint.Lighten(c, MathF.Exp(-MathF.Max(sun, 0f) * 14f) * 0.35f);
        c = TexturePaint.Mix(c, Color.FromHex(0xFFE066), Sdf.Fill(sun, px));

        // The pool: a wavy surface, deeper blue below, and a band of light on the water.
        float surface = 0.72f + 0.018f * MathF.Sin(u * MathF.Tau * 2.5f + 0.6f);
        var water = TexturePaint.Mix(Color.FromHex(0x2BC8E4), Color.FromHex(0x1266C2), TexturePaint.SmoothStep(surface, 0.96f, v));
        float ripple = MathF.Abs(v - (surface + 0.09f + 0.012f * MathF.Sin(u * MathF.Tau * 3.5f))) - 0.008f;
        water = TexturePaint.Lighten(water, Sdf.Fill(ripple, px) * 0.35f);
        c = TexturePaint.Mix(c, water, Sdf.Fill(surface - v, px));
        c = TexturePaint.Mix(c, Color.FromHex(0xBFF4FF), Sdf.Fill(MathF.Abs(v - surface) - 0.006f, px) * 0.8f);

        // Two white posts hold the slide up out of the pool.
        foreach (float postU in new[] { 0.3f, 0.5f })
        {
            float top = CurveHeightAt(postU);
            c = TexturePaint.Mix(c, Color.FromHex(0xECEFF6), Sdf.Fill(Sdf.Segment(u, v, postU, top, postU, surface + 0.02f, 0.016f), px));
        }

        // The slide: a dark rim, the orange channel, and a shine along its upper side.
        float slide = CurveDistance(u, v);
        c = TexturePaint.Mix(c, Color.FromHex(0xC9521A), Sdf.Fill(slide - SlideHalfWidth, px));
        c = TexturePaint.Mix(c, Color.FromHex(0xFF8A2A), Sdf.Fill(slide - SlideHalfWidth * 0.72f, px));
        float shine = CurveDistance(u, v + SlideHalfWidth * 0.4f) - SlideHalfWidth * 0.16f;
        c = TexturePaint.Mix(c, Color.FromHex(0xFFC98A), Sdf.Fill(shine, px) * 0.9f);

        // The slide's end runs on under the water.
        c = TexturePaint.Mix(c, water, Sdf.Fill(surface + 0.012f - v, px) * 0.7f);

        // A splash where the slide meets the water.
        float foam = MathF.Min(Sdf.Ellipse(u, v, P3.X + 0.02f, surface + 0.01f, 0.1f, 0.03f),
            MathF.Min(Sdf.Circle(u, v, 0.83f, 0.66f, 0.028f),
                MathF.Min(Sdf.Circle(u, v, 0.9f, 0.61f, 0.018f), Sdf.Circle(u, v, 0.74f, 0.64f, 0.02f))));
        c = TexturePaint.Mix(c, Color.FromHex(0xF4FDFF), Sdf.Fill(foam, px));

        // The rider: a glossy ball riding the slide, with a soft shadow under it.
        float shadow = Sdf.Circle(u, v, rider.X + 0.012f, rider.Y + 0.016f, RiderRadius);
        c = TexturePaint.Shade(c, 1f - 0.3f * Sdf.Fill(shadow, px * 4f));
        float ball = Sdf.Circle(u, v, rider.X, rider.Y, RiderRadius);
        c = TexturePaint.Mix(c, Color.FromHex(0xB0183E), Sdf.Fill(ball, px));
        c = TexturePaint.Mix(c, Color.FromHex(0xFF3C6E), Sdf.Fill(ball + 0.012f, px));
        float gloss = Sdf.Circle(u, v, rider.X - 0.026f, rider.Y - 0.028f, 0.024f);
        c = TexturePaint.Mix(c, Color.White, Sdf.Fill(gloss, px) * 0.85f);

        // A thin darker edge keeps the tile readable on a light menu.
        c = TexturePaint.Mix(c, Color.FromHex(0x1C4F9C), Sdf.Fill(MathF.Abs(tile + 0.006f) - 0.006f, px) * 0.55f);
        return c.WithAlpha(tileCover);
    }

    static (float X, float Y)[] MakeCurve()
    {
        var points = new (float X, float Y)[CurvePoints + 1];
        for (int i = 0; i <= CurvePoints; i++) points[i] = Bezier((float)i / CurvePoints);
        return points;
    }

    static (float X, float Y) Bezier(float t)
    {
        float s = 1 - t;
        float a = s * s * s, b = 3 * s * s * t, c = 3 * s * t * t, d = t * t * t;
        return (a * P0.X + b * P1.X + c * P2.X + d * P3.X, a * P0.Y + b * P1.Y + c * P2.Y + d * P3.Y);
    }

    /// <summary>The rider's centre: on the curve, lifted along the upward normal so the ball sits on the slide.</summary>
    static (float X, float Y) RiderCentre()
    {
        var a = Bezier(RiderAt - 0.01f);
        var b = Bezier(RiderAt + 0.01f);
        var on = Bezier(RiderAt);
        float tx = b.X - a.X, ty = b.Y - a.Y, length = MathF.Sqrt(tx * tx + ty * ty);
        // With y down, (ty, -tx) points up for a slide that runs left to right.
        float lift = SlideHalfWidth * 0.5f + RiderRadius;
        return (on.X + ty / length * lift, on.Y - tx / length * lift);
    }

    static float CurveDistance(float u, float v)
    {
        float d = float.MaxValue;
        for (int i = 0; i < CurvePoints; i++)
            d = MathF.Min(d, Sdf.Segment(u, v, curve[i].X, curve[i].Y, curve[i + 1].X, curve[i + 1].Y, 0f));
        return d;
    }

    static float CurveHeightAt(float u)
    {
        for (int i = 0; i < CurvePoints; i++)
        {
            if (curve[i + 1].X < u) continue;
            float t = (u - curve[i].X) / MathF.Max(curve[i + 1].X - curve[i].X, 1e-6f);
            return curve[i].Y + (curve[i + 1].Y - curve[i].Y) * t;
        }
        return curve[CurvePoints].Y;
    }
}
