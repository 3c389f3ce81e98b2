using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace SlideRace.Engine;

/// <summary>
/// Base of everything attached to a scene object. The host calls the steps:
/// creation (<see cref="Awake"/>) when the object is first active in a loaded scene,
/// <see cref="Start"/> once before the first frame step in which the component is enabled,
/// and the contact steps when a trigger volume is entered or left. A component that steps every frame says so by
/// its type: <see cref="IFrameStep"/> for a frame step, <see cref="ILateFrameStep"/> for one after all frame steps.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    // Set once, when the component is added to an object; the host keeps and steps only attached components,
    // so only the guards below for a free component ever see it unset.
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject?.Name ?? "";

    /// <summary>Whether the component's steps run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (this is Collider) GameObject?.Host?.Physics.HierarchyChanged();
            if (value) GameObject?.Host?.OnEnabled(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject != null && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal int Order { get; set; }

    /// <summary>The host that runs this component, once its object is in a scene.</summary>
    protected GameHost? Host => GameObject?.Host;
    protected GameTime Time => InScene.Time;
    protected InputState Input => InScene.Input;
    protected GameRandom Random => InScene.Random;
    protected ISettingsStore Settings => InScene.Settings;
    protected ILog Log => InScene.Log;
    protected SceneManager Scenes => InScene.Scenes;
    protected AudioSystem Audio => InScene.Audio;
    protected IPlatform Platform => InScene.Platform;
    protected IAdService Ads => InScene.Ads;

    // The host's services exist only once the object is in a scene; steps run only then.
    GameHost InScene => Host ?? throw new InvalidOperationException($"'{Name}' is not in a scene");

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void OnTriggerEnter(GameObject other) { }
    public virtual void OnTriggerExit(GameObject other) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed sequence; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (Host == null) throw new InvalidOperationException($"'{Name}' is not in a scene; it cannot run a timed sequence");
        return Host.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Runs an action once the wait is over, as a timed sequence of that one wait would (stopped with the others,
    /// ended with the owner), but without allocating: for the short waits a race starts on every pick-up.
    /// </summary>
    public void RunAfter(WaitForSeconds wait, Action action) => StartAfter(wait, action);

    /// <summary>Runs an action once the real-time wait is over; see <see cref="RunAfter(WaitForSeconds, Action)"/>.</summary>
    public void RunAfter(WaitForSecondsRealtime wait, Action action) => StartAfter(wait, action);

    void StartAfter(object wait, Action action)
    {
        if (Host == null) throw new InvalidOperationException($"'{Name}' is not in a scene; it cannot run a timed sequence");
        ArgumentNullException.ThrowIfNull(action);
        Host.Coroutines.StartAfter(this, wait, action);
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Host?.Coroutines.StopAll(this);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject? target) => Host?.Destroy(target);

    /// <summary>True when the reference names an object that still exists.</summary>
    public static bool Exists([NotNullWhen(true)] GameObject? target) => target != null && !target.IsDestroyed;

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
