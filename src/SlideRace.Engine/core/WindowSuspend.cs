#nullable disable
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

    /// <summary>True while the world is held.</summary>
    public bool Suspended => phase != Phase.Running;

    /// <summary>True while the continue card should cover the window.</summary>
    public bool ShowsCard => phase != Phase.Running;

    /// <summary>The card's line.</summary>
    public const string CardText = "Tap or press a key to continue";

    /// <summary>Called with true when the world is held and false when it runs again (to pause and resume sound).</summary>
    public Action<bool> SuspendedChanged { get; set; }

    /// <summary>
    /// One drawn frame: steps the host as usual, or holds it. <paramref name="pressed"/> is whether a key, button or
    /// tap went down in this frame. Returns the ticks run.
    /// </summary>
    public int Frame(GameHost host, double realSeconds, bool focused, bool minimised, bool pressed)
    {
        bool away = !focused || minimised;
        switch (phase)
        {
            case Phase.Running:
                if (!away) return host.Step((float)realSeconds);
                phase = Phase.Away;
                host.Log.Info(minimised ? "The window was minimised: the game holds" : "The window lost the focus: the game holds");
                SuspendedChanged?.Invoke(true);
                return 0;
            case Phase.Away:
                if (away) return 0;
                // The click that brings the window back is not yet the one that continues.
                phase = Phase.Waiting;
                host.Input.DropPresses();
                return 0;
            default:
                if (away)
                {
                    phase = Phase.Away;
                    return 0;
                }
                pressed |= host.Input.AnyPress;
                if (!pressed) return 0;
                host.Input.DropPresses();
                // What the clock owed from before the suspension is forgotten; the world goes on from where it stood.
                host.Clock.Reset();
                phase = Phase.Running;
                host.Log.Info("The game goes on");
                SuspendedChanged?.Invoke(false);
                return host.Step((float)realSeconds);
        }
    }
}
