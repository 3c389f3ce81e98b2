using System.Diagnostics.CodeAnalysis;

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

    /// <summary>
    /// Called with each address that passes the checks and its operation, which it must complete (from any thread);
    /// the desktop starts the system's opener here. Without one, nothing on this machine opens addresses.
    /// </summary>
    public Action<string, UrlOpenOperation>? UrlOpener { get; set; }

    /// <summary>Called with text put on the clipboard; the desktop hands it to the window system.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>The text last put on the clipboard, or none.</summary>
    public string? ClipboardText { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Full path of the one local page <see cref="OpenUrl"/> opens, a page shipped with the program; none unless the program names it.</summary>
    public string? ShippedPage { get; set; }

    public virtual UrlOpenOperation OpenUrl(string url)
    {
        // The opener only ever sees the normalised form; the log line escapes whatever came in.
        string? address = WebAddress.Normalise(url) ?? (IsShippedPage(url) ? new Uri(ShippedPage).AbsoluteUri : null);
        if (address == null)
        {
            var refused = new UrlOpenOperation(url);
            host.Log.Error($"Refused to open '{LogText.Escape(url ?? "")}': only http and https addresses and the program's own page are opened");
            refused.Fail("it is not a web address");
            return refused;
        }
        url = address;
        var op = new UrlOpenOperation(url);
        OpenedUrls.Add(url);
        if (UrlOpener == null)
        {
            op.Fail("nothing on this computer opens web pages");
            return op;
        }
        try
        {
            // Completed on another thread, the operation still reports on the main one.
            UrlOpener(url, new UrlOpenOperation(url).WhenDone(done => host.Post(() => Finish(op, done))));
        }
        catch (Exception ex)
        {
            host.Log.Error($"Couldn't open '{url}': {ex.Message}");
            op.Fail("it could not be opened");
        }
        return op;
    }

    static void Finish(UrlOpenOperation op, UrlOpenOperation done)
    {
        if (done.Opened) op.Succeed();
        else op.Fail(done.Failure);
    }

    /// <summary>True for an address the opener is given: absolute http or https, with no whitespace or control character.</summary>
    public static bool IsWebAddress(string url) => WebAddress.Normalise(url) != null;

    /// <summary>True for the "file://" address of <see cref="ShippedPage"/>, an existing regular .html file; no other local file.</summary>
    [MemberNotNullWhen(true, nameof(ShippedPage))]
    public bool IsShippedPage(string url)
    {
        if (string.IsNullOrEmpty(ShippedPage) || string.IsNullOrEmpty(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile || !string.IsNullOrEmpty(uri.Host)) return false;
        string path = uri.LocalPath;
        if (!path.EndsWith(".html", StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.Equals(Path.GetFullPath(path), Path.GetFullPath(ShippedPage), StringComparison.Ordinal)) return false;
        try
        {
            var info = new FileInfo(path);
            return info.Exists && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public virtual void SetClipboardText(string text)
    {
        ClipboardText = text;
        try
        {
            ClipboardWriter?.Invoke(text ?? "");
        }
        catch (Exception ex)
        {
            host.Log.Error($"Couldn't put text on the clipboard: {ex.Message}");
        }
    }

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
        string? path = null;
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
            RegularFile.TryReadAll(path, cap, stall, out byte[]? data, out string? error);
            host.Post(() => op.Complete(data, error));
        });
        return op;
    }
}
