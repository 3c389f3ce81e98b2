/*
 * Feeds drawn frames of chosen lengths to the engine and checks how many ticks run, how far game
 * and real time move, and when input is seen. Nearly all tests go through TestHost.Step, which
 * returns the number of ticks that frame ran; one drives a TickClock by hand, calling Advance once
 * per frame and then TryTakeTick until it returns false. KeyProbe and Mover do their work once per
 * tick, so their totals can be compared with tick counts.
 */
using System.Collections;
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>Drawn frames of any length run whole ticks of 1/60 s; real time, input and drawing keep up with them.</summary>
public class TickClockTests
{
    sealed class KeyProbe : Component, IFrameStep
    {
        public int Downs, HeldTicks, Ticks;

        public void Update()
        {
            Ticks++;
            if (Input.GetKeyDown(Key.Space)) Downs++;
            if (Input.GetKey(Key.Space)) HeldTicks++;
        }
    }

    sealed class Mover : Component, IFrameStep
    {
        public void Update() => Transform.LocalPosition += Vector3.UnitX;
    }

    /// <summary>
    /// At 1/144 s many frames run no tick, and at 1/11 s a frame owes about 5.45 ticks, so the
    /// remainder has to carry over from frame to frame for the sum to reach 60.
    /// </summary>
    [Theory]
    [InlineData(1f / 144, 144)]
    [InlineData(1f / 60, 60)]
    [InlineData(1f / 30, 30)]
    [InlineData(1f / 11, 11)]
    public void OneSecondOfFramesAtAnyRateRunsSixtyTicks(float frame, int frames)
    {
        var t = new TestHost();
        // Half speed keeps the two clocks apart: 60 ticks give 0.5 s of game time but 1 s of real
        // time.
        t.Time.TimeScale = 0.5f;
        int ticks = 0;

        for (int i = 0; i < frames; i++) ticks += t.Step(frame);

        Assert.Equal(60, ticks);
        Assert.Equal(60, t.Time.FrameCount);
        Assert.Equal(0.5, t.Time.TimeSeconds, 4);
        Assert.Equal(1.0, t.Time.RealTimeSeconds, 4);
    }

    /// <summary>
    /// Negative, NaN and infinite lengths run nothing and add no real time. A 2 s frame owes 120
    /// ticks but runs 15, which is 0.25 s, while real time still moves by the full 2 s.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0.0)]
    [InlineData(float.NaN, 0, 0.0)]
    [InlineData(float.PositiveInfinity, 0, 0.0)]
    [InlineData(0.1f, 6, 0.1)]
    [InlineData(2f, 15, 2.0)]
    public void AFrameRunsTheTicksItOwesAndNeverMoreThanAQuarterSecond(float real, int ticks, double realSeconds)
    {
        var t = new TestHost();
        t.Time.TimeScale = 0.5f;

        Assert.Equal(ticks, t.Step(real));

        Assert.Equal(ticks / 60.0 * 0.5, t.Time.TimeSeconds, 5);
        Assert.Equal(realSeconds, t.Time.RealTimeSeconds, 5);
        if (ticks > 0) Assert.Equal(1f / 60f, t.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void FallingBehindIsLoggedOnceUntilTheMachineCatchesUp()
    {
        var t = new TestHost();

        // The first long frame logs, the second is silent because the clock is still behind, the
        // short one logs the catch-up, and the last logs again.
        t.Step(2f);
        t.Step(2f);
        t.Step(1f / 60f);
        t.Step(2f);

        Assert.Equal(2, t.Log.Lines.Count(l => l.Text.Contains("falling behind")));
        Assert.Single(t.Log.Lines, l => l.Text.Contains("caught up"));
    }

    //   frames   0.010 s | 0.010 s | 0.030 s         | 0.005 s, Reset | 0.020 s
    //   ticks    none    | 1       | 2               | none           | 1
    //   carries          | 0.020 s | 0.015 s + 0.015 | (forgotten)    | 0.020 s
    [Fact]
    public void EachTickCarriesTheRealTimeSinceTheLastTickAndAResetForgetsWhatWasOwed()
    {
        var clock = new TickClock();
        var carried = new List<double>();
        void Frame(double seconds)
        {
            // The first 0.050 s is exactly three ticks: none after 0.010 s, one after 0.020 s, and
            // two more once the 0.030 s frame is added, each carrying half of it.
            clock.Advance(seconds);
            while (clock.TryTakeTick(out double real)) carried.Add(real);
        }

        Frame(0.010);
        Frame(0.010);
        Frame(0.030);
        // Time is added but no tick taken, so 0.005 s is pending when Reset drops it; if it
        // survived, the last tick would carry 0.025 s.
        clock.Advance(0.005);
        clock.Reset();
        Assert.False(clock.TryTakeTick(out _));
        Frame(0.020);

        Assert.Equal(new[] { 0.020, 0.015, 0.015, 0.020 }, carried.Select(r => Math.Round(r, 9)));
    }

    //   real s   0        0.5       1.0
    //   frame    |---------|---------|
    //            ^ 1 s real-time wait   ^ ends with the second frame, however few ticks ran
    [Fact]
    public void RealTimeWaitsFollowTheRealClockWhenFramesAreLong()
    {
        var t = new TestHost();
        var owner = new KeyProbe();
        t.Add("owner", owner);
        bool done = false;
        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            done = true;
        }
        owner.StartCoroutine(Wait());

        // A 0.5 s frame runs at most 15 ticks, so both frames together cover only 0.5 s of ticks;
        // a wait counted in ticks would still be running at the end.
        t.Step(0.5f);
        Assert.False(done);
        t.Step(0.5f);
        Assert.True(done);
    }

    [Theory]
    [InlineData(1f / 144)]
    [InlineData(1f / 60)]
    [InlineData(1f / 11)]
    public void ATapWithinOneDrawnFrameCountsOnce(float frame)
    {
        var t = new TestHost();
        int clicked = 0;
        var button = new GameObject("button") { Components = { UIRect.Centered(0, 0, 400, 200), new UIImage(), new UIButton { OnClick = () => clicked++ } } };
        t.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { button } });
        t.Step();

        // Both touch events arrive before any frame is stepped, so press and release have to
        // survive frames without ticks and must not repeat in a frame with several.
        t.Touch(TouchPhase.Began, 540, 960);
        t.Touch(TouchPhase.Ended, 540, 960);
        for (int i = 0; i * frame < 0.25f; i++) t.Step(frame);

        Assert.Equal(1, clicked);
    }

    [Theory]
    [InlineData(1f / 144)]
    [InlineData(1f / 11)]
    public void AKeyPressIsSeenByOneTickAndAHoldByEveryTickItCovers(float frame)
    {
        var t = new TestHost();
        var probe = new KeyProbe();
        t.Add("probe", probe);
        t.Step();

        t.Input.PressKey(Key.Space);
        int heldTicks = 0;
        // Summing what Step returns gives the ticks the hold covers, about 8 at 1/144 s and 109 at
        // 1/11 s.
        for (int i = 0; i < 20; i++) heldTicks += t.Step(frame);
        t.Input.ReleaseKey(Key.Space);
        for (int i = 0; i < 20; i++) t.Step(frame);
        // Down and up again before any tick: still one press, held through the one tick that sees it.
        t.Input.PressKey(Key.Space);
        t.Input.ReleaseKey(Key.Space);
        for (int i = 0; i < 20; i++) t.Step(frame);

        Assert.Equal(2, probe.Downs);
        Assert.Equal(heldTicks + 1, probe.HeldTicks);
    }

    [Fact]
    public void DrawingGoesBetweenTheLastTwoTicksExceptAfterAJump()
    {
        var t = new TestHost();
        var mover = new GameObject("mover") { Components = { new Mover() } };
        var child = new GameObject("child");
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        mover.Children.Add(child);
        t.Add(mover);
        t.Step();
        t.Step();

        // Two ticks: at 2, started at 1; a quarter of the way into the next tick draws at 1.25.
        mover.Transform.GetDrawnLocal(0.25f, out var drawn, out _, out _);
        Assert.Equal(1.25f, drawn.X, 4);
        // The child stands still in its parent, so its drawn X of 1.25 comes wholly from the
        // parent's drawn position.
        child.Transform.GetDrawnWorld(0.25f, out var childDrawn, out _);
        Assert.Equal(new Vector3(1.25f, 1f, 0f), childDrawn);

        // After this call nothing is blended from the earlier tick: the same quarter draws at 2,
        // not 1.25.
        mover.Transform.Teleported();
        mover.Transform.GetDrawnLocal(0.25f, out drawn, out _, out _);
        Assert.Equal(2f, drawn.X, 4);
    }
}
