using System.Text.RegularExpressions;
using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

/// <summary>The desktop program in a real window, on a private Xvfb screen where one is installed.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class DesktopWindowTests : IClassFixture<WindowDisplay>
{
    readonly WindowDisplay display;

    public DesktopWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact]
    public void DrawsFramesAndSavesTheLastOneAsAPicture()
    {
        using var program = new DesktopProgram();
        string shot = program.TempFile("last-frame.png");

        using var run = program.Start(display.Name, "--frames", "300", "--screenshot", shot);
        int? code = run.WaitForExit();

        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{run.Errors}\nstdout:\n{run.Output}");
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        // Start-up is on record, and the settings file was made and closed.
        string log = File.ReadAllText(program.LogFile);
        var window = WindowSize(log);
        // The default size where the screen holds it (a private Xvfb does); a smaller session screen shrinks it.
        if (display.IsPrivate) Assert.Equal((540, 960), window);
        Assert.Equal(window, (picture.Width, picture.Height));
        var (deviation, colours) = Measure(picture);
        Assert.True(deviation > 8 && colours > 50, $"the last frame looks blank: brightness deviation {deviation:0.0}, {colours} distinct colours");

        Assert.Contains("renderer ", log);
        Assert.Matches("Sound device ready|No sound device; the game runs silent", log);
        Assert.True(File.Exists(Path.Combine(program.DataFolder, "settings.db")));
    }

    [WindowFact]
    public void TheRaceSceneRunsInTheWindow()
    {
        using var program = new DesktopProgram();
        string shot = program.TempFile("race.png");

        using var run = program.Start(display.Name, "--level", "11", "--frames", "300", "--screenshot", shot);
        int? code = run.WaitForExit();

        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{run.Errors}");
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        var (deviation, colours) = Measure(picture);
        Assert.True(deviation > 8 && colours > 50, $"the race frame looks blank: brightness deviation {deviation:0.0}, {colours} distinct colours");
        Assert.DoesNotContain("ERROR", File.ReadAllText(program.LogFile));
    }

    [WindowFact]
    public void AtFifteenFramesASecondTheRaceRunsInFullTicks()
    {
        using var program = new DesktopProgram();

        // 150 frames at 15 a second: 10 s, the countdown's 4 and more than 5 of racing.
        using var run = program.Start(display.Name, "--level", "1", "--max-fps", "15", "--verbose", "--frames", "150");
        int? code = run.WaitForExit();

        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (killed after the time-out)"}\nstderr:\n{run.Errors}");
        string log = File.ReadAllText(program.LogFile);
        // The player's motion logs a line every tick once it is let go.
        int racingTicks = Regex.Matches(log, "speedstop (True|False)").Count;
        Assert.True(racingTicks >= 300, $"only {racingTicks} ticks of racing after \"GO!\"");
        Assert.DoesNotContain("Race over", log);
        var rate = Regex.Match(log, @"Drawing ([\d.]+) frames a second, ([\d.]+) ticks a frame");
        Assert.True(rate.Success, "no frame rate line in the log");
        Assert.InRange(double.Parse(rate.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 16);
        Assert.InRange(double.Parse(rate.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 3.5, 15);
    }

    [WindowFact]
    public void AClickAndAKeyTapWithinOneFrameStillCount()
    {
        using var program = new DesktopProgram();
        using var run = program.Start(display.Name, "--demo", "--verbose", "--frames", "420");
        Assert.True(run.WaitForLine("Demo: ready", DesktopProgram.Timeout), $"the demonstration never started\nstderr:\n{run.Errors}\nstdout:\n{run.Output}");

        using (var fake = new FakeInput(display.Name))
        {
            // The window opens in the middle of the screen, so the screen's centre is the window's.
            var (screenWidth, screenHeight) = fake.ScreenSize;
            fake.MovePointer(screenWidth / 2, screenHeight / 2);
            Thread.Sleep(400);
            fake.QuickClick();
            Thread.Sleep(400);
            fake.QuickSpace();
            Thread.Sleep(400);
        }
        int? code = run.WaitForExit();
        string output = run.Output;
        Assert.True(code == 0, $"exit code {code}\nstderr:\n{run.Errors}\nstdout:\n{output}");

        //  tick:    N        N+1 .. N+k   (k ticks in the drawn frame after the one the press came in)
        //  touch:   Began    Ended        (the press and the release arrived together)
        var began = Regex.Matches(output, @"Demo: touch Began at \((\d+), (\d+)\) in frame (\d+)");
        var ended = Regex.Matches(output, @"Demo: touch Ended at \(\d+, \d+\) in frame (\d+)");
        Assert.True(began.Count == 1 && ended.Count == 1, "expected one touch that began and ended:\n" + output);
        Assert.InRange(Frame(ended[0], 1) - Frame(began[0], 3), 1, TickClock.MaxTicksPerFrame);
        // Window pixels with the origin at the bottom left: the window's centre.
        var (width, height) = WindowSize(output);
        Assert.Equal((width / 2, height / 2), (Frame(began[0], 1), Frame(began[0], 2)));

        var down = Regex.Matches(output, @"Demo: Space down in frame (\d+)");
        var up = Regex.Matches(output, @"Demo: Space up in frame (\d+)");
        Assert.True(down.Count == 1 && up.Count == 1, "expected one Space press and release:\n" + output);
        Assert.InRange(Frame(up[0], 1) - Frame(down[0], 1), 0, TickClock.MaxTicksPerFrame);
    }

    static int Frame(Match m, int group) => int.Parse(m.Groups[group].Value);

    static (int Width, int Height) WindowSize(string log)
    {
        var m = Regex.Match(log, @"Window (\d+)x(\d+)");
        Assert.True(m.Success, "the log names no window size:\n" + log);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>Standard deviation of brightness and the number of distinct colours.</summary>
    static (double Deviation, int Colours) Measure(Picture picture)
    {
        var colours = new HashSet<int>();
        double sum = 0, squares = 0;
        var p = picture.Pixels;
        int count = picture.Width * picture.Height;
        for (int i = 0; i < count; i++)
        {
            int r = p[i * 4], g = p[i * 4 + 1], b = p[i * 4 + 2];
            colours.Add((r << 16) | (g << 8) | b);
            double luma = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            sum += luma;
            squares += luma * luma;
        }
        double mean = sum / count;
        return (Math.Sqrt(Math.Max(0, squares / count - mean * mean)), colours.Count);
    }
}
