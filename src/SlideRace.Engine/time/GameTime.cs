namespace SlideRace.Engine;

/// <summary>The game's clock: scaled and unscaled frame time, time scale and real time since start.</summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the clock accepts, so a hitch does not teleport riders.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    float timeScale = 1f;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame in seconds (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double RealTimeSeconds { get; private set; }

    public float Time => (float)TimeSeconds;
    public float RealtimeSinceStartup => (float)RealTimeSeconds;

    /// <summary>Frames begun since start.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = Math.Min(realSeconds, MaxFrameSeconds);
        DeltaTime = UnscaledDeltaTime * timeScale;
        RealTimeSeconds += UnscaledDeltaTime;
        TimeSeconds += DeltaTime;
        FrameCount++;
    }
}
