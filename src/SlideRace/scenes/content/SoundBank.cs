using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>
/// The game's sounds, synthesised in code at 44100 Hz mono. Each clip is made on first use and then kept,
/// so reading a property is cheap after the first time and safe from any thread.
/// </summary>
public static class SoundBank
{
    /// <summary>Sample rate of every clip.</summary>
    public const int SampleRate = 44100;
    /// <summary>Tempo of the music loop in beats per minute.</summary>
    public const int MusicBpm = 120;
    /// <summary>Length of the music loop in 4/4 bars.</summary>
    public const int MusicBars = 8;

    const float Peak = 0.8f;

    static readonly Lazy<AudioClip> countdownBeep = new(MakeCountdownBeep);
    static readonly Lazy<AudioClip> goBeep = new(MakeGoBeep);
    static readonly Lazy<AudioClip> coin = new(MakeCoin);
    static readonly Lazy<AudioClip> splash = new(MakeSplash);
    static readonly Lazy<AudioClip> hurdle = new(MakeHurdle);
    static readonly Lazy<AudioClip> boost = new(MakeBoost);
    static readonly Lazy<AudioClip> tick = new(MakeTick);
    static readonly Lazy<AudioClip> matchFound = new(MakeMatchFound);
    static readonly Lazy<AudioClip> buttonClick = new(MakeButtonClick);
    static readonly Lazy<AudioClip> win = new(MakeWin);
    static readonly Lazy<AudioClip> lose = new(MakeLose);
    static readonly Lazy<AudioClip> music = new(MakeMusic);
    static readonly Lazy<AudioClip> locked = new(MakeLocked);

    /// <summary>Short soft beep for each count of the start countdown.</summary>
    public static AudioClip CountdownBeep => countdownBeep.Value;
    /// <summary>Higher, longer beep for the start.</summary>
    public static AudioClip GoBeep => goBeep.Value;
    /// <summary>Bright two-note chime for a coin.</summary>
    public static AudioClip Coin => coin.Value;
    /// <summary>Splash into the pool with a bubbly tail.</summary>
    public static AudioClip Splash => splash.Value;
    /// <summary>Dull bonk for hitting a hurdle.</summary>
    public static AudioClip Hurdle => hurdle.Value;
    /// <summary>Rising whoosh for a boost.</summary>
    public static AudioClip Boost => boost.Value;
    /// <summary>Very short click for the match-making flicker.</summary>
    public static AudioClip Tick => tick.Value;
    /// <summary>Happy rising arpeggio when the rivals are found.</summary>
    public static AudioClip MatchFound => matchFound.Value;
    /// <summary>Soft pop for a button press.</summary>
    public static AudioClip ButtonClick => buttonClick.Value;
    /// <summary>Short fanfare for winning.</summary>
    public static AudioClip Win => win.Value;
    /// <summary>Soft falling tones for losing.</summary>
    public static AudioClip Lose => lose.Value;
    /// <summary>Cheerful background loop of <see cref="MusicBars"/> bars at <see cref="MusicBpm"/>; its end runs straight into its start.</summary>
    public static AudioClip Music => music.Value;

    static Task<AudioClip> musicAhead;

    /// <summary>Starts mixing the music on a worker thread, once; the task ends with it mixed.</summary>
    public static Task<AudioClip> MixMusicAhead()
    {
        lock (music) return musicAhead ??= Task.Run(() => music.Value);
    }

    /// <summary>The music being mixed on a worker, or null if nobody started it (<see cref="MixMusicAhead"/>).</summary>
    public static Task<AudioClip> MusicAhead
    {
        get
        {
            lock (music) return musicAhead;
        }
    }

    /// <summary>Soft low double thud for a tap on a locked level.</summary>
    public static AudioClip Locked => locked.Value;

    /// <summary>Every clip, effects first and the music last.</summary>
    public static IReadOnlyList<AudioClip> All =>
        new[] { CountdownBeep, GoBeep, Coin, Splash, Hurdle, Boost, Tick, MatchFound, ButtonClick, Win, Lose, Locked, Music };

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Fades both ends against clicks and scales the loudest sample to the peak.</summary>
    static AudioClip Finish(string name, float[] s, float fadeIn = 0.004f, float fadeOut = 0.03f, float peak = Peak)
    {
        int fi = Math.Min(s.Length, (int)(fadeIn * SampleRate));
        int fo = Math.Min(s.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < fi; i++) s[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= i / (float)fo;
        Normalize(s, peak);
        return new AudioClip(name, s, SampleRate);
    }

    static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A sine with a few odd harmonics: a square wave with its edges rounded off.</summary>
    static float SoftSquare(double phase) =>
        (float)(Math.Sin(phase) + Math.Sin(3 * phase) / 5.0 + Math.Sin(5 * phase) / 14.0);

    /// <summary>A bell-like tone: a sine with quickly fading overtones.</summary>
    static void Chime(float[] s, float start, float length, float freq, float amp, float decay)
    {
        int i0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(t / 0.003f, 1f) * MathF.Exp(-t / decay);
            float w = MathF.Tau * freq * t;
            s[i0 + i] += amp * env * (MathF.Sin(w) + 0.3f * MathF.Exp(-t / (decay * 0.4f)) * MathF.Sin(2 * w) + 0.12f * MathF.Exp(-t / (decay * 0.2f)) * MathF.Sin(3.01f * w));
        }
    }

    static AudioClip MakeLocked()
    {
        var s = Buffer(0.26f);
        // Two low knocks a little apart, the second lower: a latch that will not give.
        foreach (var (start, freq) in new[] { (0f, 196f), (0.11f, 147f) })
        {
            int i0 = (int)(start * SampleRate);
            for (int i = 0; i0 + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(t / 0.004f, 1f) * MathF.Exp(-t / 0.035f);
                s[i0 + i] += env * (MathF.Sin(MathF.Tau * freq * t) + 0.25f * MathF.Sin(MathF.Tau * freq * 2.01f * t));
            }
        }
        // Quieter than the buttons' pop: it should not sound like an error.
        return Finish("locked", s, peak: 0.45f);
    }

    static AudioClip MakeCountdownBeep()
    {
        var s = Buffer(0.15f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += Math.Tau * 660 / SampleRate;
            float env = MathF.Min(t / 0.005f, 1f) * MathF.Min((0.15f - t) / 0.05f, 1f);
            s[i] = env * (0.6f * (float)Math.Sin(phase) + 0.4f * SoftSquare(phase) * 0.7f);
        }
        return Finish("countdownbeep", s, peak: 0.6f);
    }

    static AudioClip MakeGoBeep()
    {
        var s = Buffer(0.5f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Slides up into the note so it feels like a launch.
            float f = 990f * (1f - 0.06f * MathF.Exp(-t / 0.02f));
            phase += Math.Tau * f / SampleRate;
            float env = MathF.Min(t / 0.005f, 1f) * (0.35f + 0.65f * MathF.Exp(-t / 0.25f)) * MathF.Min((0.5f - t) / 0.12f, 1f);
            s[i] = env * (0.55f * (float)Math.Sin(phase) + 0.3f * SoftSquare(phase) * 0.7f + 0.15f * (float)Math.Sin(2 * phase));
        }
        return Finish("gobeep", s, peak: 0.7f);
    }

    static AudioClip MakeCoin()
    {
        var s = Buffer(0.3f);
        Chime(s, 0f, 0.08f, Midi(83), 0.7f, 0.08f);
        Chime(s, 0.07f, 0.23f, Midi(88), 1f, 0.09f);
        return Finish("coin", s, fadeIn: 0.002f, fadeOut: 0.04f);
    }

    static AudioClip MakeSplash()
    {
        var rng = new Random(1201);
        var s = Buffer(0.9f);
        float low = 0f, low2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // The splash darkens as it dies away.
            float cutoff = 700f + 6500f * MathF.Exp(-t / 0.12f);
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            low += a * (noise - low);
            low2 += a * (low - low2);
            float env = MathF.Min(t / 0.01f, 1f) * MathF.Exp(-t / 0.16f);
            s[i] = low2 * env * 2.2f;
        }
        // Bubbles: short sine chirps that rise in pitch, thinning out over the tail.
        for (int b = 0; b < 18; b++)
        {
            float start = 0.12f + (float)rng.NextDouble() * 0.65f;
            float f0 = 350f + (float)rng.NextDouble() * 900f;
            float amp = 0.35f * (1f - (start - 0.12f) / 0.8f);
            int i0 = (int)(start * SampleRate);
            double phase = 0;
            for (int i = 0; i < 0.06f * SampleRate && i0 + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                phase += Math.Tau * f0 * (1 + 12 * t) / SampleRate;
                float env = MathF.Min(t / 0.002f, 1f) * MathF.Exp(-t / 0.018f);
                s[i0 + i] += amp * env * (float)Math.Sin(phase);
            }
        }
        return Finish("splash", s, fadeIn: 0.002f, fadeOut: 0.08f);
    }

    static AudioClip MakeHurdle()
    {
        var rng = new Random(1301);
        var s = Buffer(0.35f);
        double phase = 0, phase2 = 0;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Thud: a low note that drops in pitch; bonk: a hollow higher knock on top.
            float f = 55f + 110f * MathF.Exp(-t / 0.04f);
            phase += Math.Tau * f / SampleRate;
            phase2 += Math.Tau * 310 / SampleRate;
            float thud = (float)Math.Sin(phase) * MathF.Exp(-t / 0.09f);
            float bonk = 0.45f * (float)Math.Sin(phase2) * MathF.Exp(-t / 0.045f);
            low += 0.15f * ((float)(rng.NextDouble() * 2 - 1) - low);
            float knock = 0.8f * low * MathF.Exp(-t / 0.012f);
            s[i] = MathF.Min(t / 0.002f, 1f) * (thud + bonk + knock);
        }
        return Finish("hurdle", s, fadeIn: 0.002f, fadeOut: 0.05f);
    }

    static AudioClip MakeBoost()
    {
        var rng = new Random(1401);
        const float length = 0.7f;
        var s = Buffer(length);
        float low = 0f, band = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = t / length;
            // Air rushing past: noise through a band-pass that sweeps upward.
            float cutoff = 400f * MathF.Pow(10f, p * 1.1f);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, 8000f) / SampleRate);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float high = noise - low - 0.6f * band;
            band += f * high;
            low += f * band;
            // Swells quickly, then trails off as the boost passes.
            float env = MathF.Sin(MathF.PI * MathF.Pow(p, 0.7f)) * MathF.Min(t / 0.02f, 1f);
            float pitch = 220f * MathF.Pow(4f, p);
            phase += Math.Tau * pitch / SampleRate;
            float tone = 0.5f * (float)(Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase));
            s[i] = env * (band * 0.9f + tone * 0.35f);
        }
        return Finish("boost", s, fadeOut: 0.06f, peak: 0.75f);
    }

    static AudioClip MakeTick()
    {
        var rng = new Random(1501);
        var s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float click = MathF.Sin(MathF.Tau * 2400f * t) * MathF.Exp(-t / 0.006f);
            float noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.0015f) * 0.4f;
            s[i] = click + noise;
        }
        return Finish("tick", s, fadeIn: 0.0005f, fadeOut: 0.01f, peak: 0.5f);
    }

    static AudioClip MakeMatchFound()
    {
        var s = Buffer(0.62f);
        float[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            Chime(s, k * 0.09f, 0.62f - k * 0.09f, Midi(notes[k]), last ? 1f : 0.75f, last ? 0.2f : 0.12f);
        }
        // A soft chord underneath the final note.
        Chime(s, 0.27f, 0.35f, Midi(76), 0.3f, 0.2f);
        Chime(s, 0.27f, 0.35f, Midi(79), 0.3f, 0.2f);
        return Finish("matchfound", s, fadeOut: 0.06f);
    }

    static AudioClip MakeButtonClick()
    {
        var s = Buffer(0.07f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 650f + 900f * MathF.Exp(-t / 0.01f);
            phase += Math.Tau * f / SampleRate;
            s[i] = (float)Math.Sin(phase) * MathF.Exp(-t / 0.018f);
        }
        return Finish("buttonclick", s, fadeIn: 0.001f, fadeOut: 0.015f, peak: 0.6f);
    }

    /// <summary>A round, slightly brassy note: a handful of harmonics that brighten in the attack, with gentle vibrato.</summary>
    static void Horn(float[] s, float start, float length, float freq, float amp)
    {
        int i0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(t / 0.15f, 1f);
            phase += Math.Tau * freq * vibrato / SampleRate;
            float bright = 0.5f + 0.5f * MathF.Exp(-t / 0.08f);
            float wave = 0f;
            for (int h = 1; h <= 5; h++) wave += (float)Math.Sin(h * phase) * MathF.Pow(bright * 0.6f, h - 1) / h;
            float env = MathF.Min(t / 0.015f, 1f) * MathF.Min((length - t) / 0.04f, 1f) * (0.75f + 0.25f * MathF.Exp(-t / 0.1f));
            s[i0 + i] += amp * env * wave;
        }
    }

    static AudioClip MakeWin()
    {
        var s = Buffer(1.5f);
        (float At, float Len, float Note)[] tune =
        {
            (0f, 0.13f, 67), (0.13f, 0.13f, 72), (0.26f, 0.13f, 76), (0.39f, 0.3f, 79),
            (0.69f, 0.13f, 76), (0.82f, 0.13f, 79),
        };
        foreach (var (at, len, note) in tune) Horn(s, at, len, Midi(note), 0.6f);
        // Final chord, held and sparkling.
        foreach (float note in new float[] { 72, 76, 79, 84 }) Horn(s, 0.95f, 0.55f, Midi(note), 0.3f);
        Chime(s, 0.95f, 0.55f, Midi(96), 0.2f, 0.2f);
        return Finish("win", s, fadeOut: 0.05f);
    }

    static AudioClip MakeLose()
    {
        var s = Buffer(1.4f);
        (float At, float Len, float Note)[] tune = { (0f, 0.32f, 67), (0.32f, 0.32f, 66), (0.64f, 0.32f, 65), (0.96f, 0.44f, 64) };
        foreach (var (at, len, note) in tune)
        {
            int i0 = (int)(at * SampleRate);
            int n = (int)(len * SampleRate);
            double phase = 0;
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                // The last note droops a little, a sympathetic "aww".
                float bend = note == 64 ? 1f - 0.03f * MathF.Min(t / len, 1f) : 1f;
                float vibrato = 1f + 0.006f * MathF.Sin(MathF.Tau * 5f * t);
                phase += Math.Tau * Midi(note) * bend * vibrato / SampleRate;
                float env = MathF.Min(t / 0.03f, 1f) * MathF.Min((len - t) / 0.06f, 1f);
                float tri = (float)(Math.Sin(phase) - Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25);
                s[i0 + i] += env * tri * 0.6f;
            }
        }
        return Finish("lose", s, fadeOut: 0.06f, peak: 0.65f);
    }

    // ---- Music ----

    /// <summary>Adds a sound into the loop; whatever runs past the end wraps to the start so the loop has no seam.</summary>
    static void Mix(float[] loop, float startSeconds, float lengthSeconds, Func<float, float> voice)
    {
        int i0 = (int)MathF.Round(startSeconds * SampleRate);
        int n = (int)(lengthSeconds * SampleRate);
        for (int i = 0; i < n; i++)
            loop[(i0 + i) % loop.Length] += voice(i / (float)SampleRate);
    }

    static AudioClip MakeMusic()
    {
        const float beat = 60f / MusicBpm;
        const float bar = beat * 4;
        var loop = new float[(int)MathF.Round(MusicBars * bar * SampleRate)];
        var rng = new Random(1601);

        // Voicings kept close together so the chords glide: C, G, Am, F, C, G, F, G (back to C).
        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 59, 62, 67 },
        };
        int[] roots = { 48, 43, 45, 41, 48, 43, 41, 43 };
        (float Beat, float Len, int Note)[][] melody =
        {
            new[] { (0f, 1f, 76), (1f, 0.5f, 79), (1.5f, 0.5f, 81), (2f, 1f, 79), (3f, 1f, 76) },
            new[] { (0f, 1.5f, 74), (1.5f, 0.5f, 71), (2f, 1f, 74), (3f, 1f, 67) },
            new[] { (0f, 1f, 72), (1f, 0.5f, 76), (1.5f, 0.5f, 81), (2f, 1f, 79), (3f, 0.5f, 76), (3.5f, 0.5f, 74) },
            new[] { (0f, 1.5f, 72), (1.5f, 0.5f, 69), (2f, 2f, 72) },
            new[] { (0f, 0.5f, 76), (0.5f, 0.5f, 79), (1f, 1f, 84), (2f, 0.5f, 83), (2.5f, 0.5f, 81), (3f, 1f, 79) },
            new[] { (0f, 0.5f, 74), (0.5f, 0.5f, 79), (1f, 1f, 83), (2f, 0.5f, 81), (2.5f, 0.5f, 79), (3f, 1f, 74) },
            new[] { (0f, 0.5f, 77), (0.5f, 0.5f, 81), (1f, 1f, 84), (2f, 1f, 81), (3f, 1f, 77) },
            new[] { (0f, 1f, 79), (1f, 0.5f, 77), (1.5f, 0.5f, 76), (2f, 1f, 74), (3f, 0.5f, 71), (3.5f, 0.5f, 74) },
        };

        for (int b = 0; b < MusicBars; b++)
        {
            float t0 = b * bar;

            // Warm pad holding the chord for the whole bar.
            foreach (int note in chords[b])
            {
                float f = Midi(note);
                Mix(loop, t0, bar + 0.3f, t =>
                {
                    float env = MathF.Min(t / 0.25f, 1f) * MathF.Min(MathF.Max(bar + 0.3f - t, 0f) / 0.45f, 1f);
                    return 0.045f * env * (MathF.Sin(MathF.Tau * f * t) + MathF.Sin(MathF.Tau * f * 1.004f * t) + 0.2f * MathF.Sin(MathF.Tau * 2 * f * t));
                });
            }

            // Marimba stabs on the off-beats for a sunny, bouncy feel.
            for (int k = 0; k < 4; k++)
            {
                foreach (int note in chords[b])
                {
                    float f = Midi(note + 12);
                    Mix(loop, t0 + (k + 0.5f) * beat, 0.4f, t =>
                    {
                        float env = MathF.Min(t / 0.002f, 1f) * MathF.Exp(-t / 0.09f) * MathF.Min((0.4f - t) / 0.05f, 1f);
                        return 0.07f * env * (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Exp(-t / 0.02f) * MathF.Sin(MathF.Tau * 3.9f * f * t));
                    });
                }
            }

            // Bass: root, a bounce, the fifth and the octave.
            (float Beat, float Len, int Offset)[] bass = { (0f, 1f, 0), (1.5f, 0.5f, 0), (2f, 1f, 7), (3f, 0.5f, 12), (3.5f, 0.5f, 7) };
            foreach (var (at, len, offset) in bass)
            {
                float f = Midi(roots[b] + offset);
                float l = len * beat;
                Mix(loop, t0 + at * beat, l, t =>
                {
                    float env = MathF.Min(t / 0.006f, 1f) * MathF.Exp(-t / 0.4f) * MathF.Min((l - t) / 0.03f, 1f);
                    float w = MathF.Tau * f * t;
                    return 0.22f * env * (MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w));
                });
            }

            // Steel-drum melody.
            foreach (var (at, len, note) in melody[b])
            {
                float f = Midi(note);
                float l = len * beat + 0.25f;
                Mix(loop, t0 + at * beat, l, t =>
                {
                    float env = MathF.Min(t / 0.003f, 1f) * MathF.Exp(-t / 0.3f) * MathF.Min((l - t) / 0.05f, 1f);
                    float w = MathF.Tau * f * t;
                    return 0.13f * env * (MathF.Sin(w) + 0.45f * MathF.Exp(-t / 0.12f) * MathF.Sin(2 * w) + 0.18f * MathF.Exp(-t / 0.05f) * MathF.Sin(3 * w));
                });
            }

            // Soft kick on 1 and 3, a light clap on 2 and 4, and a shaker on every eighth.
            for (int k = 0; k < 4; k += 2)
            {
                Mix(loop, t0 + k * beat, 0.3f, t =>
                {
                    float phase = MathF.Tau * (50f * t + 100f * 0.03f * (1f - MathF.Exp(-t / 0.03f)));
                    float env = MathF.Min(t / 0.002f, 1f) * MathF.Exp(-t / 0.1f) * MathF.Min((0.3f - t) / 0.05f, 1f);
                    return 0.35f * env * MathF.Sin(phase);
                });
            }
            for (int k = 1; k < 4; k += 2)
                Mix(loop, t0 + k * beat, 0.18f, Noise(rng, 0.18f, 0.045f, 0.08f, 0.45f));
            for (int k = 0; k < 8; k++)
                Mix(loop, t0 + k * beat * 0.5f, 0.06f, Noise(rng, 0.06f, 0.012f, (k & 1) == 1 ? 0.035f : 0.02f, 0.9f));
        }

        Normalize(loop, 0.7f);
        return new AudioClip("music", loop, SampleRate);
    }

    /// <summary>A burst of pre-drawn noise, brightened by removing its low part, for claps and shakers.</summary>
    static Func<float, float> Noise(Random rng, float length, float decay, float amp, float brightness)
    {
        var buf = new float[(int)(length * SampleRate) + 1];
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            low += 0.2f * (n - low);
            buf[i] = n - brightness * low;
        }
        return t =>
        {
            int i = Math.Min((int)(t * SampleRate), buf.Length - 1);
            float env = MathF.Min(t / 0.002f, 1f) * MathF.Exp(-t / decay) * MathF.Min((length - t) / 0.01f, 1f);
            return amp * env * buf[i];
        };
    }
}
