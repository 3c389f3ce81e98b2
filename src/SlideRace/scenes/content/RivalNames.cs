/*
 * Holds two fixed lists of display names that share no entry, so names drawn from different lists
 * cannot match.
 */
namespace SlideRace.Scenes.Content;

/// <summary>Names the match-making gives the rivals; each panel draws from its own list.</summary>
public static class RivalNames
{
    /// <summary>
    /// Readonly fixes the array reference, not its elements, so a write to one would show
    /// everywhere. The longest entry has 31 characters.
    /// </summary>
    public static readonly string[] First =
    {
        "Splashy Sam", "Wave Rider", "Kai", "Marina", "Tubemaster", "Lulu Lagoon", "Captain Cannonball",
        "Nico", "Bubbles", "Aqua Ace", "Coral", "Flip Flop Freddie", "Zoe Zoom", "Turbo Tom",
        "Sunny", "Mighty Mermaid of the Deep Blue", "Riptide Rita", "Slick Nick", "Puddle Jumper Pete", "Finn",
    };

    /// <summary>
    /// Holds 19 names against 20 in First, so an index valid there can overrun here; bound it by
    /// this array's own Length.
    /// </summary>
    public static readonly string[] Second =
    {
        "Dolphin Dave", "Surfer Sue", "Misty", "Jet Stream", "Hana", "Sir Splashes-a-Lot the Third",
        "Pebbles", "Maverick", "Tidal Tina", "Wet Willy", "Nemo Jr", "Breezy", "Salty Sal",
        "The Unstoppable Water Rocket", "Isla", "Ripple", "Captain Floatie", "Marco", "Ola",
    };
}
