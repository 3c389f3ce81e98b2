namespace SlideRace.Desktop;

/// <summary>Where one glyph sits in the distance atlas and how it is placed on a line, in base-size pixels.</summary>
internal struct GlyphRecord
{
    public int Codepoint;
    public int X, Y, Width, Height;
    public int OffsetX, OffsetY, Advance;
}
