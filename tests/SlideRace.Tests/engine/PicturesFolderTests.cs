/*
 * Checks the order in which PicturesFolder.Find tries its sources. A case builds a home folder
 * below the PickerFiles root and passes a dictionary lookup in place of the real environment, so
 * the settings of the machine running the test play no part.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>The folder the picture browser opens in.</summary>
public sealed class PicturesFolderTests : IDisposable
{
    readonly PickerFiles files = new();

    public void Dispose() => files.Dispose();

    string Folder(string name) => Directory.CreateDirectory(Path.Combine(files.Root, name)).FullName;

    [Theory]
    // What is set up: "env" the variable itself, "config" user-dirs.dirs in XDG_CONFIG_HOME, "dotconfig" in ~/.config,
    // "pictures" ~/Pictures; the expected folder, relative to the home folder.
    [InlineData("env config pictures", "Given")]
    [InlineData("config pictures", "Bilder")]
    [InlineData("dotconfig pictures", "Fotos")]
    [InlineData("pictures", "Pictures")]
    [InlineData("", "")]
    public void TheDesktopsPicturesFolderComesFirstThenPicturesThenHome(string setUp, string expected)
    {
        string home = Folder("home");
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        if (setUp.Contains("env")) environment["XDG_PICTURES_DIR"] = Folder("home/Given");
        if (setUp.Contains("pictures")) Folder("home/Pictures");
        // "dotconfig" also contains "config", so it has to be tested first, with the plain one in
        // the else branch.
        if (setUp.Contains("dotconfig"))
        {
            Folder("home/Fotos");
            // The finder has to skip the desktop entry and replace $HOME itself; the other
            // configuration below gives an absolute path.
            File.WriteAllText(Path.Combine(Folder("home/.config"), "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        }
        else if (setUp.Contains("config"))
        {
            string bilder = Folder("home/Bilder");
            environment["XDG_CONFIG_HOME"] = Folder("config");
            File.WriteAllText(Path.Combine(files.Root, "config", "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{bilder}\"\n");
        }

        // A name missing from the dictionary yields null, like an unset variable.
        string found = PicturesFolder.Find(name => environment.GetValueOrDefault(name));

        // An empty expected name combines to the home folder itself.
        Assert.Equal(Path.Combine(home, expected).TrimEnd('/'), found.TrimEnd('/'));
    }
}
