namespace SlideRace.Engine;

/// <summary>
/// Holds the whole world while the window is away (out of focus or minimised): no tick runs, so game time, real-time
/// waits and sound requests all stand still. When the window comes back a continue card covers it, and the world
/// resumes where it was at the next tap, click, key or button; that press only wakes the window, the game never sees
/// it. The game's own state (its pause, its panels) is not touched.
/// </summary>
public sealed class WindowSuspend
{
    enum Phase { Running, Away, Waiting }

    Phase phase;

    /// <summary>A suspension whose continue card reads the game's line.</summary>
    public WindowSuspend(string cardText = "") => CardText = cardText ?? "";

    /// <summary>True while the world is held.</summary>
    public bool Suspended => phase != Phase.Running;

    /// <summary>True while the continue card should cover the window.</summary>
    public bool ShowsCard => phase != Phase.Running;

    /// <summary>The card's line, as the game gives it.</summary>
    public string CardText { get; }

    /// <summary>Called with true when the world is held and false when it runs again (to pause and resume sound).</summary>
    public Action<bool>? SuspendedChanged { get; set; }

    /// <summary>
    /// Decides one drawn frame: true while the world is held (the frame runs no tick), false when the host steps as
    /// usual. <paramref name="pressed"/> is whether a key, button or tap went down in this frame.
    /// </summary>
    public bool Holds(GameHost host, bool focused, bool minimised, bool pressed)
    {
        bool away = !focused || minimised;
        switch (phase)
        {
            case Phase.Running:
                if (!away) return false;
                phase = Phase.Away;
                host.Log.Info(minimised ? "The window was minimised: the game holds" : "The window lost the focus: the game holds");
                SuspendedChanged?.Invoke(true);
                return true;
            case Phase.Away:
                if (away) return true;
                // The click that brings the window back is not yet the one that continues.
                phase = Phase.Waiting;
                host.Input.DropPresses();
                return true;
            default:
                if (away)
                {
                    phase = Phase.Away;
                    return true;
                }
                pressed |= host.Input.AnyPress;
                if (!pressed) return true;
                host.Input.DropPresses();
                // What the clock owed from before the suspension is forgotten; the world goes on from where it stood.
                host.Clock.Reset();
                phase = Phase.Running;
                host.Log.Info("The game goes on");
                SuspendedChanged?.Invoke(false);
                return false;
        }
    }
}
