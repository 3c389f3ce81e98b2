/*
 * Runs the desktop program on an X display, sends it key events through FakeInput and judges it by
 * the lines it prints. The tests share one order of steps: start the program, wait for its "Window
 * " line, rest the pointer over the middle of the screen, then press keys and wait for output. The
 * display comes from the class fixture, while each test has a DesktopProgram of its own. Waits on
 * output have time limits, so a key that goes unheard ends in a failed assertion that carries the
 * output.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

/// <summary>A race in a real window played with the keyboard alone, through the X server as a person's keys come.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class KeysOnlyWindowTests : IClassFixture<WindowDisplay>
{
    /// <summary>
    /// X key symbols, the form in which FakeInput.HoldKey is given a key.
    /// </summary>
    const uint Return = 0xff0d, Left = 0xff51, Right = 0xff53;

    readonly WindowDisplay display;

    public KeysOnlyWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact]
    public void LevelOnePlaysToTheResultPanelAndOnWithKeysOnly()
    {
        using var program = new DesktopProgram();
        using var run = program.Start(display.Name, "--level", "1", "--verbose");
        Assert.True(run.WaitForLine("Window ", DesktopProgram.Timeout), $"no window\nstderr:\n{run.Errors}");

        using (var keys = new FakeInput(display.Name))
        {
            // The pointer rests over the window's middle, where a window without a window manager takes the keys.
            var (screenWidth, screenHeight) = keys.ScreenSize;
            keys.MovePointer(screenWidth / 2, screenHeight / 2);
            Thread.Sleep(5000);
            // At most six turns, right on even i and left on odd. The output is checked before
            // each hold, so steering stops once the race is over; the wait after the loop is what
            // requires that end.
            for (int i = 0; i < 6 && !run.Output.Contains("Race over", StringComparison.Ordinal); i++)
            {
                keys.HoldKey(i % 2 == 0 ? Right : Left, 600);
                Thread.Sleep(300);
            }
            Assert.True(run.WaitForLine("Race over: level 1", DesktopProgram.Timeout), $"the race never ended\n{run.Output}");
            // The result panel follows after a few seconds of real time and an advertisement break.
            bool pressed = false;
            // When the panel can be pressed is not known here, so Enter is tried again after each
            // half second, up to 40 times, until the output names a button. Either name will do,
            // since the result decides whether the first button is 'Next' or 'Restart'.
            for (int i = 0; i < 40 && !pressed; i++)
            {
                Thread.Sleep(500);
                keys.HoldKey(Return, 80);
                pressed = run.Output.Contains("Pressed 'Next' from the keys", StringComparison.Ordinal)
                    || run.Output.Contains("Pressed 'Restart' from the keys", StringComparison.Ordinal);
            }
            Assert.True(pressed, "Enter never pressed the result panel's first button:\n" + run.Output);
        }
        string log = File.ReadAllText(program.LogFile);
        Assert.DoesNotContain("ERROR", log);
    }

    [WindowFact]
    public void AKeyChosenForPausePausesTheRaceBesideEscape()
    {
        // The X key symbol of the J key without Shift; the setting below names the same key by its
        // capital letter.
        const uint J = 0x6a;
        using var program = new DesktopProgram();
        // Written, and the store closed again, before the program starts, so the choice is already
        // in the data folder at launch.
        using (var settings = new SqliteSettingsStore(program.DataFolder, new MemoryLog())) settings.SetString("KeyPause", "J");
        using var run = program.Start(display.Name, "--level", "1", "--verbose");
        Assert.True(run.WaitForLine("Window ", DesktopProgram.Timeout), $"no window\nstderr:\n{run.Errors}");

        using (var keys = new FakeInput(display.Name))
        {
            var (screenWidth, screenHeight) = keys.ScreenSize;
            keys.MovePointer(screenWidth / 2, screenHeight / 2);
            // The "speedstop" line is the sign that the race has started. The key is pressed only
            // after it, so there is a race to pause.
            Assert.True(run.WaitForLine("speedstop", DesktopProgram.Timeout), "the race never started");
            keys.HoldKey(J, 80);
            Assert.True(run.WaitForLine("Pressed 'Pause' from the keys", TimeSpan.FromSeconds(20)), "the chosen key did not pause:\n" + run.Output);
        }
    }

    [WindowFact]
    public void AwayFromTheFocusTheRaceHoldsAndAKeyLetsItGoOn()
    {
        using var program = new DesktopProgram();
        using var run = program.Start(display.Name, "--level", "1", "--verbose");
        Assert.True(run.WaitForLine("Window ", DesktopProgram.Timeout), $"no window\nstderr:\n{run.Errors}");

        using (var keys = new FakeInput(display.Name))
        {
            var (screenWidth, screenHeight) = keys.ScreenSize;
            keys.MovePointer(screenWidth / 2, screenHeight / 2);
            Thread.Sleep(3000);
            keys.FocusAway();
            Assert.True(run.WaitForLine("the game holds", TimeSpan.FromSeconds(20)), "losing the focus did not hold the game:\n" + run.Output);
            // Held for longer than the countdown and the race's first stretch: nothing of the race may happen.
            Thread.Sleep(6000);
            // The count is taken after the long sleep, so lines printed while the game settles
            // into holding do no harm. An equal count a second later means that nothing was
            // printed in between.
            int linesWhileAway = run.Output.Split('\n').Length;
            Thread.Sleep(1000);
            Assert.True(linesWhileAway == run.Output.Split('\n').Length, "the game went on while away:\n" + run.Output);
            keys.FocusUnderPointer();
            Thread.Sleep(1000);
            // Getting the focus back is not enough: a second later the game must still hold, and
            // only the key below may let it go on.
            Assert.DoesNotContain("The game goes on", run.Output);
            keys.HoldKey(Return, 80);
            Assert.True(run.WaitForLine("The game goes on", TimeSpan.FromSeconds(20)), "a key did not let the game go on:\n" + run.Output);
            Assert.True(run.WaitForLine("speedstop", TimeSpan.FromSeconds(30)), "the race never started after the continue card");
        }
    }
}
