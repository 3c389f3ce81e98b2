namespace SlideRace.Engine;

/// <summary>One request to play a clip, recorded for the desktop to make audible.</summary>
public readonly record struct AudioPlay(AudioSource Source, AudioClip Clip, bool Loop, float Volume);

/// <summary>
/// The engine's sound: a global volume starting at 1, and a record of what plays.
/// The desktop drains <see cref="Pending"/> and <see cref="PendingStops"/> each frame and plays through the sound
/// device. A host that nobody drains (tests, tools) lets go of requests a second old, so the sources of destroyed
/// scenes, and the scenes behind them, are not kept alive.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Requests older than this, in real time, were not wanted by anyone.</summary>
    const double StaleSeconds = 1.0;

    /// <summary>Most requests and history lines kept; made at their full size, so a race's sounds allocate nothing.</summary>
    const int Kept = 256;

    float volume = 1f;
    readonly Queue<AudioPlay> pending = new(Kept);
    double oldestPlaySeconds, oldestStopSeconds;

    /// <summary>Global volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    float effects = 1f;

    /// <summary>Volume of every sound but the music (<see cref="AudioSource.Music"/>), 0..1, under the global volume.</summary>
    public float EffectsVolume
    {
        get => effects;
        set => effects = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The volume a request plays at: the source's, and the effects volume unless it is the music.</summary>
    public float VolumeOf(in AudioPlay play) => Math.Clamp(play.Volume, 0f, 1f) * (play.Source is { Music: true } ? 1f : effects);

    /// <summary>Every clip played since start, by name, in order (bounded: the oldest drop off).</summary>
    public List<string> History { get; } = new(Kept);

    /// <summary>Requests not yet taken by the desktop.</summary>
    public Queue<AudioPlay> Pending => pending;

    /// <summary>Stops requested since the desktop last looked.</summary>
    public Queue<AudioSource> PendingStops { get; } = new(Kept);

    internal void Play(AudioSource source, AudioClip clip, double realTimeSeconds)
    {
        if (History.Count >= Kept) History.RemoveAt(0);
        History.Add(clip.Name);
        if (pending.Count == 0 || realTimeSeconds - oldestPlaySeconds > StaleSeconds)
        {
            pending.Clear();
            oldestPlaySeconds = realTimeSeconds;
        }
        if (pending.Count >= Kept) pending.Dequeue();
        pending.Enqueue(new AudioPlay(source, clip, source.Loop, source.Volume));
    }

    internal void Stop(AudioSource source, double realTimeSeconds)
    {
        if (PendingStops.Count == 0 || realTimeSeconds - oldestStopSeconds > StaleSeconds)
        {
            PendingStops.Clear();
            oldestStopSeconds = realTimeSeconds;
        }
        if (PendingStops.Count >= Kept) PendingStops.Dequeue();
        PendingStops.Enqueue(source);
    }
}

/// <summary>A sound source on an object: one clip at a time; a new clip cuts the one playing.</summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>The game's music: the effects volume leaves it alone.</summary>
    public bool Music { get; set; }

    /// <summary>Whether the current clip is still sounding, by its length in real time (always for a loop).</summary>
    public bool IsPlaying => Host != null && playingUntil > Host.Time.RealTimeSeconds;

    double playingUntil;

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (clip == null || Host == null) return;
        playingUntil = Loop ? double.MaxValue : Host.Time.RealTimeSeconds + clip.LengthSeconds;
        Host.Audio.Play(this, clip, Host.Time.RealTimeSeconds);
    }

    public void Stop()
    {
        playingUntil = 0;
        Host?.Audio.Stop(this, Host.Time.RealTimeSeconds);
    }

    public override void OnDestroy() => Stop();
}
