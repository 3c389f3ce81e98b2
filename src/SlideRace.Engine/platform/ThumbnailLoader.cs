namespace SlideRace.Engine;

/// <summary>
/// Decodes small square previews of picture files on a worker thread, the latest request first, and hands
/// each back on the main thread through the host (null for a file that is no readable picture).
/// </summary>
public sealed class ThumbnailLoader
{
    const long LargePicturePixels = 2048L * 2048;

    readonly GameHost host;
    readonly int side;
    readonly List<(string Path, int Generation, Action<Picture?> Done)> pending = new();
    int generation;
    bool working;

    public ThumbnailLoader(GameHost host, int side)
    {
        this.host = host;
        this.side = side;
    }

    /// <summary>Queues a preview; <paramref name="done"/> runs on the main thread unless <see cref="Clear"/> came first.</summary>
    public void Request(string path, Action<Picture?> done)
    {
        lock (pending)
        {
            pending.Add((path, generation, done));
            if (working) return;
            working = true;
        }
        new Thread(Work) { IsBackground = true, Name = "thumbnails", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Drops what is queued; answers of work already under way are not delivered.</summary>
    public void Clear()
    {
        lock (pending)
        {
            pending.Clear();
            generation++;
        }
    }

    void Work()
    {
        while (true)
        {
            (string Path, int Generation, Action<Picture?> Done) job;
            lock (pending)
            {
                if (pending.Count == 0)
                {
                    working = false;
                    return;
                }
                job = pending[^1];
                pending.RemoveAt(pending.Count - 1);
            }
            Picture? preview = null;
            try
            {
                // Decoded scaled down where it can be, so a huge file costs a small picture, not its pixels; one
                // beyond the decoding budget keeps its icon.
                var picture = PictureFiles.Read(job.Path, side, cover: true, out string? problem);
                if (picture != null) preview = PictureFiles.Thumbnail(picture, side);
                // A big picture decoded whole is garbage now; handing it back at once keeps the game's memory where it was.
                if (picture != null && (long)picture.Width * picture.Height > LargePicturePixels)
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                else if (problem != null) host.Log.Info($"No preview of '{job.Path}': {problem}");
            }
            catch (Exception ex)
            {
                host.Log.Error($"No preview of '{job.Path}': {ex.Message}");
            }
            host.Post(() =>
            {
                bool current;
                lock (pending) current = job.Generation == generation;
                if (current) job.Done(preview);
            });
        }
    }
}
