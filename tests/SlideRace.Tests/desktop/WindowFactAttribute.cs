namespace SlideRace.Tests.Desktop;

/// <summary>A test that needs an X display: skipped, with the reason, on a machine that has none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    bool privateScreen;

    public WindowFactAttribute() => Skip = WindowDisplay.UnavailableFor(privateScreen: false);

    /// <summary>The test starts (and may end) an Xvfb screen of its own, so the session's display will not do.</summary>
    public bool PrivateScreen
    {
        get => privateScreen;
        set
        {
            privateScreen = value;
            Skip = WindowDisplay.UnavailableFor(value);
        }
    }
}
