namespace SlideRace.Engine;

/// <summary>A named sound: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[]? samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float LengthSeconds => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
}
