namespace SlideRace.Tests.Desktop;

/// <summary>A private virtual X screen (Xvfb, 1280×1024) on a free display number, for the window tests.</summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    readonly ChildProcess server;
    static int opened;

    public XvfbDisplay()
    {
        string xvfb = FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("Xvfb is not installed, and the window tests need it: apt-get install -y xvfb");

        // Spread the starting number so parallel runs on one machine, and parallel tests in one run, rarely race for
        // the same display; the lock file settles the rest.
        int first = 100 + (Environment.ProcessId + 37 * Interlocked.Increment(ref opened)) % 800;
        string problems = "";
        for (int n = first; n < first + 40; n++)
        {
            // A lock left by a server that was killed is no one's: the new server takes it over.
            if (LockOwnerAlive(n)) continue;
            // No reset when the last client leaves: a test that closes one window and opens the next would meet a
            // server in the middle of its reset.
            var process = ChildProcess.Start(xvfb, new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" });

            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            // Ready once the lock is ours and the socket is there (a dead server's socket may be there already).
            while (DateTime.UtcNow < deadline && !process.HasExited && !Serving(n, process.Id)) Thread.Sleep(50);
            if (!process.HasExited && Serving(n, process.Id))
            {
                server = process;
                Name = $":{n}";
                return;
            }
            // Taken after all, or it failed to start: try the next number.
            process.Dispose();
            problems += process.Errors;
        }
        throw new InvalidOperationException("Xvfb did not start on any display from :" + first + ": " + problems);
    }

    static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>Whether the display's lock belongs to a running process (an unreadable lock counts as taken).</summary>
    static bool LockOwnerAlive(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return false;
        int pid = LockOwner(n);
        return pid <= 0 || Directory.Exists($"/proc/{pid}");
    }

    static bool Serving(int n, int pid) => LockOwner(n) == pid && File.Exists($"/tmp/.X11-unix/X{n}");

    /// <summary>The display name, such as ":123".</summary>
    public string Name { get; }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        server?.Dispose();
    }
}
