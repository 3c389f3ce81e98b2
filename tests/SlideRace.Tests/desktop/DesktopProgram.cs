namespace SlideRace.Tests.Desktop;

/// <summary>The built desktop program, run as its own process with its own data and log folders.</summary>
public sealed class DesktopProgram : IDisposable
{
    /// <summary>Longest a run may take before the test gives up on it.</summary>
    public static readonly TimeSpan Timeout = ChildProcess.DefaultTimeout;

    readonly string root = Path.Combine(Path.GetTempPath(), "slide-race-test-" + Guid.NewGuid().ToString("N"));

    public DesktopProgram()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(StateFolder);
    }

    public string DataFolder => Path.Combine(root, "data");
    public string StateFolder => Path.Combine(root, "state");
    public string CacheFolder => Path.Combine(root, "cache");
    public string LogFile => Path.Combine(StateFolder, "slide-race.log");
    public string TempFile(string name) => Path.Combine(root, name);

    /// <summary>
    /// The desktop dll: SLIDE_RACE_DESKTOP_DLL if set, else src/SlideRace.Desktop/bin/&lt;configuration&gt;/net10.0 under the
    /// repository root found above the test assembly, preferring the tests' own configuration.
    /// </summary>
    public static string FindDll()
    {
        string given = Environment.GetEnvironmentVariable("SLIDE_RACE_DESKTOP_DLL");
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? given : throw new FileNotFoundException($"SLIDE_RACE_DESKTOP_DLL names a missing file: {given}");

        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The tests run from tests/SlideRace.Tests/bin/<configuration>/<framework>/.
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Debug";
        var repo = here;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "SlideRace.slnx"))) repo = repo.Parent;
        if (repo == null) throw new DirectoryNotFoundException($"No SlideRace.slnx above {AppContext.BaseDirectory}");

        var tried = new List<string>();
        foreach (string config in new[] { configuration, "Debug", "Release" }.Distinct())
        {
            string candidate = Path.Combine(repo.FullName, "src", "SlideRace.Desktop", "bin", config, framework, "SlideRace.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
            tried.Add(candidate);
        }
        throw new FileNotFoundException("The desktop program is not built; looked for " + string.Join(", ", tried));
    }

    /// <summary>Starts the program with DISPLAY set to <paramref name="display"/> (or removed, with WAYLAND_DISPLAY, when null).</summary>
    public ChildProcess Start(string display, params string[] args) => Start(display, null, args);

    /// <summary>Starts the program with extra environment variables; a null value removes the variable.</summary>
    public ChildProcess Start(string display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        ChildProcess.StartDotnet(FindDll(), args, root, variables =>
        {
            variables.Remove("WAYLAND_DISPLAY");
            if (display == null) variables.Remove("DISPLAY");
            else variables["DISPLAY"] = display;
            variables["SLIDE_RACE_DATA_DIR"] = DataFolder;
            variables["SLIDE_RACE_STATE_DIR"] = StateFolder;
            variables["SLIDE_RACE_CACHE_DIR"] = CacheFolder;
            foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            {
                if (value == null) variables.Remove(name);
                else variables[name] = value;
            }
        });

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
}
