using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>
/// A clip's samples as 16-bit mono outside the managed heap, read in pieces by the sound device's thread. The game's
/// thread only asks for a start from the top; the device's thread keeps the place, wraps it when the clip loops and
/// says when a clip that does not loop has run out.
/// </summary>
public sealed unsafe class PcmLoop : IDisposable
{
    short* samples;
    readonly int length;
    // Written by the game's thread, read by the device's.
    volatile bool loop;
    int restart;
    volatile bool ended = true;
    // The device's thread's own.
    int position;

    public PcmLoop(ReadOnlySpan<float> source)
    {
        length = source.Length;
        samples = (short*)NativeMemory.Alloc((nuint)Math.Max(1, length), sizeof(short));
        Convert(source, new Span<short>(samples, length));
    }

    public int Length => length;

    /// <summary>Whether a clip that does not loop has played to its end (or has not been started).</summary>
    public bool Ended => ended && Volatile.Read(ref restart) == 0;

    /// <summary>Plays from the top at the device's next request.</summary>
    public void Start(bool looping)
    {
        loop = looping;
        Interlocked.Exchange(ref restart, 1);
    }

    /// <summary>Fills the device's request, with silence once a clip that does not loop is over.</summary>
    public void Fill(Span<short> output)
    {
        if (samples == null)
        {
            output.Clear();
            return;
        }
        if (Interlocked.Exchange(ref restart, 0) == 1)
        {
            position = 0;
            ended = length == 0;
        }
        int written = 0;
        while (written < output.Length && !ended)
        {
            int n = Math.Min(output.Length - written, length - position);
            new ReadOnlySpan<short>(samples + position, n).CopyTo(output.Slice(written));
            written += n;
            position += n;
            if (position < length) break;
            position = 0;
            if (!loop) ended = true;
        }
        output.Slice(written).Clear();
    }

    /// <summary>The device's 16-bit form of a float sample: clamped, and silent for a sample that is not a number.</summary>
    public static void Convert(ReadOnlySpan<float> source, Span<short> target)
    {
        for (int i = 0; i < source.Length; i++)
        {
            float s = source[i];
            target[i] = float.IsNaN(s) ? (short)0 : (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
        }
    }

    /// <summary>Frees the samples; only once the device can no longer ask for them.</summary>
    public void Dispose()
    {
        if (samples == null) return;
        NativeMemory.Free(samples);
        samples = null;
        ended = true;
    }
}
