namespace SlideRace.Tests.Reliability;

/// <summary>Waits for something the settings store does off the game's thread (its retries), within a generous bound.</summary>
internal static class Eventually
{
    public static void True(Func<bool> condition, string what, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"not within {seconds} s: {what}");
            Thread.Sleep(20);
        }
    }
}
