using SlideRace.Engine;

namespace SlideRace.Scenes.Race;

/// <summary>Plays a bonk on a hurdle and a whoosh on a boost, beside the race rules.</summary>
public sealed class ContactSounds : Component
{
    public AudioClip Hurdle;
    public AudioClip Boost;
    public AudioSource Source;

    public override void OnTriggerEnter(GameObject other)
    {
        if (Source == null) return;
        var clip = other.Tag == "Hurdle" ? Hurdle : other.Tag == "NOS" ? Boost : null;
        if (clip == null) return;
        Source.Clip = clip;
        Source.Play();
    }
}
