using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>Hair cuts a portrait can have.</summary>
public enum HairStyle
{
    /// <summary>Very short, close to the scalp.</summary>
    Buzz,
    /// <summary>Short with a side-swept fringe.</summary>
    Short,
    /// <summary>Short with spikes on top.</summary>
    Spiky,
    /// <summary>Chin-length bob with straight bangs.</summary>
    Bob,
    /// <summary>Long, parted in the middle, down to the shoulders.</summary>
    Long,
    /// <summary>Pulled back into a ponytail with swept bangs.</summary>
    Ponytail,
    /// <summary>A big mop of curls.</summary>
    Curly,
    /// <summary>Two buns on top with a short bob.</summary>
    Buns,
}

/// <summary>Something worn on the head or face.</summary>
public enum Accessory
{
    /// <summary>Nothing extra.</summary>
    None,
    /// <summary>A baseball cap facing forward.</summary>
    Cap,
    /// <summary>Dark sunglasses with a glare.</summary>
    Sunglasses,
    /// <summary>Round clear glasses.</summary>
    Glasses,
    /// <summary>A hair bow on one side.</summary>
    Bow,
}

/// <summary>How the top of the shirt looks.</summary>
public enum ShirtStyle
{
    /// <summary>Round neckline with a ribbed band.</summary>
    Crew,
    /// <summary>V-shaped neckline.</summary>
    VNeck,
    /// <summary>Crew neck with horizontal stripes.</summary>
    Striped,
    /// <summary>Polo shirt with a white collar.</summary>
    Collar,
}

/// <summary>Everything that makes one character's portrait look the way it does.</summary>
public sealed record AvatarLook
{
    /// <summary>The picture name given to the portrait.</summary>
    public string Name { get; init; } = "Avatar";
    /// <summary>Skin colour of face, ears and neck.</summary>
    public Color Skin { get; init; } = Color.FromHex(0xF2C29B);
    /// <summary>Colour of hair, eyebrows and beard.</summary>
    public Color Hair { get; init; } = Color.FromHex(0x6B4226);
    /// <summary>The hair cut.</summary>
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    /// <summary>Iris colour.</summary>
    public Color Eyes { get; init; } = Color.FromHex(0x5A3A22);
    /// <summary>Shirt colour.</summary>
    public Color Shirt { get; init; } = Color.FromHex(0x2F8CF0);
    /// <summary>The shirt's neckline and pattern.</summary>
    public ShirtStyle ShirtStyle { get; init; } = ShirtStyle.Crew;
    /// <summary>Badge colour at the top of the gradient.</summary>
    public Color BackgroundTop { get; init; } = Color.FromHex(0xFFD66B);
    /// <summary>Badge colour at the bottom of the gradient.</summary>
    public Color BackgroundBottom { get; init; } = Color.FromHex(0xFF9A3C);
    /// <summary>Something worn on the head or face.</summary>
    public Accessory Accessory { get; init; } = Accessory.None;
    /// <summary>Colour of the cap, bow, frames or hair tie.</summary>
    public Color AccessoryColor { get; init; } = Color.FromHex(0xE8303A);
    /// <summary>A full beard with a moustache.</summary>
    public bool Beard { get; init; }
    /// <summary>Freckles across the cheeks.</summary>
    public bool Freckles { get; init; }
    /// <summary>Eyelash flicks at the outer corners of the eyes.</summary>
    public bool Lashes { get; init; }
    /// <summary>A wide open grin instead of a closed smile.</summary>
    public bool OpenSmile { get; init; } = true;
}

/// <summary>
/// Friendly character portraits drawn in code on a round badge, transparent outside it, with smooth anti-aliased edges.
/// </summary>
public static class AvatarPortraits
{
    /// <summary>The catalogue's looks, in the order of <see cref="MakeCatalogue"/>.</summary>
    public static readonly IReadOnlyList<AvatarLook> Looks = new[]
    {
        new AvatarLook
        {
            Name = "Avatar_Male1", Skin = Color.FromHex(0xF5CBA7), Hair = Color.FromHex(0x7A4A24), HairStyle = HairStyle.Short,
            Eyes = Color.FromHex(0x3F7FBF), Shirt = Color.FromHex(0x2F7FE8), ShirtStyle = ShirtStyle.Crew,
            BackgroundTop = Color.FromHex(0xFFE07A), BackgroundBottom = Color.FromHex(0xFF9E3D),
        },
        new AvatarLook
        {
            Name = "Avatar_Female1", Skin = Color.FromHex(0xD9A074), Hair = Color.FromHex(0x3B2416), HairStyle = HairStyle.Long,
            Eyes = Color.FromHex(0x4A2E1C), Shirt = Color.FromHex(0xFF5C9A), ShirtStyle = ShirtStyle.VNeck,
            BackgroundTop = Color.FromHex(0x7FF0E0), BackgroundBottom = Color.FromHex(0x1BB5C9), Lashes = true,
        },
        new AvatarLook
        {
            Name = "Avatar_Male2", Skin = Color.FromHex(0x8D5A3B), Hair = Color.FromHex(0x1E1410), HairStyle = HairStyle.Buzz,
            Eyes = Color.FromHex(0x2B1A10), Shirt = Color.FromHex(0x3DBE5A), ShirtStyle = ShirtStyle.Collar,
            BackgroundTop = Color.FromHex(0xC9A2FF), BackgroundBottom = Color.FromHex(0x7B5CE6), OpenSmile = false,
        },
        new AvatarLook
        {
            Name = "Avatar_Female2", Skin = Color.FromHex(0xFAD9C1), Hair = Color.FromHex(0xF2B84B), HairStyle = HairStyle.Ponytail,
            Eyes = Color.FromHex(0x3E8E5E), Shirt = Color.FromHex(0xFFC93C), ShirtStyle = ShirtStyle.Striped,
            BackgroundTop = Color.FromHex(0x8FD3FF), BackgroundBottom = Color.FromHex(0x3D8BFF), Lashes = true,
            Accessory = Accessory.Bow, AccessoryColor = Color.FromHex(0xFF4F7B),
        },
        new AvatarLook
        {
            Name = "Avatar_5", Skin = Color.FromHex(0xE8B48A), Hair = Color.FromHex(0xA0522D), HairStyle = HairStyle.Short,
            Eyes = Color.FromHex(0x5A3A22), Shirt = Color.FromHex(0xFF7A2E), ShirtStyle = ShirtStyle.Striped,
            BackgroundTop = Color.FromHex(0xC6F56B), BackgroundBottom = Color.FromHex(0x4CC24A),
            Accessory = Accessory.Cap, AccessoryColor = Color.FromHex(0xE8303A), Freckles = true,
        },
        new AvatarLook
        {
            Name = "Avatar_6", Skin = Color.FromHex(0xC68B5E), Hair = Color.FromHex(0x1A1A24), HairStyle = HairStyle.Spiky,
            Eyes = Color.FromHex(0x2B1A10), Shirt = Color.FromHex(0x16B6A8), ShirtStyle = ShirtStyle.Collar,
            BackgroundTop = Color.FromHex(0xFFB3D9), BackgroundBottom = Color.FromHex(0xFF5FA8),
            Accessory = Accessory.Sunglasses, AccessoryColor = Color.FromHex(0x23233A),
        },
        new AvatarLook
        {
            Name = "Avatar_7", Skin = Color.FromHex(0xF7D0B5), Hair = Color.FromHex(0xC8562A), HairStyle = HairStyle.Curly,
            Eyes = Color.FromHex(0x3E8E5E), Shirt = Color.FromHex(0x8A5CF0), ShirtStyle = ShirtStyle.Crew,
            BackgroundTop = Color.FromHex(0xC4F7DA), BackgroundBottom = Color.FromHex(0x3FCF98), Freckles = true, Lashes = true,
        },
        new AvatarLook
        {
            Name = "Avatar_8", Skin = Color.FromHex(0xB07350), Hair = Color.FromHex(0x3A2A20), HairStyle = HairStyle.Buzz,
            Eyes = Color.FromHex(0x2B1A10), Shirt = Color.FromHex(0xE8433A), ShirtStyle = ShirtStyle.VNeck,
            BackgroundTop = Color.FromHex(0x9FE8FF), BackgroundBottom = Color.FromHex(0x38A8E8), Beard = true,
            Accessory = Accessory.Glasses, AccessoryColor = Color.FromHex(0x3A2A20),
        },
    };

    /// <summary>All catalogue portraits: Avatar_Male1, Avatar_Female1, Avatar_Male2, Avatar_Female2, Avatar_5 to Avatar_8.</summary>
    public static Picture[] MakeCatalogue(int size = 256) => Looks.Select(l => Make(l, size)).ToArray();

    /// <summary>Draws one character's portrait, named after the look.</summary>
    public static Picture Make(AvatarLook look, int size = 256)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "portraits need at least 8 pixels");
        float px = 2f / size;
        return TexturePaint.Render(size, size, look.Name, false, (u, v) => Person(new Brush(u * 2 - 1, v * 2 - 1, px), look));
    }

    /// <summary>A neutral grey silhouette on a soft gradient, for a profile without a chosen character.</summary>
    public static Picture MakeDefault(int size = 256)
    {
        float px = 2f / size;
        return TexturePaint.Render(size, size, "Avatar_Default", false, (u, v) =>
        {
            var b = new Brush(u * 2 - 1, v * 2 - 1, px);
            Badge(ref b, Color.FromHex(0xEEF3F9), Color.FromHex(0xB7C4D6), rays: false);
            float x = b.X, y = b.Y;
            var tone = TexturePaint.Mix(Color.FromHex(0xAAB7CA), Color.FromHex(0x8190A8), (y + 0.5f) * 0.7f);
            b.Put(Sdf.Ellipse(x, y, 0, 0.9f, 0.6f, 0.52f), tone);
            b.Put(Sdf.Circle(x, y, 0, -0.12f, 0.31f), tone);
            // A soft sheen on the head keeps the silhouette from looking flat.
            b.Put(Sdf.Ellipse(x, y, -0.1f, -0.26f, 0.1f, 0.07f), Color.White, 0.2f, soft: 8f);
            Rim(ref b);
            return b.Finish();
        });
    }

    /// <summary>A cute robot with a screen face and glowing eyes, for computer rivals.</summary>
    public static Picture MakeBot(int size = 256)
    {
        float px = 2f / size;
        return TexturePaint.Render(size, size, "Avatar_Bot", false, (u, v) =>
        {
            var b = new Brush(u * 2 - 1, v * 2 - 1, px);
            Badge(ref b, Color.FromHex(0x9CF5D8), Color.FromHex(0x2FB5C8), rays: true);
            Robot(ref b);
            return b.Finish();
        });
    }

    /// <summary>One pixel being painted: its position in badge units (-1..1, y down), the pixel size and the colour so far.</summary>
    struct Brush
    {
        public readonly float X, Y, Px;
        public Color C;
        public float Alpha;

        public Brush(float x, float y, float px)
        {
            X = x;
            Y = y;
            Px = px;
            C = Color.White;
            Alpha = 0f;
        }

        /// <summary>Paints a colour where the distance is negative; soft widens the edge for blush and glow.</summary>
        public void Put(float d, Color color, float opacity = 1f, float soft = 1f)
        {
            float k = Sdf.Fill(d, Px * soft) * opacity;
            if (k > 0f) C = TexturePaint.Mix(C, color, k);
        }

        public readonly Color Finish() => C.WithAlpha(Alpha);

        /// <summary>The same pixel seen through a magnifier centred on the badge, keeping the paint so far.</summary>
        public readonly Brush Zoom(float scale) => new(X / scale, Y / scale, Px / scale) { C = C, Alpha = Alpha };
    }

    static readonly float[] Sides = { -1f, 1f };
    static readonly (float, float)[] VNeck = { (-0.16f, 0.55f), (0.16f, 0.55f), (0f, 0.75f) };
    static readonly (float, float)[] CollarLeft = { (-0.02f, 0.63f), (-0.21f, 0.54f), (-0.17f, 0.72f) };
    static readonly (float, float)[] CollarRight = { (0.02f, 0.63f), (0.21f, 0.54f), (0.17f, 0.72f) };
    static readonly (float, float)[] BowLeft = { (-0.27f, -0.42f), (-0.44f, -0.52f), (-0.42f, -0.32f) };
    static readonly (float, float)[] BowRight = { (-0.27f, -0.42f), (-0.1f, -0.52f), (-0.12f, -0.32f) };
    static readonly (float, float)[] CapStar = Sdf.StarShape(0.06f, 0.026f);

    const float BadgeRadius = 0.97f;
    const float InnerRadius = 0.89f;

    /// <summary>The round badge: a bright gradient with faint rays inside a white rim.</summary>
    static void Badge(ref Brush b, Color top, Color bottom, bool rays)
    {
        float x = b.X, y = b.Y;
        float r = MathF.Sqrt(x * x + y * y);
        b.Alpha = Sdf.Fill(r - BadgeRadius, b.Px);
        var c = TexturePaint.Mix(top, bottom, (y + 0.9f) / 1.8f);
        if (rays)
        {
            float angle = MathF.Atan2(y, x);
            float ray = 0.5f + 0.5f * MathF.Cos(angle * 12f);
            c = TexturePaint.Lighten(c, TexturePaint.SmoothStep(0.3f, 0.7f, ray) * 0.1f);
        }
        // A soft glow in the upper left, like light on a glossy button.
        float glow = 1f - TexturePaint.SmoothStep(0f, 0.9f, Sdf.Circle(x, y, -0.35f, -0.45f, 0f));
        c = TexturePaint.Lighten(c, glow * 0.3f);
        b.C = c;
    }

    /// <summary>Paints the white rim last so it frames everything inside, with a thin shadow on its inner edge.</summary>
    static void Rim(ref Brush b)
    {
        float r = MathF.Sqrt(b.X * b.X + b.Y * b.Y);
        b.Put(InnerRadius + 0.035f - r, Color.Black, 0.12f, soft: 6f);
        var rim = TexturePaint.Mix(Color.White, Color.FromHex(0xDDE6F0), (b.Y + 1f) * 0.5f);
        b.Put(InnerRadius - r, rim);
        b.Put(MathF.Abs(r - BadgeRadius + 0.012f) - 0.008f, Color.FromHex(0xC9D4E2), 0.6f);
    }

    static Color Person(Brush badge, AvatarLook look)
    {
        Badge(ref badge, look.BackgroundTop, look.BackgroundBottom, rays: true);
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
            b.Put(Sdf.Ellipse(x, y, s * 0.395f, 0.0f, 0.075f, 0.1f), skin);
            b.Put(Sdf.Ellipse(x, y, s * 0.405f, 0.005f, 0.035f, 0.06f), skinShade);
        }

        // Head, a little darker toward its edge for roundness.
        float head = HeadDistance(x, y);
        var face = TexturePaint.Shade(skin, 1f - 0.1f * TexturePaint.SmoothStep(-0.16f, 0f, head));
        face = TexturePaint.Lighten(face, 0.12f * (1f - TexturePaint.SmoothStep(0f, 0.25f, Sdf.Circle(x, y, -0.12f, -0.2f, 0f))));
        b.Put(head, face);

        Face(ref b, look);
        FrontHair(ref b, look);
        Headwear(ref b, look);
        badge.C = b.C;
        Rim(ref badge);
        return badge.Finish();
    }

    static float HeadDistance(float x, float y) => Sdf.Ellipse(x, y, 0, -0.06f, 0.4f, 0.44f);

    static void Body(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        float body = Sdf.Ellipse(x, y, 0, 1.0f, 0.68f, 0.46f);
        var shirt = TexturePaint.Mix(TexturePaint.Lighten(look.Shirt, 0.18f), TexturePaint.Shade(look.Shirt, 0.85f), (y - 0.55f) * 2.2f);
        shirt = TexturePaint.Shade(shirt, 1f - 0.18f * TexturePaint.SmoothStep(0.35f, 0.7f, MathF.Abs(x)));
        b.Put(body, shirt);
        if (look.ShirtStyle == ShirtStyle.Striped)
        {
            // Stripe distance in shirt units: the stripe coordinate runs nine times faster than y.
            float f = TexturePaint.Frac(y * 9f);
            float stripe = (MathF.Abs(f - 0.5f) - 0.2f) / 9f;
            b.Put(MathF.Max(stripe, body), TexturePaint.Lighten(shirt, 0.75f));
        }
    }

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
                    b.Put(MathF.Abs(Sdf.Polygon(x, y, CollarLeft) - 0.012f) - 0.006f, Color.FromHex(0xC9D3DF));
                    b.Put(MathF.Abs(Sdf.Polygon(x, y, CollarRight) - 0.012f) - 0.006f, Color.FromHex(0xC9D3DF));
                    b.Put(Sdf.Circle(x, y, 0, 0.75f, 0.016f), white);
                    break;
                }
            default:
                {
                    float opening = Sdf.Ellipse(x, y, 0, 0.575f, 0.16f, 0.075f);
                    b.Put(opening - 0.03f, trim);
                    b.Put(opening, skinShade);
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
                float ex = s * 0.15f, ey = -0.02f;
                float white = Sdf.Ellipse(x, y, ex, ey, 0.068f, 0.078f);
                b.Put(white, Color.White);
                float iris = MathF.Max(Sdf.Circle(x, y, ex + s * 0.004f, ey + 0.012f, 0.05f), white);
                var irisColor = TexturePaint.Mix(TexturePaint.Lighten(look.Eyes, 0.25f), TexturePaint.Shade(look.Eyes, 0.7f), (ey + 0.05f - y) * 8f);
                b.Put(iris, irisColor);
                b.Put(MathF.Max(Sdf.Circle(x, y, ex + s * 0.004f, ey + 0.012f, 0.027f), white), Color.FromHex(0x141018));
                b.Put(Sdf.Circle(x, y, ex - 0.018f, ey - 0.008f, 0.018f), Color.White);
                b.Put(Sdf.Circle(x, y, ex + 0.018f, ey + 0.03f, 0.008f), Color.White, 0.9f);
                // Upper lid line, and a lash flick at the outer corner.
                float lid = MathF.Max(MathF.Abs(white) - 0.008f, y - (ey - 0.03f));
                b.Put(lid, Color.FromHex(0x2A1A14));
                if (look.Lashes)
                    b.Put(Sdf.Segment(x, y, ex + s * 0.058f, ey - 0.045f, ex + s * 0.092f, ey - 0.075f, 0.009f), Color.FromHex(0x2A1A14));
            }
        }
        foreach (float s in Sides)
        {
            float ex = s * 0.15f;
            // Arched a little, which reads as cheerful; flat or slanted brows look cross.
            b.Put(Arc(x, -y, ex, 0.05f, 0.1f, 0.55f) - 0.016f, brow);
        }

        // Nose: a soft button with a highlight.
        b.Put(Sdf.Ellipse(x, y, 0, 0.085f, 0.04f, 0.03f), TexturePaint.Shade(skin, 0.86f), 1f, soft: 2f);
        b.Put(Sdf.Circle(x, y, -0.012f, 0.074f, 0.012f), TexturePaint.Lighten(skin, 0.45f), 0.7f, soft: 3f);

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
            b.Put(MathF.Max(mouth, y - 0.205f), Color.White);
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
        float angle = MathF.Atan2(dx, dy);
        if (MathF.Abs(angle) <= halfAngle)
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r);
        float ax = MathF.Sin(halfAngle) * r * MathF.Sign(dx), ay = MathF.Cos(halfAngle) * r;
        float ex = dx - ax, ey = dy - ay;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    static void Beard(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        // The jaw outline grown a little, below a line from the sideburns down past the cheeks.
        float jaw = Sdf.Ellipse(x, y, 0, 0.0f, 0.415f, 0.5f);
        float below = -Below(x, y, BeardTop);
        float beard = MathF.Max(jaw, below);
        var beardColor = TexturePaint.Mix(TexturePaint.Lighten(look.Hair, 0.1f), TexturePaint.Shade(look.Hair, 0.85f), (y - 0.1f) * 2.5f);
        b.Put(beard, beardColor);
    }

    /// <summary>The beard's upper edge: high at the sideburns, dipping under the cheeks, meeting the moustache.</summary>
    static float BeardTop(float x)
    {
        float ax = MathF.Abs(x);
        return 0.13f + 0.04f * TexturePaint.SmoothStep(0.08f, 0.2f, ax) - 0.17f * TexturePaint.SmoothStep(0.22f, 0.37f, ax);
    }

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
                    tail = MathF.Min(tail, Sdf.Circle(x, y, 0.6f, 0.22f, 0.08f));
                    b.Put(tail, TexturePaint.Mix(hair, TexturePaint.Shade(hair, 0.8f), (y + 0.2f) * 1.5f));
                    // A couple of strands give the tail some flow.
                    b.Put(MathF.Max(MathF.Abs(Sdf.Circle(x, y, 0.25f, 0.02f, 0.3f)) - 0.008f, tail + 0.03f), TexturePaint.Shade(hair, 0.75f), 0.6f);
                    b.Put(MathF.Max(MathF.Abs(Sdf.Circle(x, y, 0.3f, 0.1f, 0.3f)) - 0.007f, tail + 0.03f), TexturePaint.Shade(hair, 0.75f), 0.5f);
                    b.Put(Sdf.RoundBox(x, y, 0.45f, -0.25f, 0.05f, 0.065f, 0.03f), look.AccessoryColor);
                    break;
                }
            case HairStyle.Curly:
                {
                    float d = float.MaxValue;
                    for (int i = 0; i < 15; i++)
                    {
                        float a = MathF.PI * (0.85f + 1.3f * i / 14f);
                        d = MathF.Min(d, Sdf.Circle(x, y, MathF.Cos(a) * 0.43f, -0.08f + MathF.Sin(a) * 0.45f, 0.14f));
                    }
                    b.Put(d, hair);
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
                    d = MathF.Max(Sdf.Circle(x, y, 0, -0.085f, 0.415f), Below(x, y, ax => -0.27f + 0.22f * TexturePaint.SmoothStep(0.26f, 0.38f, MathF.Abs(ax))));
                    float stubble = TexturePaint.Hash((int)((x + 1) * 180), (int)((y + 1) * 180), 77);
                    b.Put(d, TexturePaint.Shade(hair, 0.9f + 0.15f * stubble), 0.92f);
                    return;
                }
            case HairStyle.Short:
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
                        float t = TexturePaint.Frac((angle + MathF.PI) / MathF.PI * 7f);
                        spikes = 0.1f * (1f - MathF.Abs(t - 0.5f) * 2f) * TexturePaint.SmoothStep(0.05f, -0.15f, dy);
                    }
                    float spiky = (len - 0.43f - spikes) * 0.75f;
                    d = MathF.Max(spiky, Below(x, y, ax => Mixf(-0.24f - 0.04f * MathF.Cos(ax * 30f), -0.04f, TexturePaint.SmoothStep(0.27f, 0.37f, MathF.Abs(ax)))));
                    break;
                }
            case HairStyle.Bob:
            case HairStyle.Buns:
                d = MathF.Max(cap, Below(x, y, ax => Mixf(-0.19f + 0.1f * ax * ax - 0.012f * MathF.Cos(ax * 45f), 0.32f, TexturePaint.SmoothStep(0.3f, 0.38f, MathF.Abs(ax)))));
                break;
            case HairStyle.Long:
                {
                    float parted = MathF.Max(cap, Below(x, y, ax => -0.38f + 0.75f * MathF.Abs(ax)));
                    // Locks falling in front of the shoulders on both sides.
                    float curtains = MathF.Min(Sdf.Ellipse(x, y, -0.42f, 0.2f, 0.135f, 0.52f), Sdf.Ellipse(x, y, 0.42f, 0.2f, 0.135f, 0.52f));
                    d = MathF.Min(parted, MathF.Max(curtains, -Sdf.Ellipse(x, y, 0, 0.02f, 0.34f, 0.5f)));
                    b.Put(d, hair);
                    // The parting line.
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.56f, 0, -0.38f, 0.006f), cap), TexturePaint.Shade(baseColor, 0.7f));
                    Shine(ref b, cap);
                    return;
                }
            case HairStyle.Ponytail:
                d = MathF.Max(cap, Below(x, y, ax => Mixf(-0.14f - 0.2f * (ax + 0.35f), -0.06f, TexturePaint.SmoothStep(0.3f, 0.38f, MathF.Abs(ax)))));
                break;
            case HairStyle.Curly:
                {
                    d = MathF.Max(Sdf.Circle(x, y, 0, -0.12f, 0.47f), Below(x, y, ax => Mixf(-0.24f, 0.0f, TexturePaint.SmoothStep(0.3f, 0.4f, MathF.Abs(ax)))));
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
                    float curl = MathF.Abs(f1 - 0.25f) - 0.05f;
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
        float mask = MathF.Max(MathF.Max(arc, hairDistance + 0.03f), MathF.Max(side, b.Y + 0.3f));
        b.Put(mask, Color.White, 0.28f, soft: 3f);
    }

    /// <summary>A distance-like value that is negative above the curve y = f(x), scaled by the slope so edges stay sharp.</summary>
    static float Below(float x, float y, Func<float, float> f)
    {
        float fy = f(x);
        float slope = (f(x + 0.002f) - f(x - 0.002f)) / 0.004f;
        return (y - fy) / MathF.Sqrt(1f + slope * slope);
    }

    static float Mixf(float a, float b, float t) => a + (b - a) * t;

    static void Headwear(ref Brush b, AvatarLook look)
    {
        float x = b.X, y = b.Y;
        var color = look.AccessoryColor;
        switch (look.Accessory)
        {
            case Accessory.Cap:
                {
                    float crown = MathF.Max(Sdf.Circle(x, y, 0, -0.13f, 0.47f), y + 0.2f) - 0.0f;
                    var crownColor = TexturePaint.Mix(TexturePaint.Lighten(color, 0.15f), TexturePaint.Shade(color, 0.85f), (y + 0.6f) * 2.2f);
                    b.Put(crown, crownColor);
                    // Seams meeting at the button.
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.6f, -0.22f, -0.2f, 0.006f), crown), TexturePaint.Shade(color, 0.7f), 0.7f);
                    b.Put(MathF.Max(Sdf.Segment(x, y, 0, -0.6f, 0.22f, -0.2f, 0.006f), crown), TexturePaint.Shade(color, 0.7f), 0.7f);
                    b.Put(Sdf.Circle(x, y, 0, -0.37f, 0.085f), Color.White);
                    b.Put(Sdf.Polygon(x, y + 0.37f, CapStar), Color.FromHex(0xFFC93C));
                    b.Put(Sdf.Circle(x, y, 0, -0.595f, 0.03f), TexturePaint.Shade(color, 0.8f));
                    float brim = Sdf.Ellipse(x, y, 0, -0.185f, 0.46f, 0.075f);
                    b.Put(brim, TexturePaint.Shade(color, 0.72f));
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
                        b.Put(lens - 0.02f, frame);
                        var glass = TexturePaint.Mix(Color.FromHex(0x3A3F8F), Color.FromHex(0x12142E), (y + 0.09f) * 6f);
                        b.Put(lens, glass);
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
                    float cx = BowLeft[0].Item1, cy = BowLeft[0].Item2;
                    float bow = MathF.Min(Sdf.Polygon(x, y, BowLeft), Sdf.Polygon(x, y, BowRight)) - 0.03f;
                    b.Put(bow, TexturePaint.Mix(TexturePaint.Lighten(color, 0.2f), TexturePaint.Shade(color, 0.85f), (y - cy + 0.12f) * 4f));
                    b.Put(Sdf.Circle(x, y, cx, cy, 0.045f), TexturePaint.Shade(color, 0.8f));
                    b.Put(Sdf.Circle(x, y, cx - 0.01f, cy - 0.01f, 0.015f), TexturePaint.Lighten(color, 0.5f));
                    break;
                }
        }
    }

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
        b.Put(Sdf.Circle(x, y, 0, 0.78f, 0.11f), glow, 0.5f, soft: 10f);
        b.Put(Sdf.Circle(x, y, 0, 0.78f, 0.055f), Color.FromHex(0xFF5C8A));
        b.Put(Sdf.Circle(x, y, -0.015f, 0.765f, 0.018f), Color.White, 0.8f);

        // Ribbed neck.
        float neck = Sdf.RoundBox(x, y, 0, 0.5f, 0.1f, 0.12f, 0.03f);
        b.Put(neck, Color.FromHex(0x7F8FA6));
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
            b.Put(Sdf.RoundBox(x, y, s * 0.45f, -0.04f, 0.06f, 0.12f, 0.05f), accent);
            b.Put(Sdf.Circle(x, y, s * 0.47f, -0.04f, 0.025f), TexturePaint.Shade(accent, 0.8f));
        }

        // Head, shaded like brushed metal.
        float head = Sdf.RoundBox(x, y, 0, -0.05f, 0.41f, 0.36f, 0.17f);
        var metal = TexturePaint.Mix(metalTop, metalBottom, (y + 0.41f) * 1.3f);
        metal = TexturePaint.Shade(metal, 1f - 0.1f * TexturePaint.SmoothStep(-0.1f, 0f, head));
        b.Put(head, metal);
        b.Put(MathF.Max(Sdf.RoundBox(x, y, -0.2f, -0.33f, 0.12f, 0.03f, 0.03f), head + 0.02f), Color.White, 0.7f, soft: 3f);

        // The screen face.
        float screen = Sdf.RoundBox(x, y, 0, -0.03f, 0.32f, 0.23f, 0.11f);
        b.Put(screen - 0.02f, Color.FromHex(0x6B7C95));
        b.Put(screen, TexturePaint.Mix(Color.FromHex(0x24386A), Color.FromHex(0x121B38), (y + 0.25f) * 2f));
        foreach (float s in Sides)
        {
            float eye = Sdf.RoundBox(x, y, s * 0.13f, -0.07f, 0.055f, 0.075f, 0.055f);
            b.Put(MathF.Max(eye - 0.05f, screen), glow, 0.35f, soft: 8f);
            b.Put(eye, glow);
            b.Put(Sdf.Circle(x, y, s * 0.13f - 0.018f, -0.1f, 0.018f), Color.White, 0.9f);
            b.Put(Sdf.Ellipse(x, y, s * 0.24f, 0.06f, 0.045f, 0.025f), Color.FromHex(0xFF7FA8), 0.6f, soft: 4f);
        }
        b.Put(Arc(x, y, 0, 0.0f, 0.11f, 0.75f) - 0.016f, glow);
        // Glare across the glass.
        float glare = MathF.Max(MathF.Abs(x + y * 0.8f + 0.22f) - 0.035f, screen + 0.015f);
        b.Put(glare, Color.White, 0.12f);
        Rim(ref b);
    }
}
