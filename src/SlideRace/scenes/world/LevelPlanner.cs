using static SlideRace.Scenes.World.CoinPattern;

namespace SlideRace.Scenes.World;

/// <summary>
/// Turns the per-level recipe rows into level designs: lays the coin lines out evenly, then fits hurdles and boosts
/// around them by the fairness rules (a clear lane beside every hurdle, no coin on top of a hurdle). Deterministic.
/// </summary>
public static class LevelPlanner
{
    /// <summary>Steepest sideways change a coin line asks for, in lateral units per unit of p (the rider steers ~200 at cruise).</summary>
    public const float MaxLateralRate = 120f;
    /// <summary>p between neighbouring coins.</summary>
    public const float CoinSpacing = 0.0088f;
    /// <summary>Least p between two hurdles, so a lane change between them is always possible.</summary>
    public const float HurdleSpacing = 0.03f;

    /// <summary>
    /// One level's recipe: how many coin lines of how many coins, their patterns, how wide they weave, hurdles,
    /// widths, boosts, the slide texture it is dressed in (<see cref="RandomSlide"/>: one of the three pairs at random),
    /// the seconds by which a clean ride beats the rivals, and how many rivals race it (1 or 2).
    /// </summary>
    public readonly record struct Recipe(int Lines, int CoinsPerLine, CoinPattern[] Patterns, float Amplitude, int Hurdles, float MinWidth, float MaxWidth, int Boosts, int SlideTexture, float WinMargin, float HeadStart, int Rivals);

    /// <summary>The slide-texture column's word for "a random pair of textures".</summary>
    public const int RandomSlide = -1;

    /// <summary>
    /// The difficulty curve, one row per level and the one source of every level fact (the count, the rivals, the
    /// slide texture, the margin and the head start): straight lines and few hurdles first, weaving coins and many
    /// hurdles last. Every hurdle is wide enough to reach the middle of the slide, so a rider who never steers meets
    /// them all. The margin falls evenly from 0.75 s on level 1 to 0.25 s on level 20, and the first rival's head
    /// start with it, so the player draws level at about the same place on every level (their digits are the exact
    /// single-precision steps). Levels 3 to 8 start the rival 0.01 nearer: the player then passes it before its
    /// inside line in mid-race, so it comes back past the player once before the end.
    /// </summary>
    public static readonly Recipe[] Recipes =
    {
        new(6, 11, new[] { Straight }, 0.0f, 5, 3.0f, 3.1f, 4, RandomSlide, 0.75f, 0.085f, 1),
        new(6, 10, new[] { Straight }, 0.0f, 5, 3.0f, 3.1f, 4, RandomSlide, 0.7236842f, 0.08263158f, 1),
        new(6, 10, new[] { Straight, SineWave }, 1.0f, 6, 3.0f, 3.1f, 4, 0, 0.69736844f, 0.07026316f, 1),
        new(6, 10, new[] { Straight, SineWave }, 1.5f, 6, 3.0f, 3.2f, 3, 0, 0.67105263f, 0.06789474f, 1),
        new(6, 9, new[] { SineWave, Straight, SwitchSides }, 1.6f, 7, 3.1f, 3.2f, 3, 0, 0.6447368f, 0.06552632f, 1),
        new(6, 9, new[] { SineWave, Zigzag }, 1.8f, 7, 3.1f, 3.2f, 3, 7, 0.6184211f, 0.06315789f, 1),
        new(5, 10, new[] { SineWave, Zigzag, SwitchSides }, 2.0f, 8, 3.1f, 3.2f, 3, 7, 0.59210527f, 0.06078947f, 1),
        new(5, 10, new[] { Zigzag, SineWave }, 2.0f, 8, 3.1f, 3.2f, 3, 7, 0.56578946f, 0.05842105f, 1),
        new(5, 10, new[] { Zigzag, SwitchSides, SineWave }, 2.2f, 9, 3.1f, 3.3f, 2, RandomSlide, 0.53947365f, 0.06605263f, 1),
        new(5, 10, new[] { SineWave, Zigzag }, 2.3f, 9, 3.1f, 3.3f, 2, 7, 0.5131579f, 0.06368421f, 1),
        new(5, 10, new[] { SwitchSides, Zigzag, SineWave }, 2.4f, 9, 3.2f, 3.3f, 2, 7, 0.4868421f, 0.06131579f, 2),
        new(5, 10, new[] { Zigzag, SineWave }, 2.5f, 10, 3.2f, 3.3f, 2, RandomSlide, 0.46052632f, 0.05894737f, 2),
        new(5, 10, new[] { SineWave, Zigzag, SwitchSides }, 2.6f, 10, 3.2f, 3.4f, 2, 7, 0.43421054f, 0.05657895f, 2),
        new(5, 10, new[] { Zigzag, SineWave }, 2.7f, 11, 3.2f, 3.4f, 2, 7, 0.40789473f, 0.054210525f, 2),
        new(5, 10, new[] { SineWave, SwitchSides, Zigzag }, 2.8f, 11, 3.2f, 3.4f, 2, 7, 0.38157895f, 0.051842105f, 2),
        new(5, 10, new[] { Zigzag, SineWave }, 2.9f, 12, 3.2f, 3.4f, 1, 7, 0.35526314f, 0.049473684f, 2),
        new(5, 10, new[] { SineWave, Zigzag }, 3.0f, 12, 3.3f, 3.4f, 1, 7, 0.32894737f, 0.047105264f, 2),
        new(5, 10, new[] { Zigzag, SwitchSides }, 3.0f, 13, 3.3f, 3.5f, 1, 7, 0.3026316f, 0.044736844f, 2),
        new(5, 10, new[] { SineWave, Zigzag }, 3.0f, 13, 3.3f, 3.5f, 1, 7, 0.27631578f, 0.04236842f, 2),
        new(5, 10, new[] { Zigzag, SineWave, SwitchSides }, 3.0f, 14, 3.3f, 3.5f, 1, 7, 0.25f, 0.04f, 2),
    };

    static readonly LevelDesign[] table = Build(Recipes);

    /// <summary>The game's levels, planned from <see cref="Recipes"/>.</summary>
    public static IReadOnlyList<LevelDesign> Table => table;

    /// <summary>The designs of a table of recipes, level 1 first.</summary>
    public static LevelDesign[] Build(IReadOnlyList<Recipe> recipes)
    {
        var result = new LevelDesign[recipes.Count];
        for (int i = 0; i < recipes.Count; i++) result[i] = Plan(i + 1, recipes[i]);
        return result;
    }

    /// <summary>The design for one recipe.</summary>
    public static LevelDesign Plan(int level, Recipe recipe)
    {
        uint seed = (uint)(level * 2654435761u) | 1u;
        var lines = PlaceLines(recipe, ref seed);
        var coins = Coins(lines);
        var hurdles = PlaceHurdles(recipe, coins, ref seed);
        var boosts = PlaceBoosts(recipe, coins, hurdles);
        // Cruising cleanly, the player wins by this much; its boosts add a little to it, each hurdle it meets takes
        // about 0.21 s off.
        float margin = recipe.WinMargin * Cruise;
        // Before the rivals take the inside of the bends and come back at it; the second keeps its distance behind the first.
        float lead1 = recipe.HeadStart;
        float lead2 = lead1 + (Rival2Lead - Rival1Lead);
        return new LevelDesign(level, lines, hurdles, boosts,
            SlideTexture: recipe.SlideTexture, Rivals: recipe.Rivals,
            Rival1StartSpeed: StartSpeedFor(margin, lead1), Rival1Offset: -2.2f,
            Rival2StartSpeed: StartSpeedFor(margin + 0.15f * Cruise, lead2), Rival2Offset: 2.2f,
            Rival1Lead: lead1, Rival2Lead: lead2);
    }

    /// <summary>The rivals' head starts, as fractions of the main path (about 35 and 40 units down the slide).</summary>
    public const float Rival1Lead = 0.06f;
    public const float Rival2Lead = 0.07f;
    const float Cruise = 0.035f;
    // The rivals' ramp, 0.0001 a tick at 60 ticks a second, in path fraction per second per second.
    const float RampPerSecond = 0.006f;
    // Fraction of the path between the finish line and the path's end.
    const float FinishGap = 0.041f;

    /// <summary>
    /// The start speed that makes a rival with the head start finish the margin behind a player who cruises all
    /// the way. The rival's path begins at the head start and ends with the main path, so at the same speed it is
    /// ahead by lead × (1 − p) at p, a lead that melts away; its ramp from the start speed leaves it
    /// (cruise − start)² / (2 × ramp) further behind. The player passes it the later, the smaller the margin.
    /// </summary>
    static float StartSpeedFor(float margin, float lead)
    {
        float deficit = (margin + lead * FinishGap) / (1f - lead);
        return Cruise - MathF.Sqrt(2f * RampPerSecond * deficit);
    }

    static CoinLine[] PlaceLines(Recipe r, ref uint seed)
    {
        float length = (r.CoinsPerLine - 1) * CoinSpacing;
        float span = LevelDesign.LastP - 0.005f - (LevelDesign.FirstP + 0.02f);
        float gap = (span - r.Lines * length) / r.Lines;
        var lines = new CoinLine[r.Lines];
        // Coin lines keep off the centre line, so a rider who never steers cannot fill the bar.
        float[] straightCentres = { -2.0f, 2.0f, -2.4f, 2.4f, 1.8f, -1.8f, 2.2f, -2.2f };
        for (int i = 0; i < r.Lines; i++)
        {
            float start = LevelDesign.FirstP + 0.02f + i * (length + gap);
            var pattern = r.Patterns[i % r.Patterns.Length];
            float sign = (Next(ref seed) & 1) == 0 ? 1f : -1f;
            // Weaving lines swing about a centre off the middle of the slide, never across all of it.
            const float offCentre = 1.5f;
            float amp = MathF.Min(r.Amplitude, LevelDesign.MaxLateral - offCentre);
            float cycles = 1f;
            float centre = 0f;
            switch (pattern)
            {
                case Straight:
                    amp = 0;
                    centre = straightCentres[i % straightCentres.Length];
                    break;
                case SineWave:
                    centre = offCentre * (i % 2 == 0 ? 1f : -1f);
                    cycles = CyclesFor(MaxLateralRate * length / (MathF.Tau * amp));
                    amp = MathF.Min(amp, MaxLateralRate * length / (MathF.Tau * cycles));
                    break;
                case Zigzag:
                    centre = offCentre * (i % 2 == 0 ? -1f : 1f);
                    cycles = CyclesFor(MaxLateralRate * length / (4f * amp));
                    amp = MathF.Min(amp, MaxLateralRate * length / (4f * cycles));
                    break;
                case SwitchSides:
                    cycles = 1f;
                    amp = MathF.Min(amp, MaxLateralRate * length / 6f);
                    break;
            }
            lines[i] = new CoinLine(Round(start), Round(start + length), r.CoinsPerLine, pattern, Round(amp * sign, 100), centre, cycles);
        }
        return lines;
    }

    /// <summary>Whole or half cycles, at least a half, no more than the rate allows.</summary>
    static float CyclesFor(float max) => MathF.Max(0.5f, MathF.Min(2f, MathF.Floor(max * 2f) / 2f));

    static List<(float P, float Lateral)> Coins(CoinLine[] lines)
    {
        var coins = new List<(float, float)>();
        foreach (var line in lines)
            for (int i = 0; i < line.Count; i++) coins.Add((line.PAt(i), line.LateralOf(i)));
        return coins;
    }

    static HurdleSpot[] PlaceHurdles(Recipe r, List<(float P, float Lateral)> coins, ref uint seed)
    {
        var placed = new List<HurdleSpot>();
        const float first = 0.06f;
        float last = LevelDesign.LastP - 0.01f;
        for (int k = 0; k < r.Hurdles; k++)
        {
            float target = first + (k + 0.5f) * (last - first) / r.Hurdles;
            float width = Round(r.MinWidth + (r.MaxWidth - r.MinWidth) * (Next(ref seed) % 1000) / 999f, 20);
            bool preferLeft = (Next(ref seed) & 1) == 0;
            HurdleSpot? found = null;
            // Search outward from the target in small steps of p for a free spot on either side.
            for (int step = 0; step < 40 && found == null; step++)
            {
                float p = target + (step % 2 == 0 ? 1 : -1) * (step + 1) / 2 * 0.003f;
                if (p < first || p > last) continue;
                if (placed.Exists(h => MathF.Abs(h.P - p) < HurdleSpacing)) continue;
                foreach (bool left in new[] { preferLeft, !preferLeft })
                {
                    var spot = FitHurdle(p, width, left, coins);
                    if (spot != null) { found = spot; break; }
                }
            }
            if (found != null) placed.Add(found.Value);
        }
        placed.Sort((a, b) => a.P.CompareTo(b.P));
        return placed.ToArray();
    }

    /// <summary>A hurdle at p on one side, slid toward the middle as far as the lane rule allows, clear of the coins; or none.</summary>
    static HurdleSpot? FitHurdle(float p, float width, bool left, List<(float P, float Lateral)> coins)
    {
        float half = width * 0.5f;
        // From against the wall inward, as far as still leaves the lane on the other side (never past the middle).
        float outer = MathF.Min(LevelDesign.Band - half, LevelDesign.MaxLateral);
        float innermost = MathF.Max(half - LevelDesign.Band + LevelDesign.MinLane + 0.05f, 0f);
        if (innermost > outer) return null;
        for (int i = 0; i <= 8; i++)
        {
            float c = outer + (innermost - outer) * i / 8f;
            c = MathF.Floor(c * 100f) / 100f;
            float lat = left ? -c : c;
            bool clear = true;
            foreach (var (cp, cl) in coins)
            {
                if (MathF.Abs(cp - p) >= LevelDesign.CoinHurdleGap + 0.003f) continue;
                if (MathF.Abs(cl - lat) < half + LevelDesign.CoinHurdleSide + 0.1f) { clear = false; break; }
            }
            if (clear) return new HurdleSpot(Round(p), lat, width);
        }
        return null;
    }

    /// <summary>Least distance of a boost's centre from the middle of the slide: clear of a rider who never steers.</summary>
    const float OffMiddle = 1.9f;

    static BoostSpot[] PlaceBoosts(Recipe r, List<(float P, float Lateral)> coins, HurdleSpot[] hurdles)
    {
        var boosts = new List<BoostSpot>();
        for (int k = 0; k < r.Boosts; k++)
        {
            float target = 0.1f + (k + 0.5f) * 0.78f / r.Boosts;
            BoostSpot? found = null;
            for (int step = 0; step < 60 && found == null; step++)
            {
                float p = target + (step % 2 == 0 ? 1 : -1) * (step + 1) / 2 * 0.003f;
                // The lane the rider is likely in: where the nearest coin is, else the middle.
                float want = 0f, nearest = float.MaxValue;
                foreach (var (cp, cl) in coins)
                    if (MathF.Abs(cp - p) < nearest) { nearest = MathF.Abs(cp - p); want = cl; }
                if (nearest > 0.03f) want = k % 2 == 0 ? -OffMiddle : OffMiddle;
                for (int j = 0; j <= 16 && found == null; j++)
                {
                    float lat = Math.Clamp(want + (j % 2 == 0 ? 1 : -1) * (j + 1) / 2 * 0.3f, -2.5f, 2.5f);
                    // Off the middle, so only a rider who steers takes a boost.
                    if (MathF.Abs(lat) < OffMiddle) continue;
                    if (BoostClear(p, lat, coins, hurdles)) found = new BoostSpot(Round(p), Round(lat, 100));
                }
            }
            if (found != null) boosts.Add(found.Value);
        }
        return boosts.ToArray();
    }

    static bool BoostClear(float p, float lat, List<(float P, float Lateral)> coins, HurdleSpot[] hurdles)
    {
        // No boost beside a hurdle: the lane that passes the hurdle must stay free of both.
        foreach (var h in hurdles)
            if (MathF.Abs(h.P - p) < 0.025f) return false;
        foreach (var (cp, cl) in coins)
            if (MathF.Abs(cp - p) < 0.006f && MathF.Abs(cl - lat) < 1.6f) return false;
        return true;
    }

    static float Round(float v, float per = 10000f) => MathF.Round(v * per) / per;

    static uint Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }
}
