namespace SlideRace.Desktop;

/// <summary>The desktop entry point: everything happens in the shell.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == BareDraw.Option ? BareDraw.Run(args[1..]) : DesktopApp.Run(args);
}
