namespace SlideRace.Engine;

/// <summary>
/// The photo-gallery picker: shows the gallery and reports the path of a picked picture once, on the main thread.
/// </summary>
public sealed class GalleryPicker : Component
{
    /// <summary>Raised with the picked picture's file path.</summary>
    public event Action<string> Completed;
    /// <summary>Raised when picking failed or was given up.</summary>
    public event Action<string> Failed;

    /// <summary>The title, output file name and largest size of the last request.</summary>
    public (string Title, string OutputFileName, int MaxSize)? LastRequest { get; private set; }

    public void Show(string title, string outputFileName, int maxSize)
    {
        LastRequest = (title, outputFileName, maxSize);
        var picker = Host?.PicturePicker;
        if (picker == null)
        {
            Log?.Error("No picture picker on this machine");
            Failed?.Invoke("no picker");
            return;
        }
        picker.Pick(title, maxSize, path => Host.Post(() => Completed?.Invoke(path)), error => Host.Post(() => Failed?.Invoke(error)));
    }

    /// <summary>Reports a picked path as the platform would (tests).</summary>
    public void Complete(string path) => Completed?.Invoke(path);
    public void Fail(string error) => Failed?.Invoke(error);
}

/// <summary>The machine's way of choosing a picture file (a file chooser on the desktop).</summary>
public interface IPicturePicker
{
    /// <summary>Shows the chooser; exactly one of the callbacks is called, on any thread.</summary>
    void Pick(string title, int maxSize, Action<string> picked, Action<string> failed);
}
