using SlideRace.Engine;
using SlideRace.State;
using SlideRace.Menu;
using SlideRace.Scenes.Content;

namespace SlideRace.Scenes;

/// <summary>The background music: one looping source that lives across scene loads.</summary>
public sealed class MusicPlayer : SingletonComponent<MusicPlayer>
{
    static MusicPlayer() => CrossSceneState.ForgetOnReset(ResetInstance);

    /// <summary>The music being mixed on a worker (the launch's, unless a test hands in its own); null mixes it here.</summary>
    public Task<AudioClip> Mixing { get; init; } = SoundBank.MusicAhead;

    public override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Host.DontDestroyOnLoad(GameObject);
        // Once per run, whichever scene comes first: the last launch's music choice and the other settings.
        GameSettings.Restore(Settings, Audio, Host.UI, Input);
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource());
        source.Loop = true;
        source.Music = true;
        source.Volume = 0.55f;
        var mixing = Mixing;
        if (mixing == null || mixing.IsCompletedSuccessfully)
        {
            Play(source, mixing?.Result ?? SoundBank.Music);
            return;
        }
        // Still being mixed on a worker since the launch: the first scene does not wait for it, the music joins
        // on the tick after it is ready.
        var host = Host;
        mixing.ContinueWith(done => host.Post(() => Play(source, done.Result)), TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously);
    }

    static void Play(AudioSource source, AudioClip clip)
    {
        if (source.GameObject == null || source.GameObject.IsDestroyed) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>A music object for a scene; a second copy removes itself.</summary>
    public static GameObject Create()
    {
        var go = new GameObject("Music");
        go.AddComponent(new AudioSource());
        go.AddComponent(new MusicPlayer());
        return go;
    }
}
