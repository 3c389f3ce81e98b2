using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Plays the engine's sound requests through the sound device: each clip becomes one sound, each source has one
/// voice (a new clip or a replay cuts the one before), looping sources start again when they finish.
/// Without a device every request is dropped.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    sealed class Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public Sound Sound;
        public bool Loop;
    }

    readonly ILog log;
    readonly Dictionary<AudioClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voiceList = new();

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
            if (held) Raylib.PauseSound(v.Sound);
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
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop && !v.Source.GameObject.IsDestroyed) Raylib.PlaySound(v.Sound);
            else if (v.Source.GameObject.IsDestroyed) Remove(v, i);
        }
    }

    void Start(AudioPlay play, float volume)
    {
        if (play.Source == null || play.Clip == null) return;
        var sound = SoundFor(play.Clip);
        if (sound == null) return;

        if (!voices.TryGetValue(play.Source, out var voice))
        {
            voice = new Voice { Source = play.Source };
            voices[play.Source] = voice;
            voiceList.Add(voice);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
        }

        if (voice.Clip != play.Clip)
        {
            if (voice.Clip != null) Raylib.UnloadSoundAlias(voice.Sound);
            voice.Sound = Raylib.LoadSoundAlias(sound.Value);
            voice.Clip = play.Clip;
        }
        voice.Loop = play.Loop;
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.PlaySound(voice.Sound);
    }

    void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        Remove(voice, voiceList.IndexOf(voice));
    }

    void Remove(Voice voice, int index)
    {
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voices.Remove(voice.Source);
        voiceList.RemoveAt(index);
    }

    /// <summary>The device's copy of a clip, made on first use as 16-bit samples; none for a clip that cannot play.</summary>
    Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cached)) return cached;
        Sound? made = null;
        if (clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            var pcm = new short[clip.Samples.Length];
            for (int i = 0; i < pcm.Length; i++)
            {
                float s = clip.Samples[i];
                pcm[i] = float.IsNaN(s) ? (short)0 : (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
            }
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
        Raylib.CloseAudioDevice();
    }
}
