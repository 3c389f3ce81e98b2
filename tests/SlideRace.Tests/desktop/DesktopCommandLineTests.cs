/*
 * Starts the built program as a child process with no display variables set, then checks its exit
 * code and what it printed. Refusals must end with code 2 and a single line on stderr, while a
 * version request succeeds with code 0. DesktopProgram supplies the temporary folders and
 * ChildProcess the captured output.
 */
namespace SlideRace.Tests.Desktop;

/// <summary>The desktop program's answers when it cannot run: one line on stderr and exit code 2, never a crash dump.</summary>
[Trait("Category", "Window")]
public sealed class DesktopCommandLineTests
{
    [Fact]
    public void WithoutADisplayItSaysSoInOneLine()
    {
        using var program = new DesktopProgram();
        // Disposed before program, whose own Dispose deletes the folder this run works in.
        using var run = program.Start(display: null, "--frames", "10");

        int? code = run.WaitForExit();

        Assert.True(code == 2, $"exit code {code}\nstderr:\n{run.Errors}\nstdout:\n{run.Output}");
        string line = Assert.Single(Lines(run.Errors));
        Assert.Equal("Slide Race needs a graphical display; none was found (DISPLAY is not set).", line);
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// Each case pairs the arguments, split at spaces, with text the error line must contain, so
    /// the message has to name the culprit.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames ten", "ten")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--size 12", "12")]
    [InlineData("--screenshot shot.jpg", "shot.jpg")]
    [InlineData("--demo extra", "extra")]
    [InlineData("--msaa 3", "3")]
    [InlineData("--max-fps fast", "fast")]
    [InlineData("--seed -3", "-3")]
    [InlineData("--races 0", "0")]
    public void RefusesABadCommandLineInOneLine(string arguments, string named)
    {
        using var program = new DesktopProgram();
        // Without a display as well: the command line is read first.
        using var run = program.Start(display: null, arguments.Split(' '));

        int? code = run.WaitForExit();

        Assert.True(code == 2, $"exit code {code}\nstderr:\n{run.Errors}");
        string line = Assert.Single(Lines(run.Errors));
        Assert.StartsWith("Slide Race: ", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void VersionPrintsTheProjectsVersionAndQuitsWithoutADisplay()
    {
        using var program = new DesktopProgram();
        using var run = program.Start(display: null, "--version");

        int? code = run.WaitForExit();

        Assert.True(code == 0, $"exit code {code}\nstderr:\n{run.Errors}");
        // The version is escaped so its dots match literally; a hexadecimal suffix in brackets may
        // follow.
        Assert.Matches($@"^Slide Race {System.Text.RegularExpressions.Regex.Escape(Repository.ProjectVersion)}( \([0-9a-f]+\))?\n$", run.Output);
    }

    /// <summary>
    /// Dropping empty entries keeps the closing newline from counting as a second line.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
