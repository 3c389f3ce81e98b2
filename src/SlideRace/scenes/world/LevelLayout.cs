namespace SlideRace.Scenes.World;

/// <summary>A coin's place: p along the main path and lateral across it.</summary>
public readonly record struct CoinSpot(float P, float Lateral);

/// <summary>
/// Where every coin, hurdle and boost of one level sits (p along the main path, lateral across it), sorted by p,
/// so an autopilot or a test can read the level without its objects.
/// </summary>
public sealed class LevelLayout
{
    LevelLayout(int level, CoinSpot[] coins, HurdleSpot[] hurdles, BoostSpot[] boosts)
    {
        Level = level;
        Coins = coins;
        Hurdles = hurdles;
        Boosts = boosts;
    }

    public int Level { get; }
    public IReadOnlyList<CoinSpot> Coins { get; }
    public IReadOnlyList<HurdleSpot> Hurdles { get; }
    public IReadOnlyList<BoostSpot> Boosts { get; }

    /// <summary>Expands a design's coin lines into single coins.</summary>
    public static LevelLayout From(LevelDesign design)
    {
        var coins = new List<CoinSpot>();
        foreach (var line in design.CoinLines)
            for (int i = 0; i < line.Count; i++) coins.Add(new CoinSpot(line.PAt(i), line.LateralOf(i)));
        coins.Sort((a, b) => a.P.CompareTo(b.P));
        var hurdles = design.Hurdles.ToArray();
        Array.Sort(hurdles, (a, b) => a.P.CompareTo(b.P));
        var boosts = design.Boosts.ToArray();
        Array.Sort(boosts, (a, b) => a.P.CompareTo(b.P));
        return new LevelLayout(design.Level, coins.ToArray(), hurdles, boosts);
    }

    /// <summary>The layouts of the game's levels.</summary>
    public static LevelLayout[] All() => Of(LevelDesign.All);

    /// <summary>The layouts of a table of levels.</summary>
    public static LevelLayout[] Of(IReadOnlyList<LevelDesign> designs)
    {
        var all = new LevelLayout[designs.Count];
        for (int i = 0; i < all.Length; i++) all[i] = From(designs[i]);
        return all;
    }

    /// <summary>
    /// The widest stretch of the band left open at p by the hurdles within the given p distance, as (left, right);
    /// the whole band when none are near.
    /// </summary>
    public (float Left, float Right) WidestOpening(float p, float within)
    {
        var blocks = new List<(float L, float R)>();
        foreach (var h in Hurdles)
            if (MathF.Abs(h.P - p) <= within) blocks.Add((h.Left, h.Right));
        blocks.Sort((a, b) => a.L.CompareTo(b.L));
        float band = LevelDesign.Band;
        float cursor = -band;
        (float, float) best = (0, 0);
        float bestWidth = -1;
        foreach (var (l, r) in blocks)
        {
            if (l - cursor > bestWidth) { bestWidth = l - cursor; best = (cursor, l); }
            cursor = MathF.Max(cursor, r);
        }
        if (band - cursor > bestWidth) best = (cursor, band);
        return best;
    }
}
