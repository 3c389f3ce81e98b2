/*
 * Checks that a picture whose pixels were released keeps its size and version and reads as clear,
 * until Replace gives it new pixels.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class PictureReleaseTests
{
    [Fact]
    public void AReleasedPictureKeepsItsSizeIgnoresWritesAndNewPixelsBringItBack()
    {
        var picture = new Picture(2, 3, "tiles") { ReleaseAfterUpload = true };
        picture.SetPixel(1, 1, Color.Green);
        int version = picture.Version;

        picture.ReleasePixels();
        picture.SetPixel(1, 1, Color.White);

        Assert.True(picture.PixelsReleased);
        Assert.Empty(picture.Pixels);
        Assert.Equal((2, 3, version), (picture.Width, picture.Height, picture.Version));
        Assert.Equal(Color.Clear, picture.GetPixel(1, 1));

        // A pixel takes four bytes, so this array fills a picture of 1 by 1 exactly.
        picture.Replace(1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.False(picture.PixelsReleased);
        Assert.Equal(Color.FromBytes(1, 2, 3, 4), picture.GetPixel(0, 0));
    }
}
