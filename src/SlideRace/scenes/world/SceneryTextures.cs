namespace SlideRace.Scenes.World;

/// <summary>The places of the scenery textures in the list the picture cache keeps for <see cref="SlideAssets"/>.</summary>
public static class SceneryTextures
{
    public const int Water = 0;
    public const int Sky = 1;
    public const int Sand = 2;
    public const int Grass = 3;
    public const int Tiles = 4;
    public const int Wood = 5;
    public const int CoinFace = 6;
    public const int BoostIcon = 7;
    public const int HurdleStripes = 8;
    /// <summary>How many scenery textures the list holds.</summary>
    public const int Count = 9;
}
