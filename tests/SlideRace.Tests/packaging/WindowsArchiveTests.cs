/*
 * Builds the win-x64 archive with the repository's release script, unpacks it and runs the game
 * under Wine, then judges the run by its exit code, its output, its screenshot and where the
 * settings landed. Unpack must come first, because it creates the temporary root that also holds
 * the Wine prefix and the picture. Dispose removes that root after the test.
 */
using System.IO.Compression;
using SlideRace.Engine;
using SlideRace.Tests.Desktop;

namespace SlideRace.Tests.Packaging;

/// <summary>The Windows archive as a player unpacks it, run under Wine with its default settings.</summary>
[Trait("Category", "Slow")]
public sealed class WindowsArchiveTests : IClassFixture<WindowDisplay>, IDisposable
{
    /// <summary>
    /// Handed to the release script and used again for the names of the zip and its folder, so all
    /// three must agree.
    /// </summary>
    const string Version = "9.8.7-test.2";
    readonly WindowDisplay display;
    readonly string root = Path.Combine(Path.GetTempPath(), "slide-race-windows-" + Guid.NewGuid().ToString("N"));

    public WindowsArchiveTests(WindowDisplay display) => this.display = display;

    /// <summary>
    /// xUnit calls this whether the test passed or failed. A missing root or a file still in use is
    /// swallowed, so cleaning up cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [WineFact]
    public void TheWindowsArchiveDrawsItsMenuUnderWine()
    {
        string game = Unpack();
        string prefix = Path.Combine(root, "wine prefix");
        string shot = Path.Combine(root, "menu.png");

        // Wine maps drive Z: to the Unix root, so /tmp/a/menu.png is passed as Z:\tmp\a\menu.png.
        var run = ProgramRun.Start("wine", new[] { Path.Combine(game, "SlideRace.exe"), "--frames", "600", "--screenshot", "Z:" + shot.Replace('/', '\\') },
            root, TimeSpan.FromMinutes(4), environment =>
            {
                // Drops settings of the test run that would otherwise reach the game. ToList takes
                // the keys first, so nothing is removed during the enumeration.
                foreach (string key in environment.Keys.Where(k => k.StartsWith("DOTNET", StringComparison.OrdinalIgnoreCase)
                             || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("SLIDE_RACE_", StringComparison.Ordinal)).ToList())
                    environment.Remove(key);
                // The prefix lies under the new root, so settings found there come from this run.
                environment["WINEPREFIX"] = prefix;
                environment["WINEDEBUG"] = "-all";
                // No menu entries or file associations in the test machine's desktop.
                environment["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d";
                environment["DISPLAY"] = display.Name;
                environment.Remove("WAYLAND_DISPLAY");
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Looks in both streams, and fails on this text even after exit code 0.
        Assert.DoesNotContain("Internal CLR error", run.Output + run.Errors);
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        Assert.True(picture != null, "the screenshot is no PNG");
        int lit = 0;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
            if (picture.Pixels[i] + picture.Pixels[i + 1] + picture.Pixels[i + 2] > 60) lit++;
        Assert.True(lit > picture.Width * picture.Height / 2, $"the menu looks blank: {lit} lit pixels of {picture.Width * picture.Height}");
        // The settings went where Windows keeps them.
        string users = Path.Combine(prefix, "drive_c", "users");
        // The user's folder name is not fixed, so all of users is searched and the path below it
        // decides.
        Assert.True(Directory.EnumerateFiles(users, "settings.db", SearchOption.AllDirectories)
            .Any(file => file.Contains(Path.Combine("AppData", "Roaming", "Slide Race"), StringComparison.Ordinal)), "no settings under AppData");
    }

    string Unpack()
    {
        string output = Path.Combine(root, "out");
        Directory.CreateDirectory(output);
        var release = ProgramRun.Start("bash", new[] { Repository.PathOf("packaging", "release"), "--rid", "win-x64", "--out", output, Version },
            Repository.Root, TimeSpan.FromMinutes(10), environment =>
            {
                // MSBuild variables inherited from the test run could steer the script's own
                // build.
                foreach (string key in environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
                    environment.Remove(key);
            });
        Assert.True(release.ExitCode == 0, "packaging/release failed: " + release);
        // The zip brings a top folder with its own name, which is the path returned.
        ZipFile.ExtractToDirectory(Path.Combine(output, $"slide-race-{Version}-win-x64.zip"), root);
        return Path.Combine(root, $"slide-race-{Version}-win-x64");
    }
}
