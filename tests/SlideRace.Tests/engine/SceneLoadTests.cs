/*
 * Pins down when a scene load takes effect and what outlives it. TwoScenes registers a "menu"
 * scene, which also holds a kept object, and a "race" scene, and each object carries a Ticker that
 * counts its callbacks. The tests ask for a load, step the host frame by frame and read the
 * counters, so the expected numbers follow from how many frames an object lived through.
 */
using System.Collections;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class SceneLoadTests
{
    /// <summary>Counts its steps and runs one endless timed sequence from its start step.</summary>
    sealed class Ticker : Component, IFrameStep, ILateFrameStep
    {
        public Action<Ticker> OnUpdate;
        public int Starts, Updates, Lates, SequenceSteps, Destroys;
        public Coroutine Sequence;
        public bool Persist;
        /// <summary>
        /// Overwritten in each late step, so it shows which scene was active at the end of the last
        /// frame this object ran.
        /// </summary>
        public string SceneSeenInLate;

        public override void Awake()
        {
            if (Persist) GameObject.Host.DontDestroyOnLoad(GameObject);
        }

        public override void Start()
        {
            Starts++;
            Sequence = StartCoroutine(Loop());
        }

        /// <summary>
        /// Counts before it yields, so the first run already adds one and each later resume adds
        /// one more.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                SequenceSteps++;
                yield return null;
            }
        }

        public void Update() { Updates++; OnUpdate?.Invoke(this); }
        public void LateUpdate() { Lates++; SceneSeenInLate = Scenes.ActiveSceneName; }
        public override void OnDestroy() => Destroys++;
    }

    /// <summary>
    /// Hands out functions because the tickers don't exist until a scene is loaded. Each call reads
    /// the latest one, so after a second load of a scene it gives the new object.
    /// </summary>
    static TestHost TwoScenes(out Func<Ticker> menuTicker, out Func<Ticker> keeper, out Func<Ticker> raceTicker)
    {
        var t = new TestHost();
        Ticker menu = null, keep = null, race = null;
        t.Host.Scenes.Register("menu", host =>
        {
            host.Add(new GameObject("menu") { Components = { (menu = new Ticker()) } });
            host.Add(new GameObject("keeper") { Components = { (keep = new Ticker { Persist = true }) } });
        });
        t.Host.Scenes.Register("race", host => host.Add(new GameObject("race") { Components = { (race = new Ticker()) } }));
        menuTicker = () => menu;
        keeper = () => keep;
        raceTicker = () => race;
        return t;
    }

    [Fact]
    public void LoadAskedInAFrameTakesEffectAfterItOldSceneGoesWithItsSequencesKeptObjectsStayWithTheirs()
    {
        var t = TwoScenes(out var menu, out var keeper, out var race);
        t.LoadScene("menu");
        t.StepFrames(3);
        var m = menu();
        var k = keeper();
        // Update raises the counter before calling this, so after three frames it fires in the
        // fourth, in the middle of a frame.
        m.OnUpdate = self => { if (self.Updates == 4) self.GameObject.Host.Scenes.LoadScene("race"); };
        int keeperStepsBefore = k.SequenceSteps;

        t.Step();

        // The rest of the asking frame ran in the old scene.
        Assert.Equal(4, m.Lates);
        Assert.Equal("menu", m.SceneSeenInLate);
        Assert.Equal("race", t.Host.Scenes.ActiveSceneName);
        Assert.True(m.GameObject.IsDestroyed);
        Assert.Equal(1, m.Destroys);
        Assert.True(m.Sequence.IsFinished);
        Assert.Null(t.Host.Find("menu"));

        int menuSteps = m.SequenceSteps;
        t.StepFrames(3);
        Assert.Equal(menuSteps, m.SequenceSteps);
        Assert.Equal(4, m.Updates);

        Assert.False(k.GameObject.IsDestroyed);
        Assert.False(k.Sequence.IsFinished);
        // One step in the asking frame and three after it: the load neither skipped nor restarted
        // the kept sequence.
        Assert.Equal(keeperStepsBefore + 4, k.SequenceSteps);
        Assert.Same(k.GameObject, t.Host.Find("keeper"));
        Assert.Contains(k.GameObject, t.Host.PersistentRoots);
        Assert.Equal(1, k.Starts);

        var r = race();
        // Three and not four, since the race object was made after the asking frame's updates.
        Assert.Equal(3, r.Updates);
        Assert.Equal(3, r.SequenceSteps);
        Assert.Same(r.GameObject, t.Host.Find("race"));
        Assert.Equal(2, t.Host.Scenes.LoadCount);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void NewSceneWakesAtTheLoadAndStartsInTheNextFrame()
    {
        var t = TwoScenes(out _, out _, out var race);
        t.LoadScene("menu");
        t.Step();
        t.Host.Scenes.LoadScene("race");
        t.Step();

        var r = race();
        Assert.NotNull(r);
        Assert.Null(r.Sequence);
        Assert.Equal(0, r.Updates);
        t.Step();
        Assert.NotNull(r.Sequence);
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void LastRequestInAFrameWinsAndAnUnknownSceneIsLoggedAndIgnored()
    {
        var t = TwoScenes(out _, out _, out _);
        t.LoadScene("menu");

        // "menu" replaces "race", and the unknown name must not displace "menu" in turn.
        t.Host.Scenes.LoadScene("race");
        t.Host.Scenes.LoadScene("menu");
        t.Host.Scenes.LoadScene("nowhere");
        t.Step();

        Assert.Equal("menu", t.Host.Scenes.ActiveSceneName);
        // The first load and one for the three requests together.
        Assert.Equal(2, t.Host.Scenes.LoadCount);
        Assert.Contains(t.Log.Errors, e => e.Contains("'nowhere'"));
        Assert.NotNull(t.Host.Find("menu"));
        // The reload makes another keeper, but Persist takes it out of the scene's roots, which
        // leaves the new menu object.
        Assert.Single(t.Host.SceneRoots);
    }
}
