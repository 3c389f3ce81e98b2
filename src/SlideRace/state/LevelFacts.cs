using System.Globalization;

namespace SlideRace.State;

/// <summary>
/// The level facts the subsystems read, in their stored and shared forms. The facts themselves come from the level
/// table, handed to each component by its scene's builder (<c>RivalsOfLevel</c>, the level groups).
/// </summary>
public static class LevelFacts
{
    /// <summary>The stored key that unlocks a level: "l2" for level 2, one per level after the first.</summary>
    public static string UnlockKey(int level) => "l" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The rivals of a level, from the table's column; a level outside the table counts as its nearest row (the
    /// menu's level before any choice, one past the last after "Next"). One rival without a table.
    /// </summary>
    public static int RivalsIn(IReadOnlyList<int> rivalsOfLevel, int level) =>
        rivalsOfLevel == null || rivalsOfLevel.Count == 0 ? 1 : rivalsOfLevel[Math.Clamp(level, 1, rivalsOfLevel.Count) - 1];
}
