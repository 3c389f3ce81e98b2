using System.Diagnostics;

namespace SlideRace.Engine;

/// <summary>
/// A file chooser that runs as a program of its own (zenity or kdialog) found on the PATH. Its arguments are
/// handed over one by one, never through a shell, so no title or folder name can change what runs.
/// </summary>
public sealed class ProcessFileChooser : IFileChooser
{
    readonly string program;
    readonly Func<string, IEnumerable<string>> arguments;
    readonly string? searchPath;

    ProcessFileChooser(string program, string? searchPath, Func<string, IEnumerable<string>> arguments)
    {
        this.program = program;
        this.searchPath = searchPath;
        this.arguments = arguments;
    }

    /// <summary>GNOME's dialog program, looked for in <paramref name="searchPath"/> (the PATH when null).</summary>
    public static ProcessFileChooser Zenity(string? searchPath = null) => new("zenity", searchPath, title => new[]
    {
        "--file-selection",
        "--title=" + title,
        "--file-filter=Pictures | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG *.bmp *.BMP *.gif *.GIF *.tga *.TGA",
        "--file-filter=All files | *",
    });

    /// <summary>KDE's dialog program, opened in the given start folder.</summary>
    public static ProcessFileChooser KDialog(string? startFolder, string? searchPath = null) => new("kdialog", searchPath, title => new[]
    {
        "--title", title,
        "--getopenfilename", startFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        "Pictures (*.png *.jpg *.jpeg *.bmp *.gif *.tga)",
    });

    public string Name => program;

    public bool IsAvailable() => !OperatingSystem.IsWindows() && Find() != null;

    public Choice Choose(string title)
    {
        string? path = Find();
        if (path == null) return Choice.Failed($"{program} is not installed");
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments(title)) start.ArgumentList.Add(argument);

        using var process = Process.Start(start);
        if (process == null) return Choice.Failed($"{program} did not start");
        process.StandardInput.Close();
        // The chooser's own warnings are not ours to show; they are read only so it never blocks on a full pipe.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        string picked = output.Split('\n', 2)[0].TrimEnd('\r');
        if (process.ExitCode == 0 && picked.Length > 0) return Choice.Picked(picked);
        // Both programs end with 1 when the player cancels.
        return process.ExitCode == 1 ? Choice.Cancelled : Choice.Failed($"{program} ended with code {process.ExitCode}");
    }

    /// <summary>Full path of the program on the search path; null when it is not there.</summary>
    string? Find()
    {
        string path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (RegularFile.Probe(candidate, followLinks: true, out _) == FileKind.Regular) return candidate;
        }
        return null;
    }
}
