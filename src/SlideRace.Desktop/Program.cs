namespace SlideRace.Desktop;

/// <summary>The desktop entry point: everything happens in the shell.</summary>
public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args);
}
