using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>The window's icon, drawn in code: a ball on a slide over water.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = Raylib.GenImageGradientLinear(size, size, 0, new Color(120, 210, 255, 255), new Color(40, 120, 230, 255));
        Raylib.ImageDrawRectangle(ref image, 0, 46, size, 18, new Color(30, 170, 220, 255));
        Raylib.ImageDrawTriangle(ref image, new(4, 10), new(4, 20), new(56, 48), new Color(255, 140, 50, 255));
        Raylib.ImageDrawCircle(ref image, 30, 20, 8, new Color(255, 60, 110, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
