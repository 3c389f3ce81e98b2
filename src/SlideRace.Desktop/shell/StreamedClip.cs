using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// A long clip played as a stream: the device's thread asks for a few thousand samples at a time and gets them from a
/// 16-bit mono copy, where a whole sound is held in the device's own format (32-bit stereo at its rate: six times the
/// bytes, 6 MB for the music). Fed on the device's thread, it plays on through a slow or stalled frame. raylib's
/// request carries no word of which stream asks, so one clip at a time is streamed.
/// </summary>
public sealed unsafe class StreamedClip : IDisposable
{
    // The one stream the device's thread fills; set before it first plays and cleared after it is unloaded.
    static PcmLoop playing;

    readonly AudioStream stream;
    readonly PcmLoop pcm;
    bool disposed;

    StreamedClip(AudioClip clip, AudioStream stream, PcmLoop pcm)
    {
        Clip = clip;
        this.stream = stream;
        this.pcm = pcm;
    }

    public AudioClip Clip { get; }

    /// <summary>Whether the stream is playing and has not run out.</summary>
    public bool IsPlaying => !pcm.Ended && Raylib.IsAudioStreamPlaying(stream);

    /// <summary>A stream for the clip, or none when another clip holds the one stream or the device refuses it.</summary>
    public static StreamedClip TryLoad(AudioClip clip)
    {
        if (playing != null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var pcm = new PcmLoop(clip.Samples);
        playing = pcm;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        return new StreamedClip(clip, stream, pcm);
    }

    public void Play(bool loop, float volume)
    {
        pcm.Start(loop);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>From the top again, looping, at the volume it had.</summary>
    public void Replay()
    {
        pcm.Start(true);
        Raylib.PlayAudioStream(stream);
    }

    public void Pause() => Raylib.PauseAudioStream(stream);
    public void Resume() => Raylib.ResumeAudioStream(stream);
    public void Stop() => Raylib.StopAudioStream(stream);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        // Once unloaded, the device's thread no longer reaches the samples, so they can go.
        Raylib.UnloadAudioStream(stream);
        playing = null;
        pcm.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        var pcm = playing;
        if (pcm == null) output.Clear();
        else pcm.Fill(output);
    }
}
