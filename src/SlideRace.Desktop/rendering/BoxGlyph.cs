namespace SlideRace.Desktop;

/// <summary>The picture for a character no font has: a hollow upright box the height of a capital, as a coverage bitmap.</summary>
internal static class BoxGlyph
{
    /// <summary>Coverage (0 to 255) of the box for a font of the given pixel size, with its placement and advance.</summary>
    public static byte[] Coverage(int baseSize, out int width, out int height, out int offsetX, out int offsetY, out int advance)
    {
        height = Math.Max(4, (int)MathF.Round(baseSize * 0.7f));
        width = Math.Max(3, (int)MathF.Round(baseSize * 0.5f));
        int stroke = Math.Max(1, (int)MathF.Round(baseSize * 0.07f));
        advance = width + Math.Max(2, baseSize / 8) * 2;
        offsetX = (advance - width) / 2;
        // Sitting on the baseline like a capital: the line's top is the pen's origin.
        offsetY = (int)MathF.Round(baseSize * 0.78f) - height;
        var pixels = new byte[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                if (edge) pixels[y * width + x] = 255;
            }
        return pixels;
    }
}
