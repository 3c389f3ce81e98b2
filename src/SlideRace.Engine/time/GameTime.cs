namespace SlideRace.Engine;

/// <summary>
/// The game's clock. Game logic runs in ticks of exactly <see cref="TickSeconds"/> of real time, so every speed
/// rule means the same on every machine; real time follows the real clock, whatever the tick rate keeps up with.
/// </summary>
public sealed class GameTime
{
    /// <summary>Real length of one simulation tick.</summary>
    public const float TickSeconds = 1f / 60f;

    float timeScale = 1f;

    /// <summary>Scaled duration of the current tick in seconds: the tick times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled duration of the current tick: always <see cref="TickSeconds"/> inside a tick.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time that passed in this tick's share of the drawn frame (may differ from the tick when the machine lags).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Real time since start, in seconds, as the real clock tells.</summary>
    public double RealTimeSeconds { get; private set; }

    public float Time => (float)TimeSeconds;

    /// <summary>Ticks begun since start (the engine's frames).</summary>
    public long FrameCount { get; private set; }

    internal void BeginTick(double realSeconds)
    {
        UnscaledDeltaTime = TickSeconds;
        DeltaTime = TickSeconds * timeScale;
        RealDeltaTime = (float)realSeconds;
        RealTimeSeconds += realSeconds;
        TimeSeconds += DeltaTime;
        FrameCount++;
    }
}
