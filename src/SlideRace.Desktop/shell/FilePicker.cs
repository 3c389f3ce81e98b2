using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>The desktop's picture picker: the portal, then zenity, then kdialog, else the game's own picture browser.</summary>
public static class FilePicker
{
    /// <summary>The picker; picked pictures are written to the settings folder's "picked" folder.</summary>
    public static PicturePickerChain Create(ILog log, string settingsFolder) =>
        new(log, Path.Combine(settingsFolder, "picked"), new IFileChooser[]
        {
            new PortalFileChooser(),
            ProcessFileChooser.Zenity(),
            ProcessFileChooser.KDialog(PicturesFolder.Find()),
        });
}
