namespace SlideRace.Race;

/// <summary>
/// The places of the race screen canvas's children, in the order the race screen's builder adds them; the pause,
/// result and break panels follow <see cref="PauseButton"/>.
/// </summary>
public static class RaceCanvasChildren
{
    /// <summary>"3", "2", "1" and "GO!" take the first four places.</summary>
    public const int FirstCount = 0;
    public const int LevelLabel = 4;
    public const int HealthBar = 5;
    public const int CoinCounter = 6;
    /// <summary>The steering controls, shown at "GO!".</summary>
    public const int Control = 7;
    public const int CameraButton = 8;
    public const int Hint = 9;
    /// <summary>Hidden at the finish.</summary>
    public const int PauseButton = 10;
}
