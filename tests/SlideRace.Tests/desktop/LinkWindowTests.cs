using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

/// <summary>"Rate us" in the desktop program, with an opener that cannot open the page.</summary>
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
// The stand-in programs are shell scripts.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LinkWindowTests : IClassFixture<WindowDisplay>
{
    readonly WindowDisplay display;

    public LinkWindowTests(WindowDisplay display) => this.display = display;

    [WindowFact]
    public void AnAddressTheOpenerCannotOpenReachesItAsOneArgumentAndThePlayerIsTold()
    {
        using var program = new DesktopProgram();
        // Shell characters in the address: a shell between the game and the opener would run them or split them.
        const string stored = "https://store.test/rate?a=1&b=$(touch${IFS}hacked);y|z`id`";
        // The opener is handed the normalised address: no whitespace, braces, bar and back quotes escaped.
        string url = WebAddress.Normalise(stored);
        Assert.Equal("https://store.test/rate?a=1&b=$(touch$%7BIFS%7Dhacked);y%7Cz%60id%60", url);
        using (var settings = new SqliteSettingsStore(program.DataFolder, new MemoryLog())) settings.SetString("StoreUrl", stored);
        string bin = Directory.CreateDirectory(program.TempFile("bin")).FullName;
        string heard = program.TempFile("opener-args.txt");
        string opener = Path.Combine(bin, "xdg-open");
        // Like xdg-open on a machine without a browser: it ends with an error.
        File.WriteAllText(opener, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do echo \"$a\"; done; }} > '{heard}'\nexit 4\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var environment = new Dictionary<string, string> { ["PATH"] = bin };

        using var run = program.Start(display.Name, environment, "--verbose", "--frames", "3600");
        Assert.True(run.WaitForLine("Advertising started", DesktopProgram.Timeout), $"the menu never came up\nstderr:\n{run.Errors}\nstdout:\n{run.Output}");
        using (var fake = new FakeInput(display.Name))
        {
            Thread.Sleep(1500);
            // "Rate us", in window pixels from the top left of the 540 × 960 window in the middle of the screen.
            var (width, height) = fake.ScreenSize;
            fake.MovePointer((width - 540) / 2 + 355, (height - 960) / 2 + 610);
            Thread.Sleep(150);
            fake.QuickClick();
            Assert.True(run.WaitForLine("Notice: Couldn't open", TimeSpan.FromSeconds(30)), "no notice:\n" + run.Output);
        }
        run.Terminate();
        run.WaitForExit();

        Assert.Equal(new[] { "1", url }, File.ReadAllLines(heard));
        Assert.False(File.Exists(program.TempFile("hacked")));
        string log = File.ReadAllText(program.LogFile);
        Assert.Contains("xdg-open ended with code 4", log);
        Assert.Contains($"Notice: Couldn't open {url}: no browser took it. The address is on your clipboard.", log);
    }
}
