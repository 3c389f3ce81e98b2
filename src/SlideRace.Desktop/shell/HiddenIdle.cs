using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// A minimised or hidden window draws nothing: the loop only keeps its events coming and sleeps for about a tick,
/// so the game's clock runs on at its pace while the processor and the fans rest.
/// </summary>
internal static class HiddenIdle
{
    const int SleepMilliseconds = 16;

    /// <summary>When the window cannot be seen, handles its events and sleeps; returns whether it did.</summary>
    public static bool Wait()
    {
        if (!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden()) return false;
        // EndDrawing would poll the window's events; without a frame they are polled here.
        Raylib.PollInputEvents();
        Thread.Sleep(SleepMilliseconds);
        return true;
    }
}
