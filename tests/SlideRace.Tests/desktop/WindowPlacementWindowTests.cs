namespace SlideRace.Tests.Desktop;

/// <summary>The window's own conventions on a real X server: F11 switches to full screen and back, and the window opens where it was left.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class WindowPlacementWindowTests : IClassFixture<WindowDisplay>
{
    const uint F11 = 0xffc8;
    static readonly TimeSpan Soon = TimeSpan.FromSeconds(20);

    readonly WindowDisplay display;

    public WindowPlacementWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact(PrivateScreen = true)]
    public void F11SwitchesToFullScreenAndBackAndTheNextLaunchOpensWhereTheWindowWasLeft()
    {
        using var program = new DesktopProgram();
        using (var run = program.Start(display.Name, "--size", "700x500", "--verbose"))
        using (var x = new FakeInput(display.Name))
        {
            Assert.True(run.WaitForLine("Window ", DesktopProgram.Timeout), $"no window\nstderr:\n{run.Errors}");
            var window = Eventually(() => x.TopWindows().FirstOrDefault(w => w.Width == 700 && w.Height == 500).Window, w => w != 0);
            Assert.True(window != 0, "no 700x500 window on the screen: " + string.Join(", ", x.TopWindows()));
            // The player drags the window aside, then goes full screen with the pointer over it.
            x.MoveWindow(window, 123, 77);
            Assert.Equal((123, 77), Eventually(() => Place(x, window), p => p == (123, 77)));
            x.MovePointer(123 + 350, 77 + 250);
            Thread.Sleep(500);

            x.HoldKey(F11, 80);
            Assert.True(run.WaitForLine("Full screen", Soon), "F11 did not switch to full screen:\n" + run.Output);
            var (screenWidth, screenHeight) = x.ScreenSize;
            var full = Eventually(() => Size(x, window), s => s == (screenWidth, screenHeight));
            Assert.Equal((screenWidth, screenHeight), full);

            x.MovePointer(screenWidth / 2, screenHeight / 2);
            x.HoldKey(F11, 80);
            Assert.True(run.WaitForLine("Windowed", Soon), "a second F11 did not go back to the window:\n" + run.Output);
            Assert.Equal((700, 500), Eventually(() => Size(x, window), s => s == (700, 500)));
            Assert.Equal((123, 77), Eventually(() => Place(x, window), p => p == (123, 77)));

            // Ended as at log-out: the place is written on the way out.
            run.Terminate();
            Assert.Equal(0, run.WaitForExit());
        }

        using (var run = program.Start(display.Name, "--verbose"))
        using (var x = new FakeInput(display.Name))
        {
            Assert.True(run.WaitForLine("Window placed as last time: 700x500", DesktopProgram.Timeout), "the size was not restored:\n" + run.Output);
            var placed = Eventually(() => x.TopWindows().FirstOrDefault(w => w.Width == 700 && w.Height == 500), w => w.Window != 0 && (w.X, w.Y) == (123, 77));
            Assert.True((placed.X, placed.Y) == (123, 77), "windows now: " + string.Join(", ", x.TopWindows()));
            run.Terminate();
            Assert.Equal(0, run.WaitForExit());
        }
        Assert.DoesNotContain("ERROR", File.ReadAllText(program.LogFile));
    }

    static (int, int) Place(FakeInput x, nuint window)
    {
        var w = x.TopWindows().FirstOrDefault(t => t.Window == window);
        return (w.X, w.Y);
    }

    static (int, int) Size(FakeInput x, nuint window)
    {
        var w = x.TopWindows().FirstOrDefault(t => t.Window == window);
        return (w.Width, w.Height);
    }

    /// <summary>The value once it passes the check, or the last one read after ten seconds: the server and the window take a moment.</summary>
    static T Eventually<T>(Func<T> read, Func<T, bool> done)
    {
        var value = read();
        for (int i = 0; i < 100 && !done(value); i++)
        {
            Thread.Sleep(100);
            value = read();
        }
        return value;
    }
}
