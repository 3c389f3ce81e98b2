namespace SlideRace.Engine;

/// <summary>
/// The machine's picture picker: the first file chooser that is there (the desktop portal, then zenity, then
/// kdialog), else the game's own picture browser. The chosen file is checked, scaled down to the largest size
/// asked for and written as a PNG, and that file is reported. Only one pick runs at a time, and every way it
/// ends (picked, cancelled, failed, timed out) frees the picker for the next.
/// </summary>
public sealed class PicturePickerChain : IPicturePicker
{
    // Four times the largest picture kept (2,048²): past this a decoded picture is worth collecting at once.
    const long LargePicturePixels = 2048L * 2048;

    readonly ILog log;
    readonly IReadOnlyList<IFileChooser> choosers;
    readonly string outputFolder;
    int busy;

    public PicturePickerChain(ILog log, string outputFolder, IReadOnlyList<IFileChooser> choosers)
    {
        this.log = log;
        this.outputFolder = outputFolder;
        this.choosers = choosers ?? Array.Empty<IFileChooser>();
    }

    /// <summary>Longest a chosen file's check, decoding and writing may take before the pick is given up.</summary>
    public TimeSpan PrepareTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>True from a pick's start until it has ended.</summary>
    public bool IsBusy => Volatile.Read(ref busy) == 1;

    public void Pick(PickRequest request)
    {
        if (!Begin(request)) return;
        var pick = new Outcome(this, request);
        Run("picture chooser", () => Choose(pick));
    }

    public void Use(string path, PickRequest request)
    {
        if (!Begin(request)) return;
        Prepare(new Outcome(this, request), path);
    }

    bool Begin(PickRequest request)
    {
        if (Interlocked.Exchange(ref busy, 1) == 0) return true;
        Call(request.Failed, "a file chooser is already open");
        return false;
    }

    void Choose(Outcome pick)
    {
        // The title is the game's own text, handed in with the request.
        string title = pick.Request.Title ?? "";
        foreach (var chooser in choosers)
        {
            Choice choice;
            try
            {
                if (!chooser.IsAvailable()) continue;
                log.Info($"Choosing a picture with {chooser.Name}");
                choice = chooser.Choose(title);
            }
            catch (Exception ex)
            {
                choice = Choice.Failed(ex.Message);
            }
            switch (choice.Kind)
            {
                case ChoiceKind.Picked:
                    Prepare(pick, choice.Path!);
                    return;
                case ChoiceKind.Cancelled:
                    pick.Cancel();
                    return;
                default:
                    // A chooser that is there but broken hands over to the next one.
                    log.Error($"The file chooser {chooser.Name} failed: {choice.Problem}");
                    break;
            }
        }
        if (pick.Request.Browse == null)
        {
            pick.Fail("no file chooser on this machine", "No file chooser on this machine and no picture browser in the scene");
            return;
        }
        log.Info("No file chooser on this machine; showing the game's picture browser");
        pick.Request.Browse(path => Prepare(pick, path), pick.Cancel);
    }

    /// <summary>Checks and writes the file on a worker; a read that hangs (a file swapped for a pipe) times out.</summary>
    void Prepare(Outcome pick, string path)
    {
        // The deadline keeps a thread of its own too: a busy thread pool must not let a stuck read outlive it.
        var done = new ManualResetEventSlim();
        Run("picture check deadline", () =>
        {
            if (!done.Wait(PrepareTimeout)) pick.Fail("picking the picture took too long", $"Reading the picked file '{path}' timed out");
        });
        Run("picture check", () =>
        {
            try
            {
                string? written = Write(path, pick.Request, out string? problem, out long decodedPixels);
                // A big photo's pixels are garbage now; handing them back at once keeps the game's memory where it was.
                if (decodedPixels > LargePicturePixels) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                if (written == null) pick.Fail(problem ?? "it can't be read", $"The picked file '{path}' can't be used: {problem}");
                else pick.Pick(written);
            }
            catch (Exception ex)
            {
                pick.Fail("the picture could not be saved", $"The picked file '{path}' can't be used: {ex.Message}");
            }
            finally
            {
                done.Set();
            }
        });
    }

    string? Write(string path, PickRequest request, out string? problem, out long decodedPixels)
    {
        // Scaled down as it is read where the format allows, so a huge picture never has all its pixels in memory.
        var picture = PictureFiles.Read(path, request.MaxSize, cover: false, out problem);
        decodedPixels = picture == null ? 0 : (long)picture.Width * picture.Height;
        if (picture == null) return null;
        var kept = PictureFiles.Fit(picture, request.MaxSize);
        byte[] png = PictureCodec.EncodePng(kept);

        Directory.CreateDirectory(outputFolder);
        string target = Path.Combine(outputFolder, OutputName(request.OutputFileName));
        // Written aside and moved into place, so a reader of the last pick never sees half a file.
        string temporary = target + ".tmp";
        File.WriteAllBytes(temporary, png);
        File.Move(temporary, target, overwrite: true);
        log.Info($"Picked '{path}' ({picture.Width}x{picture.Height}), kept at {kept.Width}x{kept.Height} in '{target}'");
        return target;
    }

    /// <summary>The request's file name without any folder part, always a PNG.</summary>
    static string OutputName(string? requested)
    {
        string name = Path.GetFileNameWithoutExtension(Path.GetFileName(requested ?? ""));
        return (string.IsNullOrWhiteSpace(name) ? "picked" : name) + ".png";
    }

    void Run(string name, Action work)
    {
        // A thread of its own: a chooser dialog or a stuck read may hold it for long, which the pool should not pay for.
        new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Error($"The {name} failed: {ex}");
            }
        })
        { IsBackground = true, Name = name }.Start();
    }

    void Call(Action<string>? callback, string value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            // A callback that throws on a worker thread would end the program.
            log.Error($"The picture picker's callback failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The one outcome of a pick: the first report wins, and it frees the picker.</summary>
    sealed class Outcome
    {
        readonly PicturePickerChain chain;
        int reported;

        public Outcome(PicturePickerChain chain, PickRequest request)
        {
            this.chain = chain;
            Request = request;
        }

        public PickRequest Request { get; }

        bool First()
        {
            if (Interlocked.Exchange(ref reported, 1) == 1) return false;
            Volatile.Write(ref chain.busy, 0);
            return true;
        }

        public void Pick(string path)
        {
            if (First()) chain.Call(Request.Picked, path);
        }

        public void Fail(string problem, string logLine)
        {
            if (!First()) return;
            chain.log.Error(logLine);
            chain.Call(Request.Failed, problem);
        }

        public void Cancel()
        {
            if (!First()) return;
            chain.log.Info("The picture choice was cancelled");
            try
            {
                Request.Cancelled?.Invoke();
            }
            catch (Exception ex)
            {
                chain.log.Error($"The picture picker's callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
