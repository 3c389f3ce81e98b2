namespace SlideRace.Engine;

/// <summary>
/// Turns drawn frames of any length into whole simulation ticks: it owes the real time not yet simulated and
/// pays it out in ticks of <see cref="GameTime.TickSeconds"/>. A machine that falls far behind drops the backlog
/// (the game slows down) instead of spiralling into ever longer frames.
/// </summary>
public sealed class TickClock
{
    /// <summary>Most ticks one drawn frame runs; more owed than this is dropped.</summary>
    public const int MaxTicksPerFrame = 15;

    // A float frame of 1/60 s is a hair under or over the double tick; that must still be one tick.
    const double Slack = 1e-4 * GameTime.TickSeconds;

    double owed;

    /// <summary>How far real time is into the next tick, 0 to 1: the share to draw between the last two ticks.</summary>
    public float Alpha => (float)Math.Clamp(owed / GameTime.TickSeconds, 0, 1);

    /// <summary>True while the clock is dropping time because the machine cannot keep up.</summary>
    public bool Behind { get; private set; }

    /// <summary>Real seconds dropped since start.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Adds a drawn frame's real duration and returns how many ticks are now due.</summary>
    public int Advance(double realSeconds, out double droppedSeconds)
    {
        droppedSeconds = 0;
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        owed += realSeconds;
        int due = (int)Math.Floor((owed + Slack) / GameTime.TickSeconds);
        if (due > MaxTicksPerFrame)
        {
            droppedSeconds = (due - MaxTicksPerFrame) * (double)GameTime.TickSeconds;
            DroppedSeconds += droppedSeconds;
            due = MaxTicksPerFrame;
            owed = 0;
            Behind = true;
            return due;
        }
        Behind = false;
        owed = Math.Max(0, owed - due * (double)GameTime.TickSeconds);
        return due;
    }

    /// <summary>Forgets what is owed (after a long suspension, say).</summary>
    public void Reset() => owed = 0;
}
