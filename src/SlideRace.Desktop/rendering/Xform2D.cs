using System.Numerics;

namespace SlideRace.Desktop;

/// <summary>
/// Places an element's local points on screen: offsets from its centre, scaled, turned counter-clockwise,
/// then moved to the centre in raylib's screen pixels (y down).
/// </summary>
internal readonly struct Xform2D
{
    public readonly float Cx, Cy, Cos, Sin, Sx, Sy;

    public Xform2D(float cx, float cy, float rotationDegrees = 0f, float sx = 1f, float sy = 1f)
    {
        Cx = cx;
        Cy = cy;
        float r = rotationDegrees * (MathF.PI / 180f);
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
        Sx = sx;
        Sy = sy;
    }

    /// <summary>Local point with y up to screen.</summary>
    public Vector2 Map(float x, float yUp)
    {
        float lx = x * Sx, ly = yUp * Sy;
        return new Vector2(Cx + lx * Cos - ly * Sin, Cy - (lx * Sin + ly * Cos));
    }

    /// <summary>Local point with y down (text layout) to screen.</summary>
    public Vector2 MapDown(float x, float yDown) => Map(x, -yDown);

    /// <summary>The same placement moved by a screen offset (y down).</summary>
    public Xform2D Offset(float dx, float dy) => new(this, Cx + dx, Cy + dy);

    /// <summary>The same placement with its centre moved to a local point (y up).</summary>
    public Xform2D MoveLocal(float x, float yUp)
    {
        var c = Map(x, yUp);
        return new Xform2D(this, c.X, c.Y);
    }

    /// <summary>
    /// The same placement, turned half a turn more when it would otherwise show text upside down: the text then lies
    /// along the same line and still reads left to right.
    /// </summary>
    public Xform2D Readable() =>
        Cos >= -1e-4f ? this : new Xform2D(Cx, Cy, MathF.Atan2(Sin, Cos) * (180f / MathF.PI) + 180f, Sx, Sy);

    Xform2D(in Xform2D o, float cx, float cy)
    {
        Cx = cx;
        Cy = cy;
        Cos = o.Cos;
        Sin = o.Sin;
        Sx = o.Sx;
        Sy = o.Sy;
    }
}
