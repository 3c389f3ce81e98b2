/*
 * Composes a character for one pixel, working from back to front: badge, back hair, body, neck,
 * ears, head, face, front hair, headwear, rim. Person runs the sequence and hands one zoomed brush
 * by reference to the helpers, which share nothing but that brush and the look. Shapes are signed
 * distances, negative inside, combined with Max for intersection, Min for union and negation for
 * the outside. Because Put blends over the colour so far, moving a call changes what hides what.
 * Hairlines and the beard edge are curves turned into distances by Below.
 */
using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>A person on the badge: body, shirt, face, mouth, beard and hair.</summary>
public static partial class AvatarPortraits
{
    /// <summary>
    /// The badge brush arrives by value, so the changes made here stay with this pixel's copy until
    /// Finish returns its colour and coverage.
    /// </summary>
    static Color Person(Brush badge, AvatarLook look)
    {
        // Must come first: Badge overwrites the colour and sets the alpha that Zoom then copies.
        Badge(ref badge, look.BackgroundTop, look.BackgroundBottom, rays: true);
        // Dividing the coordinates by 1.07 draws the person 7% larger: badge x = 0.535 reads the
        // drawing at 0.5. The pixel size is divided too, so edges keep their width in the picture.
        var b = badge.Zoom(1.07f);
        float x = b.X, y = b.Y;
        var skin = look.Skin;
        var skinShade = TexturePaint.Shade(skin, 0.84f);

        BackHair(ref b, look);
        Body(ref b, look);

        // Neck with a shadow under the chin.
        b.Put(Sdf.RoundBox(x, y, 0, 0.45f, 0.13f, 0.14f, 0.06f), skinShade);
        b.Put(Sdf.Ellipse(x, y, 0, 0.36f, 0.2f, 0.1f), TexturePaint.Shade(skin, 0.74f), 0.7f, soft: 6f);
        Neckline(ref b, look);

        // Ears, each with a darker inner fold.
        foreach (float s in Sides)
        {
            // The ear centre lies just inside the head's half-width of 0.4, so the head painted
            // later hides the inner half.
            b.Put(Sdf.Ellipse(x, y, s * 0.395f, 0.0f, 0.075f, 0.1f), skin);
            b.Put(Sdf.Ellipse(x, y, s * 0.405f, 0.005f, 0.035f, 0.06f), skinShade);
        }

        // Head, a little darker toward its edge for roundness.
        float head = HeadDistance(x, y);
        // The distance is 0 on the outline and negative inside, so the factor falls from 1 at a
        // depth of 0.16 to 0.9 at the edge.
        var face = TexturePaint.Shade(skin, 1f - 0.1f * TexturePaint.SmoothStep(-0.16f, 0f, head));
        // A circle of radius 0 gives plain distance to a point, here the centre of a highlight
        // that fades out 0.25 away.
        face = TexturePaint.Lighten(face, 0.12f * (1f - TexturePaint.SmoothStep(0f, 0.25f, Sdf.Circle(x, y, -0.12f, -0.2f, 0f))));
        b.Put(head, face);

        // Front hair follows the face so a fringe can overlap the brows, and headwear follows
        // both.
        Face(ref b, look);
        FrontHair(ref b, look);
        Headwear(ref b, look);
        // Zoom returned a separate struct, so the paint has to be copied back or the person would
        // be lost. Only the colour moves: the badge keeps its unscaled position, which Rim needs
        // to draw at true size.
        badge.C = b.C;
        Rim(ref badge);
        return badge.Finish();
    }

    /// <summary>
    /// The bare head, spanning x from -0.4 to 0.4 and y from -0.5 to 0.38. Headwear also uses it to
    /// clip the brim's shadow, so a change here moves both.
    /// </summary>
    static float HeadDistance(float x, float y) => Sdf.Ellipse(x, y, 0, -0.06f, 0.4f, 0.44f);

    static void Body(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        // The ellipse is centred at y = 1, so the shoulders start at 0.54 and the rest runs out
        // past the badge, where alpha and rim hide it.
        float body = Sdf.Ellipse(x, y, 0, 1.0f, 0.68f, 0.46f);
        var shirt = TexturePaint.Mix(TexturePaint.Lighten(look.Shirt, 0.18f), TexturePaint.Shade(look.Shirt, 0.85f), (y - 0.55f) * 2.2f);
        shirt = TexturePaint.Shade(shirt, 1f - 0.18f * TexturePaint.SmoothStep(0.35f, 0.7f, MathF.Abs(x)));
        b.Put(body, shirt);
        if (look.ShirtStyle == ShirtStyle.Striped)
        {
            // Stripe distance in shirt units: the stripe coordinate runs nine times faster than y.
            float f = TexturePaint.Frac(y * 9f);
            // Negative while f lies between 0.3 and 0.7, so a stripe fills 40% of each period.
            // Dividing by 9 turns the value back into badge units, which Put needs for a correct
            // edge width.
            float stripe = (MathF.Abs(f - 0.5f) - 0.2f) / 9f;
            // Max with the body clips the stripes to the shirt, and lightening the shaded shirt
            // colour carries its shading into them.
            b.Put(MathF.Max(stripe, body), TexturePaint.Lighten(shirt, 0.75f));
        }
    }

    /// <summary>
    /// Runs after the neck is painted, so the skin-coloured opening joins the neck and the trim
    /// lies over the shirt. In each case the larger or lower layer is painted first.
    /// </summary>
    static void Neckline(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var trim = TexturePaint.Shade(look.Shirt, 0.78f);
        var skinShade = TexturePaint.Shade(look.Skin, 0.84f);
        switch (look.ShirtStyle)
        {
            case ShirtStyle.VNeck:
                {
                    float d = Sdf.Polygon(x, y, VNeck);
                    // Grown by 0.025 and painted before the skin, which leaves a trim of that
                    // width around the opening.
                    b.Put(d - 0.025f, trim);
                    b.Put(d, skinShade);
                    break;
                }
            case ShirtStyle.Collar:
                {
                    b.Put(Sdf.Ellipse(x, y, 0, 0.58f, 0.17f, 0.07f), skinShade);
                    var white = Color.FromHex(0xFAFCFF);
                    b.Put(Sdf.Polygon(x, y, CollarLeft) - 0.012f, white);
                    b.Put(Sdf.Polygon(x, y, CollarRight) - 0.012f, white);
                    // The absolute value of the flap's distance gives a thin grey line along its
                    // edge, without which white flaps would blend into a pale shirt.
                    b.Put(MathF.Abs(Sdf.Polygon(x, y, CollarLeft) - 0.012f) - 0.006f, Color.FromHex(0xC9D3DF));
                    b.Put(MathF.Abs(Sdf.Polygon(x, y, CollarRight) - 0.012f) - 0.006f, Color.FromHex(0xC9D3DF));
                    b.Put(Sdf.Circle(x, y, 0, 0.75f, 0.016f), white);
                    break;
                }
            // Crew and Striped both land here; the stripes themselves come from Body.
            default:
                {
                    float opening = Sdf.Ellipse(x, y, 0, 0.575f, 0.16f, 0.075f);
                    b.Put(opening - 0.03f, trim);
                    b.Put(opening, skinShade);
                    // Repaints the neck over the upper arc of the trim, so the trim shows only
                    // beside and below it.
                    b.Put(Sdf.RoundBox(x, y, 0, 0.45f, 0.13f, 0.13f, 0.0f), skinShade);
                    break;
                }
        }
    }

    static void Face(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var skin = look.Skin;
        var brow = TexturePaint.Shade(look.Hair, 0.85f);
        // The lenses are painted opaque, so the eyes beneath them are skipped; brows are still
        // drawn. Clear glasses need the eyes.
        bool sunglasses = look.Accessory == Accessory.Sunglasses;

        // Rosy cheeks, blurred.
        foreach (float s in Sides)
            b.Put(Sdf.Ellipse(x, y, s * 0.24f, 0.13f, 0.075f, 0.045f), Color.FromHex(0xFF6F7F), 0.35f, soft: 14f);
        if (look.Freckles)
        {
            var freckle = TexturePaint.Shade(skin, 0.72f);
            foreach (float s in Sides)
            {
                b.Put(Sdf.Circle(x, y, s * 0.2f, 0.1f, 0.011f), freckle, 0.8f);
                b.Put(Sdf.Circle(x, y, s * 0.25f, 0.085f, 0.01f), freckle, 0.8f);
                b.Put(Sdf.Circle(x, y, s * 0.23f, 0.125f, 0.01f), freckle, 0.8f);
                b.Put(Sdf.Circle(x, y, s * 0.285f, 0.115f, 0.009f), freckle, 0.8f);
            }
        }

        if (!sunglasses)
        {
            foreach (float s in Sides)
            {
                // Headwear places its lenses around nearly the same point, 0.15 to 0.155 out, so
                // moving the eyes means moving the glasses as well.
                float ex = s * 0.15f, ey = -0.02f;
                float white = Sdf.Ellipse(x, y, ex, ey, 0.068f, 0.078f);
                b.Put(white, Color.White);
                // Intersecting with the white keeps the iris from spilling onto the skin; the
                // pupil below is clipped the same way.
                float iris = MathF.Max(Sdf.Circle(x, y, ex + s * 0.004f, ey + 0.012f, 0.05f), white);
                // The blend grows upward: 0 at y = 0.03 and about 0.7 at the iris top, y = -0.058,
                // so the iris is dark under the lid and light below.
                var irisColor = TexturePaint.Mix(TexturePaint.Lighten(look.Eyes, 0.25f), TexturePaint.Shade(look.Eyes, 0.7f), (ey + 0.05f - y) * 8f);
                b.Put(iris, irisColor);
                b.Put(MathF.Max(Sdf.Circle(x, y, ex + s * 0.004f, ey + 0.012f, 0.027f), white), Color.FromHex(0x141018));
                // The offsets are not multiplied by s, so both eyes catch the light on the same
                // side instead of mirroring it.
                b.Put(Sdf.Circle(x, y, ex - 0.018f, ey - 0.008f, 0.018f), Color.White);
                b.Put(Sdf.Circle(x, y, ex + 0.018f, ey + 0.03f, 0.008f), Color.White, 0.9f);
                // Upper lid line, and a lash flick at the outer corner.
                float lid = MathF.Max(MathF.Abs(white) - 0.008f, y - (ey - 0.03f));
                // The lid is the outline of the white, cut to the part above y = -0.05.
                b.Put(lid, Color.FromHex(0x2A1A14));
                if (look.Lashes)
                    b.Put(Sdf.Segment(x, y, ex + s * 0.058f, ey - 0.045f, ex + s * 0.092f, ey - 0.075f, 0.009f), Color.FromHex(0x2A1A14));
            }
        }
        foreach (float s in Sides)
        {
            // Arc draws the bottom of a circle, so passing -y turns it into the top. The centre
            // then lies at y = -0.05 and the brow peaks 0.1 higher, at -0.15.
            float ex = s * 0.15f;
            // Arched a little, which reads as cheerful; flat or slanted brows look cross.
            b.Put(Arc(x, -y, ex, 0.05f, 0.1f, 0.55f) - 0.016f, brow);
        }

        // Nose: a soft button with a highlight.
        b.Put(Sdf.Ellipse(x, y, 0, 0.085f, 0.04f, 0.03f), TexturePaint.Shade(skin, 0.86f), 1f, soft: 2f);
        b.Put(Sdf.Circle(x, y, -0.012f, 0.074f, 0.012f), TexturePaint.Lighten(skin, 0.45f), 0.7f, soft: 3f);

        // The beard goes before the mouth so the lips stay visible, and the moustache after it so
        // the top lip is overlapped.
        if (look.Beard) Beard(ref b, look);
        Mouth(ref b, look);
        if (look.Beard)
        {
            // Moustache over the top lip.
            var hair = look.Hair;
            foreach (float s in Sides)
                b.Put(Sdf.Ellipse(x, y, s * 0.065f, 0.14f, 0.085f, 0.034f), TexturePaint.Lighten(hair, 0.08f));
        }
    }

    static void Mouth(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var lip = Color.FromHex(0x7A1F2B);
        if (look.OpenSmile)
        {
            // A rounded D: the lower half of a circle with softened corners.
            float mouth = MathF.Max(Sdf.Circle(x, y, 0, 0.15f, 0.125f) + 0.012f, 0.16f - y) - 0.012f;
            b.Put(mouth, lip);
            // The mouth runs from about y = 0.148 to 0.275; teeth fill it down to 0.205.
            b.Put(MathF.Max(mouth, y - 0.205f), Color.White);
            // The tongue is centred on the mouth's bottom edge, so only its upper half shows, and
            // the 0.006 inset leaves a line of lip colour around it.
            b.Put(MathF.Max(mouth + 0.006f, Sdf.Ellipse(x, y, 0, 0.275f, 0.075f, 0.05f)), Color.FromHex(0xFF7A8E));
        }
        else
        {
            float arc = Arc(x, y, 0, 0.04f, 0.17f, 0.35f) - 0.014f;
            b.Put(arc, lip);
        }
    }

    /// <summary>Distance to the lower part of a circle, within the given half-angle from straight down, with round ends.</summary>
    static float Arc(float x, float y, float cx, float cy, float r, float halfAngle)
    {
        float dx = x - cx, dy = y - cy;
        // The arguments are swapped from the usual order so that the angle is 0 straight down and
        // grows to either side.
        float angle = MathF.Atan2(dx, dy);
        if (MathF.Abs(angle) <= halfAngle)
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r);
        // Past the half-angle the nearest point is the arc's end on the same side as dx. Distance
        // to that point gives the round cap once callers subtract a half thickness.
        float ax = MathF.Sin(halfAngle) * r * MathF.Sign(dx), ay = MathF.Cos(halfAngle) * r;
        float ex = dx - ax, ey = dy - ay;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    static void Beard(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        // The jaw outline grown a little, below a line from the sideburns down past the cheeks.
        float jaw = Sdf.Ellipse(x, y, 0, 0.0f, 0.415f, 0.5f);
        // Below is negative above the curve, so negating it keeps the part underneath.
        float below = -Below(x, y, BeardTop);
        float beard = MathF.Max(jaw, below);
        var beardColor = TexturePaint.Mix(TexturePaint.Lighten(look.Hair, 0.1f), TexturePaint.Shade(look.Hair, 0.85f), (y - 0.1f) * 2.5f);
        b.Put(beard, beardColor);
    }

    /// <summary>The beard's upper edge: high at the sideburns, dipping under the cheeks, meeting the moustache.</summary>
    static float BeardTop(float x)
    {
        float ax = MathF.Abs(x);
        // Larger values are lower on the face: 0.13 at the centre, 0.17 at |x| = 0.2, and 0 from
        // 0.37 outward, where the sideburns begin.
        return 0.13f + 0.04f * TexturePaint.SmoothStep(0.08f, 0.2f, ax) - 0.17f * TexturePaint.SmoothStep(0.22f, 0.37f, ax);
    }

    /// <summary>
    /// Paints hair that belongs behind the head and shoulders, before Body. Styles without a case
    /// here have only front hair.
    /// </summary>
    static void BackHair(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var hair = TexturePaint.Shade(look.Hair, 0.86f);
        switch (look.HairStyle)
        {
            case HairStyle.Bob:
                b.Put(Sdf.RoundBox(x, y, 0, -0.05f, 0.5f, 0.44f, 0.3f), hair);
                break;
            case HairStyle.Long:
                b.Put(Sdf.RoundBox(x, y, 0, 0.12f, 0.52f, 0.52f, 0.34f), hair);
                break;
            case HairStyle.Ponytail:
                {
                    // A ponytail swinging out to the right, tied near the crown.
                    float tail = MathF.Min(Sdf.Ellipse(x, y, 0.53f, 0.0f, 0.14f, 0.3f), Sdf.Circle(x, y, 0.44f, -0.27f, 0.11f));
                    // Joining the tip to the same distance lets one gradient cover the tail
                    // without seams, and lets the strands below be clipped to the whole of it.
                    tail = MathF.Min(tail, Sdf.Circle(x, y, 0.6f, 0.22f, 0.08f));
                    b.Put(tail, TexturePaint.Mix(hair, TexturePaint.Shade(hair, 0.8f), (y + 0.2f) * 1.5f));
                    // A couple of strands give the tail some flow.
                    b.Put(MathF.Max(MathF.Abs(Sdf.Circle(x, y, 0.25f, 0.02f, 0.3f)) - 0.008f, tail + 0.03f), TexturePaint.Shade(hair, 0.75f), 0.6f);
                    b.Put(MathF.Max(MathF.Abs(Sdf.Circle(x, y, 0.3f, 0.1f, 0.3f)) - 0.007f, tail + 0.03f), TexturePaint.Shade(hair, 0.75f), 0.5f);
                    // The tie takes AccessoryColor whatever the Accessory is.
                    b.Put(Sdf.RoundBox(x, y, 0.45f, -0.25f, 0.05f, 0.065f, 0.03f), look.AccessoryColor);
                    break;
                }
            case HairStyle.Curly:
                {
                    float d = float.MaxValue;
                    for (int i = 0; i < 15; i++)
                    {
                        // Runs from 0.85π to 2.15π. With y down, i = 7 gives 1.5π, the top of the
                        // head, and the ends drop slightly below the arc's centre on both sides.
                        float a = MathF.PI * (0.85f + 1.3f * i / 14f);
                        d = MathF.Min(d, Sdf.Circle(x, y, MathF.Cos(a) * 0.43f, -0.08f + MathF.Sin(a) * 0.45f, 0.14f));
                    }
                    b.Put(d, hair);
                    // Adding 0.04 shrinks the shape, so the darker middle leaves a lighter border
                    // along the curls.
                    b.Put(d + 0.04f, TexturePaint.Shade(hair, 0.92f));
                    break;
                }
            case HairStyle.Buns:
                b.Put(Sdf.Circle(x, y, -0.3f, -0.47f, 0.15f), hair);
                b.Put(Sdf.Circle(x, y, 0.3f, -0.47f, 0.15f), hair);
                b.Put(Sdf.RoundBox(x, y, 0, -0.05f, 0.48f, 0.4f, 0.3f), hair);
                break;
        }
    }

    /// <summary>
    /// Chooses the hair shape over the face. Cases that break leave their distance in d for the
    /// shared paint and shine at the end; those that return have done their own painting, or draw
    /// nothing in the default case.
    /// </summary>
    static void FrontHair(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var baseColor = look.Hair;
        // Lighter on top, darker toward the face.
        var hair = TexturePaint.Mix(TexturePaint.Lighten(baseColor, 0.12f), TexturePaint.Shade(baseColor, 0.9f), (y + 0.55f) * 2f);
        float cap = Sdf.Circle(x, y, 0, -0.11f, 0.455f);
        float d;
        switch (look.HairStyle)
        {
            case HairStyle.Buzz:
                {
                    // The lambda parameter ax is the signed x, here and in the cases below. This
                    // hairline is at -0.27 in the middle and drops to -0.05 beyond |x| = 0.38.
                    d = MathF.Max(Sdf.Circle(x, y, 0, -0.085f, 0.415f), Below(x, y, ax => -0.27f + 0.22f * TexturePaint.SmoothStep(0.26f, 0.38f, MathF.Abs(ax))));
                    // The grain is sampled on cells 1/180 of a unit wide, so it scales with the
                    // picture rather than following its pixels.
                    float stubble = TexturePaint.Hash((int)((x + 1) * 180), (int)((y + 1) * 180), 77);
                    b.Put(d, TexturePaint.Shade(hair, 0.9f + 0.15f * stubble), 0.92f);
                    return;
                }
            case HairStyle.Short:
                // Using signed x tilts the hairline: -0.274 at x = -0.2 but -0.226 at x = 0.2.
                // Past |x| = 0.37 it levels off at -0.05 for the sideburns.
                d = MathF.Max(cap, Below(x, y, ax => Mixf(-0.25f + 0.12f * ax, -0.05f, TexturePaint.SmoothStep(0.27f, 0.37f, MathF.Abs(ax)))));
                // A swoosh of fringe over the forehead.
                d = MathF.Min(d, Sdf.Ellipse(x, y, -0.08f, -0.32f, 0.3f, 0.12f));
                break;
            case HairStyle.Spiky:
                {
                    float dx = x, dy = y + 0.11f;
                    float len = MathF.Sqrt(dx * dx + dy * dy);
                    float angle = MathF.Atan2(dy, dx);
                    float spikes = 0f;
                    if (dy < 0.05f)
                    {
                        // Above the centre the angle runs from -π to 0, which maps to 0 to 7 and
                        // so gives seven spikes.
                        float t = TexturePaint.Frac((angle + MathF.PI) / MathF.PI * 7f);
                        // A triangle wave, 0 at both ends of a spike and 0.1 at t = 0.5. The last
                        // factor fades spikes in from dy = 0.05 up to full height at -0.15, so
                        // they don't start abruptly at the sides.
                        spikes = 0.1f * (1f - MathF.Abs(t - 0.5f) * 2f) * TexturePaint.SmoothStep(0.05f, -0.15f, dy);
                    }
                    // With a radius that varies by angle this is steeper than a true distance, by
                    // roughly 1.36 on a spike's flank. Multiplying by 0.75 brings it back near 1,
                    // which keeps the edges smooth.
                    float spiky = (len - 0.43f - spikes) * 0.75f;
                    d = MathF.Max(spiky, Below(x, y, ax => Mixf(-0.24f - 0.04f * MathF.Cos(ax * 30f), -0.04f, TexturePaint.SmoothStep(0.27f, 0.37f, MathF.Abs(ax)))));
                    break;
                }
            case HairStyle.Bob:
            case HairStyle.Buns:
                // The cosine gives the fringe a wavy edge. At the sides the line drops to 0.32,
                // lower than the cap reaches there, so the cap's own outline ends the hair.
                d = MathF.Max(cap, Below(x, y, ax => Mixf(-0.19f + 0.1f * ax * ax - 0.012f * MathF.Cos(ax * 45f), 0.32f, TexturePaint.SmoothStep(0.3f, 0.38f, MathF.Abs(ax)))));
                break;
            case HairStyle.Long:
                {
                    float parted = MathF.Max(cap, Below(x, y, ax => -0.38f + 0.75f * MathF.Abs(ax)));
                    // Locks falling in front of the shoulders on both sides.
                    float curtains = MathF.Min(Sdf.Ellipse(x, y, -0.42f, 0.2f, 0.135f, 0.52f), Sdf.Ellipse(x, y, 0.42f, 0.2f, 0.135f, 0.52f));
                    // Negating the ellipse cuts the face area out of the locks, so they hang
                    // beside it.
                    d = MathF.Min(parted, MathF.Max(curtains, -Sdf.Ellipse(x, y, 0, 0.02f, 0.34f, 0.5f)));
                    b.Put(d, hair);
                    // The parting line.
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.56f, 0, -0.38f, 0.006f), cap), TexturePaint.Shade(baseColor, 0.7f));
                    Shine(ref b, cap);
                    return;
                }
            case HairStyle.Ponytail:
                // A side-swept fringe: about -0.15 at x = -0.3, rising to -0.27 at x = 0.3.
                d = MathF.Max(cap, Below(x, y, ax => Mixf(-0.14f - 0.2f * (ax + 0.35f), -0.06f, TexturePaint.SmoothStep(0.3f, 0.38f, MathF.Abs(ax)))));
                break;
            case HairStyle.Curly:
                {
                    d = MathF.Max(Sdf.Circle(x, y, 0, -0.12f, 0.47f), Below(x, y, ax => Mixf(-0.24f, 0.0f, TexturePaint.SmoothStep(0.3f, 0.4f, MathF.Abs(ax)))));
                    // Seven small circles from x = -0.3 to 0.3 break up the straight fringe; the
                    // nine after them do the same for the outline over the crown.
                    for (int i = 0; i < 7; i++)
                        d = MathF.Min(d, Sdf.Circle(x, y, -0.3f + 0.1f * i, -0.25f + 0.015f * MathF.Cos(i * 2.1f), 0.065f));
                    for (int i = 0; i < 9; i++)
                    {
                        float a = MathF.PI * (1.05f + 0.9f * i / 8f);
                        d = MathF.Min(d, Sdf.Circle(x, y, MathF.Cos(a) * 0.45f, -0.12f + MathF.Sin(a) * 0.45f, 0.09f));
                    }
                    b.Put(d, hair);
                    // Little curl marks scattered over the hair.
                    var (f1, _, _) = TexturePaint.Cells((x + 1f) * 0.5f, (y + 1f) * 0.5f, 18, 18, 5);
                    // Negative where f1 is between 0.2 and 0.3, a thin band.
                    float curl = MathF.Abs(f1 - 0.25f) - 0.05f;
                    // With 18 cells across 2 units a cell is about 0.11 wide, so this factor turns
                    // cell units into badge units. The 0.02 inset keeps marks off the hair's edge.
                    b.Put(MathF.Max(curl * 0.11f, d + 0.02f), TexturePaint.Shade(baseColor, 0.8f), 0.7f);
                    Shine(ref b, d);
                    return;
                }
            default:
                return;
        }
        b.Put(d, hair);
        Shine(ref b, d);
    }

    /// <summary>A glossy arc of light across the top of the hair.</summary>
    static void Shine(ref Brush b, float hairDistance)
    {
        float arc = MathF.Abs(Sdf.Circle(b.X, b.Y, 0.02f, -0.05f, 0.42f)) - 0.025f;
        float side = b.X + 0.12f;
        // Intersects the ring with the hair inset by 0.03, x below -0.12 and y above -0.3, leaving
        // a short arc at the upper left.
        float mask = MathF.Max(MathF.Max(arc, hairDistance + 0.03f), MathF.Max(side, b.Y + 0.3f));
        b.Put(mask, Color.White, 0.28f, soft: 3f);
    }

    /// <summary>A distance-like value that is negative above the curve y = f(x), scaled by the slope so edges stay sharp.</summary>
    static float Below(float x, float y, Func<float, float> f)
    {
        float fy = f(x);
        // The slope is a central difference, so f is called three times per pixel and must accept
        // x slightly to either side.
        float slope = (f(x + 0.002f) - f(x - 0.002f)) / 0.004f;
        // Vertical distance overstates the true distance on a slope. With the Long parting's slope
        // of 0.75 the divisor is 1.25.
        return (y - fy) / MathF.Sqrt(1f + slope * slope);
    }

    /// <summary>
    /// Does not clamp t; callers pass a SmoothStep result.
    /// </summary>
    static float Mixf(float a, float b, float t) => a + (b - a) * t;
}
