using System.Globalization;

namespace SlideRace.Desktop;

/// <summary>What the desktop program was asked to do on its command line.</summary>
public sealed class CommandLine
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage =
        "usage: SlideRace.Desktop [--frames N] [--screenshot FILE.png] [--verbose] [--autoplay] [--demo] [--size WxH] [--level N] [--races N] [--max-fps N] [--seed N] [--msaa 0|4] [--fullscreen] [--mute] [--version] [--write-icons FOLDER]";

    /// <summary>Frames to run before quitting; 0 runs until the window is closed.</summary>
    public int Frames { get; private set; }
    /// <summary>Absolute path of the PNG the last frame is saved to, or null.</summary>
    public string ScreenshotPath { get; private set; }
    public bool Verbose { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>A level of the game's table to race at once instead of opening the menu; 0 opens the menu.</summary>
    public int Level { get; private set; }
    /// <summary>Races the autopilot plays, as fast as the frames allow, logging the memory after each, before quitting; 0 plays on.</summary>
    public int Races { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Print the version and quit.</summary>
    public bool ShowVersion { get; private set; }
    /// <summary>A folder to write the game's icon files into, then quit; null to play.</summary>
    public string IconFolder { get; private set; }
    /// <summary>Multisampling asked for: 0 off, 4 on; -1 lets the program choose by the kind of GL.</summary>
    public int Msaa { get; private set; } = -1;
    /// <summary>Most frames drawn per second; 0 draws at the display's rate.</summary>
    public int MaxFps { get; private set; }
    /// <summary>Seed of the game's random numbers (the scenery, the rivals), so measured runs draw the same race; null draws one.</summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Asking for 540x960 explicitly gives the same numbers as the defaults but still sets
    /// SizeGiven.
    /// </summary>
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Whether the size was given, so the window is not fitted to the monitor.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>Start in full screen (F11 and Alt+Enter switch back).</summary>
    public bool Fullscreen { get; private set; }
    /// <summary>Start silent for this run; nothing is stored.</summary>
    public bool Mute { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns false with one line saying what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        var c = new CommandLine();
        result = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // "--frames=N" reads the same as "--frames N".
            string inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg.Substring(eq + 1);
                arg = arg.Substring(0, eq);
            }

            switch (arg)
            {
                case "--frames":
                    if (!TakeValue(args, ref i, inline, arg, out string frames, out error)) return false;
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{frames}'";
                        return false;
                    }
                    c.Frames = n;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, inline, arg, out string file, out error)) return false;
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes PNG files; give a name ending in .png, not '{file}'";
                        return false;
                    }
                    try
                    {
                        c.ScreenshotPath = Path.GetFullPath(file);
                    }
                    catch (Exception ex)
                    {
                        error = $"--screenshot: '{file}' is not a usable path ({ex.Message})";
                        return false;
                    }
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, inline, arg, out string size, out error)) return false;
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels between 64 and 16384, like 540x960, not '{size}'";
                        return false;
                    }
                    c.Width = w;
                    c.Height = h;
                    c.SizeGiven = true;
                    break;
                case "--level":
                    if (!TakeValue(args, ref i, inline, arg, out string level, out error)) return false;
                    int levels = SlideRace.Scenes.World.LevelPlanner.Table.Count;
                    if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l < 1 || l > levels)
                    {
                        error = $"--level needs a level from 1 to {levels}, not '{level}'";
                        return false;
                    }
                    c.Level = l;
                    break;
                case "--races":
                    if (!TakeValue(args, ref i, inline, arg, out string races, out error)) return false;
                    if (!int.TryParse(races, NumberStyles.None, CultureInfo.InvariantCulture, out int r) || r < 1 || r > 10000)
                    {
                        error = $"--races needs a number of races from 1 to 10000, not '{races}'";
                        return false;
                    }
                    c.Races = r;
                    c.Autoplay = true;
                    break;
                case "--msaa":
                    if (!TakeValue(args, ref i, inline, arg, out string msaa, out error)) return false;
                    if (!int.TryParse(msaa, NumberStyles.None, CultureInfo.InvariantCulture, out int samples) || (samples != 0 && samples != 4))
                    {
                        error = $"--msaa needs 0 (antialiasing off) or 4 (4 samples a pixel), not '{msaa}'";
                        return false;
                    }
                    c.Msaa = samples;
                    break;
                case "--max-fps":
                    if (!TakeValue(args, ref i, inline, arg, out string fps, out error)) return false;
                    if (!int.TryParse(fps, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f > 1000)
                    {
                        error = $"--max-fps needs frames per second from 0 (the display's rate) to 1000, not '{fps}'";
                        return false;
                    }
                    c.MaxFps = f;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, inline, arg, out string seed, out error)) return false;
                    if (!int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out int seedValue))
                    {
                        error = $"--seed needs a whole number from 0, not '{seed}'";
                        return false;
                    }
                    c.Seed = seedValue;
                    break;
                case "--verbose" when inline == null:
                    c.Verbose = true;
                    break;
                case "--autoplay" when inline == null:
                    c.Autoplay = true;
                    break;
                case "--demo" when inline == null:
                    c.Demo = true;
                    break;
                case "--fullscreen" when inline == null:
                    c.Fullscreen = true;
                    break;
                case "--mute" when inline == null:
                    c.Mute = true;
                    break;
                case "--version" when inline == null:
                    c.ShowVersion = true;
                    break;
                case "--write-icons":
                    if (!TakeValue(args, ref i, inline, arg, out string icons, out error)) return false;
                    c.IconFolder = icons;
                    break;
                case "--help" when inline == null:
                case "-h" when inline == null:
                    c.Help = true;
                    break;
                default:
                    error = $"unknown argument '{args[i]}'; {Usage}";
                    return false;
            }
        }
        result = c;
        return true;
    }

    /// <summary>
    /// An inline value wins over the next argument. The next one is refused if it starts with "--",
    /// so "--frames --mute" reports a missing value instead of swallowing the switch; a value that
    /// really begins that way can be given after "=".
    /// </summary>
    static bool TakeValue(IReadOnlyList<string> args, ref int i, string inline, string name, out string value, out string error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moving the caller's index makes the loop skip the value, which would otherwise be
            // read as an argument of its own.
            value = args[++i];
        }
        else
        {
            value = null;
        }
        // Covers a missing value, an empty one as in "--frames=", and one made only of spaces.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Splits at the first x of either case: "540x960" splits at index 3. A missing x or an empty
    /// width stops early, and "540x960x2" fails because "960x2" is not all digits. On false the
    /// outputs may hold a partial result, so they are only good after true.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        const NumberStyles digits = NumberStyles.None;
        // Both sides must lie between 64 and 16384 inclusive, so "63x960" is refused although it
        // parses.
        return int.TryParse(text.AsSpan(0, x), digits, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), digits, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
