/*
 * Holds one rider's colours and three ready-made looks. RiderMeshes uses the look as its cache
 * key, compared by value because it is a record, and RiderBuilder puts Name in front of most of
 * its material names.
 */
using SlideRace.Engine;

namespace SlideRace.Scenes.Riders;

/// <summary>Colours of one rider: skin, hair, swimsuit and swim ring.</summary>
public sealed record RiderLook(string Name, Color Skin, Color Hair, Color Suit, Color Ring, Color RingStripe)
{
    public static readonly RiderLook Player = new("Player", Color.FromHex(0xF2C29B), Color.FromHex(0x4A2C1A), Color.FromHex(0xFF4757), Color.FromHex(0xFFD93D), Color.FromHex(0xFF6B81));
    public static readonly RiderLook Rival1 = new("Rival1", Color.FromHex(0xC98E62), Color.FromHex(0x1B1B1B), Color.FromHex(0x7B61FF), Color.FromHex(0x48DBFB), Color.FromHex(0xFFFFFF));
    public static readonly RiderLook Rival2 = new("Rival2", Color.FromHex(0xFFD9B8), Color.FromHex(0xE8A33D), Color.FromHex(0x10AC84), Color.FromHex(0xFF9F43), Color.FromHex(0xFFFFFF));
}
