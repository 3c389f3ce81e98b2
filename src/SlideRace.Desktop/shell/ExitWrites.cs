using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// What every way out of the program writes, once: the window's place, then the settings, closed cleanly (the
/// write-ahead log folded in and removed), and a ghost still being written. Closing the window, quitting, a signal,
/// a failure and losing the display all end here. The display may be gone by then, so the window's place is also
/// remembered as the frames run.
/// </summary>
internal sealed class ExitWrites
{
    // Asking the window system for the window's place is a round trip: twice a second is enough to remember it.
    const int WatchEveryFrames = 30;

    readonly ILog log;
    readonly Task<SqliteSettingsStore> settings;
    WindowPlacement.Place? lastPlace;
    int done;

    public ExitWrites(ILog log, Task<SqliteSettingsStore> settings)
    {
        this.log = log;
        this.settings = settings;
    }

    /// <summary>Once a frame: remembers where the window is, for an exit that can no longer ask.</summary>
    public void Watch(long frame)
    {
        if (frame % WatchEveryFrames != 1) return;
        var place = WindowPlacement.Read();
        if (place != null) lastPlace = place;
    }

    /// <summary>The ordinary exit, with the window still there: its place now, then the settings closed.</summary>
    public void Run() => Write(WindowPlacement.Read);

    /// <summary>The display went away: the window's last known place, then the settings closed; never asks the window system.</summary>
    public void DisplayLost() => Write(() => null);

    void Write(Func<WindowPlacement.Place?> placeNow)
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        // Waits for the settings if they are still opening; the store bounds that wait.
        SqliteSettingsStore store = settings.GetAwaiter().GetResult();
        try
        {
            var place = placeNow() ?? lastPlace;
            if (place != null) WindowPlacement.Store(store, place.Value);
        }
        catch (Exception ex)
        {
            log.Error($"Closing the window's place failed: {ex.Message}");
        }
        try
        {
            store.Dispose();
        }
        catch (Exception ex)
        {
            log.Error($"Closing the settings failed: {ex.Message}");
        }
        // A ghost stored at the line a moment ago is still being written; a stuck disk keeps the old one.
        if (!Scenes.Ghosts.GhostStore.Flush(TimeSpan.FromSeconds(2))) log.Info("A ghost was still being written at the exit; the last one stays");
    }
}
