using SlideRace.Engine;
using SlideRace.Scenes.Content;

namespace SlideRace.Desktop;

/// <summary>
/// Writes the game's icon in the files the installers ship: PNGs for the Linux menus, an .ico for Windows and an
/// .icns for macOS. The results are kept in packaging/icons, so a release needs no program run to make them.
/// </summary>
internal static class IconExport
{
    /// <summary>The Windows sizes: the shell's small, list and large views, and the 256-pixel tile.</summary>
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS types with their sizes: the plain ones and the double-density ("@2x") ones.</summary>
    static readonly (string Type, int Size)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    };

    /// <summary>Writes every file into <paramref name="folder"/>; returns the program's exit code.</summary>
    public static int Run(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = new Dictionary<int, byte[]>();
            byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = PictureCodec.EncodePng(GameIcon.Draw(size));

            foreach (int size in GameIcon.DesktopSizes) Write(folder, $"slide-race-{size}.png", Png(size));
            Write(folder, "slide-race.ico", IconContainers.Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
            Write(folder, "slide-race.icns", IconContainers.Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToList()));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Slide Race: the icons could not be written to {folder}: {ex.Message}");
            return DesktopApp.ExitFailure;
        }
    }

    static void Write(string folder, string name, byte[] data)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data);
        Console.WriteLine($"wrote {path}");
    }
}
