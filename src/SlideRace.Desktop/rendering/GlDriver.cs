using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>
/// What kind of OpenGL the window got, and the two calls raylib does not offer: waiting for the frame to be
/// drawn (to time a software GL's rasteriser) and turning multisampling off.
/// </summary>
internal static unsafe class GlDriver
{
    const uint GlMultisample = 0x809D;

    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render" };
    static delegate* unmanaged<void> glFinish;
    static delegate* unmanaged<uint, void> glDisable;
    static bool loaded;

    /// <summary>Whether the driver's name for itself is one of the CPU rasterisers.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// A guess, before any window exists, whether the GL will be a CPU rasteriser: forced by the environment, or
    /// no GPU device to be seen. Wrong guesses only cost this run's antialiasing or its speed.
    /// </summary>
    public static bool ExpectSoftware(Func<string, string> environment, Func<string, bool> deviceExists)
    {
        string forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        string gallium = environment("GALLIUM_DRIVER");
        if (IsSoftware(gallium)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !deviceExists("/dev/dri") && !deviceExists("/dev/nvidia0");
    }

    /// <summary>Blocks until the GL has drawn everything asked of it; false when the call is not available.</summary>
    public static bool Finish()
    {
        Load();
        if (glFinish == null) return false;
        glFinish();
        return true;
    }

    /// <summary>Rasterises one sample per pixel even on a multisampled window.</summary>
    public static void DisableMultisample()
    {
        Load();
        if (glDisable != null) glDisable(GlMultisample);
    }

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) return;
            if (NativeLibrary.TryGetExport(handle, "glFinish", out var finish)) glFinish = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(handle, "glDisable", out var disable)) glDisable = (delegate* unmanaged<uint, void>)disable;
        }
        catch (Exception)
        {
            // Without them the frame is timed at the swap instead and multisampling stays as the window has it.
        }
    }
}
