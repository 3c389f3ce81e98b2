using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system. After a scene's meshes and pictures reach the GPU, glibc's
/// malloc keeps the freed staging memory (raylib's copies, Mesa's upload buffers) for reuse: 15–20 MB resident that
/// the race never asks for again.
/// </summary>
internal static partial class NativeHeap
{
    static bool unavailable;

    /// <summary>Returns the free memory at the top of every malloc arena; does nothing off glibc.</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no malloc_trim: their heap stays as it is.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
