/*
 * Paints one pixel of the cap, glasses, sunglasses or bow over an already painted head. Person
 * calls it after Face and FrontHair, so its shapes cover hair and skin, and the colour it leaves
 * in the brush goes back to the badge before the rim is drawn. Shapes are signed distances,
 * negative inside: Max intersects two, Min joins them, and subtracting a number grows one. Later
 * Put calls cover earlier ones, so the order of lines is the layering.
 */
using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>What a person wears on the head or face: caps, glasses, bows.</summary>
public static partial class AvatarPortraits
{
    static void Headwear(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var color = look.AccessoryColor;
        switch (look.Accessory)
        {
            case Accessory.Cap:
                {
                    // The second term keeps just the part of the circle above y = -0.2, y running
                    // downward. The radius of 0.47 slightly exceeds the 0.455 hair cap in
                    // FrontHair, so that hair is hidden above the cut.
                    float crown = MathF.Max(Sdf.Circle(x, y, 0, -0.13f, 0.47f), y + 0.2f) - 0.0f;
                    var crownColor = TexturePaint.Mix(TexturePaint.Lighten(color, 0.15f), TexturePaint.Shade(color, 0.85f), (y + 0.6f) * 2.2f);
                    b.Put(crown, crownColor);
                    // Seams meeting at the button.
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.6f, -0.22f, -0.2f, 0.006f), crown), TexturePaint.Shade(color, 0.7f), 0.7f);
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.6f, 0.22f, -0.2f, 0.006f), crown), TexturePaint.Shade(color, 0.7f), 0.7f);
                    b.Put(Sdf.Circle(x, y, 0, -0.37f, 0.085f), Color.White);
                    // Adding 0.37 to y moves the star from the origin onto the white disc centred
                    // at y = -0.37.
                    b.Put(Sdf.Polygon(x, y + 0.37f, CapStar), Color.FromHex(0xFFC93C));
                    b.Put(Sdf.Circle(x, y, 0, -0.595f, 0.03f), TexturePaint.Shade(color, 0.8f));
                    float brim = Sdf.Ellipse(x, y, 0, -0.185f, 0.46f, 0.075f);
                    b.Put(brim, TexturePaint.Shade(color, 0.72f));
                    // Repaints the strip of brim above y = -0.19 lighter, leaving the front edge
                    // dark.
                    b.Put(MathF.Max(brim, y + 0.19f), TexturePaint.Shade(color, 0.9f));
                    // Shadow of the brim on the forehead.
                    b.Put(MathF.Max(Sdf.Ellipse(x, y, 0, -0.13f, 0.36f, 0.05f), HeadDistance(x, y)), Color.Black, 0.18f, soft: 6f);
                    break;
                }
            case Accessory.Sunglasses:
                {
                    var frame = color;
                    foreach (float s in Sides)
                    {
                        float lens = Sdf.RoundBox(x, y, s * 0.155f, -0.02f, 0.115f, 0.075f, 0.045f);
                        // The frame is the lens grown by 0.02 and goes first; the glass then
                        // covers its middle and leaves a rim.
                        b.Put(lens - 0.02f, frame);
                        var glass = TexturePaint.Mix(Color.FromHex(0x3A3F8F), Color.FromHex(0x12142E), (y + 0.09f) * 6f);
                        b.Put(lens, glass);
                        // A slanted band 0.04 wide in this measure, kept 0.01 inside the lens.
                        // Only the centre depends on s, so both glares lean the same way.
                        float glare = MathF.Max(MathF.Abs((x - s * 0.155f) + (y + 0.02f) * 0.9f + 0.03f) - 0.02f, lens + 0.01f);
                        b.Put(glare, Color.White, 0.55f);
                        b.Put(Sdf.Segment(x, y, s * 0.27f, -0.05f, s * 0.39f, -0.03f, 0.016f), frame);
                    }
                    b.Put(Sdf.Segment(x, y, -0.05f, -0.05f, 0.05f, -0.05f, 0.016f), frame);
                    break;
                }
            case Accessory.Glasses:
                {
                    foreach (float s in Sides)
                    {
                        // The absolute value turns the disc into its outline, 0.028 thick, from
                        // radius 0.086 to 0.114.
                        float ring = MathF.Abs(Sdf.Circle(x, y, s * 0.15f, -0.015f, 0.1f)) - 0.014f;
                        b.Put(Sdf.Circle(x, y, s * 0.15f, -0.015f, 0.1f), Color.White, 0.12f);
                        b.Put(ring, color);
                        b.Put(Sdf.Segment(x, y, s * 0.25f, -0.03f, s * 0.39f, -0.04f, 0.012f), color);
                    }
                    b.Put(Sdf.Segment(x, y, -0.05f, -0.03f, 0.05f, -0.03f, 0.012f), color);
                    break;
                }
            case Accessory.Bow:
                {
                    // Both halves of the bow start at this vertex, so the knot sits where they
                    // meet.
                    float cx = BowLeft[0].Item1, cy = BowLeft[0].Item2;
                    float bow = MathF.Min(Sdf.Polygon(x, y, BowLeft), Sdf.Polygon(x, y, BowRight)) - 0.03f;
                    b.Put(bow, TexturePaint.Mix(TexturePaint.Lighten(color, 0.2f), TexturePaint.Shade(color, 0.85f), (y - cy + 0.12f) * 4f));
                    b.Put(Sdf.Circle(x, y, cx, cy, 0.045f), TexturePaint.Shade(color, 0.8f));
                    b.Put(Sdf.Circle(x, y, cx - 0.01f, cy - 0.01f, 0.015f), TexturePaint.Lighten(color, 0.5f));
                    break;
                }
        }
    }
}
