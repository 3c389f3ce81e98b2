using System.Diagnostics;
using System.Text;

namespace SlideRace.Tests.Desktop;

/// <summary>The built desktop program, run as its own process with its own data and log folders.</summary>
public sealed class DesktopProgram : IDisposable
{
    /// <summary>Longest a run may take before the test gives up on it.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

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
    public Run Start(string display, params string[] args) => Start(display, null, args);

    /// <summary>Starts the program with extra environment variables; a null value removes the variable.</summary>
    public Run Start(string display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = root,
        };
        start.ArgumentList.Add(FindDll());
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment["SLIDE_RACE_DATA_DIR"] = DataFolder;
        start.Environment["SLIDE_RACE_STATE_DIR"] = StateFolder;
        start.Environment["SLIDE_RACE_CACHE_DIR"] = CacheFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new Run(Process.Start(start));
    }

    static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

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

    /// <summary>One running program, its output gathered line by line.</summary>
    public sealed class Run : IDisposable
    {
        readonly Process process;
        readonly StringBuilder stdout = new();
        readonly StringBuilder stderr = new();
        readonly List<(string Text, ManualResetEventSlim Seen)> watches = new();

        public Run(Process process)
        {
            this.process = process;
            process.StandardInput.Close();
            process.OutputDataReceived += (_, e) => Add(stdout, e.Data);
            process.ErrorDataReceived += (_, e) => Add(stderr, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output { get { lock (stdout) return stdout.ToString(); } }
        public string Errors { get { lock (stderr) return stderr.ToString(); } }

        void Add(StringBuilder into, string line)
        {
            if (line == null) return;
            lock (into) into.Append(line).Append('\n');
            lock (watches)
                foreach (var (text, seen) in watches)
                    if (line.Contains(text, StringComparison.Ordinal)) seen.Set();
        }

        /// <summary>Waits until a line of output contains the text; false if the program ended or time ran out first.</summary>
        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var seen = new ManualResetEventSlim(Output.Contains(text, StringComparison.Ordinal));
            lock (watches) watches.Add((text, seen));
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            var deadline = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < deadline)
            {
                if (seen.Wait(100)) return true;
                if (process.HasExited) return seen.Wait(500);
            }
            return false;
        }

        /// <summary>Waits for the program to end (killing it after the time-out) and returns its exit code, or null if it had to be killed.</summary>
        public int? WaitForExit()
        {
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return null;
            }
            // Lets the output readers finish.
            process.WaitForExit();
            return process.ExitCode;
        }

        /// <summary>Asks the program to end as the desktop would at log-out (SIGTERM): it finishes the frame and writes its settings.</summary>
        public void Terminate()
        {
            if (!process.HasExited) kill(process.Id, 15);
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
