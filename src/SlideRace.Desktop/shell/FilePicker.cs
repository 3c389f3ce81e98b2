using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>The desktop's picture picker: the portal, then zenity, then kdialog, else the game's own picture browser.</summary>
public static class FilePicker
{
    /// <summary>Names the game's requests in the portal's request paths.</summary>
    const string PortalTokenPrefix = "slide_race";

    /// <summary>The picker; picked pictures are written to the settings folder's "picked" folder. Made once the window is open.</summary>
    public static PicturePickerChain Create(ILog log, string settingsFolder)
    {
        // The portal's dialog stays above the game's window and goes with it.
        string parent = PortalFileChooser.X11Parent(X11WindowId.Find());
        if (parent.Length > 0) log.Info($"File choosers open over the window {parent}");
        return new(log, Path.Combine(settingsFolder, "picked"), new IFileChooser[]
        {
            new PortalFileChooser(PortalTokenPrefix, parent),
            ProcessFileChooser.Zenity(),
            ProcessFileChooser.KDialog(PicturesFolder.Find()),
        });
    }
}
