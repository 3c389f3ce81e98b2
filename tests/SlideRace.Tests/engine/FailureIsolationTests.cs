/*
 * Checks that an exception thrown by a component step, a coroutine, posted work or a scene builder
 * is logged and does not stop the rest of the frame. The tests build a TestHost, put throwing code
 * beside counters that record how often they ran, step some frames, and then read the log and the
 * counts. Faulty throws from the one step whose name it is given, and BrokenOperation throws while
 * something waits on it. The step names are also the words expected in the log message, so both
 * must change together.
 */
using System.Collections;
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class FailureIsolationTests
{
    /// <summary>Throws once, in the step it is told to.</summary>
    sealed class Faulty : Component, IFrameStep, ILateFrameStep
    {
        public string FailIn;
        bool failed;

        void MaybeFail(string step)
        {
            // The flag is set before the throw, so a step that runs in every frame fails only the
            // first time. That is why exactly one error can be expected after four frames.
            if (FailIn != step || failed) return;
            failed = true;
            throw new InvalidOperationException("boom");
        }

        public override void Awake() => MaybeFail("creation step");
        public override void Start()
        {
            // The sequence is started before the possible throw, so it has been handed over even
            // when the start step itself fails.
            StartCoroutine(Sequence());
            MaybeFail("start step");
        }
        public void Update() => MaybeFail("frame step");
        public void LateUpdate() => MaybeFail("late frame step");
        public override void OnTriggerEnter(GameObject other) => MaybeFail("contact-enter step");
        public override void OnTriggerExit(GameObject other) => MaybeFail("contact-exit step");
        public override void OnDestroy() => MaybeFail("destroy step");

        IEnumerator Sequence()
        {
            while (true)
            {
                // The yield comes before the check, so the throw can only happen once the sequence
                // has been resumed, not in its first advance.
                yield return null;
                MaybeFail("timed sequence");
            }
        }
    }

    sealed class Counter : Component, IFrameStep, ILateFrameStep
    {
        public int Updates, Lates;
        public void Update() => Updates++;
        public void LateUpdate() => Lates++;
    }

    [Theory]
    [InlineData("creation step")]
    [InlineData("start step")]
    [InlineData("frame step")]
    [InlineData("late frame step")]
    [InlineData("contact-enter step")]
    [InlineData("contact-exit step")]
    [InlineData("timed sequence")]
    public void FailingStepIsLoggedOnceWithWhoAndWhereAndEverythingElseRuns(string step)
    {
        var t = new TestHost();
        var before = new Counter();
        var sameObject = new Counter();
        var after = new Counter();
        t.Add("before", before);
        // The failing component is added ahead of sameObject, so that counter shows whether later
        // components of the same object still get their steps. The trigger box is there for the
        // two contact steps.
        var bad = t.Add("bad", new Faulty { FailIn = step }, sameObject, new BoxCollider { IsTrigger = true });
        t.Add("after", after);
        // A ball sitting in the trigger enters it in the first frame and leaves in the second.
        var ball = t.Add("ball", new Rigidbody(), new SphereCollider());
        // This frame and the three below make the four updates and late updates that every counter
        // must show, whichever step threw.
        t.Step();
        ball.Transform.Position = new Vector3(10, 0, 0);
        t.StepFrames(3);

        var error = Assert.Single(t.Log.Errors);
        Assert.Contains("Faulty on 'bad'", error);
        Assert.Contains($"its {step}:", error);
        Assert.Contains("boom", error);
        Assert.Equal(1, t.Host.ErrorCount);
        foreach (var c in new[] { before, sameObject, after })
        {
            Assert.Equal(4, c.Updates);
            Assert.Equal(4, c.Lates);
        }
        // A failed step does not cost the object its place: it stays alive.
        Assert.False(bad.IsDestroyed);
    }

    [Fact]
    public void FailingDestroyStepStillDestroysTheObjectAndItsNeighboursInTheQueue()
    {
        var t = new TestHost();
        var bad = t.Add("bad", new Faulty { FailIn = "destroy step" }, new Counter());
        var other = t.Add("other", new Counter());
        t.Step();

        // Both objects are handed over before the step, the failing one first. A throw that ended
        // the work early would leave the other one undestroyed.
        t.Host.Destroy(bad);
        t.Host.Destroy(other);
        t.Step();

        Assert.Contains("Faulty on 'bad' failed in its destroy step", Assert.Single(t.Log.Errors));
        Assert.True(bad.IsDestroyed);
        Assert.True(other.IsDestroyed);
        t.Step();
    }

    sealed class BrokenOperation : IWaitOperation
    {
        /// <summary>
        /// The exception comes from reading the property, not from the body of the coroutine that
        /// yielded the operation.
        /// </summary>
        public bool IsDone => throw new IOException("disk gone");
    }

    [Fact]
    public void FailuresOutsideComponentStepsAreLoggedAndTheFrameGoesOn()
    {
        var t = new TestHost();
        var counter = new Counter();
        var waiter = new Counter();
        // A scene load is asked for below, so both objects are marked to outlive it; counter must
        // still run in both frames.
        t.Host.DontDestroyOnLoad(t.Add("counter", counter));
        t.Host.DontDestroyOnLoad(t.Add("waiter", waiter));
        IEnumerator WaitOnBroken() { yield return new BrokenOperation(); }
        var co = waiter.StartCoroutine(WaitOnBroken());
        t.Host.Post(() => throw new InvalidOperationException("posted"));
        t.Host.Scenes.Register("broken", _ => throw new InvalidOperationException("no track"));
        t.Host.Scenes.LoadScene("broken");

        t.StepFrames(2);

        // One error each for the wait, the posted action and the scene builder. None may be
        // repeated in the second frame.
        Assert.Equal(3, t.Log.Errors.Count);
        Assert.Contains(t.Log.Errors, e => e.Contains("Counter on 'waiter' failed in its timed sequence") && e.Contains("disk gone"));
        Assert.Contains(t.Log.Errors, e => e.Contains("posted work") && e.Contains("posted"));
        Assert.Contains(t.Log.Errors, e => e.Contains("scene 'broken'") && e.Contains("no track"));
        Assert.True(co.IsFinished);
        Assert.Equal(2, counter.Updates);
    }
}
