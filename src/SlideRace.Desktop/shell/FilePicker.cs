using System.Diagnostics;
using System.Security.Cryptography;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Chooses a picture with the desktop's file chooser (zenity or kdialog) on a worker thread. A picture larger than
/// asked for is scaled down and saved as a PNG in the settings folder's "picked" folder, and that file is reported.
/// </summary>
public sealed class FilePicker : IPicturePicker
{
    /// <summary>Largest file read as a picture.</summary>
    const long MaxFileBytes = 64L * 1024 * 1024;

    readonly ILog log;
    readonly string outputFolder;
    int busy;

    public FilePicker(ILog log, string settingsFolder)
    {
        this.log = log;
        outputFolder = Path.Combine(settingsFolder, "picked");
    }

    public void Pick(string title, int maxSize, Action<string> picked, Action<string> failed)
    {
        string chooser = FindChooser(out bool zenity);
        if (chooser == null)
        {
            log.Error("No file chooser on this machine; install zenity or kdialog to pick a picture");
            Report(failed, "no file chooser");
            return;
        }
        if (Interlocked.Exchange(ref busy, 1) == 1)
        {
            Report(failed, "a file chooser is already open");
            return;
        }
        var worker = new Thread(() =>
        {
            try
            {
                Choose(chooser, zenity, string.IsNullOrWhiteSpace(title) ? "Choose a picture" : title, maxSize, picked, failed);
            }
            finally
            {
                Volatile.Write(ref busy, 0);
            }
        })
        {
            IsBackground = true,
            Name = "file chooser",
        };
        worker.Start();
    }

    void Choose(string chooser, bool zenity, string title, int maxSize, Action<string> picked, Action<string> failed)
    {
        string path;
        try
        {
            path = RunChooser(chooser, zenity, title, out string problem);
            if (path == null)
            {
                Report(failed, problem);
                return;
            }
        }
        catch (Exception ex)
        {
            log.Error($"The file chooser {Path.GetFileName(chooser)} failed: {ex.Message}");
            Report(failed, ex.Message);
            return;
        }

        string result;
        try
        {
            result = Prepare(path, maxSize, out string problem);
            if (result == null)
            {
                log.Error($"Picked file '{path}' can't be used: {problem}");
                Report(failed, problem);
                return;
            }
        }
        catch (Exception ex)
        {
            log.Error($"Picked file '{path}' can't be used: {ex.Message}");
            Report(failed, ex.Message);
            return;
        }
        Report(picked, result);
    }

    static string RunChooser(string chooser, bool zenity, string title, out string problem)
    {
        var start = new ProcessStartInfo(chooser)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        if (zenity)
        {
            start.ArgumentList.Add("--file-selection");
            start.ArgumentList.Add("--title=" + title);
            start.ArgumentList.Add("--file-filter=Pictures | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG *.bmp *.gif *.tga");
            start.ArgumentList.Add("--file-filter=All files | *");
        }
        else
        {
            start.ArgumentList.Add("--title");
            start.ArgumentList.Add(title);
            start.ArgumentList.Add("--getopenfilename");
            start.ArgumentList.Add(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            start.ArgumentList.Add("Pictures (*.png *.jpg *.jpeg *.bmp *.gif *.tga)");
        }

        using var process = Process.Start(start);
        if (process == null)
        {
            problem = "the file chooser did not start";
            return null;
        }
        // The chooser's own warnings are not ours to show; they are read only so it never blocks on a full pipe.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        string path = output.Split('\n', 2)[0].TrimEnd('\r');
        if (process.ExitCode == 0 && path.Length > 0)
        {
            problem = null;
            return path;
        }
        // Both choosers exit with 1 when the player cancels.
        problem = process.ExitCode == 1 ? "cancelled" : $"the file chooser ended with code {process.ExitCode}";
        return null;
    }

    /// <summary>The picture file to report: the picked one, or a scaled-down PNG copy when it is larger than <paramref name="maxSize"/>.</summary>
    string Prepare(string path, int maxSize, out string problem)
    {
        problem = null;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            problem = "the file does not exist";
            return null;
        }
        if (info.Length > MaxFileBytes)
        {
            problem = $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB";
            return null;
        }
        var picture = PictureCodec.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        if (picture == null)
        {
            problem = "it is not a picture the game can read";
            return null;
        }
        if (maxSize <= 0 || (picture.Width <= maxSize && picture.Height <= maxSize)) return path;

        float scale = maxSize / (float)Math.Max(picture.Width, picture.Height);
        int width = Math.Clamp((int)MathF.Round(picture.Width * scale), 1, maxSize);
        int height = Math.Clamp((int)MathF.Round(picture.Height * scale), 1, maxSize);
        byte[] png = PictureCodec.EncodePng(Downscale(picture, width, height));

        Directory.CreateDirectory(outputFolder);
        // Named after the content: picking the same picture again reuses its file, and a saved profile's file is never overwritten.
        string name = "picked-" + Convert.ToHexString(SHA256.HashData(png), 0, 8).ToLowerInvariant() + ".png";
        string target = Path.Combine(outputFolder, name);
        string temporary = target + ".tmp";
        File.WriteAllBytes(temporary, png);
        File.Move(temporary, target, overwrite: true);
        log.Info($"Picked '{path}' ({picture.Width}x{picture.Height}), scaled to {width}x{height} in '{target}'");
        return target;
    }

    /// <summary>Averages each target pixel's whole footprint in the source, weighting colour by coverage so clear pixels don't darken edges.</summary>
    internal static Picture Downscale(Picture source, int width, int height)
    {
        var result = new Picture(width, height, source.Name);
        byte[] src = source.Pixels;
        byte[] dst = result.Pixels;
        for (int y = 0; y < height; y++)
        {
            int y0 = (int)((long)y * source.Height / height);
            int y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * source.Height / height));
            for (int x = 0; x < width; x++)
            {
                int x0 = (int)((long)x * source.Width / width);
                int x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * source.Width / width));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * source.Width;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (row + sx) * 4;
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                }
                int o = (y * width + x) * 4;
                long count = (long)(x1 - x0) * (y1 - y0);
                if (a > 0)
                {
                    dst[o] = (byte)(r / a);
                    dst[o + 1] = (byte)(g / a);
                    dst[o + 2] = (byte)(b / a);
                }
                dst[o + 3] = (byte)(a / count);
            }
        }
        return result;
    }

    /// <summary>Full path of zenity, else kdialog, on the PATH; null when neither is there.</summary>
    static string FindChooser(out bool zenity)
    {
        zenity = false;
        if (OperatingSystem.IsWindows()) return null;
        string found = FindOnPath("zenity");
        if (found != null)
        {
            zenity = true;
            return found;
        }
        return FindOnPath("kdialog");
    }

    static string FindOnPath(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    void Report(Action<string> callback, string value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            // A callback that throws on the worker thread would end the program.
            log.Error($"The picture picker's callback failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
