using System.Collections.Concurrent;
using System.Reflection;

namespace SlideRace.Engine;

/// <summary>What a host is made with; everything has a headless default.</summary>
public sealed class HostOptions
{
    public ISettingsStore Settings { get; init; }
    public ILog Log { get; init; }
    /// <summary>Seed of the random numbers; none draws a seed.</summary>
    public int? Seed { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Makes the platform; the default records web addresses and reads files on a worker thread.</summary>
    public Func<GameHost, IPlatform> Platform { get; init; }
    /// <summary>Makes the advertising network behind the service; the default serves house advertisements.</summary>
    public Func<GameHost, IAdNetwork> AdNetwork { get; init; }
    /// <summary>Where painted pictures are kept between runs; none paints them every time.</summary>
    public PictureCache PictureCache { get; init; }
}

/// <summary>
/// The engine: holds the loaded scene and the objects that survive scene loads, and runs one frame per <see cref="Step"/>.
/// </summary>
public sealed partial class GameHost
{
    readonly List<GameObject> sceneRoots = new();
    readonly List<GameObject> persistentRoots = new();
    readonly List<Component> components = new();
    readonly StepList updaters = new();
    readonly StepList lateUpdaters = new();
    // Sized so the first activations and destructions of a new host grow nothing in a tick.
    readonly List<Component> pendingStarts = new(64);
    readonly List<GameObject> destroyQueue = new(32);
    readonly ConcurrentQueue<Action> posted = new();
    readonly List<Camera> cameras = new();
    Component[] stepBuffer = new Component[256];
    int[] stepIndexes = new int[256];
    // What an activation's walk has still to wake, level by level (see AwakenTree).
    Component[] wakeComponents = new Component[64];
    Transform[] wakeChildren = new Transform[64];
    int wakeCount, wakeChildCount;
    int nextOrder;
    bool building;
    // Real time of drawn frames that no tick has carried yet.
    double pendingRealSeconds;
    // One line when the machine starts falling behind, one when it catches up.
    bool behindLogged;

    static readonly Dictionary<Type, (bool update, bool late)> overrides = new();

    public GameHost(HostOptions options = null)
    {
        options ??= new HostOptions();
        Log = options.Log ?? new MemoryLog();
        Settings = options.Settings ?? new MemorySettingsStore();
        PictureCache = options.PictureCache ?? PictureCache.None;
        Random = options.Seed.HasValue ? new GameRandom(options.Seed.Value) : new GameRandom();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Audio = new AudioSystem();
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Platform = options.Platform?.Invoke(this) ?? new BasicPlatform(this);
        Ads = new AdService(this, options.AdNetwork?.Invoke(this) ?? new HouseAdNetwork());
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    /// <summary>Painted pictures kept between runs.</summary>
    public PictureCache PictureCache { get; }
    public ISettingsStore Settings { get; }
    public ILog Log { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public IPlatform Platform { get; }
    public AdService Ads { get; }
    /// <summary>Lines for a debugging view, kept for one frame.</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The machine's picture chooser, if it has one.</summary>
    public IPicturePicker PicturePicker { get; set; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>True while the end-of-frame sequences run.</summary>
    internal bool InEndOfFramePass { get; private set; }

    /// <summary>Errors caught in component steps since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Root objects of the loaded scene, then those that survive scene loads.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            foreach (var r in sceneRoots) yield return r;
            foreach (var r in persistentRoots) yield return r;
        }
    }

    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Adds a root object to the loaded scene.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Transform.Parent != null) throw new InvalidOperationException("only root objects are added");
        if (root.Host == this) return root;
        AttachRoot(root);
        return root;
    }

    /// <summary>Loads a scene at once, outside any frame (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        Scenes.LoadScene(name);
        ApplySceneLoad();
    }

    /// <summary>Keeps an object (a root) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.SurvivesSceneLoads) return;
        root.SurvivesSceneLoads = true;
        if (sceneRoots.Remove(root)) persistentRoots.Add(root);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.IsDestroyed || go.DestroyRequested) return;
        go.DestroyRequested = true;
        destroyQueue.Add(go);
    }

    /// <summary>Runs an action on the main thread at the start of the next frame (thread-safe).</summary>
    public void Post(Action action) => posted.Enqueue(action);

    // ---- The frame -----------------------------------------------------------------------------------

    /// <summary>Pays out drawn frames in whole ticks; its <see cref="TickClock.Alpha"/> is the share to draw between ticks.</summary>
    public TickClock Clock { get; } = new();

    /// <summary>Ticks run since the last scene load (0 before the first tick of a new scene).</summary>
    public long TicksSinceSceneLoad { get; private set; }

    /// <summary>
    /// Runs one drawn frame of the given real duration: the real clock moves on by all of it, and as many simulation
    /// ticks run as the frame owes (0, 1 or several; see <see cref="TickClock"/>). Returns the ticks run.
    /// </summary>
    public int Step(float realDeltaSeconds)
    {
        double real = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0 ? realDeltaSeconds : 0;
        int ticks = Clock.Advance(real, out double dropped);
        pendingRealSeconds += real;
        if (dropped > 0 && !behindLogged)
        {
            behindLogged = true;
            Log.Info($"The machine is falling behind: the game slows down ({dropped * 1000:0} ms of play dropped in one frame)");
        }
        else if (dropped == 0 && behindLogged && ticks > 0)
        {
            behindLogged = false;
            Log.Info("The machine has caught up");
        }
        for (int i = 0; i < ticks; i++)
        {
            // The frame's real time is shared out over its ticks, so real-time waits follow the real clock.
            double share = pendingRealSeconds / (ticks - i);
            pendingRealSeconds -= share;
            Tick(share);
        }
        return ticks;
    }

    /// <summary>
    /// Runs one simulation tick of <see cref="GameTime.TickSeconds"/> (scaled by the time scale for game time),
    /// carrying the given real time. The order, once for all:
    /// clock → posted main-thread work → advertising overlays and UI pointer events → start steps →
    /// frame steps → timed sequences (frames, game and real time, operations) → late frame steps →
    /// physics and trigger contacts → end-of-frame sequences → deferred destruction → scene load →
    /// the input events this tick saw are cleared.
    /// Input is written before the tick; drawing reads the state afterwards.
    /// </summary>
    public void Tick(double realSeconds = GameTime.TickSeconds)
    {
        Time.BeginTick(realSeconds);
        TicksSinceSceneLoad++;
        Debug.Clear();
        while (posted.TryDequeue(out var action)) Guard(null, "posted work", action);
        Ads.Tick(Time.RealDeltaTime);
        UI.ProcessInput();
        RunStarts();
        RunSteps(updaters, late: false);
        Coroutines.RunFrame();
        RunSteps(lateUpdaters, late: true);
        Physics.Step(Time.DeltaTime);
        UI.LateTick();
        InEndOfFramePass = true;
        Coroutines.RunEndOfFrame();
        InEndOfFramePass = false;
        ProcessDestroyQueue();
        if (Scenes.PendingLoad != null) ApplySceneLoad();
        Input.EndTick();
    }

    void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        int n = CopyToBuffer(pendingStarts);
        for (int i = 0; i < n; i++)
        {
            var c = stepBuffer[i];
            stepBuffer[i] = null;
            if (c.Started || c.GameObject.IsDestroyed) { c.StartQueued = false; continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.StartQueued = false;
            Run(c, LifeStep.Start);
        }
        pendingStarts.RemoveAll(static c => !c.StartQueued);
    }

    void RunSteps(StepList list, bool late)
    {
        // The steps as they stand at the start of the pass: those added by a step wait for the next tick.
        int total = list.Count;
        int n = list.CopyLive(ref stepBuffer, ref stepIndexes);
        long version = GameObject.HierarchyVersion;
        for (int i = 0; i < n; i++)
        {
            var c = stepBuffer[i];
            stepBuffer[i] = null;
            RunStep(c, late);
            if (GameObject.HierarchyVersion == version) continue;
            // A step activated or re-parented something: an object left out as inactive may step later in this
            // same pass, so the rest of the pass walks the whole list as it stood.
            int from = stepIndexes[i] + 1;
            Array.Clear(stepBuffer, i + 1, n - i - 1);
            int rest = list.CopyRange(from, total, ref stepBuffer);
            for (int k = 0; k < rest; k++)
            {
                var d = stepBuffer[k];
                stepBuffer[k] = null;
                RunStep(d, late);
            }
            return;
        }
    }

    void RunStep(Component c, bool late)
    {
        if (!c.Started || !c.IsActiveAndEnabled) return;
        try
        {
            if (late) c.LateUpdate();
            else c.Update();
        }
        catch (Exception ex)
        {
            ReportError(c, late ? "late frame step" : "frame step", ex);
        }
    }

    int CopyToBuffer(List<Component> list)
    {
        int n = list.Count;
        if (stepBuffer.Length < n) Array.Resize(ref stepBuffer, Math.Max(n, stepBuffer.Length * 2));
        list.CopyTo(stepBuffer);
        return n;
    }

    enum LifeStep { Creation, Start, Destroy }

    // The creation, start and destroy steps, guarded as every step is, without a delegate per call: objects shown
    // in a race (a flying coin, a hurdle's pieces) run them.
    void Run(Component c, LifeStep step)
    {
        try
        {
            if (step == LifeStep.Creation) c.Awake();
            else if (step == LifeStep.Start) c.Start();
            else c.OnDestroy();
        }
        catch (Exception ex)
        {
            ReportError(c, step == LifeStep.Creation ? "creation step" : step == LifeStep.Start ? "start step" : "destroy step", ex);
        }
    }

    internal void Guard(Component c, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportError(c, step, ex);
        }
    }

    /// <summary>Logs a failed step with its component, object and step; the frame goes on.</summary>
    internal void ReportError(Component c, string step, Exception ex)
    {
        ErrorCount++;
        string where = c == null ? "engine" : $"{c.GetType().Name} on '{c.Name}'";
        Log.Error($"{where} failed in its {step}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    // ---- Scene membership ----------------------------------------------------------------------------

    internal void AttachRoot(GameObject root)
    {
        if (root.Host == null) Adopt(root);
        var list = root.SurvivesSceneLoads ? persistentRoots : sceneRoots;
        if (!list.Contains(root)) list.Add(root);
    }

    internal void DetachRoot(GameObject root)
    {
        sceneRoots.Remove(root);
        persistentRoots.Remove(root);
    }

    /// <summary>Brings a free object and its children into this host; their creation steps run once the whole tree is in.</summary>
    internal void Adopt(GameObject go)
    {
        int firstNew = components.Count;
        bool wasBuilding = building;
        building = true;
        try
        {
            AdoptTree(go);
        }
        finally
        {
            building = wasBuilding;
        }
        // Where it was before it joined means nothing to drawing.
        go.Transform.Teleported();
        // Inside a scene build the build's own pass wakes everything.
        if (!wasBuilding) AwakenFrom(firstNew);
    }

    void AdoptTree(GameObject go)
    {
        go.Host = this;
        // Indexes, not enumerators: nothing runs here that may add to the lists, but this stays safe if it does.
        var own = go.ComponentItems;
        for (int i = 0; i < own.Count; i++) Register(own[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Host == null) AdoptTree(children[i].GameObject);
    }

    /// <summary>Creation steps, in registration order, for the components registered from the index on.</summary>
    void AwakenFrom(int first)
    {
        // A creation step may add components; they are woken where they are added, and skipped here.
        for (int i = first; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
        }
    }

    internal void Register(Component c)
    {
        // Order is set once, here, so it marks a component already registered.
        if (c.Order > 0) return;
        c.Order = ++nextOrder;
        components.Add(c);
        var (update, late) = Overrides(c.GetType());
        if (update) updaters.Add(c);
        if (late) lateUpdaters.Add(c);
        if (c is Camera cam) cameras.Add(cam);
        Physics.Register(c);
        UI.Register(c);
        if (!building && c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    static (bool, bool) Overrides(Type t)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var v)) return v;
            bool Declared(string name) => t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            v = (Declared(nameof(Component.Update)), Declared(nameof(Component.LateUpdate)));
            overrides[t] = v;
            return v;
        }
    }

    void Awaken(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Run(c, LifeStep.Creation);
        QueueStart(c);
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        pendingStarts.Add(c);
    }

    internal void OnActivated(GameObject go)
    {
        if (building || !go.ActiveInHierarchy) return;
        AwakenTree(go);
    }

    void AwakenTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        // Copied, since a creation step may add components or children: onto stacks kept for the next walk, so
        // that showing an effect in a race (a coin's sparkle, a flying coin) allocates nothing. Read through the
        // fields: a step deeper in the walk may grow them.
        var items = go.ComponentItems;
        int n = items.Count, first = wakeCount;
        Reserve(ref wakeComponents, first + n);
        for (int i = 0; i < n; i++) wakeComponents[first + i] = items[i];
        wakeCount += n;
        for (int i = 0; i < n; i++)
        {
            var c = wakeComponents[first + i];
            if (!c.Awoken) Awaken(c);
            else if (!c.Started) QueueStart(c);
        }
        var children = go.Transform.Children;
        int m = children.Count, firstChild = wakeChildCount;
        Reserve(ref wakeChildren, firstChild + m);
        for (int i = 0; i < m; i++) wakeChildren[firstChild + i] = children[i];
        wakeChildCount += m;
        for (int i = 0; i < m; i++) AwakenTree(wakeChildren[firstChild + i].GameObject);
        Array.Clear(wakeComponents, first, n);
        Array.Clear(wakeChildren, firstChild, m);
        wakeCount = first;
        wakeChildCount = firstChild;
    }

    static void Reserve<T>(ref T[] stack, int size)
    {
        if (stack.Length < size) Array.Resize(ref stack, Math.Max(size, stack.Length * 2));
    }

    internal void OnEnabled(Component c)
    {
        if (c.Awoken && !c.Started) QueueStart(c);
    }

    // ---- End of frame --------------------------------------------------------------------------------

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        // Destroy steps may ask for more destruction; those go on in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        CompactComponents();
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroyed(go);
        if (go.Transform.Parent == null) DetachRoot(go);
        else go.Transform.DetachFromParent();
    }

    void MarkDestroyed(GameObject go)
    {
        // By index: a destroy step may add a component or a child, which then goes too.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
        var items = go.ComponentItems;
        for (int i = 0; i < items.Count; i++) Run(items[i], LifeStep.Destroy);
        for (int i = 0; i < children.Count; i++)
            if (!children[i].GameObject.IsDestroyed) MarkDestroyed(children[i].GameObject);
        go.IsDestroyed = true;
    }

    void CompactComponents()
    {
        static bool Gone(Component c) => c.GameObject.IsDestroyed;
        components.RemoveAll(Gone);
        updaters.RemoveAll(Gone);
        lateUpdaters.RemoveAll(Gone);
        pendingStarts.RemoveAll(Gone);
        cameras.RemoveAll(c => c.GameObject.IsDestroyed);
        Coroutines.Compact();
        Physics.Compact();
        UI.Compact();
    }

    void ApplySceneLoad()
    {
        var builder = Scenes.TakePending(out var name);
        if (builder == null) return;
        foreach (var root in sceneRoots.ToArray()) DestroyNow(root);
        sceneRoots.Clear();
        CompactComponents();
        Physics.ClearContacts();
        Scenes.ActiveSceneName = name;
        Scenes.LoadCount++;
        TicksSinceSceneLoad = 0;
        int firstNew = components.Count;
        building = true;
        try
        {
            builder(this);
        }
        catch (Exception ex)
        {
            ReportError(null, $"building of scene '{name}'", ex);
        }
        finally
        {
            building = false;
        }
        // Creation steps run after the whole scene exists, in creation order.
        AwakenFrom(firstNew);
    }
}
