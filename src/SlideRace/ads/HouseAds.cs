/*
 * Holds the fixed set of cards, each with a heading, a line of text and two colours.
 * SlideRaceGame.Install assigns the list to the host's ad network when that is a HouseAdNetwork,
 * and does so before the first scene is loaded.
 */
using SlideRace.Engine;

namespace SlideRace.Ads;

/// <summary>The game's own promotional cards, served by the house advertising network.</summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> Cards = new HouseAd[]
    {
        new("Slide Race", "Twenty slides. One splash. Can you win them all?", Color.FromHex(0x1E88E5), Color.FromHex(0xFFD54F)),
        new("Grab the boosts!", "Lightning pick-ups shoot you past your rivals.", Color.FromHex(0x8E24AA), Color.FromHex(0x80DEEA)),
        new("Collect coins", "Fill your bar with coins to claim the win.", Color.FromHex(0xF4511E), Color.FromHex(0xFFF176)),
        new("Dodge the hurdles", "Steer left and right, keep your speed.", Color.FromHex(0x00897B), Color.FromHex(0xFFCC80)),
        new("Make it yours", "Pick an avatar and a name in your profile.", Color.FromHex(0x3949AB), Color.FromHex(0xF48FB1)),
    };
}
