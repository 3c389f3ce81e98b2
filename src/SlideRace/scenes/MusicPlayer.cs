using SlideRace.Engine;
using SlideRace.State;
using SlideRace.Menu;
using SlideRace.Scenes.Content;

namespace SlideRace.Scenes;

/// <summary>The background music: one looping source that lives across scene loads.</summary>
public sealed class MusicPlayer : SingletonComponent<MusicPlayer>
{
    static MusicPlayer() => CrossSceneState.ForgetOnReset(ResetInstance);

    public override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Host.DontDestroyOnLoad(GameObject);
        // Once per run, whichever scene comes first: the last launch's music choice and the other settings.
        GameSettings.Restore(Settings, Audio, Host.UI, Input);
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource());
        source.Clip = SoundBank.Music;
        source.Loop = true;
        source.Music = true;
        source.Volume = 0.55f;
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
