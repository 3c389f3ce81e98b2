using System.Collections.Concurrent;

namespace SlideRace.Engine;

/// <summary>What a host is made with; everything has a headless default.</summary>
public sealed class HostOptions
{
    public ISettingsStore? Settings { get; init; }
    public ILog? Log { get; init; }
    /// <summary>Seed of the random numbers; none draws a seed.</summary>
    public int? Seed { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Makes the platform; the default records web addresses and reads files on a worker thread.</summary>
    public Func<GameHost, IPlatform>? Platform { get; init; }
    /// <summary>Makes the advertising network behind the service; the default serves house advertisements.</summary>
    public Func<GameHost, IAdNetwork>? AdNetwork { get; init; }
    /// <summary>Where painted pictures are kept between runs; none paints them every time.</summary>
    public PictureCache? PictureCache { get; init; }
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
    bool building;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = options.Log ?? new MemoryLog();
        Settings = options.Settings ?? new MemorySettingsStore();
        PictureCache = options.PictureCache ?? PictureCache.None;
        Random = options.Seed.HasValue ? new GameRandom(options.Seed.Value) : new GameRandom();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Time = new GameTime();
        Clock = new TickClock(Log);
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
    /// <summary>How the scene's objects move, for deciding how often a frame is worth drawing.</summary>
    public MotionMeter Motion { get; } = new();
    /// <summary>Lines for a debugging view, kept for one frame.</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The machine's picture chooser, if it has one.</summary>
    public IPicturePicker? PicturePicker { get; set; }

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
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyRequested) return;
        go.DestroyRequested = true;
        destroyQueue.Add(go);
    }

    /// <summary>Runs an action on the main thread at the start of the next frame (thread-safe).</summary>
    public void Post(Action action) => posted.Enqueue(action);

    // ---- The frame -----------------------------------------------------------------------------------

    /// <summary>The fixed step: pays out drawn frames in whole ticks; its <see cref="TickClock.Alpha"/> is the share to draw between ticks.</summary>
    public TickClock Clock { get; }

    /// <summary>Ticks run since the last scene load (0 before the first tick of a new scene).</summary>
    public long TicksSinceSceneLoad { get; private set; }

    /// <summary>
    /// Runs one drawn frame of the given real duration: the real clock moves on by all of it, and as many simulation
    /// ticks run as the frame owes (0, 1 or several; see <see cref="TickClock"/>). Returns the ticks run.
    /// </summary>
    public int Step(float realDeltaSeconds)
    {
        int ticks = Clock.Advance(realDeltaSeconds);
        while (Clock.TryTakeTick(out double realSeconds)) Tick(realSeconds);
        return ticks;
    }

    /// <summary>
    /// Runs one simulation tick of <see cref="GameTime.TickSeconds"/> (scaled by the time scale for game time),
    /// carrying the given real time. The order, once for all:
    /// clock → posted main-thread work → advertising overlays and UI pointer events → start steps →
    /// frame steps → timed sequences (frames, game and real time, operations) → late frame steps →
    /// physics and trigger contacts → UI late tick → end-of-frame sequences → deferred destruction → scene load →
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
            stepBuffer[i] = null!;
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
            stepBuffer[i] = null!;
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
                stepBuffer[k] = null!;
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
            // Only components of these kinds are in the step lists.
            if (late) ((ILateFrameStep)c).LateUpdate();
            else ((IFrameStep)c).Update();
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

    internal void Guard(Component? c, string step, Action action)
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
    internal void ReportError(Component? c, string step, Exception ex)
    {
        ErrorCount++;
        string where = c == null ? "engine" : $"{c.GetType().Name} on '{c.Name}'";
        Log.Error($"{where} failed in its {step}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    void ApplySceneLoad()
    {
        if (!Scenes.TakePending(out var name, out var builder)) return;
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
