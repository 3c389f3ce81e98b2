using System.Diagnostics;
using System.Text;

namespace SlideRace.Tests;

/// <summary>
/// A program a test starts (the settings child, the desktop program, a packaging tool), its output gathered line by
/// line; a run still going when it is disposed is killed with its children.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new();
    readonly StringBuilder stderr = new();
    readonly List<(string Text, ManualResetEventSlim Seen)> watches = new();

    ChildProcess(Process process, Action<string> onOutputLine)
    {
        this.process = process;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => Add(stdout, e.Data, onOutputLine);
        process.ErrorDataReceived += (_, e) => Add(stderr, e.Data, null);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts <paramref name="program"/>; <paramref name="environment"/> may change the inherited variables, and
    /// <paramref name="onOutputLine"/> hears each line of standard output as it comes.
    /// </summary>
    public static ChildProcess Start(string program, IEnumerable<string> args, string workingDirectory = null,
        Action<IDictionary<string, string>> environment = null, Action<string> onOutputLine = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (string a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        return new ChildProcess(Process.Start(start)!, onOutputLine);
    }

    /// <summary>Starts a .NET program (a dll) with the same dotnet host as the tests.</summary>
    public static ChildProcess StartDotnet(string dll, IEnumerable<string> args, string workingDirectory = null,
        Action<IDictionary<string, string>> environment = null, Action<string> onOutputLine = null) =>
        Start(DotnetHost(), args.Prepend(dll), workingDirectory, environment, onOutputLine);

    /// <summary>Starts the settings child on a settings folder; it says "ready" once its writes are done.</summary>
    public static ChildProcess StartSettingsChild(string folder, IEnumerable<string> args, Action<string> onOutputLine = null)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "SlideRace.SettingsChild.dll");
        Assert.True(File.Exists(child), $"the settings child is built next to the tests: {child}");
        return StartDotnet(child, args.Prepend(folder), onOutputLine: onOutputLine);
    }

    /// <summary>The dotnet host: the one the dotnet command hands its processes, else this process if it is one, else "dotnet".</summary>
    public static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Output { get { lock (stdout) return stdout.ToString(); } }
    public string Errors { get { lock (stderr) return stderr.ToString(); } }

    void Add(StringBuilder into, string line, Action<string> listener)
    {
        if (line == null) return;
        lock (into) into.Append(line).Append('\n');
        listener?.Invoke(line);
        lock (watches)
            foreach (var (text, seen) in watches)
                if (line.Contains(text, StringComparison.Ordinal)) seen.Set();
    }

    /// <summary>Waits until a line of output contains the text; false if the program ended or time ran out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var seen = new ManualResetEventSlim(false);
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

    /// <summary>Longest a program may run before <see cref="WaitForExit"/> gives up on it.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Waits for the program to end, killing it after the time-out; its exit code, or null if it had to be killed.</summary>
    public int? WaitForExit(TimeSpan? timeout = null)
    {
        if (!process.WaitForExit(timeout ?? DefaultTimeout))
        {
            Kill();
            return null;
        }
        // Lets the output readers finish.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGKILL to the program and its children: no finalizers, no Dispose, nothing flushed on the way out; returns once its output is read to the end.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }
        process.WaitForExit();
    }

    /// <summary>Asks the program to end as the desktop would at log-out (SIGTERM).</summary>
    public void Terminate()
    {
        if (!process.HasExited) kill(process.Id, 15);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
