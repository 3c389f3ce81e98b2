/*
 * Paints the robot for one pixel onto a brush that MakeBot has already given a badge background.
 * It layers body, neck, antenna, ear bolts, head, screen and face in that order and closes with
 * Rim, so the caller only has to finish the brush. Unlike a person it is drawn at badge scale,
 * without the zoom.
 */
using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>The computer rivals' robot portrait.</summary>
public static partial class AvatarPortraits
{
    static void Robot(ref Brush b)
    {
        float x = b.X, y = b.Y;
        var metalTop = Color.FromHex(0xEAF1F8);
        var metalBottom = Color.FromHex(0x9FB1C6);
        var accent = Color.FromHex(0xFF8A3D);
        var glow = Color.FromHex(0x66F6FF);

        // Body with a chest light.
        float body = Sdf.RoundBox(x, y, 0, 1.0f, 0.5f, 0.38f, 0.2f);
        b.Put(body, TexturePaint.Mix(metalTop, metalBottom, (y - 0.6f) * 2f));
        // The wide soft glow goes under the lamp, so it shows only as a halo around it.
        b.Put(Sdf.Circle(x, y, 0, 0.78f, 0.11f), glow, 0.5f, soft: 10f);
        b.Put(Sdf.Circle(x, y, 0, 0.78f, 0.055f), Color.FromHex(0xFF5C8A));
        b.Put(Sdf.Circle(x, y, -0.015f, 0.765f, 0.018f), Color.White, 0.8f);

        // Ribbed neck.
        float neck = Sdf.RoundBox(x, y, 0, 0.5f, 0.1f, 0.12f, 0.03f);
        b.Put(neck, Color.FromHex(0x7F8FA6));
        // Negative over 40% of each 1/16 unit; the 0.06 factor below brings it back to roughly
        // badge units.
        float rib = MathF.Abs(TexturePaint.Frac(y * 16f) - 0.5f) - 0.2f;
        b.Put(MathF.Max(rib * 0.06f, neck), Color.FromHex(0x5F6E85), 0.7f);

        // Antenna with a bobble.
        b.Put(Sdf.Segment(x, y, 0, -0.4f, 0, -0.58f, 0.018f), Color.FromHex(0x8092AA));
        b.Put(Sdf.Circle(x, y, 0, -0.63f, 0.11f), Color.FromHex(0xFF6F7F), 0.35f, soft: 10f);
        b.Put(Sdf.Circle(x, y, 0, -0.63f, 0.06f), Color.FromHex(0xFF5C6E));
        b.Put(Sdf.Circle(x, y, -0.018f, -0.65f, 0.018f), Color.White, 0.9f);

        // Ear bolts.
        foreach (float s in Sides)
        {
            // The bolts reach inward to x = 0.39 while the head extends to 0.41, so the head
            // painted next hides the joint.
            b.Put(Sdf.RoundBox(x, y, s * 0.45f, -0.04f, 0.06f, 0.12f, 0.05f), accent);
            b.Put(Sdf.Circle(x, y, s * 0.47f, -0.04f, 0.025f), TexturePaint.Shade(accent, 0.8f));
        }

        // Head, shaded like brushed metal.
        float head = Sdf.RoundBox(x, y, 0, -0.05f, 0.41f, 0.36f, 0.17f);
        // Blends from 0 at the head's top, y = -0.41, to about 0.94 at its bottom, 0.31.
        var metal = TexturePaint.Mix(metalTop, metalBottom, (y + 0.41f) * 1.3f);
        metal = TexturePaint.Shade(metal, 1f - 0.1f * TexturePaint.SmoothStep(-0.1f, 0f, head));
        b.Put(head, metal);
        b.Put(MathF.Max(Sdf.RoundBox(x, y, -0.2f, -0.33f, 0.12f, 0.03f, 0.03f), head + 0.02f), Color.White, 0.7f, soft: 3f);

        // The screen face.
        float screen = Sdf.RoundBox(x, y, 0, -0.03f, 0.32f, 0.23f, 0.11f);
        // The screen grown by 0.02 is painted first and remains visible as a bezel.
        b.Put(screen - 0.02f, Color.FromHex(0x6B7C95));
        b.Put(screen, TexturePaint.Mix(Color.FromHex(0x24386A), Color.FromHex(0x121B38), (y + 0.25f) * 2f));
        foreach (float s in Sides)
        {
            // The corner radius equals the half-width, which makes the eye a capsule.
            float eye = Sdf.RoundBox(x, y, s * 0.13f, -0.07f, 0.055f, 0.075f, 0.055f);
            // The halo is the eye grown by 0.05, limited to the screen so it doesn't light the
            // metal.
            b.Put(MathF.Max(eye - 0.05f, screen), glow, 0.35f, soft: 8f);
            b.Put(eye, glow);
            b.Put(Sdf.Circle(x, y, s * 0.13f - 0.018f, -0.1f, 0.018f), Color.White, 0.9f);
            b.Put(Sdf.Ellipse(x, y, s * 0.24f, 0.06f, 0.045f, 0.025f), Color.FromHex(0xFF7FA8), 0.6f, soft: 4f);
        }
        b.Put(Arc(x, y, 0, 0.0f, 0.11f, 0.75f) - 0.016f, glow);
        // Glare across the glass.
        float glare = MathF.Max(MathF.Abs(x + y * 0.8f + 0.22f) - 0.035f, screen + 0.015f);
        // Comes after the eyes and smile so the reflection lies over them; the 0.015 inset keeps
        // it off the bezel.
        b.Put(glare, Color.White, 0.12f);
        Rim(ref b);
    }
}
