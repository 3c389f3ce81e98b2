namespace SlideRace.Engine;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at, between <see cref="Min"/> and 1, chosen to hold
/// a frame-time budget: it steps down soon when frames run long and back up slowly when they have room, waiting
/// a while after a step down before it tries again, so it does not flicker between two sizes.
/// </summary>
public sealed class RenderScale
{
    public const float Min = 0.5f;
    public const float Step = 0.05f;
    /// <summary>Seconds between two decisions.</summary>
    public const double DecisionSeconds = 0.25;
    /// <summary>Seconds after a step down before the scale may grow again.</summary>
    public const double SettleSeconds = 3.0;

    readonly float budgetMs;
    double nextDecision;
    double noGrowthBefore;
    float averageMs;
    bool started;

    /// <param name="budgetMs">The cost a frame may have, in milliseconds.</param>
    public RenderScale(float budgetMs)
    {
        this.budgetMs = budgetMs;
    }

    /// <summary>The scale to draw the next frame at.</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>The smoothed frame cost the decisions are made on.</summary>
    public float AverageMs => averageMs;

    /// <summary>Records the cost of the frame just drawn at <see cref="Value"/>; returns true when the scale changed.</summary>
    public bool Record(float frameMs, double realSeconds)
    {
        if (!float.IsFinite(frameMs) || frameMs < 0) return false;
        if (!started)
        {
            started = true;
            averageMs = frameMs;
            nextDecision = realSeconds + DecisionSeconds;
            return false;
        }
        // A single stall (a texture upload, a scene load) moves the average only a little.
        averageMs += (Math.Min(frameMs, budgetMs * 2f) - averageMs) * 0.15f;
        if (realSeconds < nextDecision) return false;
        nextDecision = realSeconds + DecisionSeconds;

        float before = Value;
        if (averageMs > budgetMs * 1.05f && Value > Min)
        {
            // The pixel work grows with the square of the scale: aim straight at the budget, a few steps at most.
            float aim = Value * MathF.Sqrt(budgetMs / averageMs);
            Value = Quantise(Math.Clamp(aim, Value - 3 * Step, Value - Step));
            noGrowthBefore = realSeconds + SettleSeconds;
        }
        else if (averageMs < budgetMs * 0.75f && Value < 1f && realSeconds >= noGrowthBefore)
        {
            Value = Quantise(Value + Step);
        }
        if (Value == before) return false;
        // The new size starts with a fresh average.
        started = false;
        return true;
    }

    static float Quantise(float scale) => Math.Clamp(MathF.Round(scale / Step) * Step, Min, 1f);
}
