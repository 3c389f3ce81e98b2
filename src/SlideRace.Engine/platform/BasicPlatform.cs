namespace SlideRace.Engine;

/// <summary>
/// Platform services that need no window: file reads on a worker thread finished on the main thread,
/// and web addresses and quitting recorded for the desktop (or a test) to act on.
/// </summary>
public class BasicPlatform : IPlatform
{
    readonly GameHost host;

    public BasicPlatform(GameHost host) => this.host = host;

    /// <summary>Addresses asked to be opened, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Called with each address that passes the checks; the desktop starts the system's opener here.</summary>
    public Action<string> UrlOpener { get; set; }

    public bool QuitRequested { get; private set; }

    public virtual void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            host.Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return;
        }
        OpenedUrls.Add(url);
        try
        {
            UrlOpener?.Invoke(url);
        }
        catch (Exception ex)
        {
            host.Log.Error($"Couldn't open '{url}': {ex.Message}");
        }
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public virtual void Quit() => QuitRequested = true;

    /// <summary>Largest file <see cref="ReadUrl"/> reads: a picture file is at most this big.</summary>
    public long MaxReadBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>How long a file read may go without progress before it fails.</summary>
    public TimeSpan ReadStallTimeout { get; set; } = RegularFile.DefaultStallTimeout;

    /// <summary>
    /// Reads a regular file named by a "file://" address on a worker thread; a FIFO, a device or a folder fails at
    /// once without being opened, a file over <see cref="MaxReadBytes"/> fails, and so does a read that stalls.
    /// </summary>
    public virtual FileReadOperation ReadUrl(string url)
    {
        var op = new FileReadOperation(url);
        string path = null;
        if (url != null && url.StartsWith("file://", StringComparison.Ordinal))
            path = url.Substring("file://".Length);
        if (string.IsNullOrEmpty(path))
        {
            op.Complete(null, "not a local file address");
            return op;
        }
        long cap = MaxReadBytes;
        TimeSpan stall = ReadStallTimeout;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            RegularFile.TryReadAll(path, cap, stall, out byte[] data, out string error);
            host.Post(() => op.Complete(data, error));
        });
        return op;
    }
}
