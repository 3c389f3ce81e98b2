/*
 * Runs the unpacked Linux archive as a player would and judges it by exit codes, printed text, a
 * screenshot and the files left on disk. The archive and the display are class fixtures, so xUnit
 * builds them once and the tests share them. A test that starts the game takes a home folder of
 * its own from NewHome, which keeps settings, logs and installed files apart. The asset test
 * starts nothing and compares the archive with the repository instead. The install test depends on
 * its order: install, run through the link, plant progress and a cache, uninstall, then look at
 * what is left.
 */
using SlideRace.Engine;
using SlideRace.Tests.Desktop;

namespace SlideRace.Tests.Packaging;

/// <summary>The Linux archive on a machine without .NET: it starts the game, and installs into the desktop's menu and out again.</summary>
[Trait("Category", "Slow")]
public sealed class LinuxReleaseTests : IClassFixture<LinuxArchive>, IClassFixture<WindowDisplay>
{
    readonly LinuxArchive archive;
    readonly WindowDisplay display;

    public LinuxReleaseTests(LinuxArchive archive, WindowDisplay display)
    {
        this.archive = archive;
        this.display = display;
    }

    // Only this test needs a screen; the others run on a machine without one.
    [WindowFact(PrivateScreen = true)]
    public void TheUnpackedGameDrawsItsMenuWithoutDotnet()
    {
        string home = NewHome();
        string shot = Path.Combine(home, "first-frames.png");

        var run = archive.RunAsPlayer(Path.Combine(archive.Folder, "slide-race"), home, display.Name, "--frames", "2", "--screenshot", shot);

        // The exit code comes first, so a failed start reports the run itself and not a missing
        // screenshot.
        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        Assert.True(picture != null, "the screenshot is no PNG");
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        int lit = 0;
        var colours = new HashSet<int>();
        // Four bytes make a pixel and the fourth is left out of the sum. A pixel is lit above 60:
        // 20+20+20 is not, 21+20+20 is.
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            if (picture.Pixels[i] + picture.Pixels[i + 1] + picture.Pixels[i + 2] > 60) lit++;
            // Packs the three channels into one int so the set counts distinct colours: 1, 2, 3
            // becomes 0x010203.
            colours.Add((picture.Pixels[i] << 16) | (picture.Pixels[i + 1] << 8) | picture.Pixels[i + 2]);
        }
        // Both halves are needed: one flat bright colour passes the first and fails the second,
        // and a few colourful specks on black do the reverse. At 540 by 960 this asks for more
        // than 259200 lit pixels and at least 51 colours.
        Assert.True(lit > picture.Width * picture.Height / 2 && colours.Count > 50, $"the menu looks blank: {lit} lit pixels, {colours.Count} colours");
        // The settings and the log follow the XDG defaults under the player's home; the log opens with the version.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "slide-race", "settings.db")));
        string firstLine = File.ReadLines(Path.Combine(home, ".local", "state", "slide-race", "slide-race.log")).First();
        Assert.Contains($"Slide Race {LinuxArchive.Version}", firstLine);
    }

    [Fact]
    public void TheArchiveCarriesEveryAssetAndNamesEveryPackageItShipsInTheNotices()
    {
        string game = Path.Combine(archive.Folder, "game");
        // The asset folders of both projects land in one game/assets folder with their relative
        // paths kept, so src/SlideRace/assets/a/b.png is looked for at game/assets/a/b.png. The
        // source folders are walked, so a new asset is covered without a change here.
        foreach (string project in new[] { "SlideRace.Desktop", "SlideRace" })
        {
            string assets = Repository.PathOf("src", project, "assets");
            foreach (string file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
            {
                string shipped = Path.Combine(game, "assets", Path.GetRelativePath(assets, file));
                Assert.True(File.Exists(shipped), $"{Path.GetRelativePath(Repository.Root, file)} is not in the archive");
            }
        }
        Assert.True(File.Exists(Path.Combine(game, "libraylib.so")), "the native window library is missing");
        Assert.True(File.Exists(Path.Combine(archive.Folder, "share", "metainfo", "org.sliderace.SlideRace.metainfo.xml")), "the software-centre listing is missing");
        foreach (string shot in Directory.EnumerateFiles(Repository.PathOf("packaging", "linux", "screenshots")))
            Assert.True(File.Exists(Path.Combine(archive.Folder, "share", "screenshots", Path.GetFileName(shot))), $"the screenshot {Path.GetFileName(shot)} is missing");
        foreach (string licence in new[] { "LICENSE.txt", "THIRD-PARTY-NOTICES.md", "licenses/Quicksand-OFL.txt", "licenses/DejaVu-LICENSE.txt", "licenses/Apache-2.0.txt", "licenses/dotnet-runtime-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(archive.Folder, licence)), $"{licence} is missing");

        // Every package the build carries, as its own dependency list names them, has its line in the notices.
        string notices = File.ReadAllText(Path.Combine(archive.Folder, "THIRD-PARTY-NOTICES.md"));
        using var deps = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "SlideRace.Desktop.deps.json")));
        // Keys in this list have the form name/version, so the part before the slash is the
        // package name. The type filter drops entries that are not packages, such as the projects
        // themselves.
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(library => library.Value.GetProperty("type").GetString() == "package")
            .Select(library => library.Name.Split('/')[0])
            .ToList();
        // Assert.All passes on an empty list, so a list that was read wrongly has to fail here.
        Assert.NotEmpty(packages);
        Assert.All(packages, name => Assert.True(notices.Contains(name, StringComparison.Ordinal), $"{name} ships but THIRD-PARTY-NOTICES.md does not name it"));
    }

    [Fact]
    public void VersionPrintsTheReleasesVersionWithoutADisplay()
    {
        // Null takes the place of the display name that the screenshot test passes.
        var run = archive.RunAsPlayer(Path.Combine(archive.Folder, "slide-race"), NewHome(), null, "--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The version is escaped because its dots would otherwise match any character. A
        // hexadecimal group in brackets may follow it, as in "(0af3)", and the leading anchor
        // allows no output ahead of the name.
        Assert.Matches($@"^Slide Race {System.Text.RegularExpressions.Regex.Escape(LinuxArchive.Version)}( \([0-9a-f]+\))?\n$", run.Output);
    }

    [Fact]
    public void InstallPutsTheGameInTheMenuAndUninstallTakesItAllOutButTheProgress()
    {
        string home = NewHome();
        // This differs from the default .local/share and has a space in it, so scripts that ignore
        // XDG_DATA_HOME or leave a path unquoted fail. The program and its link are still expected
        // under .local in the home.
        string dataHome = Path.Combine(home, "data home");
        Directory.CreateDirectory(dataHome);
        string entry = Path.Combine(dataHome, "applications", "slide-race.desktop");
        string listing = Path.Combine(dataHome, "metainfo", "org.sliderace.SlideRace.metainfo.xml");
        string program = Path.Combine(home, ".local", "lib", "slide-race", "slide-race");
        string link = Path.Combine(home, ".local", "bin", "slide-race");
        var icons = new[] { 48, 128, 256 }.Select(s => Path.Combine(dataHome, "icons", "hicolor", $"{s}x{s}", "apps", "slide-race.png")).ToList();

        var install = RunWithDataHome(Path.Combine(archive.Folder, "install.sh"), home, dataHome);

        Assert.True(install.ExitCode == 0, install.ToString());
        Assert.Contains($"Slide Race {LinuxArchive.Version}", install.Output);
        Assert.All(icons, icon => Assert.True(File.Exists(icon), $"{icon} is missing"));
        // Compares whole lines, so the quotes are part of what is checked; the path holds the
        // space that NewHome puts in.
        Assert.Contains($"Exec=\"{program}\"", File.ReadAllLines(entry));
        // LinkTarget gives the path as the link stores it, so a relative link to the same program
        // would fail.
        Assert.Equal(program, new FileInfo(link).LinkTarget);
        Assert.True(File.Exists(listing), "the software-centre listing is not beside the menu entry");
        // The validator is optional: without it the test goes on. With it, any printed remark
        // fails, even when the exit code is 0.
        if (ProgramRun.FindOnPath("desktop-file-validate") != null)
        {
            var validate = ProgramRun.Start("desktop-file-validate", new[] { entry }, home, TimeSpan.FromSeconds(30));
            Assert.True(validate.ExitCode == 0 && validate.Output.Trim().Length == 0, validate.ToString());
        }
        // Started through the link, so the launcher has to find its own folder from there.
        var installed = archive.RunAsPlayer(link, home, null, "--version");
        Assert.True(installed.ExitCode == 0 && installed.Output.Contains(LinuxArchive.Version), installed.ToString());

        // Progress the player made must outlive the game; the cache it can make again goes with it.
        string progress = Path.Combine(dataHome, "slide-race", "settings.db");
        Directory.CreateDirectory(Path.GetDirectoryName(progress));
        File.WriteAllText(progress, "kept");
        string cache = Path.Combine(home, ".cache", "slide-race");
        Directory.CreateDirectory(Path.Combine(cache, "pictures"));
        File.WriteAllText(Path.Combine(cache, "glyph-atlas.bin"), "made again");
        // Runs the installed copy of the script, which lies in the very folder that must be gone
        // afterwards.
        var uninstall = RunWithDataHome(Path.Combine(home, ".local", "lib", "slide-race", "uninstall.sh"), home, dataHome);

        Assert.True(uninstall.ExitCode == 0, uninstall.ToString());
        Assert.False(File.Exists(entry), "the menu entry is still there");
        Assert.False(File.Exists(listing), "the software-centre listing is still there");
        Assert.False(Directory.Exists(cache), "the cache is still there");
        // The uninstaller has to print the folder it leaves behind.
        Assert.Contains(Path.Combine(dataHome, "slide-race"), uninstall.Output);
        Assert.All(icons, icon => Assert.False(File.Exists(icon), $"{icon} is still there"));
        // File.Exists follows the link and is false when its target is gone. LinkTarget still sees
        // such a dangling link, so both are asked.
        Assert.False(File.Exists(link) || new FileInfo(link).LinkTarget != null, "the command link is still there");
        Assert.False(Directory.Exists(Path.GetDirectoryName(program)), "the game's folder is still there");
        Assert.Equal("kept", File.ReadAllText(progress));
    }

    /// <summary>
    /// Used for both scripts, so install and uninstall see the same home and data folder; with
    /// different ones the uninstaller would look in the wrong place.
    /// </summary>
    ProgramRun RunWithDataHome(string script, string home, string dataHome) =>
        ProgramRun.Start(script, Array.Empty<string>(), home, TimeSpan.FromMinutes(2), environment =>
        {
            environment["HOME"] = home;
            environment["XDG_DATA_HOME"] = dataHome;
            // The cache and the log at their defaults under this home, not the test run's own.
            environment.Remove("XDG_CACHE_HOME");
            environment.Remove("XDG_STATE_HOME");
        });

    /// <summary>
    /// Each call makes a new folder, named with eight hex digits of a fresh GUID.
    /// </summary>
    string NewHome()
    {
        // A space in the path, as in many a home folder, must survive the launcher and the menu entry.
        string home = Path.Combine(archive.Root, "player home " + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(home);
        return home;
    }
}
