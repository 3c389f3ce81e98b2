namespace SlideRace.Tests.Packaging;

/// <summary>The Linux menu entry the installer puts in place.</summary>
public sealed class DesktopEntryTests
{
    static readonly string Entry = Repository.PathOf("packaging", "linux", "slide-race.desktop");

    [FactNeedingTool("desktop-file-validate", "desktop-file-utils")]
    public void TheEntryPassesTheFreedesktopValidator()
    {
        var run = ProgramRun.Start("desktop-file-validate", new[] { Entry }, Repository.Root, TimeSpan.FromSeconds(30));

        // The validator prints warnings and hints too, and a clean entry gets none.
        Assert.True(run.ExitCode == 0 && run.Output.Trim().Length == 0, run.ToString());
    }

    [Fact]
    public void TheEntryShowsUnderGamesWithTheShippedIcon()
    {
        var keys = File.ReadAllLines(Entry)
            .Where(line => line.Contains('=') && !line.StartsWith('#'))
            .ToDictionary(line => line[..line.IndexOf('=')], line => line[(line.IndexOf('=') + 1)..]);

        Assert.Contains("Game", keys["Categories"].Split(';'));
        Assert.Equal("slide-race", keys["Icon"]);
        foreach (int size in new[] { 48, 128, 256 })
            Assert.True(File.Exists(Repository.PathOf("packaging", "icons", $"slide-race-{size}.png")), $"no {size}-pixel icon");
        // The window's class, so a dock puts the running game under this entry.
        Assert.Equal("Slide Race", keys["StartupWMClass"]);
    }
}
