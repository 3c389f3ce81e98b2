namespace SlideRace.Tests.Desktop;

/// <summary>
/// The X display the window tests draw on: a private Xvfb when one is installed, else the session's own display
/// (DISPLAY), else none, and the tests report themselves skipped with <see cref="Unavailable"/> as the reason.
/// With SLIDE_RACE_REQUIRE_DISPLAY=1 (as CI runs) a missing display fails the tests instead.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    public const string RequireVariable = "SLIDE_RACE_REQUIRE_DISPLAY";

    readonly XvfbDisplay server;

    public WindowDisplay()
    {
        if (XvfbDisplay.FindOnPath("Xvfb") != null)
        {
            server = new XvfbDisplay();
            Name = server.Name;
            return;
        }
        Name = SessionDisplay ?? throw new InvalidOperationException(Reason + $"; {RequireVariable} asks for it");
    }

    /// <summary>The display name, such as ":123".</summary>
    public string Name { get; }

    /// <summary>True for a private Xvfb screen of <see cref="XvfbDisplay.ScreenWidth"/> × <see cref="XvfbDisplay.ScreenHeight"/>.</summary>
    public bool IsPrivate => server != null;

    /// <summary>Why no window test can run here, or null when one can (or when it must, as in CI).</summary>
    public static string Unavailable => UnavailableFor(privateScreen: false);

    /// <summary>
    /// As <see cref="Unavailable"/>, for a test that needs a screen of its own (one it may end): only a private Xvfb will do.
    /// </summary>
    public static string UnavailableFor(bool privateScreen)
    {
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1" || XvfbDisplay.FindOnPath("Xvfb") != null) return null;
        if (privateScreen) return "this window test needs a private screen of its own and Xvfb is not installed (apt-get install -y xvfb)";
        return SessionDisplay != null ? null : Reason;
    }

    const string Reason = "no display for the window tests: Xvfb is not installed (apt-get install -y xvfb) and DISPLAY is not set";

    static string SessionDisplay
    {
        get
        {
            string name = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(name) ? null : name;
        }
    }

    public void Dispose() => server?.Dispose();
}
