namespace SlideRace.Race;

/// <summary>
/// The places of a rider's children, in the order the rider builder adds them; the race rules reach the ring,
/// the spray and the speed lines by these places.
/// </summary>
public static class RiderChildren
{
    /// <summary>The ring the rider sits in; its mesh is switched off at the finish.</summary>
    public const int Ring = 0;
    /// <summary>The rider seen on the slide.</summary>
    public const int StartPlayer = 1;
    public const int Spray = 2;
    /// <summary>Shown at "GO!", hidden at the finish.</summary>
    public const int SpeedLines = 3;
    /// <summary>The "donut" counted in the end volume.</summary>
    public const int Donut = 4;
    /// <summary>The swimming form shown in the pool.</summary>
    public const int EndPlayer = 5;
    /// <summary>The coin sparkle.</summary>
    public const int Star = 6;
    /// <summary>The hurdle flash.</summary>
    public const int Cube = 7;
    public const int WaterSplash = 8;
    /// <summary>The ring that drops into the pool.</summary>
    public const int DonutFake = 9;
    /// <summary>The name above a rival's head; the player's rider has none.</summary>
    public const int NameTag = 10;
}

/// <summary>The places of the children of the rider seen on the slide, in the order the rider builder adds them.</summary>
public static class StartPlayerChildren
{
    /// <summary>The animated body.</summary>
    public const int Char = 0;
    public const int Shadow = 1;
    public const int Hands = 2;
    /// <summary>The wake behind the ring; hidden at the finish.</summary>
    public const int Wake = 3;
}
