using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// The first picture in the window, drawn the moment it opens while the game paints its textures and builds its
/// scenes: the title over the park's sky and a blue slide swooping down, made of a few shapes and the title font.
/// </summary>
internal static class Splash
{
    const string Title = "Slide Race";
    const string Loading = "Getting the water ready…";

    /// <summary>Draws one frame of the splash and shows it; never throws.</summary>
    public static void Show(SlideRace.Engine.ILog log)
    {
        try
        {
            int w = Raylib.GetScreenWidth();
            int h = Raylib.GetScreenHeight();
            float titleSize = Math.Clamp(w * 0.16f, 28f, h * 0.12f);
            var font = LoadFont((int)titleSize);
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(46, 139, 234, 255), new Color(207, 239, 255, 255));
            // The slide: a broad band that curves down across the screen, with a lighter water line on it.
            var a = new Vector2(-w * 0.1f, h * 0.58f);
            var c1 = new Vector2(w * 0.55f, h * 0.42f);
            var c2 = new Vector2(w * 0.35f, h * 0.95f);
            var b = new Vector2(w * 1.1f, h * 0.86f);
            Raylib.DrawSplineSegmentBezierCubic(a, c1, c2, b, w * 0.2f, new Color(255, 255, 255, 235));
            Raylib.DrawSplineSegmentBezierCubic(a, c1, c2, b, w * 0.16f, new Color(0, 188, 212, 255));
            Raylib.DrawSplineSegmentBezierCubic(a, c1, c2, b, w * 0.05f, new Color(178, 235, 242, 255));
            DrawCentred(font, Title, h * 0.24f, titleSize, Color.White, new Color(21, 101, 192, 255));
            DrawCentred(font, Loading, h * 0.24f + titleSize * 1.15f, titleSize * 0.3f, new Color(255, 255, 255, 230), new Color(21, 101, 192, 200));
            Raylib.EndDrawing();
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Splash shown {StartClock.Seconds:0.00} s after the start"));
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        }
        catch (Exception)
        {
            // Only the splash is lost; the game still starts.
        }
    }

    static Font LoadFont(int size)
    {
        string path = Path.Combine(RenderAssets.Fonts, "Quicksand-Bold.ttf");
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        // Only the letters the splash uses: a few milliseconds instead of a whole atlas.
        var codepoints = (Title + Loading).Distinct().Select(ch => (int)ch).ToArray();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    static void DrawCentred(Font font, string text, float y, float size, Color color, Color shadow)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, size * 0.04f);
        var at = new Vector2((Raylib.GetScreenWidth() - measure.X) * 0.5f, y);
        float drop = MathF.Max(2f, size * 0.06f);
        Raylib.DrawTextEx(font, text, at + new Vector2(drop, drop), size, size * 0.04f, shadow);
        Raylib.DrawTextEx(font, text, at, size, size * 0.04f, color);
    }
}
