using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

/// <summary>The X server going away under a running game.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class DisplayLossTests
{
    [WindowFact(PrivateScreen = true)]
    public void LosingTheDisplayLogsOneLineWritesTheSettingsAndExitsAsWithoutADisplay()
    {
        using var program = new DesktopProgram();
        int? code;
        string errors;
        // A private screen of its own: the test ends its server, once.
        var screen = new XvfbDisplay();
        using (var run = program.Start(screen.Name, "--verbose"))
        {
            try
            {
                Assert.True(run.WaitForLine("Window ", DesktopProgram.Timeout), $"the window never opened\n{run.Errors}");
                // The menu's first ticks store the advertising setting; the first frame-rate line comes seconds
                // of frames later, however slowly a busy machine starts.
                Assert.True(run.WaitForLine("Drawing ", DesktopProgram.Timeout), $"no frames were drawn\n{run.Errors}");
            }
            finally
            {
                screen.Dispose();
            }
            code = run.WaitForExit();
            errors = run.Errors;
        }

        Assert.True(code == 2, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{errors}");
        string log = File.ReadAllText(program.LogFile);
        Assert.Single(log.Split('\n'), l => l.Contains("The display went away"));
        // A store closed cleanly folds its write-ahead log into the file and removes it; a process that just ends leaves it.
        string db = Path.Combine(program.DataFolder, SqliteSettingsStore.FileName);
        Assert.True(File.Exists(db));
        Assert.False(File.Exists(db + "-wal"), "the settings were not written and closed");
        Assert.False(File.Exists(db + "-shm"), "the settings were not closed");
        using var settings = new SqliteSettingsStore(program.DataFolder, new MemoryLog());
        Assert.True(settings.HasKey("RemoveAds"), "the menu's setting is not in the file");
        // The window's place, remembered while the frames ran, since the window system can no longer be asked.
        Assert.InRange(settings.GetInt("WindowWidth"), 180, 10_000);
        Assert.InRange(settings.GetInt("WindowHeight"), 320, 10_000);
        Assert.True(settings.HasKey("WindowX") && settings.HasKey("WindowY"), "the window's position is not in the file");
    }
}
