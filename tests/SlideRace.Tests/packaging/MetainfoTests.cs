using System.Buffers.Binary;
using System.Xml.Linq;

namespace SlideRace.Tests.Packaging;

/// <summary>The AppStream metainfo that lists the game in the Linux software centres.</summary>
public sealed class MetainfoTests
{
    static readonly string Metainfo = Repository.PathOf("packaging", "linux", "org.sliderace.SlideRace.metainfo.xml");

    [FactNeedingTool("appstreamcli", "appstream")]
    public void TheMetainfoPassesTheAppStreamValidator()
    {
        var run = ProgramRun.Start("appstreamcli", new[] { "validate", "--no-net", "--no-color", Metainfo }, Repository.Root, TimeSpan.FromSeconds(60));

        // Errors and warnings fail; only the pedantic notes (an id with capitals, as reverse-DNS ids have) may stay.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.Output.Split('\n'), line => line.StartsWith("E:", StringComparison.Ordinal) || line.StartsWith("W:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheListingNamesTheMenuEntryTheShippedScreenshotsAndThisRelease()
    {
        var component = XDocument.Load(Metainfo).Root;

        Assert.Equal("slide-race.desktop", component.Element("launchable").Value);
        Assert.True(File.Exists(Repository.PathOf("packaging", "linux", component.Element("launchable").Value)));
        Assert.NotNull(component.Element("content_rating"));
        // Each screenshot is one the archive carries, at the size the listing states.
        var images = component.Element("screenshots").Elements("screenshot").Select(s => s.Element("image")).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            string shipped = Repository.PathOf("packaging", "linux", "screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(shipped), $"{image.Value} is not among the shipped screenshots");
            Assert.Equal(((int)image.Attribute("width"), (int)image.Attribute("height")), PngSize(shipped));
        }
        // The newest release listed is the version being built.
        Assert.Equal(Repository.ProjectVersion, component.Element("releases").Elements("release").First().Attribute("version").Value);
    }

    static (int Width, int Height) PngSize(string file)
    {
        // The IHDR chunk follows the 8-byte signature and its own 8-byte header.
        byte[] head = File.ReadAllBytes(file)[..24];
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
