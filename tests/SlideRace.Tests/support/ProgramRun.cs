namespace SlideRace.Tests;

/// <summary>A command run to its end, with its output gathered.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>Runs <paramref name="program"/> and waits (killing it after <paramref name="timeout"/>, which fails the run).</summary>
    public static ProgramRun Start(string program, IEnumerable<string> args, string workingDirectory, TimeSpan timeout,
        Action<IDictionary<string, string>> environment = null)
    {
        using var run = ChildProcess.Start(program, args, workingDirectory, environment);
        int? code = run.WaitForExit(timeout);
        return code is int exit
            ? new ProgramRun(exit, run.Output, run.Errors)
            : new ProgramRun(-1, run.Output, $"killed after {timeout.TotalSeconds:0} s\n{run.Errors}");
    }

    /// <summary>The folder on PATH that holds <paramref name="program"/>, or null.</summary>
    public static string FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(folder => File.Exists(Path.Combine(folder, program)));

    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";
}
