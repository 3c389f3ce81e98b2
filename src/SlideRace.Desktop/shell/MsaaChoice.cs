using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Whether the window gets 4× multisampling. A software GL pays for every sample on the CPU, so antialiasing is
/// only asked of a hardware GL. The choice must be made before the window (and its GL) exists: it follows the
/// kind of GL the last run found, else a guess from the environment, and <c>--msaa</c> overrides both.
/// </summary>
internal sealed class MsaaChoice
{
    /// <summary>The file in the cache folder that remembers the last run's kind of GL.</summary>
    public const string FileName = "gl-kind";

    readonly string cacheFolder;
    readonly int requested;
    readonly bool? remembered;

    /// <param name="requested">Samples asked for on the command line: 0 off, 4 on, -1 to choose.</param>
    public MsaaChoice(int requested, string cacheFolder, Func<string, string> environment, Func<string, bool> deviceExists)
    {
        this.requested = requested;
        this.cacheFolder = cacheFolder;
        remembered = Remembered();
        ExpectSoftware = remembered ?? GlDriver.ExpectSoftware(environment, deviceExists);
        Multisample = requested < 0 ? !ExpectSoftware : requested > 1;
    }

    /// <summary>Whether a CPU rasteriser was expected.</summary>
    public bool ExpectSoftware { get; }

    /// <summary>Whether to ask the window for multisampling.</summary>
    public bool Multisample { get; private set; }

    /// <summary>
    /// Checks the guess against the GL the window got: a multisampled software GL is told to draw one sample per
    /// pixel; the kind is remembered for the next start. Returns the line for the log.
    /// </summary>
    public string Confirm(string renderer)
    {
        bool software = GlDriver.IsSoftware(renderer);
        if (remembered != software) Remember(software);
        if (requested >= 0) return Multisample ? "antialiasing 4x (asked for)" : "antialiasing off (asked for)";
        if (software && Multisample)
        {
            GlDriver.DisableMultisample();
            Multisample = false;
            return "antialiasing off: software GL (from the next start the window is opened without it)";
        }
        if (!software && !Multisample) return "antialiasing off this run: the GL is hardware, the next start turns it on";
        return Multisample ? "antialiasing 4x: hardware GL" : "antialiasing off: software GL";
    }

    bool? Remembered()
    {
        try
        {
            string path = Path.Combine(cacheFolder, FileName);
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path).Trim();
            return text == "software" ? true : text == "hardware" ? false : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    void Remember(bool software)
    {
        try
        {
            if (!DataFolders.EnsureExists(cacheFolder)) return;
            File.WriteAllText(Path.Combine(cacheFolder, FileName), software ? "software" : "hardware");
        }
        catch (Exception)
        {
            // Only the next start's guess is lost.
        }
    }
}
