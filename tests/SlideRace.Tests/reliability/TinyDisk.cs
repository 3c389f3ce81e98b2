namespace SlideRace.Tests.Reliability;

/// <summary>
/// A real small file system (tmpfs) for the full-disk and read-only cases, where this machine lets the tests mount
/// one (as root in a container that allows it); <see cref="TryMount"/> gives null elsewhere and the caller injects
/// the failure instead.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    TinyDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static TinyDisk TryMount(string folder, int kilobytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder) ? new TinyDisk(folder) : null;
    }

    /// <summary>Fills every byte left.</summary>
    public void Fill()
    {
        try
        {
            using var file = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full: that was the point.
        }
    }

    /// <summary>Makes the space of <see cref="Fill"/> free again.</summary>
    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    public bool MakeReadOnly() => Run("mount", "-o", "remount,ro", Folder);

    public bool MakeWritable() => Run("mount", "-o", "remount,rw", Folder);

    public void Dispose() => Run("umount", "-l", Folder);

    static bool Run(string program, params string[] args)
    {
        try
        {
            using var run = ChildProcess.Start(program, args);
            return run.WaitForExit() == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
