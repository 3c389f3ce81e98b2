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

    /// <summary>
    /// The font fontconfig offers for the codepoint (it may still lack it: fc-match always names its best), or no
    /// file; <paramref name="unavailable"/> says why when fc-match cannot be run at all.
    /// </summary>
    public static (string Path, int Index) FontFor(int cp, out string unavailable)
    {
        unavailable = null;
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string a in Arguments(cp)) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex)
        {
            unavailable = ex.Message;
            return (null, 0);
        }
        if (process == null) return (null, 0);
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return (null, 0);
            }
            return process.ExitCode == 0 && output.Wait(1000) ? ParseAnswer(output.Result) : (null, 0);
        }
    }
}
