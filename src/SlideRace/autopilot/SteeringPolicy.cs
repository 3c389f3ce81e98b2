namespace SlideRace.Autopilot;

/// <summary>A thing on the slide the autopilot looks ahead at: where along the path, where across, and how wide.</summary>
public readonly record struct TrackItem(float P, float Lateral, float Width);

/// <summary>
/// The autopilot's steering choice: head for the next coin it can still reach, keep clear of the hurdles ahead,
/// and head for a boost when no coin is in reach and boosts are worth taking.
/// </summary>
public sealed class SteeringPolicy
{
    /// <summary>Half-width of the lanes the policy aims for (inside the rider's band).</summary>
    public float LaneLimit = 3.3f;
    /// <summary>Sideways reach of the rider's contact with a coin, and extra clearance kept from hurdles.</summary>
    public float CoinReach = 1.1f;
    public float RiderRadius = 0.75f;
    public float HurdleMargin = 0.45f;
    /// <summary>How far ahead, in path fraction, coins and hurdles are looked at.</summary>
    public float CoinLookahead = 0.05f;
    public float HurdleLookahead = 0.03f;
    public bool TakeBoosts = true;

    /// <summary>The lateral place to steer to, given the rider's progress, place, speeds and the track ahead.</summary>
    public float Choose(float p, float x, float speedPerSecond, float turnSpeed,
        IReadOnlyList<TrackItem> coins, IReadOnlyList<TrackItem> hurdles, IReadOnlyList<TrackItem> boosts, Func<int, bool> coinTaken)
    {
        float speed = MathF.Max(0.005f, speedPerSecond);
        float target = x;
        bool found = false;
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            float dp = c.P - p;
            if (dp < 0.0015f || coinTaken(i)) continue;
            if (dp > CoinLookahead) break;
            float seconds = dp / speed;
            if (MathF.Abs(c.Lateral - x) > turnSpeed * seconds + CoinReach) continue;
            if (Blocked(c.Lateral, p, c.P + 0.004f, hurdles)) continue;
            target = c.Lateral;
            found = true;
            break;
        }
        if (!found && TakeBoosts)
        {
            // By index: a foreach over the list's interface would allocate an enumerator every tick.
            for (int i = 0; i < boosts.Count; i++)
            {
                var b = boosts[i];
                float dp = b.P - p;
                if (dp < 0.0015f) continue;
                if (dp > CoinLookahead) break;
                if (MathF.Abs(b.Lateral - x) <= turnSpeed * dp / speed + 0.5f && !Blocked(b.Lateral, p, b.P, hurdles)) { target = b.Lateral; found = true; break; }
            }
        }
        target = Math.Clamp(target, -LaneLimit, LaneLimit);
        return ClearOfHurdles(target, x, p, hurdles);
    }

    bool Blocked(float lateral, float fromP, float toP, IReadOnlyList<TrackItem> hurdles)
    {
        for (int i = 0; i < hurdles.Count; i++)
        {
            var h = hurdles[i];
            if (h.P < fromP || h.P > toP) continue;
            if (MathF.Abs(lateral - h.Lateral) < h.Width * 0.5f + RiderRadius + HurdleMargin) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the target out of the hurdles ahead, nearest first: a hurdle is dodged to the side nearer the rider
    /// unless that side runs into the hurdle after it, and never into a nearer one.
    /// </summary>
    float ClearOfHurdles(float target, float x, float p, IReadOnlyList<TrackItem> hurdles)
    {
        int first = -1;
        for (int i = 0; i < hurdles.Count; i++)
        {
            var h = hurdles[i];
            float dp = h.P - p;
            if (dp < -0.001f) continue;
            if (dp > HurdleLookahead) break;
            if (first < 0) first = i;
            if (!Inside(target, h)) continue;
            float half = Half(h);
            float left = h.Lateral - half;
            float right = h.Lateral + half;
            bool leftOk = left >= -LaneLimit;
            bool rightOk = right <= LaneLimit;
            if (!leftOk && !rightOk)
            {
                left = -LaneLimit;
                right = LaneLimit;
                leftOk = rightOk = true;
            }
            float best = float.NaN;
            float bestScore = float.MaxValue;
            for (int side = 0; side < 2; side++)
            {
                bool ok = side == 0 ? leftOk : rightOk;
                if (!ok) continue;
                float candidate = side == 0 ? left : right;
                if (InsideAny(candidate, hurdles, first, i)) continue;
                float score = MathF.Abs(candidate - x);
                if (i + 1 < hurdles.Count && hurdles[i + 1].P - p <= HurdleLookahead * 1.5f && Inside(candidate, hurdles[i + 1])) score += 10f;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
            // Both sides run into a nearer hurdle: that one comes first, this one is dodged once it is passed.
            if (!float.IsNaN(best)) target = best;
        }
        return target;
    }

    float Half(TrackItem h) => h.Width * 0.5f + RiderRadius + HurdleMargin;

    bool Inside(float lateral, TrackItem h) => MathF.Abs(lateral - h.Lateral) < Half(h);

    bool InsideAny(float lateral, IReadOnlyList<TrackItem> hurdles, int from, int to)
    {
        for (int k = from; k < to; k++)
            if (Inside(lateral, hurdles[k])) return true;
        return false;
    }
}
