/*
 * Runs an external command without a shell and returns its exit code and both output streams. A
 * timeout comes back as a result with exit code -1, not as an exception, while a program that
 * cannot be started throws. The PATH lookup is separate, so callers can test for a tool first.
 */
using System.Diagnostics;

namespace SlideRace.Tests;

/// <summary>A command run to its end, with its output gathered.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>Runs <paramref name="program"/> and waits (killing it after <paramref name="timeout"/>, which fails the run).</summary>
    public static ProgramRun Start(string program, IEnumerable<string> args, string workingDirectory, TimeSpan timeout,
        Action<IDictionary<string, string>> environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (string a in args) start.ArgumentList.Add(a);
        // The dictionary already holds this process's variables, so the callback can add, replace
        // or remove entries.
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        // A program that reads its input meets end of file at once instead of waiting until the
        // timeout.
        process.StandardInput.Close();
        // Both reads start before the wait, since a child blocks once a pipe nobody drains is
        // full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Surviving descendants could hold the pipes open, and the reads below would not
            // finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new ProgramRun(-1, output.Result, $"killed after {timeout.TotalSeconds:0} s\n{errors.Result}");
        }
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The folder on PATH that holds <paramref name="program"/>, or null.</summary>
    public static string FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(folder => File.Exists(Path.Combine(folder, program)));

    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";
}
