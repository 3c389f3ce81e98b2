using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;

namespace SlideRace.Scenes.Riders;

/// <summary>Grows and fades its object for a short burst each time it is shown (splashes, sparkles).</summary>
public sealed class BurstEffect : Component, IFrameStep
{
    public float DurationSeconds = 0.9f;
    public float StartScale = 0.3f;
    public float EndScale = 1.6f;
    /// <summary>Real time keeps the burst lively during the slow-motion finish.</summary>
    public bool RealTime = true;

    float age;
    long lastFrame = -10;
    MeshRenderer[] renderers;
    Color[] baseColors;

    /// <summary>
    /// Collects the renderers it fades and their colours, once its object's children are in place. The builder calls
    /// it, so an effect's first burst (the first coin of a race) allocates nothing in a tick; Start does it otherwise.
    /// </summary>
    public BurstEffect Prepare()
    {
        var list = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        renderers = list.ToArray();
        baseColors = renderers.Select(r => r.Material?.Color ?? Color.White).ToArray();
        return this;
    }

    public override void Start()
    {
        if (renderers == null) Prepare();
    }

    public void Update()
    {
        // Shown again after being hidden: start the burst over.
        if (Time.FrameCount != lastFrame + 1) age = 0;
        lastFrame = Time.FrameCount;
        age += RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Mathx.Clamp01(age / DurationSeconds);
        float s = StartScale + (EndScale - StartScale) * (1 - (1 - t) * (1 - t));
        Transform.LocalScale = new Vector3(s, s, s);
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].Material != null)
                renderers[i].Material.Color = baseColors[i].WithAlpha(baseColors[i].A * (1 - t));
        }
    }
}

/// <summary>A gentle wobble in scale and height, for water spray and floating toys; still with less motion asked for.</summary>
public sealed class Wobble : Component, IFrameStep, IReducibleMotion
{
    public float Amount = 0.08f;
    public float Speed = 6f;
    float phase;
    Vector3 baseScale;
    Vector3 basePosition;

    public override void Awake()
    {
        baseScale = Transform.LocalScale;
        basePosition = Transform.LocalPosition;
        phase = (GameObject.Name.Length * 1.7f) % 6.28f;
    }

    public bool ReduceMotion { private get; set; }

    public override void Start() => ReduceMotion = GameSettings.ReduceMotion(Settings);

    public void Update()
    {
        if (ReduceMotion)
        {
            Transform.LocalScale = baseScale;
            Transform.LocalPosition = basePosition;
            return;
        }
        phase += Time.DeltaTime * Speed;
        float k = 1 + MathF.Sin(phase) * Amount;
        Transform.LocalScale = baseScale * k;
        Transform.LocalPosition = basePosition + new Vector3(0, MathF.Sin(phase * 0.7f) * Amount, 0);
    }
}

/// <summary>Keeps an object active exactly while any of the watched objects is (the result panels' camera).</summary>
public sealed class ActivityMirror : Component, ILateFrameStep
{
    public GameObject[] Watched = Array.Empty<GameObject>();
    public GameObject Target;

    public void LateUpdate()
    {
        bool any = false;
        foreach (var w in Watched)
            if (w != null && w.ActiveInHierarchy) { any = true; break; }
        if (Target != null && Target.ActiveSelf != any) Target.SetActive(any);
    }
}

/// <summary>Plays its clip each time its object is shown (the countdown's beeps).</summary>
public sealed class PlayOnShow : Component, IFrameStep
{
    public AudioClip Clip;
    long lastFrame = -10;

    public void Update()
    {
        if (Time.FrameCount != lastFrame + 1 && Clip != null)
        {
            var src = GetComponent<AudioSource>();
            if (src != null)
            {
                src.Clip = Clip;
                src.Play();
            }
        }
        lastFrame = Time.FrameCount;
    }
}

/// <summary>Pulses its object's scale, for the countdown numbers and call-outs.</summary>
public sealed class Pulse : Component, IFrameStep
{
    public float Amount = 0.25f;
    public float Seconds = 1f;
    long lastFrame = -10;
    float age;

    public void Update()
    {
        if (Time.FrameCount != lastFrame + 1) age = 0;
        lastFrame = Time.FrameCount;
        age += Time.UnscaledDeltaTime;
        float t = Mathx.Clamp01(age / Seconds);
        float s = 1 + Amount * (1 - t) * (1 - t);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
