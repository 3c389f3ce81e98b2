namespace SlideRace.Motion;

/// <summary>The per-frame speed steps the player's and the rivals' motions share.</summary>
internal static class SpeedSteps
{
    public const float CruiseSpeed = 0.035f;
    public const float Step = 0.001f;

    /// <summary>One fall-back step toward cruise speed; the fall-back ends there.</summary>
    public static void FallBack(ref float speed, ref bool nosdec)
    {
        if (speed <= CruiseSpeed)
        {
            speed = CruiseSpeed;
            nosdec = false;
        }
        else
        {
            speed -= Step;
        }
    }

    /// <summary>One boost step: climb by a step until the peak, which ends the boost and starts the fall-back.</summary>
    public static bool Boost(ref float speed, ref bool nosdec, float peak)
    {
        if (speed >= peak)
        {
            nosdec = true;
            return true;
        }
        speed += Step;
        return false;
    }
}
