namespace SlideRace.Tests.Desktop;

/// <summary>A test that needs an X display: skipped, with the reason, on a machine that has none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.Unavailable is string reason) Skip = reason;
    }
}
