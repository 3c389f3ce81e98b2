/*
 * Follows a character that has no glyph yet: the table answers with a box and queues one question,
 * and a glyph added later takes the box's place. The other tests cover what surrounds that path:
 * the box's own pixels, taking one face out of a font collection, and reading fontconfig's text
 * answers. Tables, fonts and answers are built in memory.
 */
using System.Buffers.Binary;
using SlideRace.Desktop;

namespace SlideRace.Tests.Desktop;

/// <summary>Characters the shipped fonts lack: looked up once in the system's fonts, and a visible box until then or for good.</summary>
public sealed class GlyphFallbackTests
{
    static readonly Glyph Box = new() { Present = true, Texture = 1, W = 40, H = 45, Advance = 48 };
    static readonly Glyph Letter = new() { Present = true, Texture = 1, W = 30, H = 40, Advance = 34 };

    /// <summary>
    /// Box and letter differ in size and advance, so an equality check tells which one a lookup
    /// returned. Each test gets a new table, with no questions left over.
    /// </summary>
    static GlyphTable TableWithBox()
    {
        var table = new GlyphTable();
        table.SetBox(Box);
        table.Add('A', Letter);
        return table;
    }

    [Theory]
    [InlineData(0x4E2D)]    // 中, in the flat table's range
    [InlineData(0x1F984)]   // 🦄, beyond it
    [InlineData(0x10FFFD)]  // a private codepoint no font has
    public void AMissingGlyphDrawsAsTheBoxAndIsAskedForOnce(int codepoint)
    {
        var table = TableWithBox();

        Assert.Equal(Box, table.Lookup(codepoint));
        // The repeated lookup must not queue a second question: the first take below gives the
        // codepoint and the next finds nothing.
        Assert.Equal(Box, table.Lookup(codepoint));
        Assert.True(table.TryTakeQuestion(out int asked));
        Assert.Equal(codepoint, asked);
        Assert.False(table.TryTakeQuestion(out _));
        // Never another character in its place.
        Assert.NotEqual(table.Lookup('?'), Letter);
    }

    [Theory]
    [InlineData(0x4E2D)]
    [InlineData(0x1F600)]
    public void AGlyphFoundLaterReplacesTheBox(int codepoint)
    {
        var table = TableWithBox();
        // Looking up first makes the table hand out the box and note the question, so the later
        // Add has to override an answer already given.
        table.Lookup(codepoint);
        // Texture 7 sets this glyph apart from Letter, which is otherwise equal.
        var found = Letter with { Texture = 7 };

        table.Add(codepoint, found);

        Assert.Equal(found, table.Lookup(codepoint));
        Assert.Equal(Letter, table.Lookup('A'));
    }

    [Theory]
    [InlineData(0x200D)]   // zero-width joiner in an emoji sequence
    [InlineData(0xFE0F)]   // emoji presentation selector after ❤
    [InlineData(0x1F3FD)]  // a skin tone
    [InlineData(0xE0067)]  // a flag's tag character
    public void JoinersAndSelectorsTakeNoRoomAndAreNotBoxes(int codepoint)
    {
        var table = TableWithBox();

        var glyph = table.Lookup(codepoint);

        // The box is Present too, so only the zero width and advance show that this is a blank
        // glyph. Not being asked means no font search is spent on it.
        Assert.True(glyph.Present);
        Assert.Equal(0f, glyph.Advance);
        Assert.Equal(0f, glyph.W);
        Assert.False(table.WasAsked(codepoint));
    }

    [Fact]
    public void TheBoxIsAHollowOutlineOnTheBaseline()
    {
        // Coverage is one byte per pixel, row by row, so pixel (i, j) is at j * w + i.
        byte[] box = BoxGlyph.Coverage(64, out int w, out int h, out int x, out int y, out int advance);

        Assert.Equal(w * h, box.Length);
        Assert.InRange(h, 30, 60);
        Assert.True(advance > w && x > 0, "the box keeps room beside it");
        // Solid edges all round, empty inside.
        for (int i = 0; i < w; i++) Assert.True(box[i] == 255 && box[(h - 1) * w + i] == 255);
        for (int j = 0; j < h; j++) Assert.True(box[j * w] == 255 && box[j * w + w - 1] == 255);
        Assert.Equal(0, box[(h / 2) * w + w / 2]);
        Assert.True(y >= 0 && y + h <= 64, "inside the line");
    }

    [Fact]
    public void AFaceOfACollectionBecomesAFontOfItsOwn()
    {
        // A collection of two faces, each a directory of one table, then the tables' data.
        var data = new byte[12 + 8 + 2 * 28 + 8];
        // The header takes 12 bytes and the two directory offsets 8, so the directories start at
        // 20 and 48. Each has 28 bytes, a 12-byte header and one 16-byte table record, which puts
        // the table data at 76 and 80, 84 bytes in all.
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 2);
        for (int face = 0; face < 2; face++)
        {
            int dir = 20 + face * 28;
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + 4 * face), (uint)dir);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(dir), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(dir + 4), 1);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(dir + 12), 0x68656164); // "head"
            // Table offsets count from the start of the whole collection, not from the face's
            // directory.
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(dir + 20), (uint)(76 + face * 4));
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(dir + 24), 4);
        }

        byte[] second = FontCollection.Face(data, 1);

        Assert.False(FontCollection.IsCollection(second));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16BigEndian(second.AsSpan(4)));
        // The directory now sits at the start, but the table's offset is still 80, its place in
        // the collection.
        Assert.Equal(80u, BinaryPrimitives.ReadUInt32BigEndian(second.AsSpan(20)));
        // Two faces have indexes 0 and 1, so 2 is out of range.
        Assert.Null(FontCollection.Face(data, 2));
        // A plain font passes through untouched; a collection with a table inside its own directory is refused.
        var plain = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        Assert.Same(plain, FontCollection.Face(plain, 0));
        // This is the second face's table offset. Moved to the front, its directory fills bytes 0
        // to 27, and a table at 4 would overlap it.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(48 + 20), 4);
        Assert.Null(FontCollection.Face(data, 1));
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf\n0\n", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc\n2\n", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2)]
    [InlineData("", null, 0)]
    [InlineData("Fontconfig error: no fonts\n", null, 0)]
    public void FontconfigsAnswerNamesTheFileAndTheFace(string output, string path, int index)
    {
        Assert.Equal((path, index), Fontconfig.ParseAnswer(output));
        // The doubled backslash passes fontconfig a literal \n, which it turns into the line
        // breaks that ParseAnswer splits on. The codepoint goes in as lowercase hex.
        Assert.Equal(new[] { "-f", "%{file}\\n%{index}\\n", ":charset=4e2d:weight=bold" }, Fontconfig.Arguments(0x4E2D));
    }

    [Fact]
    public void FontconfigsListGivesEachFaceOnceInItsOrder()
    {
        // A face is a path and index together: the second CJK.ttc with 1 is dropped, while the one
        // with 0 stays. The line that is no path is skipped with its index, so the next pair is
        // still read correctly.
        string output = "/a/Emoji.ttf\n0\n/b/Symbola.otf\n0\n/c/CJK.ttc\n1\n/c/CJK.ttc\n1\nnot a path\n0\n/c/CJK.ttc\n0\n";

        Assert.Equal(new[] { ("/a/Emoji.ttf", 0), ("/b/Symbola.otf", 0), ("/c/CJK.ttc", 1), ("/c/CJK.ttc", 0) }, Fontconfig.ParseList(output));
        Assert.Empty(Fontconfig.ParseList(""));
    }
}
