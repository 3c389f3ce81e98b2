using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>Reads the OpenGL driver's own name for itself, for the start-up log line.</summary>
internal static unsafe class GlInfo
{
    const uint GlVendor = 0x1F00;
    const uint GlRenderer = 0x1F01;
    const uint GlVersion = 0x1F02;

    /// <summary>"renderer, version (vendor)" of the current context, or why it is unknown.</summary>
    public static string Describe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                return "unknown (no " + library + ")";
            var glGetString = (delegate* unmanaged<uint, byte*>)export;
            return $"{Read(glGetString(GlRenderer))}, OpenGL {Read(glGetString(GlVersion))} ({Read(glGetString(GlVendor))})";
        }
        catch (Exception ex)
        {
            return "unknown (" + ex.Message + ")";
        }
    }

    static string Read(byte* text) => text == null ? "?" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "?";
}
