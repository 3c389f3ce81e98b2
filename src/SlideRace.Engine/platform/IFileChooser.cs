namespace SlideRace.Engine;

/// <summary>How a file chooser's dialog ended.</summary>
public enum ChoiceKind { Picked, Cancelled, Failed }

/// <summary>The end of a file chooser's dialog: the picked path, a cancel, or why it failed.</summary>
public readonly record struct Choice(ChoiceKind Kind, string? Path = null, string? Problem = null)
{
    public static Choice Picked(string path) => new(ChoiceKind.Picked, path);
    public static readonly Choice Cancelled = new(ChoiceKind.Cancelled);
    public static Choice Failed(string problem) => new(ChoiceKind.Failed, Problem: problem);
}

/// <summary>One of the machine's file choosers (the desktop portal, zenity, kdialog); both calls block and run on a worker.</summary>
public interface IFileChooser
{
    /// <summary>Short name for the log.</summary>
    string Name { get; }

    /// <summary>Whether this chooser can open on this machine now.</summary>
    bool IsAvailable();

    /// <summary>Shows the dialog and waits until the player has picked a file or given up.</summary>
    Choice Choose(string title);
}
