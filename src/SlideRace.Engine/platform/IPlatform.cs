namespace SlideRace.Engine;

/// <summary>What the game asks of the machine it runs on: web pages, the clipboard, quitting, reading local files.</summary>
public interface IPlatform
{
    /// <summary>
    /// Opens a web address (http or https, handed on normalised) or the <see cref="ShippedPage"/> in the system's
    /// browser; anything else is refused. The operation says, on the main thread, whether the opener took it.
    /// </summary>
    UrlOpenOperation OpenUrl(string url);

    /// <summary>Full path of the one local page <see cref="OpenUrl"/> opens: a page shipped with the program.</summary>
    string? ShippedPage { get; set; }

    /// <summary>Puts text on the system's clipboard.</summary>
    void SetClipboardText(string text);

    /// <summary>Asks the application to end after this frame.</summary>
    void Quit();

    /// <summary>Starts reading a local file named by a "file://" URL; the operation completes on the main thread.</summary>
    FileReadOperation ReadUrl(string url);
}

/// <summary>A local file read that a timed sequence can wait for.</summary>
public sealed class FileReadOperation : IWaitOperation
{
    public FileReadOperation(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The bytes read, or none when the read failed.</summary>
    public byte[]? Data { get; private set; }
    /// <summary>Why the read failed, or none.</summary>
    public string? Error { get; private set; }

    public void Complete(byte[]? data, string? error)
    {
        Data = data;
        Error = error;
        IsDone = true;
    }
}
