using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests;

/// <summary>
/// A headless host on a fixed clock (60 frames per second unless told otherwise), with in-memory settings,
/// a memory log and seeded random numbers. Verb helpers make tests read like the behaviour.
/// </summary>
public sealed class TestHost
{
    public const float Frame = 1f / 60f;

    public TestHost(int seed = 1234, ISettingsStore settings = null, int width = 1080, int height = 1920, Func<GameHost, IAdNetwork> adNetwork = null)
    {
        Log = new MemoryLog();
        Settings = settings ?? new MemorySettingsStore();
        Host = new GameHost(new HostOptions { Log = Log, Settings = Settings, Seed = seed, ScreenWidth = width, ScreenHeight = height, AdNetwork = adNetwork });
    }

    public GameHost Host { get; }
    public MemoryLog Log { get; }
    public ISettingsStore Settings { get; }
    public GameTime Time => Host.Time;
    public InputState Input => Host.Input;
    public BasicPlatform Platform => (BasicPlatform)Host.Platform;
    public AdService Ads => Host.Ads;

    /// <summary>Adds a root object to the loaded scene (creation steps run at once).</summary>
    public GameObject Add(GameObject root) => Host.Add(root);

    /// <summary>Adds a root object with the given components.</summary>
    public GameObject Add(string name, params Component[] components)
    {
        var go = new GameObject(name);
        foreach (var c in components) go.AddComponent(c);
        return Host.Add(go);
    }

    /// <summary>Runs one drawn frame (one tick at the default 1/60 s); input set before the call goes to its first tick.</summary>
    public int Step(float seconds = Frame) => Host.Step(seconds);

    public void StepFrames(int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until the given real time has passed.</summary>
    public void StepSeconds(float realSeconds, float frame = Frame)
    {
        int frames = (int)MathF.Round(realSeconds / frame);
        StepFrames(frames, frame);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 60f, float frame = Frame)
    {
        int frames = (int)(maxRealSeconds / frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(frame);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames at the pace of real time until the condition holds: for work a worker thread finishes, which a
    /// busy machine makes slower in real time however few frames the test runs.
    /// </summary>
    public bool StepUntilWorkerDone(Func<bool> condition, float realSeconds = 10f, float frame = Frame)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(realSeconds))
        {
            if (condition()) return true;
            Step(frame);
            if (!condition()) Thread.Sleep(TimeSpan.FromSeconds(frame));
        }
        return condition();
    }

    public void LoadScene(string name) => Host.LoadSceneNow(name);

    /// <summary>Puts one touch on the screen with the given phase for the next frame.</summary>
    public void Touch(TouchPhase phase, float x, float y) => Input.SetTouch(0, phase, new Vector2(x, y));

    /// <summary>Taps the screen at a point (pixels, origin bottom left): down in one frame, up in the next.</summary>
    public void Tap(float x, float y)
    {
        Touch(TouchPhase.Began, x, y);
        Step();
        Touch(TouchPhase.Ended, x, y);
        Step();
    }

    /// <summary>Clicks the active button on the object with the given name, as a tap on it would.</summary>
    public void PressButton(string objectName)
    {
        var go = Host.Find(objectName) ?? throw new InvalidOperationException($"no active object '{objectName}'");
        var button = go.GetComponent<UIButton>() ?? throw new InvalidOperationException($"'{objectName}' has no button");
        button.Click();
    }
}
