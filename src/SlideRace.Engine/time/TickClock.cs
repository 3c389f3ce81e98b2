namespace SlideRace.Engine;

/// <summary>
/// The fixed step: turns drawn frames of any length into whole simulation ticks of <see cref="GameTime.TickSeconds"/>.
/// It owes the real time not yet simulated and pays it out in ticks, each handed out with its share of the real
/// time that passed, so real-time waits follow the real clock. A machine that falls far behind drops the backlog
/// (the game slows down) instead of spiralling into ever longer frames, and says so once.
/// </summary>
public sealed class TickClock
{
    /// <summary>Most ticks one drawn frame runs; more owed than this is dropped.</summary>
    public const int MaxTicksPerFrame = 15;

    // A float frame of 1/60 s is a hair under or over the double tick; that must still be one tick.
    const double Slack = 1e-4 * GameTime.TickSeconds;

    readonly ILog? log;
    // Simulated time owed: what the ticks still have to cover, less than a tick between frames.
    double owed;
    // Real time that passed since the last tick was handed out; the ticks due share it.
    double unpaidReal;
    int ticksDue;
    bool behindLogged;

    /// <summary>A clock that tells the log when the machine falls behind and when it catches up.</summary>
    public TickClock(ILog? log = null) => this.log = log;

    /// <summary>How far real time is into the next tick, 0 to 1: the share to draw between the last two ticks.</summary>
    public float Alpha => (float)Math.Clamp(owed / GameTime.TickSeconds, 0, 1);

    /// <summary>True while the clock is dropping time because the machine cannot keep up.</summary>
    public bool Behind { get; private set; }

    /// <summary>Real seconds dropped since start.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>
    /// Adds a drawn frame's real duration (anything but a positive finite number counts as none) and returns how
    /// many ticks it now owes; <see cref="TryTakeTick"/> hands them out.
    /// </summary>
    public int Advance(double realSeconds)
    {
        double real = double.IsFinite(realSeconds) && realSeconds > 0 ? realSeconds : 0;
        owed += real;
        unpaidReal += real;
        int due = (int)Math.Floor((owed + Slack) / GameTime.TickSeconds);
        double dropped = 0;
        if (due > MaxTicksPerFrame)
        {
            dropped = (due - MaxTicksPerFrame) * (double)GameTime.TickSeconds;
            DroppedSeconds += dropped;
            due = MaxTicksPerFrame;
            owed = 0;
            Behind = true;
        }
        else
        {
            Behind = false;
            owed = Math.Max(0, owed - due * (double)GameTime.TickSeconds);
        }
        ticksDue = due;
        TellPace(dropped, due);
        return due;
    }

    /// <summary>Takes the next tick the last frame owes, with the real time it carries; false when none is left.</summary>
    public bool TryTakeTick(out double realSeconds)
    {
        if (ticksDue <= 0)
        {
            realSeconds = 0;
            return false;
        }
        // The frame's real time is shared out evenly over its ticks; the last one takes what is left.
        realSeconds = unpaidReal / ticksDue;
        unpaidReal -= realSeconds;
        ticksDue--;
        return true;
    }

    /// <summary>Forgets what is owed (after a long suspension, say).</summary>
    public void Reset()
    {
        owed = 0;
        unpaidReal = 0;
        ticksDue = 0;
    }

    void TellPace(double dropped, int due)
    {
        if (dropped > 0 && !behindLogged)
        {
            behindLogged = true;
            log?.Info($"The machine is falling behind: the game slows down ({dropped * 1000:0} ms of play dropped in one frame)");
        }
        else if (dropped == 0 && behindLogged && due > 0)
        {
            behindLogged = false;
            log?.Info("The machine has caught up");
        }
    }
}
