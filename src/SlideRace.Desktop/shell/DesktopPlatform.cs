using System.Diagnostics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The platform on the desktop: addresses open with the system's opener, text goes on the window system's
/// clipboard, and quitting ends the window loop.
/// </summary>
public sealed class DesktopPlatform : BasicPlatform
{
    /// <summary>How long an opener may run before it counts as having opened the page (some stay for the browser's life).</summary>
    static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

    readonly ILog log;

    public DesktopPlatform(GameHost host, ILog log) : base(host)
    {
        this.log = log;
        UrlOpener = OpenWithSystem;
        ClipboardWriter = Raylib.SetClipboardText;
    }

    /// <summary>The programs that open an address on this system, most usual first, each with the arguments before the address.</summary>
    public static IReadOnlyList<(string Program, string[] Arguments)> Openers() =>
        OperatingSystem.IsWindows() ? new[] { ("explorer.exe", Array.Empty<string>()) }
        : OperatingSystem.IsMacOS() ? new[] { ("open", Array.Empty<string>()) }
        : new[]
        {
            ("xdg-open", Array.Empty<string>()),
            ("gio", new[] { "open" }),
            ("sensible-browser", Array.Empty<string>()),
            ("x-www-browser", Array.Empty<string>()),
        };

    void OpenWithSystem(string url, UrlOpenOperation op)
    {
        string program = null;
        string[] arguments = null;
        foreach (var (name, args) in Openers())
        {
            program = FindOnPath(name);
            arguments = args;
            if (program != null) break;
        }
        if (program == null)
        {
            log.Error($"Couldn't open '{url}': no opener is installed (looked for {string.Join(", ", Openers().Select(o => o.Program))})");
            op.Fail("nothing on this computer opens web pages");
            return;
        }
        var start = new ProcessStartInfo(program)
        {
            // The address is one argument handed straight to the opener; no shell ever reads it.
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(url);
        Process process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex)
        {
            log.Error($"Couldn't open '{url}' with {program}: {ex.Message}");
            op.Fail($"{Path.GetFileName(program)} did not start");
            return;
        }
        if (process == null)
        {
            log.Error($"Couldn't open '{url}': {program} did not start");
            op.Fail($"{Path.GetFileName(program)} did not start");
            return;
        }
        // The opener's answer comes later; the frames go on meanwhile.
        ThreadPool.QueueUserWorkItem(_ => Watch(process, program, url, op));
    }

    void Watch(Process process, string program, string url, UrlOpenOperation op)
    {
        using (process)
        {
            try
            {
                var said = process.StandardError.ReadToEndAsync();
                process.StandardOutput.ReadToEndAsync();
                if (!process.WaitForExit(OpenerPatience))
                {
                    log.Info($"Opened '{url}' with {program} (still running)");
                    op.Succeed();
                    return;
                }
                if (process.ExitCode == 0)
                {
                    log.Info($"Opened '{url}' with {program}");
                    op.Succeed();
                    return;
                }
                string why = said.Wait(1000) ? said.Result.Trim().Split('\n')[0] : "";
                log.Error($"Couldn't open '{url}': {program} ended with code {process.ExitCode}{(why.Length > 0 ? ": " + why : "")}");
                op.Fail("no browser took it");
            }
            catch (Exception ex)
            {
                log.Error($"Couldn't open '{url}' with {program}: {ex.Message}");
                op.Fail("it could not be opened");
            }
        }
    }

    static string FindOnPath(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
