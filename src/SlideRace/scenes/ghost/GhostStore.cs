using SlideRace.Engine;

namespace SlideRace.Scenes.Ghosts;

/// <summary>What reading a ghost's file found: its bytes, or why there are none (nothing there is no problem).</summary>
public readonly record struct GhostRead(byte[] Data, string Problem)
{
    public bool Missing => Data == null && Problem == null;
}

/// <summary>
/// The ghosts' files on disk, touched only on worker threads, one operation at a time in the order asked for, so no
/// frame waits on the disk. A write goes to a temporary file, flushed to the disk, that then replaces the ghost, so a killed process leaves
/// the old ghost or the new one, never a torn one. Every failure is logged and nothing else.
/// </summary>
public static class GhostStore
{
    static readonly object gate = new();
    static Task last = Task.CompletedTask;

    /// <summary>Reads a ghost's file: a regular file of at most <see cref="GhostFile.MaxBytes"/>.</summary>
    public static Task<GhostRead> Read(string path)
    {
        return Queue(() =>
        {
            if (RegularFile.Probe(path, followLinks: true, out _) == FileKind.Missing) return new GhostRead(null, null);
            return RegularFile.TryReadAll(path, GhostFile.MaxBytes, RegularFile.DefaultStallTimeout, out var data, out var problem)
                ? new GhostRead(data, null)
                : new GhostRead(null, problem ?? "it could not be read");
        });
    }

    /// <summary>Stores a ghost, whole or not at all; the bytes are made on the worker too.</summary>
    public static Task Write(string path, Func<byte[]> encode, ILog log)
    {
        return Queue(() =>
        {
            // Two copies of the game never share a temporary file.
            string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    file.Write(encode());
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                log.Info($"Ghost stored: {Path.GetFileName(path)}");
            }
            catch (Exception ex)
            {
                log.Info($"Ghost {Path.GetFileName(path)} could not be stored ({ex.Message}); the last one stays");
                try
                {
                    File.Delete(temp);
                }
                catch (Exception)
                {
                    // Nothing more to do: a stray temporary file is never read.
                }
            }
            return true;
        });
    }

    /// <summary>
    /// Moves a refused ghost aside (beside it, ".refused"), so it is not read again but nothing is lost; only if the
    /// file still holds the refused bytes, so a newer ghost written meanwhile stays.
    /// </summary>
    public static Task SetAside(string path, byte[] refused, ILog log)
    {
        return Queue(() =>
        {
            try
            {
                if (RegularFile.Probe(path, followLinks: false, out _) != FileKind.Regular) return false;
                if (refused != null && !File.ReadAllBytes(path).AsSpan().SequenceEqual(refused)) return false;
                File.Move(path, path + ".refused", overwrite: true);
                return true;
            }
            catch (Exception ex)
            {
                log.Info($"Refused ghost {Path.GetFileName(path)} could not be set aside ({ex.Message})");
                return false;
            }
        });
    }

    /// <summary>Waits for every operation asked for so far (tests, and an exit that wants its ghost kept).</summary>
    public static bool Flush(TimeSpan timeout)
    {
        Task pending;
        lock (gate) pending = last;
        return pending.Wait(timeout);
    }

    static Task<T> Queue<T>(Func<T> work)
    {
        lock (gate)
        {
            var next = last.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            last = next;
            return next;
        }
    }
}
