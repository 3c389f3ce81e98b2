namespace SlideRace.Tests.Packaging;

/// <summary>
/// The Linux archive as a player gets it: made by packaging/release (once for all the tests that use it) and
/// unpacked with tar into a temporary folder, which goes when the tests are done.
/// </summary>
public sealed class LinuxArchive : IDisposable
{
    /// <summary>A version no build of the projects has, so a match proves the release passed its own.</summary>
    public const string Version = "9.8.7-test.1";

    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(10);

    public LinuxArchive()
    {
        Root = Path.Combine(Path.GetTempPath(), "slide-race-archive-" + Guid.NewGuid().ToString("N"));
        string output = Path.Combine(Root, "out");
        Directory.CreateDirectory(output);

        var release = ProgramRun.Start("bash", new[] { Repository.PathOf("packaging", "release"), "--rid", "linux-x64", "--out", output, Version },
            Repository.Root, BuildTimeout, environment =>
            {
                // The test run's own build settings must not leak into the release's build.
                foreach (string key in environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
                    environment.Remove(key);
            });
        if (release.ExitCode != 0) throw new InvalidOperationException("packaging/release failed: " + release);

        ArchivePath = Path.Combine(output, $"slide-race-{Version}-linux-x64.tar.gz");
        var unpack = ProgramRun.Start("tar", new[] { "-xzf", ArchivePath, "-C", Root }, Root, TimeSpan.FromMinutes(2));
        if (unpack.ExitCode != 0) throw new InvalidOperationException("tar could not unpack the archive: " + unpack);
        Folder = Path.Combine(Root, $"slide-race-{Version}-linux-x64");
    }

    public string Root { get; }
    public string ArchivePath { get; }
    /// <summary>The unpacked folder, with the slide-race launcher, install.sh and the game inside.</summary>
    public string Folder { get; }

    /// <summary>
    /// Runs a program the way a player without .NET would: no DOTNET_ variables, and a PATH of a few plain tools
    /// (the machine's /usr/bin holds dotnet, so it cannot be on it).
    /// </summary>
    public ProgramRun RunAsPlayer(string program, string home, string display, params string[] args)
    {
        string tools = Path.Combine(Root, "player-tools");
        if (!Directory.Exists(tools))
        {
            Directory.CreateDirectory(tools);
            foreach (string tool in new[] { "sh", "dirname", "readlink", "cp", "rm", "mv", "mkdir", "ln", "sed", "touch", "cat", "printf" })
            {
                string found = ProgramRun.FindOnPath(tool) ?? throw new InvalidOperationException($"{tool} is not on PATH");
                File.CreateSymbolicLink(Path.Combine(tools, tool), Path.Combine(found, tool));
            }
        }
        return ProgramRun.Start(program, args, home, TimeSpan.FromMinutes(2), environment =>
        {
            foreach (string key in environment.Keys.Where(k => k.StartsWith("DOTNET", StringComparison.OrdinalIgnoreCase)
                         || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("XDG_", StringComparison.Ordinal)
                         || k.StartsWith("SLIDE_RACE_", StringComparison.Ordinal)).ToList())
                environment.Remove(key);
            environment["PATH"] = tools;
            environment["HOME"] = home;
            environment.Remove("WAYLAND_DISPLAY");
            if (display == null) environment.Remove("DISPLAY");
            else environment["DISPLAY"] = display;
        });
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
