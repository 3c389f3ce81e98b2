namespace SlideRace.Engine;

/// <summary>A named sound: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    readonly int sampleCount;

    public AudioClip(string name, float[]? samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        sampleCount = Samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples; empty once <see cref="ReleaseSamples"/> has handed them to the sound device.</summary>
    public float[] Samples { get; private set; }
    public int SampleRate { get; }
    public float LengthSeconds => SampleRate > 0 ? sampleCount / (float)SampleRate : 0f;

    /// <summary>
    /// Drops the samples once the device holds its own copy (or there is no device to play them): the music alone
    /// is megabytes. The length stays.
    /// </summary>
    public void ReleaseSamples()
    {
        Samples = Array.Empty<float>();
    }
}
