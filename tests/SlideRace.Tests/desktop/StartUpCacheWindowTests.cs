/*
 * Runs the desktop program to its end and reads in its log what it did with its caches and races.
 * RunOnce is the step the cache tests share: it clears the old log, draws two frames, requires
 * exit code 0 and returns the log. Runs of one test use the same DesktopProgram, so each finds the
 * cache folder as the run before left it, and their order matters. The test of many races starts
 * the program itself, because that run must end by its race count.
 */
namespace SlideRace.Tests.Desktop;

/// <summary>What the desktop program keeps between runs to start quickly, and the measured run of many races.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class StartUpCacheWindowTests : IClassFixture<WindowDisplay>
{
    readonly WindowDisplay display;

    public StartUpCacheWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact]
    public void TheSecondStartReadsWhatTheFirstMadeAndADamagedCacheIsMadeAgain()
    {
        using var program = new DesktopProgram();
        string atlas = Path.Combine(program.CacheFolder, "glyph-atlas.bin");

        string first = RunOnce(program);
        // The log serves as the assertion's message, so a missing file is reported together with
        // what the program said.
        Assert.True(File.Exists(atlas), first);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(program.CacheFolder, "pictures")));
        string slide = Path.Combine(program.CacheFolder, "meshes", "slide.pieces.meshes");
        Assert.True(File.Exists(slide), first);

        // The files are untouched since the first run, so this one has no cause to make any of
        // them again.
        string second = RunOnce(program);
        Assert.DoesNotContain("making it again", second);
        Assert.DoesNotContain("painting them again", second);

        foreach (string file in new[] { atlas, slide })
        {
            var bytes = File.ReadAllBytes(file);
            // XOR with a non-zero value changes the byte whatever it was, and the file keeps its
            // length, so the damage can be noticed only from the content.
            bytes[bytes.Length / 3] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        }
        string third = RunOnce(program);
        Assert.Contains("glyph-atlas.bin is damaged or out of date; making it again", third);
        Assert.Contains("slide.pieces.meshes is damaged or out of date; making it again", third);
        // A fourth run shows that the third wrote good files back and did not merely get round the
        // damaged ones.
        Assert.DoesNotContain("making it again", RunOnce(program));
    }

    [WindowFact]
    public void ACacheFolderThatCannotBeMadeIsLoggedAndTheGameStartsAnyway()
    {
        using var program = new DesktopProgram();
        // A file where the folder should be: nothing can be written under it.
        string blocked = program.TempFile("blocked-cache");
        File.WriteAllText(blocked, "not a folder");

        string log = RunOnce(program, new Dictionary<string, string> { ["SLIDE_RACE_CACHE_DIR"] = blocked });

        // The failure has to be told in the log, but not as an ERROR, and the first frame must
        // still be drawn.
        Assert.Contains("could not be cached", log);
        Assert.Contains("First frame of the game drawn", log);
        Assert.DoesNotContain("ERROR", log);
    }

    [WindowFact]
    public void TheRacesOptionPlaysRaceAfterRaceAndLogsTheMemoryAfterEach()
    {
        using var program = new DesktopProgram();

        using var run = program.Start(display.Name, "--races", "2", "--level", "1", "--size", "180x320", "--max-fps", "1000", "--mute");
        // No frame limit is passed, so the program has to stop by itself after the second race. A
        // run killed at the time-out gives null, which fails the check for 0.
        int? code = run.WaitForExit();

        string log = File.ReadAllText(program.LogFile);
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{run.Errors}\nlog:\n{log}");
        Assert.Matches(@"Race 1 of 2 over: \d+ MB resident .*MB managed", log);
        Assert.Contains("Race 2 of 2 over", log);
        Assert.DoesNotContain("Race 3", log);
    }

    string RunOnce(DesktopProgram program, IReadOnlyDictionary<string, string> environment = null)
    {
        // Removed first, so the returned text belongs to this run alone and a "making it again"
        // from an earlier one cannot mislead the caller.
        if (File.Exists(program.LogFile)) File.Delete(program.LogFile);
        using var run = program.Start(display.Name, environment, "--frames", "2", "--mute");
        int? code = run.WaitForExit();
        // A run that ends before writing a log yields an empty text, so the assertion below can
        // still report the exit code and the errors.
        string log = File.Exists(program.LogFile) ? File.ReadAllText(program.LogFile) : "";
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{run.Errors}\nlog:\n{log}");
        return log;
    }
}
