namespace SlideRace.Engine;

/// <summary>
/// An address handed to the system's opener: done once the opener has taken it or failed, always on the main
/// thread. A timed sequence can wait for it; <see cref="WhenDone"/> runs an action when it is done.
/// </summary>
public sealed class UrlOpenOperation : IWaitOperation
{
    Action<UrlOpenOperation>? then;

    public UrlOpenOperation(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>True when the opener took the address.</summary>
    public bool Opened { get; private set; }
    /// <summary>Why the address did not open, in words for the player; none when it opened.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs the action once the operation is done (at once when it already is).</summary>
    public UrlOpenOperation WhenDone(Action<UrlOpenOperation> action)
    {
        if (IsDone) action(this);
        else then += action;
        return this;
    }

    public void Succeed() => Complete(true, null);

    public void Fail(string? reason) => Complete(false, string.IsNullOrEmpty(reason) ? "it could not be opened" : reason);

    void Complete(bool opened, string? failure)
    {
        if (IsDone) return;
        Opened = opened;
        Failure = failure;
        IsDone = true;
        var actions = then;
        then = null;
        actions?.Invoke(this);
    }
}
