/*
 * Checks in which frame, and at which point of it, coroutines and delayed actions start, resume
 * and end. Setup puts a Probe on a fresh TestHost; the probe starts routines from its own steps or
 * is asked to from outside a frame, and the test then steps whole frames. Order is checked through
 * the probe's Events list, where each note carries its frame number, and lengths of waits through
 * FramesUntil or plain counters. The notes show one frame as: frame steps, resumed sequences, late
 * steps, end-of-frame waits.
 */
using System.Collections;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class TimedSequenceTests
{
    /// <summary>Logs its frame and late frame steps with the frame number; can start a sequence in either.</summary>
    sealed class Probe : Component, IFrameStep, ILateFrameStep
    {
        /// <summary>
        /// Entries such as "update@1" stand in the order they happened, so comparing the whole list
        /// checks both the frame and the order within it.
        /// </summary>
        public readonly List<string> Events = new();
        public Func<IEnumerator> StartInUpdate, StartInLate;
        public int Updates;
        long Frame => Host.Time.FrameCount;

        public void Note(string what) => Events.Add($"{what}@{Frame}");

        public void Update()
        {
            Updates++;
            Note("update");
            // The note is written first because StartCoroutine runs the routine up to its first
            // yield, and that part may add notes too. Clearing the field makes it start once and
            // not in every frame.
            if (StartInUpdate != null) { StartCoroutine(StartInUpdate()); StartInUpdate = null; }
        }

        public void LateUpdate()
        {
            Note("late");
            if (StartInLate != null) { StartCoroutine(StartInLate()); StartInLate = null; }
        }
    }

    /// <summary>
    /// A wait that ends only when the test sets the flag, so no clock is involved.
    /// </summary>
    sealed class Operation : IWaitOperation
    {
        public bool IsDone { get; set; }
    }

    static (TestHost t, Probe p) Setup()
    {
        var t = new TestHost();
        var p = new Probe();
        t.Add("probe", p);
        return (t, p);
    }

    /// <summary>Steps frames until the flag is set; the number of frames it took, or -1.</summary>
    static int FramesUntil(TestHost t, Func<bool> done, int limit)
    {
        // The flag is read only after a step, so the smallest result is 1, even for a flag that
        // was set beforehand.
        for (int i = 1; i <= limit; i++)
        {
            t.Step();
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void FirstStepRunsInsideStartCoroutine()
    {
        var (t, p) = Setup();
        bool ran = false;
        IEnumerator Routine() { ran = true; yield return null; }

        var co = p.StartCoroutine(Routine());

        // No frame has been stepped yet, so the flag can only have been set during the
        // StartCoroutine call; the routine then stays registered at its yield.
        Assert.True(ran);
        Assert.False(co.IsFinished);
        Assert.Equal(1, t.Host.Coroutines.Count);
    }

    [Fact]
    public void RealTimeWaitIgnoresAlmostStoppedGameTime()
    {
        var (t, p) = Setup();
        // At this scale the 30 frames add only 0.000005 s of game time, so a wait measured on the
        // game clock would reach the limit of 100 and give -1.
        t.Time.TimeScale = 0.00001f;
        bool done = false;
        IEnumerator Routine() { yield return new WaitForSecondsRealtime(0.5f); done = true; }
        p.StartCoroutine(Routine());

        Assert.Equal(30, FramesUntil(t, () => done, 100));
        Assert.Equal(0.5, t.Time.RealTimeSeconds, 5);
    }

    // Time scale 0.2: a frame is 1/60 s of real time and 1/300 s of game time.
    //
    //   real s   0        1        2        3        4        5
    //            |--------|--------|--------|--------|--------|
    //   frame    0       60      120      180      240      300
    //   game s   0      0.2      0.4      0.6      0.8      1.0
    //            ^ 1 s wait asked here (outside a frame)      ^ frame 300 ends it
    //                                           frame 299 is at 0.9967 s: still waiting
    [Fact]
    public void GameTimeWaitAtTimeScaleOneFifthTakesFiveRealSecondsToTheFrame()
    {
        var (t, p) = Setup();
        t.Time.TimeScale = 0.2f;
        bool done = false;
        IEnumerator Routine() { yield return new WaitForSeconds(1f); done = true; }
        p.StartCoroutine(Routine());

        // The limit lies above the expected 300, so a wait that ends a little late shows its real
        // frame number and not -1.
        Assert.Equal(300, FramesUntil(t, () => done, 400));
        Assert.Equal(5.0, t.Time.RealTimeSeconds, 4);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheLateStepsOfTheSameFrame()
    {
        var (t, p) = Setup();
        IEnumerator Routine()
        {
            yield return WaitForEndOfFrame.Instance;
            p.Note("eof1");
            // Asked during the end-of-frame pass: the next frame's end.
            yield return WaitForEndOfFrame.Instance;
            p.Note("eof2");
        }
        // Started in the frame step of frame 1, the routine asks for the end of a frame whose late
        // steps are still to come, and gets that same frame's end.
        p.StartInUpdate = Routine;

        t.StepFrames(2);

        Assert.Equal(new[] { "update@1", "late@1", "eof1@1", "update@2", "late@2", "eof2@2" }, p.Events);
    }

    [Fact]
    public void YieldNullResumesInTheNextFrameWhetherAskedInAFrameStepOrALateStep()
    {
        var (t, p) = Setup();
        IEnumerator Routine(string name)
        {
            p.Note(name + ".first");
            yield return null;
            p.Note(name + ".second");
        }
        // Routine a yields before the late steps of frame 1 and b during them, yet both resume in
        // frame 2 between its frame and late steps, in the order they were started.
        p.StartInUpdate = () => Routine("a");
        p.StartInLate = () => Routine("b");

        t.StepFrames(2);

        Assert.Equal(new[]
        {
            "update@1", "a.first@1", "late@1", "b.first@1",
            "update@2", "a.second@2", "b.second@2", "late@2",
        }, p.Events);
    }

    public static TheoryData<string> ZeroWaits => new() { "game", "real", "done operation", "unknown object" };

    [Theory]
    [MemberData(nameof(ZeroWaits))]
    public void WaitAskedInAFrameStepNeverEndsInThatSameFrame(string kind)
    {
        var (t, p) = Setup();
        // Each of these is already over when it is yielded, and the string is no wait at all; all
        // of them must act like yield return null and resume one frame later, neither at once nor
        // never.
        object wait = kind switch
        {
            "game" => new WaitForSeconds(0f),
            "real" => new WaitForSecondsRealtime(0f),
            "done operation" => new Operation { IsDone = true },
            _ => "not a wait",
        };
        IEnumerator Routine()
        {
            yield return wait;
            p.Note("resumed");
        }
        p.StartInUpdate = Routine;

        t.StepFrames(2);

        Assert.Equal(new[] { "update@1", "late@1", "update@2", "resumed@2", "late@2" }, p.Events);
    }

    [Fact]
    public void OperationWaitResumesInTheFirstFrameThatFindsItDone()
    {
        var (t, p) = Setup();
        var op = new Operation();
        bool done = false;
        IEnumerator Routine() { yield return op; done = true; }
        p.StartCoroutine(Routine());

        t.StepFrames(5);
        Assert.False(done);
        // The flag changes between frames, so nothing resumes at this point; the next step is the
        // first to look and find it set.
        op.IsDone = true;
        t.Step();
        Assert.True(done);
    }

    [Fact]
    public void SequenceEndsWhenStoppedByItsHandleByStopAllOrWithItsOwner()
    {
        var t = new TestHost();
        int[] steps = new int[4];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                steps[slot]++;
                yield return null;
            }
        }
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        t.Add("a", a);
        t.Add("b", b);
        t.Add("c", c);
        var byHandle = a.StartCoroutine(Count(0));
        var byStopAll = b.StartCoroutine(Count(1));
        var byOwner = c.StartCoroutine(Count(2));
        var untouched = a.StartCoroutine(Count(3));
        t.StepFrames(2);

        a.StopCoroutine(byHandle);
        // Stopping null is allowed and leaves the owner's other sequence running.
        a.StopCoroutine(null);
        b.StopAllCoroutines();
        c.Destroy(c.GameObject);
        Assert.True(byHandle.IsFinished);
        Assert.True(byStopAll.IsFinished);
        Assert.False(byOwner.IsFinished);

        // The owner's object lasts to the end of this frame, and its sequence with it.
        t.Step();
        Assert.True(byOwner.IsFinished);
        t.StepFrames(3);

        // Every count starts at 1 from StartCoroutine and reaches 3 after two frames. Slots 0 and
        // 1 stop there, slot 2 gets the one frame its owner still lasts, and slot 3 runs all six
        // frames: 1 + 6 = 7.
        Assert.Equal(new[] { 3, 3, 4, 7 }, steps);
        Assert.False(untouched.IsFinished);
        Assert.Equal(1, t.Host.Coroutines.Count);
    }

    [Fact]
    public void OverlappingRunsOfOneRoutineRunIndependently()
    {
        var (t, p) = Setup();
        // Both runs yield this one object again and again, so the counts come out right only if
        // each run keeps its own end time outside it.
        var tick = new WaitForSeconds(0.1f);
        var counts = new int[2];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                counts[slot]++;
                yield return tick;
            }
        }

        // A tick is 6 frames; the second run starts 3 frames after the first.
        var first = p.StartCoroutine(Count(0));
        t.StepFrames(3);
        p.StartCoroutine(Count(1));
        t.StepFrames(29);
        // 32 frames have passed. The first run counted at frames 0, 6, 12, 18, 24 and 30, the
        // second at 3, 9, 15, 21 and 27.
        Assert.Equal(new[] { 6, 5 }, counts);

        p.StopCoroutine(first);
        t.StepFrames(30);
        // The second run adds frames 33, 39, 45, 51 and 57; its next count would be at 63, one
        // frame past the end at 62.
        Assert.Equal(new[] { 6, 10 }, counts);
    }

    [Fact]
    public void SequenceStartedByASequenceRunsItsFirstStepAtOnceAndBothCarryOn()
    {
        var (t, p) = Setup();
        IEnumerator Inner()
        {
            p.Note("inner.first");
            yield return null;
            p.Note("inner.second");
        }
        IEnumerator Outer()
        {
            yield return null;
            p.Note("outer.before");
            p.StartCoroutine(Inner());
            p.Note("outer.after");
            yield return null;
            p.Note("outer.last");
        }
        // Started before any frame, so the outer routine gets past its first yield in frame 1. The
        // inner one then starts while sequences are being resumed, and must not be resumed a
        // second time in that same pass.
        p.StartCoroutine(Outer());

        t.StepFrames(2);

        Assert.Equal(new[]
        {
            "update@1", "outer.before@1", "inner.first@1", "outer.after@1", "late@1",
            "update@2", "outer.last@2", "inner.second@2", "late@2",
        }, p.Events);
    }

    // frame:      1          2    …    7          8
    // sequence:   start ─ wait 0.1 s ──────────── resumes
    // action:     start ─ wait 0.1 s ──────────── runs, right after the sequence started before it
    [Fact]
    public void AnActionAfterAWaitRunsWhenASequenceOfThatWaitWouldResumeAndInItsTurn()
    {
        var (t, p) = Setup();
        var wait = new WaitForSeconds(0.1f);
        IEnumerator Routine() { yield return wait; p.Note("sequence"); }
        p.StartInUpdate = Routine;
        t.Step();
        // Called between frames 1 and 2, when the clock still stands at frame 1, so its 0.1 s ends
        // in frame 7 like the sequence's.
        p.RunAfter(wait, () => p.Note("action"));

        t.StepFrames(8);

        // Leaves only the two notes of interest out of the update and late notes of all nine
        // frames.
        var resumed = p.Events.Where(e => !e.StartsWith("update") && !e.StartsWith("late")).ToArray();
        Assert.Equal(new[] { "sequence@7", "action@7" }, resumed);
        Assert.Equal(0, t.Host.Coroutines.Count);
    }

    [Fact]
    public void AnActionAfterAWaitIsStoppedWithItsOwnersSequencesAndEndsWithItsOwner()
    {
        var (t, p) = Setup();
        var other = new Probe();
        t.Add("other", other);
        int ran = 0;
        p.RunAfter(new WaitForSeconds(0.05f), () => ran++);
        other.RunAfter(new WaitForSecondsRealtime(0.05f), () => ran++);

        p.StopAllCoroutines();
        t.Host.Destroy(other.GameObject);
        // Both waits are 3 frames long, so ten frames would show either action if it had survived.
        t.StepFrames(10);
        // A handle that ended is used again, for an action that runs.
        p.RunAfter(new WaitForSeconds(0.05f), () => ran += 10);
        t.StepFrames(10);

        // The last action adds 10 and the dropped ones 1 each, so 11 or 12 would tell that a
        // dropped action ran after all.
        Assert.Equal(10, ran);
        Assert.Equal(0, t.Host.Coroutines.Count);
    }
}
