using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SlideRace.Desktop;

/// <summary>
/// Flat 2D shapes through rlgl's batch: rounded rectangles (a circle is one with the radius at half the size),
/// with vertical gradients, textures, strokes and soft shadows, all placed by an <see cref="Xform2D"/>.
/// </summary>
internal sealed class Painter2D
{
    const int MaxCornerSegments = 24;
    readonly Vector2[] outer = new Vector2[4 * (MaxCornerSegments + 1)];
    readonly Vector2[] inner = new Vector2[4 * (MaxCornerSegments + 1)];

    /// <summary>Texture for untextured shapes: rlgl's own white pixel.</summary>
    public uint WhiteId { get; } = Rlgl.GetTextureIdDefault();

    public static RColor ToRay(Engine.Color c) => new(ColorBytes.Of(c.R), ColorBytes.Of(c.G), ColorBytes.Of(c.B), ColorBytes.Of(c.A));

    public static RColor ToRay(Engine.Color c, float alpha) => new(ColorBytes.Of(c.R), ColorBytes.Of(c.G), ColorBytes.Of(c.B), ColorBytes.Of(c.A * alpha));

    public static Engine.Color Scale(Engine.Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    /// <summary>Mixes toward white by t, for hover highlights.</summary>
    public static Engine.Color Lighten(Engine.Color c, float t) => new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);

    public static int CornerSegments(float radiusPixels) => Math.Clamp((int)(radiusPixels / 2.5f) + 2, 2, MaxCornerSegments);

    /// <summary>Perimeter of a rounded rectangle, counter-clockwise with y up, from the top right corner.</summary>
    static int Perimeter(Vector2[] pts, float hw, float hh, float radius, int segs)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(hw, hh));
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? hw - radius : -hw + radius;
            float cy = corner is 0 or 1 ? hh - radius : -hh + radius;
            float a0 = corner * (MathF.PI * 0.5f);
            for (int i = 0; i <= segs; i++)
            {
                // Square corners have no arc: one point, and no division by a zero segment count.
                float a = segs == 0 ? a0 : a0 + i * (MathF.PI * 0.5f) / segs;
                pts[n++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
        return n;
    }

    /// <summary>Fills a rounded rectangle of the given size; top and bottom colours make a vertical gradient.</summary>
    public void Fill(in Xform2D xf, float w, float h, float radius, RColor top, RColor bottom)
        => FillTextured(xf, w, h, radius, top, bottom, WhiteId, 0, 0, 1, 1);

    /// <summary>Fills a rounded rectangle with a texture's sub-rectangle (u0, v0 at the top left) stretched over it.</summary>
    public void FillTextured(in Xform2D xf, float w, float h, float radius, RColor top, RColor bottom, uint texture, float u0, float v0, float u1, float v1)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0)) return;
        float hw = w * 0.5f, hh = h * 0.5f;
        int segs = radius > 0.5f ? CornerSegments(radius) : 0;
        int n = Perimeter(outer, hw, hh, radius, segs);
        Begin(texture, n * 4);
        var centre = xf.Map(0, 0);
        var cc = Mix(top, bottom, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var a = outer[i];
            var b = outer[(i + 1) % n];
            // A fan triangle sent as a quad whose last corner repeats: everything stays in rlgl's quad mode.
            Vertex(centre, cc, u0 + (u1 - u0) * 0.5f, v0 + (v1 - v0) * 0.5f);
            Emit(xf, a, hw, hh, top, bottom, u0, v0, u1, v1);
            Emit(xf, b, hw, hh, top, bottom, u0, v0, u1, v1);
            Emit(xf, b, hw, hh, top, bottom, u0, v0, u1, v1);
        }
        Rlgl.End();
    }

    /// <summary>A stroke of the given width centred on the rounded rectangle's edge.</summary>
    public void Stroke(in Xform2D xf, float w, float h, float radius, float width, RColor color)
    {
        if (width <= 0 || color.A == 0 || w <= 0 || h <= 0) return;
        float hw = w * 0.5f, hh = h * 0.5f, half = width * 0.5f;
        int segs = CornerSegments(radius + half);
        int n = Perimeter(outer, hw + half, hh + half, radius + half, segs);
        Perimeter(inner, MathF.Max(0, hw - half), MathF.Max(0, hh - half), MathF.Max(0, radius - half), segs);
        Band(xf, n, color, color);
    }

    /// <summary>A soft shadow: the shape in the colour, fading to nothing over the blur distance around it.</summary>
    public void Shadow(in Xform2D xf, float w, float h, float radius, float blur, RColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        Fill(xf, w, h, radius, color, color);
        float hw = w * 0.5f, hh = h * 0.5f;
        int segs = CornerSegments(radius + blur);
        int n = Perimeter(outer, hw + blur, hh + blur, radius + blur, segs);
        Perimeter(inner, hw, hh, radius, segs);
        Band(xf, n, color, new RColor(color.R, color.G, color.B, (byte)0));
    }

    void Band(in Xform2D xf, int n, RColor innerColor, RColor outerColor)
    {
        Begin(WhiteId, n * 4);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(xf.Map(inner[i].X, inner[i].Y), innerColor, 0, 0);
            Vertex(xf.Map(outer[i].X, outer[i].Y), outerColor, 0, 0);
            Vertex(xf.Map(outer[j].X, outer[j].Y), outerColor, 0, 0);
            Vertex(xf.Map(inner[j].X, inner[j].Y), innerColor, 0, 0);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Starts quads with a texture. The texture is set before the mode, as raylib's own drawing does: rlgl gives a
    /// new draw call the default texture whenever the mode changes, so quads are the only mode used here.
    /// </summary>
    void Begin(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>A plain screen-space triangle (y down).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor ca, RColor cb, RColor cc)
    {
        Begin(WhiteId, 4);
        Vertex(a, ca, 0, 0);
        Vertex(b, cb, 0, 0);
        Vertex(c, cc, 0, 0);
        Vertex(c, cc, 0, 0);
        Rlgl.End();
    }

    /// <summary>A screen-space quad (y down), corners in order.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Begin(WhiteId, 4);
        Vertex(a, ca, 0, 0);
        Vertex(b, cb, 0, 0);
        Vertex(c, cc, 0, 0);
        Vertex(d, cd, 0, 0);
        Rlgl.End();
    }

    /// <summary>An axis-aligned screen rectangle (y down) with a vertical gradient.</summary>
    public void Rect(float x, float y, float w, float h, RColor top, RColor bottom)
    {
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), top, bottom, bottom, top);
    }

    static void Emit(in Xform2D xf, Vector2 p, float hw, float hh, RColor top, RColor bottom, float u0, float v0, float u1, float v1)
    {
        // Colour and texture follow the point's place in the box, so gradients stay vertical and textures unstretched by the corners.
        float ty = hh > 0 ? (hh - p.Y) / (2 * hh) : 0.5f;
        float tx = hw > 0 ? (p.X + hw) / (2 * hw) : 0.5f;
        Vertex(xf.Map(p.X, p.Y), Mix(top, bottom, ty), u0 + (u1 - u0) * tx, v0 + (v1 - v0) * ty);
    }

    static void Vertex(Vector2 p, RColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static RColor Mix(RColor a, RColor b, float t)
    {
        return new RColor(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }
}
