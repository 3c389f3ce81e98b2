/*
 * Draws the shapes the house advertisements are composed of, turning sizes and a clock value into
 * quads, triangles and rounded fills on one Painter2D. Motion comes wholly from the time passed
 * in, so no animation state is kept between frames. The one shared buffer is the curve: Slide
 * rewrites it, then Ribbon and Normal read it. Within a drawing, later shapes cover earlier ones,
 * so the order of the calls is part of the picture.
 */
using System.Numerics;
using SlideRace.Engine;
using RColor = Raylib_cs.Color;

namespace SlideRace.Desktop;

/// <summary>The advertisements' drawings made of shapes: waves, a winding slide with a rider, sun, rays and bubbles.</summary>
internal sealed class AdArt
{
    const int SlidePoints = 56;
    readonly Painter2D painter;
    /// <summary>
    /// Scratch centre line of the slide, reused to avoid an array per frame; it holds the box of
    /// the latest Slide call only.
    /// </summary>
    readonly Vector2[] curve = new Vector2[SlidePoints];

    public AdArt(Painter2D painter) => this.painter = painter;

    static RColor Ray(Engine.Color c, float alpha = 1f) => Painter2D.ToRay(c, alpha);

    /// <summary>
    /// Wraps in double before narrowing to float, so the fraction of a second survives however long
    /// the program runs: t = 1003.5 with a period of 1000 gives 3.5.
    /// </summary>
    static float Clock(double t, double period) => (float)(t % period);

    /// <summary>Two layers of rolling waves filling the band from its top edge down.</summary>
    public void Waves(float x, float y, float w, float h, Engine.Color color, double t, float alpha)
    {
        // WaveLayer divides by the band height, so an empty band must stop here.
        if (w <= 0 || h <= 0) return;
        float time = Clock(t, 1000.0);
        var back = Painter2D.Lighten(color, 0.35f);
        WaveLayer(x, y, w, h, back, alpha * 0.7f, time * 1.3f, 0.0f, 0.15f);
        // The front layer starts 18% lower and is 82% as tall, so both end at y + h. Its phase
        // runs the other way, so the two layers roll against each other.
        WaveLayer(x, y + h * 0.18f, w, h * 0.82f, color, alpha, -time * 1.7f, 1.7f, 0.22f);
    }

    void WaveLayer(float x, float y, float w, float h, Engine.Color color, float alpha, float phase, float offset, float amplitude)
    {
        const int n = 64;
        var top = Ray(color, alpha);
        var bottom = Ray(Painter2D.Scale(color, 0.82f), alpha);
        float step = w / n;
        // Long rolling swells: about one crest per one and a half band heights, never fewer than one and a half.
        float periods = Math.Clamp(w / (h * 1.5f), 1.5f, 6f);
        // Radians per strip. A band of 300 by 70 gives 300 / 105 = 2.86 crests across the 64
        // strips.
        float k = periods * MathF.PI * 2f / n;
        // 1 + sin lies between 0 and 2, so the edge never rises above y and dips at most 2 *
        // amplitude * h: 30% of the band for an amplitude of 0.15.
        float Edge(int i) => y + h * amplitude * (1f + MathF.Sin(i * k + phase + offset));
        for (int i = 0; i < n; i++)
        {
            float x0 = x + i * step, x1 = x0 + step;
            // The right edge uses Edge(i + 1), which is the next strip's left edge, so the strips
            // join without steps.
            painter.Quad(new Vector2(x0, Edge(i)), new Vector2(x0, y + h), new Vector2(x1, y + h), new Vector2(x1, Edge(i + 1)), top, bottom, bottom, top);
        }
    }

    /// <summary>A water drop, the game's icon.</summary>
    public void Drop(in Xform2D xf, float r, Engine.Color color)
    {
        var c = Ray(color);
        painter.Fill(xf.MoveLocal(0, -r * 0.25f), r * 2, r * 2, r, c, c);
        // The triangle's base is 0.86r to each side at a height where the circle reaches about
        // 0.99r, so its corners stay inside the circle and the outline has no notch.
        painter.Triangle(xf.Map(0, r * 1.55f), xf.Map(-r * 0.86f, -r * 0.1f), xf.Map(r * 0.86f, -r * 0.1f), c, c, c);
        var shine = new RColor(255, 255, 255, 170);
        painter.Fill(xf.MoveLocal(-r * 0.38f, -r * 0.05f), r * 0.38f, r * 0.55f, r * 0.19f, shine, shine);
    }

    /// <summary>The strip banner's icon: a drop that bobs a little.</summary>
    public void Swirl(in Xform2D xf, float r, Engine.Color color, double t)
    {
        float bob = MathF.Sin(Clock(t, 1000.0) * 3f) * r * 0.08f;
        Drop(xf.Offset(0, bob), r, color);
    }

    public void PlayArrow(in Xform2D xf, float r, RColor color)
    {
        painter.Triangle(xf.Map(-r * 0.7f, r), xf.Map(-r * 0.7f, -r), xf.Map(r * 1.05f, 0), color, color, color);
    }

    /// <summary>A sun with slowly turning rays.</summary>
    public void Sun(float cx, float cy, float r, Engine.Color accent, double t)
    {
        var warm = Engine.Color.Lerp(Engine.Color.FromHex(0xFFE082), accent, 0.25f);
        var rays = Ray(warm, 0.55f);
        float spin = Clock(t, 3600.0) * 0.3f;
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30° apart; each is 0.18 radians wide at 1.25r and narrows to its tip at
            // 1.8r, clear of the 1.1r halo.
            float a = spin + i * MathF.PI / 6f;
            float a0 = a - 0.09f, a1 = a + 0.09f;
            var c = new Vector2(cx, cy);
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r * 1.25f;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 1.25f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.8f;
            painter.Triangle(p0, tip, p1, rays, rays, rays);
        }
        var xf = new Xform2D(cx, cy);
        painter.Fill(xf, r * 2.2f, r * 2.2f, r * 1.1f, Ray(warm, 0.35f), Ray(warm, 0.35f));
        painter.Fill(xf, r * 2, r * 2, r, Ray(Painter2D.Lighten(warm, 0.4f)), Ray(warm));
    }

    /// <summary>A burst of soft rays from a point, turning slowly: the cover's backdrop.</summary>
    public void Rays(float cx, float cy, float length, Engine.Color color, double t)
    {
        var c = Ray(Painter2D.Lighten(color, 0.5f), 0.10f);
        // The same colour at zero alpha, so the rays fade out towards their far ends without
        // changing hue.
        var clear = Ray(Painter2D.Lighten(color, 0.5f), 0f);
        float spin = Clock(t, 3600.0) * 0.12f;
        var o = new Vector2(cx, cy);
        for (int i = 0; i < 10; i++)
        {
            float a = spin + i * MathF.PI / 5f;
            var p0 = o + new Vector2(MathF.Cos(a - 0.14f), MathF.Sin(a - 0.14f)) * length;
            var p1 = o + new Vector2(MathF.Cos(a + 0.14f), MathF.Sin(a + 0.14f)) * length;
            painter.Triangle(o, p0, p1, c, clear, clear);
        }
    }

    /// <summary>A winding slide from the top left down to the right, water in its trough and a rider on it.</summary>
    public void Slide(float x, float y, float w, float h, Engine.Color accent, double t)
    {
        if (w <= 0 || h <= 0) return;
        for (int i = 0; i < SlidePoints; i++)
        {
            float s = i / (float)(SlidePoints - 1);
            // Runs from 5% left of the box to 5% right of it, so the cut ends fall outside. The
            // squared term steepens the descent and the sine adds the bends: at s = 0.5 the point
            // is at half the width and 0.30h - 0.047h = 0.253h.
            curve[i] = new Vector2(x + w * (-0.05f + 1.1f * s), y + h * (0.12f + 0.72f * s * s) + MathF.Sin(s * MathF.PI * 2.4f) * h * 0.08f);
        }
        float thick = MathF.Max(6, MathF.Min(w, h) * 0.11f);
        var rim = Painter2D.Scale(accent, 0.7f);
        var tube = accent;
        var water = Engine.Color.FromHex(0x8FE3FF);
        // Four ribbons on the same curve, widest first: a shadow shifted down, the rim, the tube
        // and the water. Each leaves the edges of the one before showing.
        Ribbon(thick * 1.25f, Ray(new Engine.Color(0, 0, 0.1f), 0.18f), thick * 0.25f);
        Ribbon(thick, Ray(rim), 0);
        Ribbon(thick * 0.78f, Ray(tube), 0);
        Ribbon(thick * 0.42f, Ray(water, 0.95f), 0);

        // The rider slides down the tube again and again.
        float s0 = Clock(t, 4.0) / 4f;
        float fi = s0 * (SlidePoints - 1);
        // The cap keeps k + 1 inside the array even if rounding brings fi to 55. At t = 5 s, fi is
        // 13.75: three quarters of the way from point 13 to 14.
        int k = Math.Min((int)fi, SlidePoints - 2);
        var p = Vector2.Lerp(curve[k], curve[k + 1], fi - k);
        var body = new Xform2D(p.X, p.Y - thick * 0.35f);
        painter.Fill(body, thick * 0.8f, thick * 0.8f, thick * 0.4f, Ray(Engine.Color.FromHex(0xFF7043)), Ray(Engine.Color.FromHex(0xE64A19)));
        painter.Fill(body.Offset(0, -thick * 0.55f), thick * 0.5f, thick * 0.5f, thick * 0.25f, Ray(Engine.Color.FromHex(0xFFCC80)), Ray(Engine.Color.FromHex(0xFFB74D)));
    }

    void Ribbon(float thickness, RColor color, float drop)
    {
        float half = thickness * 0.5f;
        for (int i = 0; i < SlidePoints - 1; i++)
        {
            var a = curve[i];
            var b = curve[i + 1];
            // Neighbouring quads compute the same normal at their shared point, so the ribbon has
            // no cracks at the bends.
            var na = Normal(i);
            var nb = Normal(i + 1);
            var down = new Vector2(0, drop);
            painter.Quad(a + na * half + down, a - na * half + down, b - nb * half + down, b + nb * half + down, color, color, color, color);
        }
    }

    Vector2 Normal(int i)
    {
        // Takes the direction from the points on either side, or from one side at the ends, and
        // turns it a quarter: (1, 0) becomes (0, 1). Coinciding points give a fixed normal instead
        // of a division by zero.
        var prev = curve[Math.Max(0, i - 1)];
        var next = curve[Math.Min(SlidePoints - 1, i + 1)];
        var d = next - prev;
        float len = d.Length();
        if (len < 1e-5f) return new Vector2(0, 1);
        d /= len;
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Bubbles rising across the cover.</summary>
    public void Bubbles(int width, int height, Engine.Color accent, double t)
    {
        float m = MathF.Min(width, height);
        for (int i = 0; i < 14; i++)
        {
            // Fixed pseudo-random lanes so the bubbles differ without a random source.
            float lane = (i * 0.6180339f) % 1f;
            float speed = 0.05f + ((i * 0.377f) % 1f) * 0.08f;
            // Each bubble starts at its own point of the cycle and takes between about 8 and 20
            // seconds to cross.
            float phase = (float)((t * speed + i * 0.273) % 1.0);
            float r = m * (0.008f + ((i * 0.731f) % 1f) * 0.016f);
            float bx = width * lane + MathF.Sin(phase * 12f + i) * m * 0.02f;
            // Goes from 5% below the bottom to 5% above the top. The radius is under 2.4% of the
            // shorter side, so the jump back happens out of sight.
            float by = height * (1.05f - phase * 1.1f);
            var c = Ray(Painter2D.Lighten(accent, 0.6f), 0.35f * (1f - phase * 0.5f));
            painter.Fill(new Xform2D(bx, by), r * 2, r * 2, r, c, c);
        }
    }
}
