namespace SlideRace.Race;

/// <summary>
/// The places of the slide textures in the list the race controller swaps between. Pairs 1/2, 3/4 and 5/6 share a
/// palette: the first of each pair dresses the inner surface, the second the outer shell and rim.
/// </summary>
public static class SlideTextureIndex
{
    public const int CandyStripes = 0;
    public const int BlueWaves = 1;
    public const int BlueRipples = 2;
    public const int SunTiles = 3;
    public const int SunDots = 4;
    public const int JungleZigzag = 5;
    public const int JungleRim = 6;
    public const int TurquoiseFoam = 7;
    /// <summary>The inner texture of the first palette pair; pair n's inner texture is this plus 2n.</summary>
    public const int FirstPairInner = BlueWaves;
    /// <summary>The outer texture of the first palette pair; pair n's outer texture is this plus 2n.</summary>
    public const int FirstPairOuter = BlueRipples;
    /// <summary>How many textures the list holds.</summary>
    public const int Count = 8;
}
