namespace SlideRace.Scenes.World;

/// <summary>How a line of coins moves across the slide.</summary>
public enum CoinPattern
{
    /// <summary>All coins at the line's centre.</summary>
    Straight,
    /// <summary>A sine wave about the centre.</summary>
    SineWave,
    /// <summary>A triangle wave about the centre.</summary>
    Zigzag,
    /// <summary>A quarter on one side, a ramp across, a quarter on the other side.</summary>
    SwitchSides,
}

/// <summary>A line of coins from StartP to EndP (both ends hold a coin), across the slide by its pattern.</summary>
public readonly record struct CoinLine(float StartP, float EndP, int Count, CoinPattern Pattern, float Amplitude, float Centre = 0f, float Cycles = 1f)
{
    /// <summary>p of coin i.</summary>
    public float PAt(int i) => Count <= 1 ? StartP : StartP + (EndP - StartP) * i / (Count - 1);

    /// <summary>Lateral place at fraction t (0..1) of the line.</summary>
    public float LateralAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Pattern)
        {
            case CoinPattern.SineWave:
                return Centre + Amplitude * MathF.Sin(MathF.Tau * Cycles * t);
            case CoinPattern.Zigzag:
                {
                    // 0 → +1 → 0 → −1 → 0 per cycle.
                    float x = Cycles * t * 4f;
                    float f = x - 4f * MathF.Floor(x / 4f);
                    float tri = f < 1 ? f : f < 3 ? 2 - f : f - 4;
                    return Centre + Amplitude * tri;
                }
            case CoinPattern.SwitchSides:
                {
                    float k = Math.Clamp((t - 0.25f) / 0.5f, 0f, 1f);
                    k = k * k * (3 - 2 * k);
                    return Centre + Amplitude * (2 * k - 1);
                }
            default:
                return Centre;
        }
    }

    /// <summary>Lateral place of coin i.</summary>
    public float LateralOf(int i) => LateralAt(Count <= 1 ? 0 : i / (float)(Count - 1));
}

/// <summary>A hurdle across part of the slide: its p, the lateral place of its centre and its width.</summary>
public readonly record struct HurdleSpot(float P, float Lateral, float Width)
{
    public float Left => Lateral - Width * 0.5f;
    public float Right => Lateral + Width * 0.5f;
}

/// <summary>A boost pad's p and lateral place.</summary>
public readonly record struct BoostSpot(float P, float Lateral);

/// <summary>
/// One level's layout as data: coin lines, hurdles, boosts, and for the two rivals their start speeds, their paths'
/// sideways offsets and their head starts (the fraction of the main path their paths begin at); how many of the two
/// race it and the slide texture it is dressed in.
/// </summary>
public sealed record LevelDesign(
    int Level,
    IReadOnlyList<CoinLine> CoinLines,
    IReadOnlyList<HurdleSpot> Hurdles,
    IReadOnlyList<BoostSpot> Boosts,
    float Rival1StartSpeed,
    float Rival1Offset,
    float Rival2StartSpeed,
    float Rival2Offset,
    float Rival1Lead = 0f,
    float Rival2Lead = 0f,
    int SlideTexture = LevelPlanner.RandomSlide,
    int Rivals = 1)
{
    /// <summary>Earliest p of any item.</summary>
    public const float FirstP = 0.03f;
    /// <summary>Latest p of any item (the finish line is at least 0.02 further on).</summary>
    public const float LastP = 0.935f;
    /// <summary>Items stay within this lateral distance of the centre line.</summary>
    public const float MaxLateral = 3.4f;
    /// <summary>Half-width of the rider's band.</summary>
    public const float Band = 3.61f;
    /// <summary>Narrowest lane a hurdle leaves open.</summary>
    public const float MinLane = 2.5f;
    /// <summary>Least p between a coin and a hurdle that share lateral room.</summary>
    public const float CoinHurdleGap = 0.012f;
    /// <summary>How close sideways a coin may be to a hurdle's edge before they count as sharing room.</summary>
    public const float CoinHurdleSide = 1.5f;
    /// <summary>Coins a win needs on this level: what the health bar's rule gives.</summary>
    public int CoinsToWin => SlideRace.Race.CoinRule.CoinsToWin;

    /// <summary>The game's levels, easiest first.</summary>
    public static IReadOnlyList<LevelDesign> All => LevelPlanner.Table;

    public int CoinCount
    {
        get
        {
            int n = 0;
            foreach (var line in CoinLines) n += line.Count;
            return n;
        }
    }
}
