/*
 * Holds the third-party notices against what is really shipped. The libraries built into raylib
 * are checked from a table of holders and licence phrases, the fonts from the name table inside
 * each font file, and the packages from the nuspec files in the local NuGet folder. Section
 * narrows a search to one heading, so a phrase elsewhere in the notices cannot satisfy it, while
 * FontName reads the font's own text for the two font tests. The notices are read once into a
 * static field, and the tests only read files.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using SlideRace.Tests.Desktop;

namespace SlideRace.Tests.Packaging;

/// <summary>The notices every archive carries: each shipped part's copyright and its licence, whole.</summary>
public sealed class NoticesTests
{
    /// <summary>
    /// A missing file makes the type initialiser throw, which also fails the tests that only use
    /// Fonts.
    /// </summary>
    static readonly string Notices = File.ReadAllText(Repository.PathOf("THIRD-PARTY-NOTICES.md"));
    static readonly string Fonts = Repository.PathOf("src", "SlideRace.Desktop", "assets", "fonts");

    /// <summary>
    /// One telling phrase stands for each licence. It is searched for as it is, so a line break
    /// inside it in the notices would fail the test.
    /// </summary>
    const string Mit = "Permission is hereby granted, free of charge, to any person obtaining a copy";
    const string Zlib = "The origin of this software must not be misrepresented";
    const string Unlicense = "This is free and unencumbered software released into the public domain.";
    const string MitNoAttribution = "MIT No Attribution";

    /// <summary>
    /// miniaudio has two rows because its section must hold both licences.
    /// </summary>
    [Theory]
    [InlineData("cgltf", "Johannes Kuhlmann", Mit)]
    [InlineData("m3d", "bzt", Mit)]
    [InlineData("The vox loader", "Johann Nadalutti", Mit)]
    [InlineData("tinyobj", "Syoyo Fujita", Mit)]
    [InlineData("QOI", "Dominic Szablewski", Mit)]
    [InlineData("miniaudio", "David Reid", Unlicense)]
    [InlineData("miniaudio", "David Reid", MitNoAttribution)]
    [InlineData("stb", "Sean Barrett", Mit)]
    [InlineData("GLFW", "Camilla Löwy", Zlib)]
    public void EachLibraryBuiltIntoRaylibHasItsNoticeAndLicence(string library, string holder, string licence)
    {
        // Cuts twice, first to the raylib chapter and then to the library's heading in it. The
        // heading is matched by its beginning, so "### stb" also finds a longer title that starts
        // that way.
        string section = Section(Notices[Notices.IndexOf("\n## Built into raylib", StringComparison.Ordinal)..], "### " + library);

        Assert.Contains("Copyright", section);
        Assert.Contains(holder, section);
        Assert.Contains(licence, section);
    }

    [Fact]
    public void DejaVusLicenceIsTheWholeOneTheFontCarriesArevPartIncluded()
    {
        string carried = Normalise(FontName(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), 13));
        string shipped = Normalise(File.ReadAllText(Path.Combine(Fonts, "DejaVu-LICENSE.txt")));

        Assert.Contains("Arev Fonts Copyright", carried);
        // The shipped file may say more than the font does, but the font's whole text must stand
        // in it as one unbroken piece.
        Assert.Contains(carried, shipped);
    }

    [Fact]
    public void QuicksandsNoticeNamesTheShippedReleaseItsReservedNameAndTheWholeOpenFontLicence()
    {
        string font = Path.Combine(Fonts, "Quicksand-Bold.ttf");
        string shipped = File.ReadAllText(Path.Combine(Fonts, "Quicksand-OFL.txt"));
        // A name such as "Version 1.23" leaves "1.23", which is then looked for in the licence
        // file and as a table cell in the notices.
        string version = FontName(font, 5).Replace("Version ", "", StringComparison.Ordinal);

        Assert.Contains(FontName(font, 0), shipped);
        Assert.Contains("Reserved Font Name “Quicksand”", shipped);
        Assert.Contains("version " + version, shipped);
        Assert.Contains($"| {version} |", Notices);
        // The parts run from the title to the fifth condition, so a shortened licence fails.
        foreach (string part in new[] { "SIL OPEN FONT LICENSE Version 1.1", "PREAMBLE", "DEFINITIONS", "PERMISSION & CONDITIONS", "TERMINATION", "DISCLAIMER", "5) The Font Software, modified or unmodified" })
            Assert.Contains(part, shipped);
    }

    [Fact]
    public void EveryShippedPackagesOwnCopyrightIsInTheNotices()
    {
        // An empty NUGET_PACKAGES counts as unset and falls back to the default folder under the
        // user's profile.
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string deps = Path.Combine(Path.GetDirectoryName(DesktopProgram.FindDll()), "SlideRace.Desktop.deps.json");
        using var document = JsonDocument.Parse(File.ReadAllText(deps));
        var shipped = document.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(library => library.Value.GetProperty("type").GetString() == "package")
            .Select(library => library.Name.Split('/'))
            .ToList();

        int read = 0;
        // NuGet's package folder uses lower-case ids, which matters on a case-sensitive file
        // system.
        foreach (var (id, version) in shipped.Select(p => (p[0].ToLowerInvariant(), p[1])))
        {
            string nuspec = Path.Combine(packages, id, version, id + ".nuspec");
            // A package that is not in the folder is passed over; the count at the end makes sure
            // that at least one was read.
            if (!File.Exists(nuspec)) continue;
            read++;
            string copyright = XDocument.Load(nuspec).Descendants().FirstOrDefault(e => e.Name.LocalName == "copyright")?.Value.Trim();
            if (!string.IsNullOrEmpty(copyright)) Assert.True(Notices.Contains(copyright, StringComparison.Ordinal), $"{id}'s copyright '{copyright}' is not in the notices");
        }
        Assert.True(read > 0, $"no package of the build found in {packages}");
    }

    /// <summary>From a heading to the next heading of its level or above.</summary>
    static string Section(string text, string heading)
    {
        // The newline ties the heading to the start of a line.
        int start = text.IndexOf("\n" + heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no section '{heading}'");
        int end = text.IndexOf("\n### ", start + 1, StringComparison.Ordinal);
        int next = text.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        // Takes the nearer of the two headings: with end 500 and next 300 it is 300, and with end
        // -1 it is next. If both are -1 the section runs to the end of the text. This suits a
        // "###" heading; a "##" one would stop at its first subheading.
        if (end < 0 || (next >= 0 && next < end)) end = next;
        return end < 0 ? text[start..] : text[start..end];
    }

    /// <summary>
    /// Evens out line endings, spaces at line ends and blank lines around the text. Line breaks
    /// inside it still count, so rewrapped text does not match.
    /// </summary>
    static string Normalise(string text) =>
        string.Join("\n", text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Select(line => line.TrimEnd())).Trim();

    /// <summary>A string of the font's name table (Windows platform, UTF-16): 0 copyright, 5 version, 13 licence.</summary>
    static string FontName(string file, int nameId)
    {
        byte[] font = File.ReadAllBytes(file);
        // The table count is at byte 4 of the header. The directory starts at byte 12 with 16
        // bytes an entry, so the third entry is at 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var entry = font.AsSpan(12 + 16 * i);
            if (Encoding.ASCII.GetString(entry[..4]) != "name") continue;
            int table = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table + 2));
            // The string area is given relative to the name table, so the table's own offset is
            // added.
            int strings = table + BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table + 4));
            for (int j = 0; j < count; j++)
            {
                var record = font.AsSpan(table + 6 + 12 * j);
                // Records are 12 bytes, with the platform at 0 and the name id at 6. The first
                // Windows record with the id wins, whatever its language.
                if (BinaryPrimitives.ReadUInt16BigEndian(record) != 3 || BinaryPrimitives.ReadUInt16BigEndian(record[6..]) != nameId) continue;
                int length = BinaryPrimitives.ReadUInt16BigEndian(record[8..]);
                int offset = BinaryPrimitives.ReadUInt16BigEndian(record[10..]);
                // The length is in bytes, not characters, as this overload expects.
                return Encoding.BigEndianUnicode.GetString(font, strings + offset, length);
            }
        }
        throw new InvalidDataException($"{file} has no name {nameId}");
    }
}
