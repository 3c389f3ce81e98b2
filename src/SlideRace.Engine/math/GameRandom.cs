namespace SlideRace.Engine;

/// <summary>The engine's seedable random numbers.</summary>
public sealed class GameRandom
{
    Random rng;

    public GameRandom(int seed) => rng = new Random(seed);
    public GameRandom() => rng = new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Integer from min (included) to max (excluded); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>Float from min to max, both included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // Drawing over 2^24 + 1 steps makes both ends reachable.
        const int steps = 1 << 24;
        int k = rng.Next(steps + 1);
        if (k == steps) return maxInclusive;
        // min + (max - min) can round past max in single precision; keep the draw inside.
        float v = minInclusive + (maxInclusive - minInclusive) * (k / (float)steps);
        return v > maxInclusive ? maxInclusive : v;
    }

    /// <summary>Float in 0..1, both included.</summary>
    public float Value => Range(0f, 1f);
}
