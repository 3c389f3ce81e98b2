namespace SlideRace.Tests.Desktop;

/// <summary>
/// The X display the window tests draw on: a private Xvfb when one is installed, else the session's own display
/// (DISPLAY), else none, and the tests report themselves skipped with <see cref="Unavailable"/> as the reason.
/// With SLIDE_RACE_REQUIRE_DISPLAY=1 (as CI runs) a missing display fails the tests instead.
/// </summary>
/// <remarks>
/// The screen is started on the first use of <see cref="Name"/>, never by the constructor: a class fixture that
/// throws fails every test of its class, the skipped ones and those that need no display included.
/// </remarks>
public sealed class WindowDisplay : IDisposable
{
    public const string RequireVariable = "SLIDE_RACE_REQUIRE_DISPLAY";

    readonly Lock gate = new();
    XvfbDisplay server;
    string name;

    /// <summary>The display name, such as ":123"; throws with the reason when this machine has none.</summary>
    public string Name
    {
        get
        {
            lock (gate)
            {
                if (name != null) return name;
                if (XvfbDisplay.FindOnPath("Xvfb") != null)
                {
                    server = new XvfbDisplay();
                    name = server.Name;
                    return name;
                }
                name = SessionDisplay ?? throw new InvalidOperationException(Reason + $"; {RequireVariable} asks for it");
                return name;
            }
        }
    }

    /// <summary>True for a private Xvfb screen of <see cref="XvfbDisplay.ScreenWidth"/> × <see cref="XvfbDisplay.ScreenHeight"/>.</summary>
    public bool IsPrivate
    {
        get
        {
            _ = Name;
            return server != null;
        }
    }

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
            string value = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(value) ? null : value;
        }
    }

    public void Dispose()
    {
        lock (gate) server?.Dispose();
    }
}
