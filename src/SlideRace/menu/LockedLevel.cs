using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Menu;

/// <summary>
/// The lock over a level button: a tap on it shakes the padlock, plays a soft thud and says which level opens it,
/// so a locked level answers instead of ignoring the player.
/// </summary>
public sealed class LockedLevel : Component, IFrameStep
{
    const float ShakeSeconds = 0.45f;
    const float ShakeUnits = 18f;
    const float ShakeDegrees = 12f;
    const float ShakeHertz = 9f;

    /// <summary>The level the lock covers, from 2 to the last level of the table.</summary>
    public int Level;
    /// <summary>The padlock picture that shakes.</summary>
    public GameObject Icon;
    public AudioClip LockedSound;

    UIRect iconRect;
    Vector2 rest;
    // Real seconds since the last tap; at or past the shake's length the padlock is still.
    float sinceTap = ShakeSeconds;

    /// <summary>True while the padlock is shaking.</summary>
    public bool IsShaking => sinceTap < ShakeSeconds;

    public override void Awake()
    {
        iconRect = Icon?.GetComponent<UIRect>();
        rest = iconRect?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>The player tapped the lock.</summary>
    public void Tap()
    {
        sinceTap = 0f;
        var source = GetComponent<AudioSource>();
        if (source != null && LockedSound != null)
        {
            source.Clip = LockedSound;
            source.Play();
        }
        NoticeBoard.Tell(Host, Level > 2 ? $"Win slide {Level - 1} to unlock slide {Level}." : "Win slide 1 to unlock slide 2.", 2.5f);
    }

    public void Update()
    {
        if (!IsShaking || iconRect == null) return;
        sinceTap += Time.UnscaledDeltaTime;
        if (!IsShaking)
        {
            iconRect.AnchoredPosition = rest;
            Icon.Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        // A quick wobble that dies away, as a padlock tugged at rattles.
        float fade = 1f - sinceTap / ShakeSeconds;
        float wave = MathF.Sin(sinceTap * ShakeHertz * MathF.Tau) * fade * fade;
        iconRect.AnchoredPosition = rest + new Vector2(wave * ShakeUnits, 0);
        Icon.Transform.LocalRotation = Mathx.Euler(0, 0, wave * ShakeDegrees);
    }
}
