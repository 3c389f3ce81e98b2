namespace SlideRace.Engine;

/// <summary>
/// Base of components of which one instance at a time is wanted: the first whose creation step runs becomes
/// <see cref="Instance"/>; a later duplicate destroys its own object.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    static T? instance;

    /// <summary>The current instance, or none (also once its object has been destroyed).</summary>
    public static T? Instance => instance != null && !instance.GameObject.IsDestroyed ? instance : null;

    public override void Awake()
    {
        if (Instance == null) instance = (T)this;
        else if (instance != this) Destroy(GameObject);
    }

    /// <summary>Forgets the instance, so a new run (a test) starts without one.</summary>
    public static void ResetInstance() => instance = null;
}
