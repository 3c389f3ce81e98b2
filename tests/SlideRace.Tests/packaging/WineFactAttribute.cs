using SlideRace.Tests.Desktop;

namespace SlideRace.Tests.Packaging;

/// <summary>A test that runs the Windows build under Wine on a screen of its own: skipped, with the reason, without either.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (ProgramRun.FindOnPath("wine") == null) Skip = "Wine is not installed (apt-get install -y wine wine64)";
        else if (WindowDisplay.UnavailableFor(privateScreen: true) is string reason) Skip = reason;
    }
}
