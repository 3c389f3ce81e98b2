using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Logs failures caught in the frame loop; the same failure every frame is logged once, then counted.</summary>
internal sealed class FrameErrors
{
    readonly ILog log;
    string lastKey;
    long repeats;

    public FrameErrors(ILog log) => this.log = log;

    public void Report(string part, Exception ex)
    {
        string key = part + ex.GetType().FullName + ex.Message;
        if (key == lastKey)
        {
            repeats++;
            // 10, 100, 1000 ... repeats, so a failure in every frame cannot fill the disk.
            if (IsPowerOfTen(repeats)) log.Error($"The {part} failed again ({repeats} times in a row): {ex.GetType().Name}: {ex.Message}");
            return;
        }
        lastKey = key;
        repeats = 0;
        log.Error($"The {part} failed; the next frame runs: {ex}");
    }

    static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
