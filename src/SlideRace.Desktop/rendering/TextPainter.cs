using System.Numerics;
using SlideRace.Engine;
using RColor = Raylib_cs.Color;

namespace SlideRace.Desktop;

/// <summary>Lays out and draws text blocks: lines split at '\n' (or wrapped at spaces), aligned, vertically centred, outlined.</summary>
internal sealed class TextPainter
{
    // The font's line box holds the descenders too; nudging down centres the letters themselves.
    const float CentreNudge = 0.04f;

    readonly Fonts fonts;

    public TextPainter(Fonts fonts) => this.fonts = fonts;

    public Fonts Fonts => fonts;

    /// <summary>Widest line and line count of text split at '\n'.</summary>
    public float MeasureLines(string text, float size, out int lines)
    {
        lines = 0;
        float widest = 0;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            int stop = end < 0 ? text.Length : end;
            widest = MathF.Max(widest, fonts.Measure(text, start, stop, size));
            lines++;
            if (end < 0) break;
            start = end + 1;
        }
        return widest;
    }

    public static float BlockHeight(int lines, float size) => size + (lines - 1) * size * Fonts.LineSpacing;

    /// <summary>The size that makes the text fit the box, never above the asked size.</summary>
    public float FitSize(string text, float size, float width, float height)
    {
        float widest = MeasureLines(text, size, out int lines);
        float k = 1f;
        if (widest > width && widest > 0) k = width / widest;
        float bh = BlockHeight(lines, size);
        if (bh > height && bh > 0) k = MathF.Min(k, height / bh);
        return size * MathF.Max(k, 0.05f);
    }

    /// <summary>
    /// Draws text split at '\n' in a box of the given size centred on the transform, and returns the pen's end
    /// on the last line in local pixels (y down from the centre), for a caret.
    /// </summary>
    public Vector2 DrawBlock(string text, in Xform2D xf, float boxWidth, float boxHeight, float size, TextAlign align,
        RColor color, float outlinePixels, RColor outline)
    {
        MeasureLines(text, size, out int lines);
        float advance = size * Fonts.LineSpacing;
        float top = -BlockHeight(lines, size) * 0.5f + size * CentreNudge;
        Vector2 end = default;
        // The outline pass goes first for the whole block, so no outline covers a neighbouring letter.
        for (int pass = HasOutline(outlinePixels, outline) ? 0 : 1; pass < 2; pass++)
        {
            int start = 0;
            float y = top;
            while (true)
            {
                int nl = text.IndexOf('\n', start);
                int stop = nl < 0 ? text.Length : nl;
                float lineWidth = fonts.Measure(text, start, stop, size);
                float x = align switch
                {
                    TextAlign.Left => -boxWidth * 0.5f,
                    TextAlign.Right => boxWidth * 0.5f - lineWidth,
                    _ => -lineWidth * 0.5f,
                };
                if (pass == 0) fonts.DrawRun(text, start, stop, x, y, size, xf, outline, outlinePixels);
                else end = new Vector2(fonts.DrawRun(text, start, stop, x, y, size, xf, color), y);
                if (nl < 0) break;
                start = nl + 1;
                y += advance;
            }
        }
        return end;
    }

    /// <summary>Most lines a wrapped label shows.</summary>
    public const int MaxWrappedLines = 60;

    /// <summary>The size, never above the asked one, at which the text wrapped to the width fits the height.</summary>
    public float FitWrapped(string text, float size, float width, float height)
    {
        // A few shrinking steps: each measures the whole text, and labels that wrap are few.
        for (int step = 0; step < 24 && size > 4f; step++)
        {
            int lines = CountWrapped(text, width, size, MaxWrappedLines + 1);
            if (lines <= MaxWrappedLines && BlockHeight(lines, size) <= height) break;
            size *= 0.92f;
        }
        return size;
    }

    /// <summary>Draws text wrapped at spaces to a width, centred on the transform; returns the block height.</summary>
    public float DrawWrapped(string text, in Xform2D xf, float width, float size, TextAlign align, RColor color, float outlinePixels, RColor outline, int maxLines = 8)
    {
        int lines = CountWrapped(text, width, size, maxLines);
        if (lines > 1 && align == TextAlign.Center)
        {
            // Even out the lines instead of leaving one word alone on the last.
            float balanced = fonts.Measure(text, 0, text.Length, size) / lines * 1.06f + size;
            if (balanced < width && CountWrapped(text, balanced, size, maxLines) == lines) width = balanced;
        }
        float advance = size * Fonts.LineSpacing;
        float blockHeight = BlockHeight(lines, size);
        float top = -blockHeight * 0.5f + size * CentreNudge;
        for (int pass = HasOutline(outlinePixels, outline) ? 0 : 1; pass < 2; pass++)
        {
            int pos = 0;
            float y = top;
            for (int line = 0; line < lines && NextWrapped(text, ref pos, width, size, out int s, out int e); line++)
            {
                float lineWidth = fonts.Measure(text, s, e, size);
                float x = align switch
                {
                    TextAlign.Left => -width * 0.5f,
                    TextAlign.Right => width * 0.5f - lineWidth,
                    _ => -lineWidth * 0.5f,
                };
                if (pass == 0) fonts.DrawRun(text, s, e, x, y, size, xf, outline, outlinePixels);
                else fonts.DrawRun(text, s, e, x, y, size, xf, color);
                y += advance;
            }
        }
        return blockHeight;
    }

    bool HasOutline(float outlinePixels, RColor outline) => outlinePixels > 0.2f && outline.A > 0 && fonts.IsDistanceField;

    public int CountWrapped(string text, float width, float size, int maxLines)
    {
        int pos = 0, lines = 0;
        while (lines < maxLines && NextWrapped(text, ref pos, width, size, out _, out _)) lines++;
        return Math.Max(lines, 1);
    }

    /// <summary>The next line of text that fits the width, breaking at spaces (or anywhere for one long word).</summary>
    bool NextWrapped(string text, ref int pos, float width, float size, out int start, out int end)
    {
        while (pos < text.Length && text[pos] == ' ') pos++;
        start = pos;
        end = pos;
        if (pos >= text.Length) return false;
        int lastBreak = -1;
        int i = pos;
        float run = 0;
        while (i < text.Length && text[i] != '\n')
        {
            if (text[i] == ' ') lastBreak = i;
            run += fonts.Measure(text, i, i + 1, size);
            if (run > width && i > start)
            {
                end = lastBreak > start ? lastBreak : i;
                pos = end;
                return true;
            }
            i++;
        }
        end = i;
        pos = i < text.Length ? i + 1 : i;
        return true;
    }
}
