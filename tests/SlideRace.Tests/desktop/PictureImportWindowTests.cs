using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

/// <summary>The desktop program on a bare machine (no file chooser, no session bus) imports a picture through the game's own browser.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class PictureImportWindowTests : IClassFixture<WindowDisplay>
{
    readonly WindowDisplay display;

    public PictureImportWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact]
    public void APictureChosenInTheGamesBrowserIsStored()
    {
        using var program = new DesktopProgram();
        string pictures = Directory.CreateDirectory(program.TempFile("Pictures")).FullName;
        var photo = new Picture(2000, 1500, "holiday");
        photo.SetPixel(0, 0, new Color(1f, 0.3f, 0.1f, 1f));
        File.WriteAllBytes(Path.Combine(pictures, "holiday.png"), PictureCodec.EncodePng(photo));
        var environment = new Dictionary<string, string>
        {
            ["XDG_PICTURES_DIR"] = pictures,
            // Nothing to run a chooser from and no session bus to find a portal on.
            ["PATH"] = Directory.CreateDirectory(program.TempFile("bin")).FullName,
            ["DBUS_SESSION_BUS_ADDRESS"] = null,
            ["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(program.TempFile("runtime")).FullName,
        };

        using var run = program.Start(display.Name, environment, "--verbose", "--frames", "3600");
        Assert.True(run.WaitForLine("Advertising started", DesktopProgram.Timeout), $"the menu never came up\nstderr:\n{run.Errors}\nstdout:\n{run.Output}");
        using (var fake = new FakeInput(display.Name))
        {
            Thread.Sleep(1500);
            Click(fake, 185, 611);
            Thread.Sleep(1500);
            Click(fake, 337, 672);
            Assert.True(run.WaitForLine("showing the game's picture browser", TimeSpan.FromSeconds(20)), "the browser did not open:\n" + run.Output);
            Thread.Sleep(1000);
            Click(fake, 115, 310);
            Assert.True(run.WaitForLine("Picked '", TimeSpan.FromSeconds(20)), "nothing was picked:\n" + run.Output);
            // The import is stored in the frames after the pick.
            Thread.Sleep(1500);
        }
        run.Terminate();
        Assert.Equal(0, run.WaitForExit());

        using var settings = new SqliteSettingsStore(program.DataFolder, new MemoryLog());
        var stored = PictureCodec.Decode(Convert.FromBase64String(settings.GetString("tag", "")));
        Assert.NotNull(stored);
        Assert.Equal((1024, 768), (stored.Width, stored.Height));
        Assert.DoesNotContain("ERROR", File.ReadAllText(program.LogFile));
    }

    /// <summary>Clicks a point given in window pixels from the top left of the 540 × 960 window, which opens in the middle of the screen.</summary>
    static void Click(FakeInput fake, int x, int y)
    {
        var (width, height) = fake.ScreenSize;
        fake.MovePointer((width - 540) / 2 + x, (height - 960) / 2 + y);
        Thread.Sleep(150);
        fake.QuickClick();
    }
}
