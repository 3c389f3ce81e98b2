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
