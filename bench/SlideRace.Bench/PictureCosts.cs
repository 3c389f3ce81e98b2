using System.Diagnostics;
using SlideRace.Engine;

namespace SlideRace.Bench;

/// <summary>
/// What opening one picture file costs the process: the peak resident memory above what it held just before, the
/// wall time, and the longest the main thread was held up while a worker did it. Run once per case, each in a
/// process of its own so the peaks do not mix: <c>-- picture-costs FILE thumbnail|pick|whole</c>. A thumbnail is
/// what the picture browser's worker does (read scaled to cover 192, cut square), a pick what the picker chain
/// does (read scaled to 1,024, fit, PNG-encoded), and whole the full decoder at the file's own size, budget or not.
/// </summary>
internal static class PictureCosts
{
    public static void Run(string path, string kind)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Forget the start-up's peak, so the peak read afterwards is this case's.
        File.WriteAllText("/proc/self/clear_refs", "5");
        long startKb = Status("VmRSS");
        TimeSpan pausesBefore = GC.GetTotalPauseDuration();
        string outcome = "";
        var clock = Stopwatch.StartNew();
        var worker = new Thread(() => outcome = Open(path, kind)) { Priority = ThreadPriority.BelowNormal };
        worker.Start();
        // The main thread's frames: how long the longest 1 ms nap took while the worker decoded.
        double longestMs = 0;
        var nap = new Stopwatch();
        while (worker.IsAlive)
        {
            nap.Restart();
            Thread.Sleep(1);
            longestMs = Math.Max(longestMs, nap.Elapsed.TotalMilliseconds);
        }
        worker.Join();
        double wallMs = clock.Elapsed.TotalMilliseconds;
        long peakKb = Status("VmHWM");
        double pausesMs = (GC.GetTotalPauseDuration() - pausesBefore).TotalMilliseconds;
        Console.WriteLine($"{Path.GetFileName(path)} {kind}: {outcome}; start {startKb / 1024} MB, peak +{(peakKb - startKb) / 1024} MB, "
            + $"{wallMs:F0} ms, longest main-thread nap {longestMs:F1} ms, GC pauses {pausesMs:F1} ms; load {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    static string Open(string path, string kind)
    {
        if (kind == "whole")
        {
            var whole = PictureCodec.Decode(File.ReadAllBytes(path), path);
            return whole == null ? "not decoded" : $"{whole.Width}x{whole.Height}";
        }
        bool thumbnail = kind == "thumbnail";
        int side = thumbnail ? 192 : 1024;
        var picture = PictureFiles.Read(path, side, cover: thumbnail, out string problem);
        if (picture == null) return $"refused: {problem}";
        var kept = thumbnail ? PictureFiles.Thumbnail(picture, side) : PictureFiles.Fit(picture, side);
        if (!thumbnail) PictureCodec.EncodePng(kept);
        return $"{kept.Width}x{kept.Height}";
    }

    static long Status(string field)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0]);
        return 0;
    }
}
