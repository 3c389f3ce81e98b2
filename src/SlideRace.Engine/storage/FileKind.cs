namespace SlideRace.Engine;

/// <summary>What a name in the file system is, as far as the game cares before it opens anything.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    Socket,
    CharacterDevice,
    BlockDevice,
    /// <summary>A symbolic link that loops or leads nowhere.</summary>
    BrokenLink,
    /// <summary>The name exists but cannot be looked at (no permission, or no way to tell on this system).</summary>
    Unknown,
}
