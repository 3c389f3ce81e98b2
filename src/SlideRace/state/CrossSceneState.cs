namespace SlideRace.State;

/// <summary>
/// The process-wide variables the scenes share: the one home where the menu, the race, the motions, the rivals and
/// the profile meet. They live as long as the process, survive scene loads and are never stored.
/// </summary>
public static class CrossSceneState
{
    /// <summary>The selected level: a level of the table after a choice, one past the last after "Next" on the last.</summary>
    public static int LevelNo;
    /// <summary>The next visit of the main menu opens the level selection.</summary>
    public static bool lvls;
    /// <summary>The next visit of the main menu goes straight to the match-making for the level in LevelNo.</summary>
    public static bool matchmakeing;
    /// <summary>The first and the second rival of the match-making have been found.</summary>
    public static bool find1;
    public static bool find2;
    /// <summary>Catalogue index of the picture each rival's search stopped on.</summary>
    public static int newindex1;
    public static int newindex2;
    /// <summary>The stored picture replaces the avatar wherever the player's picture is shown.</summary>
    public static bool AvavtarUpdate;

    /// <summary>Race flag: 0 nobody crossed yet, 1 the player crossed first with the bar at least half full, 2 a rival crossed first.</summary>
    public static int winner;
    /// <summary>Race flag: the player hit a hurdle; the player's motion brakes.</summary>
    public static bool speedbrake;
    /// <summary>Race flag: the player picked up a boost; the player's motion boosts.</summary>
    public static bool SpeedNOS;
    /// <summary>Race flag: the rivals' motion answers the player's boost.</summary>
    public static bool AINOS;
    /// <summary>Race flag: a rival draws a new boost level.</summary>
    public static bool Randomspeed;

    // Process-wide instances kept outside the flags (the profile facade, the music, ...), forgotten by Reset.
    static readonly List<Action> forgets = new();

    /// <summary>Clears every race flag, so nothing of a finished, restarted or abandoned race reaches the next.</summary>
    public static void ResetRaceFlags()
    {
        winner = 0;
        speedbrake = false;
        SpeedNOS = false;
        AINOS = false;
        Randomspeed = false;
    }

    /// <summary>
    /// Has <see cref="Reset"/> run <paramref name="forget"/> too: a type that keeps a process-wide instance
    /// registers it here (from its static constructor), so this folder needs to know none of them.
    /// </summary>
    public static void ForgetOnReset(Action forget)
    {
        if (!forgets.Contains(forget)) forgets.Add(forget);
    }

    /// <summary>Every variable back to its initial value and every registered instance forgotten, for a new run or a test.</summary>
    public static void Reset()
    {
        LevelNo = 0;
        lvls = false;
        matchmakeing = false;
        find1 = false;
        find2 = false;
        newindex1 = 0;
        newindex2 = 0;
        AvavtarUpdate = false;
        ResetRaceFlags();
        foreach (var forget in forgets.ToArray()) forget();
    }
}
