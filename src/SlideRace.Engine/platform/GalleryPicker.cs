namespace SlideRace.Engine;

/// <summary>
/// The photo-gallery picker: shows the gallery and reports the path of a picked picture once, on the main thread.
/// Without a file chooser on the machine it opens the scene's own picture browser.
/// </summary>
public sealed class GalleryPicker : Component
{
    (Action<string> Chosen, Action Cancelled)? browsing;

    /// <summary>Raised with the picked picture's file path.</summary>
    public event Action<string>? Completed;
    /// <summary>Raised with a short reason a player can read when picking failed.</summary>
    public event Action<string>? Failed;
    /// <summary>Raised when the player closed the chooser without a picture.</summary>
    public event Action? Cancelled;

    /// <summary>The scene's own picture browser, used when the machine has no file chooser.</summary>
    public IPictureBrowser? Browser { get; set; }

    /// <summary>The title, output file name and largest size of the last request.</summary>
    public (string Title, string OutputFileName, int MaxSize)? LastRequest { get; private set; }

    public void Show(string title, string outputFileName, int maxSize)
    {
        LastRequest = (title, outputFileName, maxSize);
        var picker = Host?.PicturePicker;
        if (picker == null)
        {
            Log?.Error("No picture picker on this machine");
            Failed?.Invoke("no picture picker on this machine");
            return;
        }
        picker.Pick(Request(title, outputFileName, maxSize));
    }

    /// <summary>Raised with the path of a file dropped on the window while this picker's scene shows.</summary>
    public event Action<string>? Dropped;

    /// <summary>Hands a dropped file to whoever takes it here; false when nobody does.</summary>
    public bool Drop(string path)
    {
        if (Dropped == null || !IsActiveAndEnabled) return false;
        Dropped(path);
        return true;
    }

    /// <summary>
    /// Picks a file the player handed over without the chooser: as if chosen in the browser when that is open,
    /// else checked and reported like a pick.
    /// </summary>
    public void Take(string path, string title, string outputFileName, int maxSize)
    {
        LastRequest = (title, outputFileName, maxSize);
        if (browsing is { } open)
        {
            browsing = null;
            Browser?.Close();
            open.Chosen(path);
            return;
        }
        var picker = Host?.PicturePicker;
        if (picker == null)
        {
            Failed?.Invoke("no picture picker on this machine");
            return;
        }
        picker.Use(path, Request(title, outputFileName, maxSize));
    }

    PickRequest Request(string title, string outputFileName, int maxSize) => new()
    {
        Title = title,
        OutputFileName = outputFileName,
        MaxSize = maxSize,
        Browse = (chosen, cancelled) => Host?.Post(() => OpenBrowser(title, chosen, cancelled)),
        Picked = path => Host?.Post(() => Completed?.Invoke(path)),
        Failed = problem => Host?.Post(() => Failed?.Invoke(problem)),
        Cancelled = () => Host?.Post(() => Cancelled?.Invoke()),
    };

    void OpenBrowser(string title, Action<string> chosen, Action cancelled)
    {
        if (Browser == null || GameObject.IsDestroyed)
        {
            cancelled();
            return;
        }
        browsing = (chosen, cancelled);
        Browser.Open(title, path =>
        {
            browsing = null;
            chosen(path);
        }, () =>
        {
            browsing = null;
            cancelled();
        });
    }

    public override void OnDestroy()
    {
        // A browser that goes with the scene ends the pick, so the picker is free for the next scene.
        if (browsing is { } open)
        {
            browsing = null;
            open.Cancelled();
        }
    }

    /// <summary>Reports a picked path as the platform would (tests).</summary>
    public void Complete(string path) => Completed?.Invoke(path);
    public void Fail(string error) => Failed?.Invoke(error);
}

/// <summary>One request to the machine's picker; exactly one of <see cref="Picked"/>, <see cref="Failed"/> and <see cref="Cancelled"/> is called, on any thread.</summary>
public sealed class PickRequest
{
    public string? Title { get; init; }
    public string? OutputFileName { get; init; }
    public int MaxSize { get; init; }
    /// <summary>Opens the game's own picture browser; it reports the chosen path or a cancel (callable from any thread).</summary>
    public Action<Action<string>, Action>? Browse { get; init; }
    public Action<string>? Picked { get; init; }
    public Action<string>? Failed { get; init; }
    public Action? Cancelled { get; init; }
}

/// <summary>The machine's way of choosing a picture file (a file chooser on the desktop).</summary>
public interface IPicturePicker
{
    /// <summary>Shows a chooser and reports the prepared picture's file.</summary>
    void Pick(PickRequest request);

    /// <summary>Checks and prepares a file the player handed over some other way (dropped on the window).</summary>
    void Use(string path, PickRequest request);
}

/// <summary>The game's own picture browser, shown on the main thread.</summary>
public interface IPictureBrowser
{
    /// <summary>Shows the browser; exactly one of the callbacks follows, on the main thread.</summary>
    void Open(string title, Action<string> chosen, Action cancelled);

    /// <summary>Hides the browser without a callback (the pick was made another way).</summary>
    void Close();
}
