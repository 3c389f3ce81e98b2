using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>
/// Friendly character portraits drawn in code on a round badge, transparent outside it, with smooth anti-aliased edges.
/// </summary>
public static partial class AvatarPortraits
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
    public static Picture[] MakeCatalogue(int size = 256) => Painting.SideBySide(Looks.Select(l => (Func<Picture>)(() => Make(l, size))).ToArray());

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
}
