/*
 * Compares the icon files stored in the repository with pictures drawn afresh by GameIcon.Draw, so
 * a change to the painter fails here until the files are written again. The PNG, ICO and ICNS
 * tests read a file, cut out its pictures, decode them with PictureCodec and pass each to
 * AssertDrawnAt. The two container formats are walked by hand, ICO through its little-endian
 * directory and ICNS through its big-endian chunks.
 */
using System.Buffers.Binary;
using System.Text;
using SlideRace.Engine;
using SlideRace.Scenes.Content;

namespace SlideRace.Tests.Packaging;

/// <summary>
/// The icon files kept in packaging/icons are what the game's icon painter draws now; when the painting changes,
/// `dotnet run --project src/SlideRace.Desktop -- --write-icons packaging/icons` makes them again.
/// </summary>
public sealed class IconFileTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void TheIconIsATileWithTransparentCorners(int size)
    {
        var icon = GameIcon.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
        Assert.Equal(1f, icon.GetPixel(size / 2, size / 2).A);
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void TheMenuIconsMatchThePainter(int size)
    {
        var shipped = PictureCodec.Decode(File.ReadAllBytes(IconPath($"slide-race-{size}.png")));

        AssertDrawnAt(size, shipped, $"slide-race-{size}.png");
    }

    [Fact]
    public void TheWindowsIconHoldsEverySizeAsThePainterDrawsIt()
    {
        byte[] ico = File.ReadAllBytes(IconPath("slide-race.ico"));

        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The 6-byte header is followed by 16-byte directory entries, so entry 2 starts at 6 +
            // 32 = 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the ICO format writes that width as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertDrawnAt(size, PictureCodec.Decode(ico.AsSpan(offset, length).ToArray()), $"the {size}-pixel picture in slide-race.ico");
            sizes.Add(size);
        }
        // The named sizes must be present; further sizes are allowed, but the loop has compared
        // them too.
        Assert.Superset(new HashSet<int> { 16, 32, 48, 256 }, sizes.ToHashSet());
    }

    [Fact]
    public void TheMacIconHoldsEveryTypeAsThePainterDrawsIt()
    {
        byte[] icns = File.ReadAllBytes(IconPath("slide-race.icns"));

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Chunks start after the 8-byte file header. A chunk's length counts its own 8-byte
        // header: one at 8 with length 108 holds 100 picture bytes, and the next starts at 116.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var picture = PictureCodec.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.True(picture != null, $"{type} in slide-race.icns is no PNG");
            AssertDrawnAt(picture.Width, picture, $"{type} in slide-race.icns");
            types.Add(type);
            at += length;
        }
        Assert.Superset(new HashSet<string> { "ic07", "ic08", "ic09", "ic10" }, types.ToHashSet());
    }

    static string IconPath(string name) => Repository.PathOf("packaging", "icons", name);

    /// <summary>Equal to the painter's picture but for rounding: the painter's sines may differ in the last bit between machines.</summary>
    static void AssertDrawnAt(int size, Picture shipped, string what)
    {
        Assert.True(shipped != null, $"{what} is no PNG");
        var drawn = GameIcon.Draw(size);
        // Equal dimensions must be established first, because the loop below uses one index for
        // both pixel arrays.
        Assert.Equal((drawn.Width, drawn.Height), (shipped.Width, shipped.Height));
        int worst = 0;
        for (int i = 0; i < drawn.Pixels.Length; i++) worst = Math.Max(worst, Math.Abs(drawn.Pixels[i] - shipped.Pixels[i]));
        // The largest single difference decides, not the average: one channel off by 3 fails,
        // while all off by 2 pass.
        Assert.True(worst <= 2, $"{what} differs from the painter's (by up to {worst} in a channel): write the icons again");
    }
}
