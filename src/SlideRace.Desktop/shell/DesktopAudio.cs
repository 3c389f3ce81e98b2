using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Plays the engine's sound requests through the sound device: each clip becomes one sound, each source has one
/// voice (a new clip or a replay cuts the one before), looping sources start again when they finish. A long clip
/// (the music) is streamed instead of held whole in the device's format. Without a device every request is dropped.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    sealed class Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public Sound Sound;
        // Set instead of the sound for the streamed clip.
        public StreamedClip Stream;
        public bool Loop;

        public bool IsPlaying => Stream?.IsPlaying ?? Raylib.IsSoundPlaying(Sound);
    }

    // Longer than every effect, shorter than the music.
    const float StreamAfterSeconds = 4f;

    readonly ILog log;
    readonly Dictionary<AudioClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voiceList = new();
    StreamedClip streamed;

    public DesktopAudio(ILog log)
    {
        this.log = log;
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        log.Info(IsReady ? "Sound device ready" : "No sound device; the game runs silent");
    }

    /// <summary>Whether a sound device was opened.</summary>
    public bool IsReady { get; }

    /// <summary>Pauses every voice while the world is held, and lets them go on where they were after.</summary>
    public void Suspend(bool held)
    {
        if (!IsReady) return;
        foreach (var v in voiceList)
        {
            if (v.Stream != null)
            {
                if (held) v.Stream.Pause();
                else v.Stream.Resume();
            }
            else if (held) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
    }

    /// <summary>Takes this frame's requests from the engine and keeps looping voices going.</summary>
    public void Update(AudioSystem audio)
    {
        if (!IsReady)
        {
            // Nothing will ever play them.
            while (audio.Pending.TryDequeue(out var dropped)) dropped.Clip?.ReleaseSamples();
            audio.PendingStops.Clear();
            return;
        }

        // The music switch sets the volume to 0 and back; the device follows every frame.
        Raylib.SetMasterVolume(audio.Volume);

        while (audio.Pending.TryDequeue(out var play)) Start(play, audio.VolumeOf(play));
        while (audio.PendingStops.TryDequeue(out var source))
        {
            // A play after the stop in the same frame has already started the new sound.
            if (!source.IsPlaying) Stop(source);
        }

        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            var v = voiceList[i];
            if (v.IsPlaying) continue;
            if (v.Loop && !v.Source.GameObject.IsDestroyed)
            {
                if (v.Stream != null) v.Stream.Replay();
                else Raylib.PlaySound(v.Sound);
            }
            else if (v.Source.GameObject.IsDestroyed) Remove(v, i);
        }
    }

    void Start(AudioPlay play, float volume)
    {
        if (play.Source == null || play.Clip == null) return;
        var stream = StreamFor(play.Clip);
        var sound = stream == null ? SoundFor(play.Clip) : null;
        if (stream == null && sound == null) return;

        if (!voices.TryGetValue(play.Source, out var voice))
        {
            voice = new Voice { Source = play.Source };
            voices[play.Source] = voice;
            voiceList.Add(voice);
        }
        else
        {
            Silence(voice);
        }

        if (voice.Clip != play.Clip)
        {
            if (voice.Clip != null && voice.Stream == null) Raylib.UnloadSoundAlias(voice.Sound);
            voice.Stream = stream;
            voice.Sound = stream == null ? Raylib.LoadSoundAlias(sound.Value) : default;
            voice.Clip = play.Clip;
        }
        voice.Loop = play.Loop;
        if (voice.Stream != null)
        {
            voice.Stream.Play(play.Loop, volume);
            return;
        }
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.PlaySound(voice.Sound);
    }

    static void Silence(Voice voice)
    {
        if (voice.Stream != null) voice.Stream.Stop();
        else Raylib.StopSound(voice.Sound);
    }

    void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        Remove(voice, voiceList.IndexOf(voice));
    }

    void Remove(Voice voice, int index)
    {
        Silence(voice);
        if (voice.Stream == null) Raylib.UnloadSoundAlias(voice.Sound);
        voices.Remove(voice.Source);
        voiceList.RemoveAt(index);
    }

    /// <summary>
    /// The stream of a long clip, made on its first play; none for a short clip, or a long one while another holds
    /// the stream (it is played as a sound).
    /// </summary>
    StreamedClip StreamFor(AudioClip clip)
    {
        if (streamed != null) return streamed.Clip == clip ? streamed : null;
        if (clip.LengthSeconds < StreamAfterSeconds || sounds.ContainsKey(clip)) return null;
        streamed = StreamedClip.TryLoad(clip);
        if (streamed == null) return null;
        // The stream's copy is what this clip is from now on.
        clip.ReleaseSamples();
        return streamed;
    }

    /// <summary>The device's copy of a clip, made on first use as 16-bit samples; none for a clip that cannot play.</summary>
    Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cached)) return cached;
        Sound? made = null;
        if (clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            var pcm = new short[clip.Samples.Length];
            PcmLoop.Convert(clip.Samples, pcm);
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                // The sound keeps its own converted copy, so the samples can go once it is made.
                var sound = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(sound)) made = sound;
            }
        }
        if (made == null) log.Error($"Sound '{clip.Name}' could not be prepared ({clip.Samples.Length} samples at {clip.SampleRate} Hz); it stays silent");
        sounds[clip] = made;
        // The device's copy, or silence, is what this clip is from now on.
        clip.ReleaseSamples();
        return made;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        for (int i = voiceList.Count - 1; i >= 0; i--) Remove(voiceList[i], i);
        foreach (var sound in sounds.Values)
            if (sound != null) Raylib.UnloadSound(sound.Value);
        sounds.Clear();
        streamed?.Dispose();
        streamed = null;
        Raylib.CloseAudioDevice();
    }
}
