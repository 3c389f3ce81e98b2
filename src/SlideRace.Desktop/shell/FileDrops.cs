using System.Runtime.InteropServices;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Files dragged onto the window: the first one goes to the scene's picture picker, when it has one.</summary>
internal static class FileDrops
{
    /// <summary>Called once per frame before the host's step.</summary>
    public static unsafe void Deliver(GameHost host, ILog log)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        string path;
        try
        {
            if (list.Count == 0) return;
            path = Marshal.PtrToStringUTF8((IntPtr)list.Paths[0]);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
        if (string.IsNullOrEmpty(path)) return;
        var picker = host.FindObjectOfType<GalleryPicker>();
        if (picker == null || !picker.Drop(path)) log.Info($"A file was dropped on the window outside the profile editor; ignored: {path}");
    }
}
