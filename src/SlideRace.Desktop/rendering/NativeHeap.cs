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

    // mallopt's parameter for the size from which a block gets pages of its own.
    const int MmapThreshold = -3;
    const int OwnPagesFromBytes = 256 * 1024;

    /// <summary>
    /// Gives every block of 256 KB and more pages of its own, which go back to the system the moment it is freed.
    /// glibc otherwise raises that size to the largest block freed so far (up to 32 MB), after which the GPU's
    /// vertex buffers and textures, made and freed as scenes come and go, are cut from the heap and leave holes.
    /// </summary>
    public static void KeepBigBlocksApart()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, OwnPagesFromBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
