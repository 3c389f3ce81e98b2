#nullable disable
namespace SlideRace.Engine;

/// <summary>
/// Decodes small square previews of picture files on a worker thread, the latest request first, and hands
/// each back on the main thread through the host (null for a file that is no readable picture).
/// </summary>
public sealed class ThumbnailLoader
{
    readonly GameHost host;
    readonly int side;
    readonly List<(string Path, int Generation, Action<Picture> Done)> pending = new();
    int generation;
    bool working;

    public ThumbnailLoader(GameHost host, int side)
    {
        this.host = host;
        this.side = side;
    }

    /// <summary>Queues a preview; <paramref name="done"/> runs on the main thread unless <see cref="Clear"/> came first.</summary>
    public void Request(string path, Action<Picture> done)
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
            (string Path, int Generation, Action<Picture> Done) job;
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
            Picture preview = null;
            try
            {
                var picture = PictureFiles.Read(job.Path, out _);
                if (picture != null) preview = PictureFiles.Thumbnail(picture, side);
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
