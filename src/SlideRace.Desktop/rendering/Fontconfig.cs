using System.Diagnostics;

namespace SlideRace.Desktop;

/// <summary>Asks fontconfig's fc-match, run as a program of its own without a shell, for a font that has a character.</summary>
internal static class Fontconfig
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>fc-match's arguments: the file and face index of the best bold font that has the codepoint.</summary>
    public static string[] Arguments(int cp) => new[] { "-f", "%{file}\\n%{index}\\n", $":charset={cp:x}:weight=bold" };

    /// <summary>The file and face index from fc-match's answer, or no file.</summary>
    public static (string Path, int Index) ParseAnswer(string output)
    {
        var lines = (output ?? "").Split('\n');
        string path = lines[0].Trim();
        if (path.Length == 0 || !Path.IsPathRooted(path)) return (null, 0);
        int index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out int i) && i >= 0 ? i : 0;
        return (path, index);
    }

    /// <summary>fc-list's arguments: every font that has the codepoint, as file and face index.</summary>
    public static string[] ListArguments(int cp) => new[] { "-f", "%{file}\n%{index}\n", $":charset={cp:x}" };

    /// <summary>The files and face indexes of fc-list's answer, in its order, each once.</summary>
    public static List<(string Path, int Index)> ParseList(string output)
    {
        var fonts = new List<(string, int)>();
        var lines = (output ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i += 2)
        {
            var (path, index) = ParseAnswer(lines[i] + "\n" + (i + 1 < lines.Length ? lines[i + 1] : ""));
            if (path != null && !fonts.Contains((path, index))) fonts.Add((path, index));
        }
        return fonts;
    }

    /// <summary>
    /// The font fontconfig offers for the codepoint (it may still lack it, or hold it only as a colour bitmap: fc-match
    /// always names its best), or no file; <paramref name="unavailable"/> says why when fc-match cannot be run at all.
    /// </summary>
    public static (string Path, int Index) FontFor(int cp, out string unavailable)
    {
        string output = Run("fc-match", Arguments(cp), out unavailable);
        return output == null ? (null, 0) : ParseAnswer(output);
    }

    /// <summary>Every font fontconfig knows that has the codepoint.</summary>
    public static List<(string Path, int Index)> FontsWith(int cp)
    {
        string output = Run("fc-list", ListArguments(cp), out _);
        return output == null ? new List<(string, int)>() : ParseList(output);
    }

    /// <summary>The program's output, or null when it could not run, failed or took too long.</summary>
    static string Run(string program, string[] arguments, out string unavailable)
    {
        unavailable = null;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex)
        {
            unavailable = ex.Message;
            return null;
        }
        if (process == null) return null;
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 && output.Wait(1000) ? output.Result : null;
        }
    }
}
