using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>One drawable glyph: where it sits in which texture and how it is placed, at the fonts' base size.</summary>
internal struct Glyph
{
    public bool Present;
    /// <summary>The texture holding the glyph's distance field.</summary>
    public uint Texture;
    public float U0, V0, U1, V1;
    // Placement from the pen at the line's top and the quad's size, at the base size.
    public float OffX, OffY, W, H;
    public float Advance;
}

/// <summary>
/// The glyphs the text drawing knows, by codepoint: a flat table for the common planes, a dictionary beyond it.
/// A codepoint no shipped font has is looked up once in the system's fonts; until that answers, and for good when
/// no font has it, it draws as <see cref="Box"/>, a visible hollow box, never as another character.
/// </summary>
internal sealed class GlyphTable
{
    /// <summary>Codepoints below this live in the flat table.</summary>
    public const int FlatSize = 0x3000;

    readonly Glyph[] flat = new Glyph[FlatSize];
    readonly Dictionary<int, Glyph> beyond = new();
    // Codepoints handed to the system-font search, answered or not.
    readonly HashSet<int> asked = new();
    readonly Queue<int> toAsk = new();
    Glyph box;

    /// <summary>The glyph drawn for a character that no font has.</summary>
    public ref readonly Glyph Box => ref box;

    public void SetBox(in Glyph glyph) => box = glyph;

    public void Add(int codepoint, in Glyph glyph)
    {
        if ((uint)codepoint < FlatSize) flat[codepoint] = glyph;
        else if (codepoint > 0) beyond[codepoint] = glyph;
    }

    public bool Has(int codepoint) =>
        (uint)codepoint < FlatSize ? flat[codepoint].Present : beyond.TryGetValue(codepoint, out var g) && g.Present;

    /// <summary>
    /// The glyph for a codepoint: its own, an empty one for characters that take no room (joiners, variation
    /// selectors), else the box; a codepoint seen for the first time is queued for the system-font search.
    /// </summary>
    public ref readonly Glyph Lookup(int codepoint)
    {
        if ((uint)codepoint < FlatSize)
        {
            if (flat[codepoint].Present) return ref flat[codepoint];
        }
        else
        {
            ref var found = ref CollectionsMarshal.GetValueRefOrNullRef(beyond, codepoint);
            if (!Unsafe.IsNullRef(ref found)) return ref found;
        }
        if (IsZeroWidth(codepoint)) return ref Empty;
        if (codepoint > ' ' && asked.Add(codepoint)) toAsk.Enqueue(codepoint);
        return ref box;
    }

    static readonly Glyph empty = new() { Present = true };
    static ref readonly Glyph Empty => ref empty;

    /// <summary>The next codepoint to look for in the system's fonts, if any waits.</summary>
    public bool TryTakeQuestion(out int codepoint) => toAsk.TryDequeue(out codepoint);

    /// <summary>True once a codepoint has been queued for the search (it is never queued twice).</summary>
    public bool WasAsked(int codepoint) => asked.Contains(codepoint);

    /// <summary>Characters that shape or join their neighbours and take no room of their own when drawn one by one.</summary>
    public static bool IsZeroWidth(int cp) =>
        cp is 0x00AD or 0x034F or 0x061C or 0x180E
        || (cp >= 0x200B && cp <= 0x200F)
        || (cp >= 0x2028 && cp <= 0x202E)
        || (cp >= 0x2060 && cp <= 0x2064)
        || cp == 0xFEFF
        || (cp >= 0xFE00 && cp <= 0xFE0F)
        // Skin-tone modifiers: without colour emoji the base figure alone reads better than two figures.
        || (cp >= 0x1F3FB && cp <= 0x1F3FF)
        || (cp >= 0xE0000 && cp <= 0xE0FFF);
}
