/*
 * Pins down the order in which the host runs component steps: awake on entering an active scene,
 * start before the first update, late updates after the updates, destruction at the end of the
 * frame. Probe components write labelled entries into one list per test, TestHost moves the frames
 * on, and the test compares the list with exact strings. An entry such as "a.start@1" carries the
 * host's frame count, which is 1 in the first step, so adding or removing a step shifts the
 * expected numbers. The last tests cover lookup by name and tag, and what a component may do
 * outside a scene.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class LifecycleTests
{
    /// <summary>Writes each step it gets, with its label and the frame, into a shared list.</summary>
    sealed class Probe : Component, IFrameStep, ILateFrameStep
    {
        /// <summary>
        /// Shared by the probes of a test, so the order of entries shows the order of calls across
        /// objects, not just within one.
        /// </summary>
        readonly List<string> events;
        readonly string label;
        public Probe(List<string> events, string label) { this.events = events; this.label = label; }
        /// <summary>
        /// Both hooks run after the probe's own entry is written, so whatever a hook sets off is
        /// listed behind that entry. Left null, they do nothing.
        /// </summary>
        public Action<Probe> OnAwake, OnUpdate;
        public int Starts, Updates, Destroys;
        /// <summary>
        /// Read when the entry is written. Awake and destroy entries leave the frame out, so they
        /// can be compared without counting steps.
        /// </summary>
        long Frame => Host.Time.FrameCount;
        public override void Awake() { events.Add($"{label}.awake"); OnAwake?.Invoke(this); }
        public override void Start() { Starts++; events.Add($"{label}.start@{Frame}"); }
        public void Update() { Updates++; events.Add($"{label}.update@{Frame}"); OnUpdate?.Invoke(this); }
        public void LateUpdate() => events.Add($"{label}.late@{Frame}");
        public override void OnDestroy() { Destroys++; events.Add($"{label}.destroy"); }
    }

    [Fact]
    public void LoadedSceneWakesEveryObjectBeforeAnyStartStartsBeforeFirstFrameStepLateStepsAfterAllFrameSteps()
    {
        var t = new TestHost();
        var events = new List<string>();
        t.Host.Scenes.Register("track", host =>
        {
            // The tree is a with its child a1, then b as a second root, which lets the lists below
            // tell a depth-first walk from one that takes the roots first.
            var a = new GameObject("a") { Components = { new Probe(events, "a") } };
            a.Children.Add(new GameObject("a1") { Components = { new Probe(events, "a1") } });
            host.Add(a);
            host.Add(new GameObject("b") { Components = { new Probe(events, "b") } });
        });

        t.LoadScene("track");
        // Checked before any step has run: loading alone wakes the objects, parent before child
        // and first root before second.
        Assert.Equal(new[] { "a.awake", "a1.awake", "b.awake" }, events);

        events.Clear();
        t.Step();
        t.Step();
        // Frame 1 has three full passes, starts, updates and late updates, each finished for every
        // object before the next begins. Frame 2 has no start entries, because a start runs once.
        Assert.Equal(new[]
        {
            "a.start@1", "a1.start@1", "b.start@1",
            "a.update@1", "a1.update@1", "b.update@1",
            "a.late@1", "a1.late@1", "b.late@1",
            "a.update@2", "a1.update@2", "b.update@2",
            "a.late@2", "a1.late@2", "b.late@2",
        }, events);
    }

    [Fact]
    public void AddedTreeWakesAfterItIsWholeEvenWhenACreationStepAddsComponentsAndChildren()
    {
        var t = new TestHost();
        var events = new List<string>();
        var root = new GameObject("root");
        var grower = new Probe(events, "grower")
        {
            // Growing its own object while the host is still walking it.
            OnAwake = p =>
            {
                // The extra component joins an object that is already being woken, and the sprout
                // joins it as a child. Neither may be missed by the walk nor be woken twice.
                p.GameObject.AddComponent(new Probe(events, "extra"));
                new GameObject("sprout") { Components = { new Probe(events, "sprout") } }.Transform.SetParent(p.Transform, false);
            },
        };
        root.AddComponent(grower);
        root.Children.Add(new GameObject("leaf") { Components = { new Probe(events, "leaf") } });

        t.Add(root);
        t.Step();

        Assert.Empty(t.Log.Errors);
        // The leaf was a child before the sprout existed, yet wakes after it: what the hook adds
        // wakes while the grower's awake is still running, and only then does the walk reach the
        // leaf.
        Assert.Equal(new[] { "grower.awake", "extra.awake", "sprout.awake", "leaf.awake" }, events.Take(4));
        // Exactly one start entry each, in the first frame, so an object met both on being added
        // and by the walk would show up here as a duplicate.
        Assert.All(new[] { "grower", "extra", "sprout", "leaf" }, l => Assert.Single(events, $"{l}.start@1"));
    }

    [Fact]
    public void ComponentHeldDisabledStartsWhenFirstEnabledAndOnlyOnce()
    {
        var t = new TestHost();
        var events = new List<string>();
        var probe = new Probe(events, "p") { Enabled = false };
        t.Add("holder", probe);
        t.StepFrames(3);
        // Being disabled holds back start and the frame steps, but not awake.
        Assert.Equal(new[] { "p.awake" }, events);

        probe.Enabled = true;
        t.Step();
        probe.Enabled = false;
        t.Step();
        probe.Enabled = true;
        t.Step();

        // Frames 1 to 3 pass disabled, frame 4 starts and steps, frame 5 is skipped while disabled
        // again, and frame 6 steps without a second start.
        Assert.Equal(new[] { "p.awake", "p.start@4", "p.update@4", "p.late@4", "p.update@6", "p.late@6" }, events);
        Assert.Equal(1, probe.Starts);
    }

    [Fact]
    public void ObjectActivatedLaterWakesAtActivationThenStartsInTheNextFrame()
    {
        var t = new TestHost();
        var events = new List<string>();
        t.Host.Scenes.Register("s", host =>
        {
            var parent = new GameObject("parent");
            // Switched off before it is handed to the host, so that entering the scene wakes
            // neither the parent nor the child below it.
            parent.SetActive(false);
            parent.Children.Add(new GameObject("child") { Components = { new Probe(events, "child") } });
            parent.AddComponent(new Probe(events, "parent"));
            host.Add(parent);
        });
        t.LoadScene("s");
        t.StepFrames(2);
        Assert.Empty(events);

        var p = t.Host.SceneRoots.Single();
        p.SetActive(true);
        // The wake happens inside SetActive, with no step in between. The parent comes first even
        // though its component was added after the child.
        Assert.Equal(new[] { "parent.awake", "child.awake" }, events);

        t.Step();
        // Two frames went by while inactive, so this step is frame 3. Only the first four entries
        // are compared, which leaves the updates behind them out.
        Assert.Equal(new[] { "parent.awake", "child.awake", "parent.start@3", "child.start@3" }, events.Take(4));
    }

    // A step may show or hide an object whose components come later in the same pass: they step, or not, in that
    // very tick, whether shown by a switch or by moving it under an active parent.
    [Theory]
    [InlineData("shown")]
    [InlineData("moved out")]
    [InlineData("hidden")]
    public void AnObjectShownOrHiddenByAnEarlierStepStepsOrNotInThatSameTick(string change)
    {
        var t = new TestHost();
        var events = new List<string>();
        var switcher = new Probe(events, "switch");
        var shelf = new GameObject("shelf");
        var later = new GameObject("later") { Components = { new Probe(events, "later") } };
        var spare = new GameObject("spare") { Components = { new Probe(events, "spare") } };
        shelf.Children.Add(later);
        // Added first, so its update runs ahead of those of the later and spare objects in the
        // same pass.
        t.Add("switch", switcher);
        t.Add(shelf);
        t.Add(spare);
        // Started and stepping, then put away before the tick that is looked at.
        t.Step();
        // The object is put away by its parent in one case and by its own switch in the other; for
        // "hidden" it stays active until the switcher acts.
        if (change == "moved out") shelf.SetActive(false);
        else if (change == "shown") later.SetActive(false);
        t.Step();
        events.Clear();
        // Set only after two steps have run, so the change happens in frame 3 alone.
        switcher.OnUpdate = _ =>
        {
            if (change == "shown") later.SetActive(true);
            else if (change == "moved out") later.Transform.SetParent(null);
            else later.SetActive(false);
        };

        t.Step();

        bool steps = change != "hidden";
        Assert.Equal(steps, events.Contains("later.update@3"));
        // The spare object comes last in the walk, so its update proves that the change neither
        // ended the pass nor made it skip an entry.
        Assert.Contains("spare.update@3", events);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndStepsInTheWalkDoNotDisturbIt()
    {
        var t = new TestHost();
        var events = new List<string>();
        var victim = new GameObject("victim");
        var victimProbe = victim.AddComponent(new Probe(events, "victim"));
        Probe spawned = null;
        var killer = new Probe(events, "killer")
        {
            OnUpdate = p =>
            {
                // Updates is raised before the hook runs, so it reads 2 during frame 2. Without
                // this guard the killer would spawn again in each later frame.
                if (p.Updates != 2) return;
                p.Destroy(victim);
                spawned = new Probe(events, "spawned");
                p.GameObject.Host.Add(new GameObject("spawned") { Components = { spawned } });
            },
        };
        t.Add("killer", killer);
        t.Add(victim);
        var bystander = t.Add("bystander", new Probe(events, "bystander")).GetComponent<Probe>();

        t.Step();
        events.Clear();
        t.Step();

        // The victim still runs the rest of the frame; the newcomer waits for its start in the next one.
        Assert.Equal(new[]
        {
            "killer.update@2", "spawned.awake", "victim.update@2", "bystander.update@2",
            "killer.late@2", "victim.late@2", "bystander.late@2", "victim.destroy",
        }, events);
        Assert.True(victim.IsDestroyed);
        Assert.False(Component.Exists(victim));
        Assert.Null(t.Host.Find("victim"));

        events.Clear();
        t.Step();
        // The newcomer's start leads the frame because starts come before updates, but its update
        // is last because it was added as the last root.
        Assert.Equal(new[]
        {
            "spawned.start@3", "killer.update@3", "bystander.update@3", "spawned.update@3",
            "killer.late@3", "bystander.late@3", "spawned.late@3",
        }, events);
        Assert.Equal(1, victimProbe.Destroys);
        Assert.Equal(3, bystander.Updates);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenOnceEvenWhenAskedTwice()
    {
        var t = new TestHost();
        var events = new List<string>();
        var parent = new GameObject("parent") { Components = { new Probe(events, "parent") } };
        var child = new GameObject("child") { Components = { new Probe(events, "child") } };
        parent.Children.Add(child);
        t.Add(parent);
        t.Step();

        // The child is asked for by itself and again through its parent, and the parent twice, yet
        // each may get one destroy entry only.
        t.Host.Destroy(child);
        t.Host.Destroy(parent);
        t.Host.Destroy(parent);
        // Clearing after the requests is part of the check: a destruction carried out at once
        // would lose its entries here and fail the comparison below.
        events.Clear();
        t.Step();

        // The objects still run the rest of this frame before they go, so their update entries are
        // filtered out.
        Assert.Equal(new[] { "child.destroy", "parent.destroy" }, events.Where(e => e.EndsWith(".destroy")));
        Assert.True(child.IsDestroyed);
        Assert.Empty(t.Host.SceneRoots);
    }

    /// <summary>
    /// Adds to its own object while that object is being destroyed. Debris is null until OnDestroy
    /// has run.
    /// </summary>
    sealed class Spawner : Component
    {
        public readonly List<string> Events = new();
        public GameObject Debris;

        public override void OnDestroy()
        {
            // Leaving something behind as it goes: a component on itself and a child.
            GameObject.AddComponent(new Probe(Events, "late addition"));
            Debris = new GameObject("debris") { Components = { new Probe(Events, "debris") } };
            Debris.Transform.SetParent(Transform, false);
        }
    }

    [Fact]
    public void DestroyStepThatGrowsItsObjectTakesTheGrowthAlong()
    {
        var t = new TestHost();
        var spawner = new Spawner();
        var go = t.Add("crate", spawner);
        t.Step();

        t.Host.Destroy(go);
        // The first step carries out the destruction at its end; the second would give any
        // survivor a chance to write an update.
        t.Step();
        t.Step();

        Assert.Empty(t.Log.Errors);
        Assert.True(go.IsDestroyed);
        Assert.True(spawner.Debris.IsDestroyed);
        // Nothing left behind runs on.
        Assert.DoesNotContain(spawner.Events, e => e.Contains(".update"));
    }

    [Fact]
    public void FindingSeesActiveObjectsOfTheSceneAndTheKeptRootsDepthFirst()
    {
        var t = new TestHost();
        var hidden = new GameObject("target") { Tag = "Pickup" };
        // Inactive and ahead of the nested object in the tree, so a search that ignored the active
        // state would return this one.
        hidden.SetActive(false);
        var nested = new GameObject("target") { Tag = "Pickup" };
        var branch = new GameObject("branch") { Children = { nested } };
        t.Add(new GameObject("first") { Children = { hidden, branch } });
        var kept = t.Add(new GameObject("kept") { Tag = "Pickup" });
        t.Host.DontDestroyOnLoad(kept);
        // Same name as the nested object but a later root, so the depth-first search must find the
        // nested one before it.
        var later = t.Add(new GameObject("target"));

        Assert.Same(nested, t.Host.Find("target"));
        Assert.Same(kept, t.Host.Find("kept"));
        Assert.Same(nested, t.Host.FindWithTag("Pickup"));
        Assert.Null(t.Host.Find("nobody"));
        var all = new List<GameObject>();
        t.Host.FindAllWithTag("Pickup", all);
        // The hidden object has the tag too but is left out, and the kept root is still listed
        // behind the scene's match.
        Assert.Equal(new[] { nested, kept }, all);
        Assert.Same(later, t.Host.SceneRoots[^1]);
    }

    /// <summary>Reaches for the host's services the way a step would.</summary>
    sealed class ServiceUser : Component
    {
        public object ReadLog() => Log;
        public object ReadTime() => Time;
    }

    [Fact]
    public void AComponentOutsideAnySceneIsRefusedItsServicesByNameWhileItsSafeCallsDoNothing()
    {
        var free = new GameObject("loose") { Components = { new ServiceUser() } };
        var user = free.GetComponent<ServiceUser>();

        // The message must name the object, so that a failure in a scene of many objects can be
        // traced to its source.
        Assert.Contains("'loose' is not in a scene", Assert.Throws<InvalidOperationException>(() => user.ReadLog()).Message);
        Assert.Throws<InvalidOperationException>(() => user.ReadTime());
        user.StopAllCoroutines();
        // With no host to carry it out, the request is dropped without an exception and the object
        // stays usable: it is added to a host below.
        user.Destroy(free);
        Assert.False(free.IsDestroyed);

        var t = new TestHost();
        t.Add(free);
        Assert.Same(t.Host.Log, user.ReadLog());
    }
}
