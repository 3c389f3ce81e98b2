/*
 * Steps a SplineAnimator through a TestHost frame by frame and checks its speed and place against
 * worked numbers. The constructor clears CrossSceneState and puts a three-node path tagged
 * MainPath in the scene; Rider adds the follower, and Speeds steps the host and records the speed
 * after each frame. Tests start a boost or a brake by raising a flag in CrossSceneState and then
 * expect it cleared. The flags outlive a test, so the class shares a collection with others that
 * use them, which keeps them from running in parallel.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Motion;

/// <summary>The player's path follower: ramp, boost, brake, the advance and the placement on the path.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PlayerSlideMotionTests
{
    /// <summary>
    /// A literal of its own, so a changed cruise speed in the follower fails here instead of moving
    /// the expectation along.
    /// </summary>
    const float Cruise = 0.035f;
    const float Tolerance = 1e-6f;

    readonly TestHost test = new();
    readonly SplinePath path;

    public PlayerSlideMotionTests()
    {
        // Has to come before a test raises its flags: a boost or brake left by an earlier test
        // would act in this one's first frame.
        CrossSceneState.Reset();
        var mainPath = new GameObject("Slide") { Tag = "MainPath" };
        path = mainPath.AddComponent(new SplinePath());
        path.AddNode(new Vector3(0, 0, 0));
        path.AddNode(new Vector3(0, -4, 30));
        path.AddNode(new Vector3(10, -8, 60));
        test.Add(mainPath);
    }

    /// <summary>
    /// The rider is handed no path and has to find it in the scene. The default speed of 1 lies far
    /// above cruise, so a single step brings such a rider to exactly 0.035.
    /// </summary>
    SplineAnimator Rider(float speed = 1f, float passedTime = 0f, WrapMode wrap = WrapMode.Once, float offSet = 0f)
    {
        var motion = new SplineAnimator { speed = speed, passedTime = passedTime, wrapMode = wrap, offSet = offSet };
        test.Add(new GameObject("PlayerRoot") { Components = { motion } });
        return motion;
    }

    /// <summary>
    /// Index 0 holds the speed after the first step, not the one before it, so speeds[i] belongs to
    /// frame i + 1.
    /// </summary>
    List<float> Speeds(SplineAnimator motion, int frames)
    {
        var speeds = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            test.Step();
            speeds.Add(motion.speed);
        }
        return speeds;
    }

    [Fact]
    public void TheCreationSpeedIsClampedToCruiseInTheFirstFrame()
    {
        var motion = Rider(speed: 1f);

        test.Step();

        Assert.Equal(Cruise, motion.speed);
        Assert.True(motion.speedstop);
        // The progress already uses the clamped speed, so the clamp must come before the advance
        // within the frame.
        Assert.Equal(TestHost.Frame * Cruise, motion.passedTime, 7);
        Assert.All(Speeds(motion, 60), s => Assert.Equal(Cruise, s));
    }

    [Fact]
    public void ASlowStartClimbsATenThousandthPerFrameToCruise()
    {
        var motion = Rider(speed: 0.02f);

        // From 0.02 it takes about 150 steps of 0.0001 to reach 0.035, so the 140 frames checked
        // below lie inside the ramp and 200 leave room for the clamp.
        var speeds = Speeds(motion, 200);

        Assert.Equal(0.0201f, speeds[0], 6);
        for (int i = 1; i < 140; i++) Assert.Equal(0.0001f, speeds[i] - speeds[i - 1], 6);
        // The last step may overshoot by less than a step; the next frame clamps.
        Assert.All(speeds, s => Assert.True(s < Cruise + 0.0001f));
        Assert.Equal(Cruise, speeds[^1]);
        Assert.True(motion.speedstop);
    }

    [Fact]
    public void ABoostClimbsToThePeakAndFallsBackToCruise()
    {
        var motion = Rider();
        test.Step();
        CrossSceneState.SpeedNOS = true;

        // About 30 steps of 0.001 lead from 0.035 to 0.065 and about as many back, so 120 frames
        // cover both.
        var speeds = Speeds(motion, 120);

        int peak = speeds.IndexOf(speeds.Max());
        for (int i = 1; i <= peak; i++) Assert.Equal(0.001f, speeds[i] - speeds[i - 1], 5);
        Assert.InRange(speeds[peak], 0.065f, 0.066f + Tolerance);
        // With the speed before it still under 0.065, the peak is the first speed to reach that
        // mark; rounding may cost one step more, hence the ranges.
        Assert.True(speeds[peak - 1] < 0.065f);
        // The frame that finds the peak clears the flag and already takes the first step off.
        Assert.Equal(speeds[peak] - 0.001f, speeds[peak + 1], 5);
        Assert.InRange(peak, 29, 31);
        Assert.Equal(Cruise, speeds[^1]);
        Assert.False(CrossSceneState.SpeedNOS);
        Assert.False(motion.nosdec);
        Assert.True(motion.speedstop);
    }

    [Fact]
    public void ABoostTakenWhileFallingBackClimbsAgainAndEndsAtCruise()
    {
        var motion = Rider();
        test.Step();
        CrossSceneState.SpeedNOS = true;
        while (CrossSceneState.SpeedNOS) test.Step();
        // Ten more frames down leave the speed near 0.054, between the peak and cruise.
        Speeds(motion, 10);
        Assert.True(motion.nosdec);

        CrossSceneState.SpeedNOS = true;
        var speeds = Speeds(motion, 120);

        Assert.Equal(0.001f, speeds[1] - speeds[0], 5);
        Assert.False(CrossSceneState.SpeedNOS);
        Assert.Equal(Cruise, speeds[^1]);
    }

    [Fact]
    public void TheBoostFlagIsClearedByTheFrameThatFindsThePeak()
    {
        var motion = Rider();
        test.Step();
        CrossSceneState.SpeedNOS = true;

        while (CrossSceneState.SpeedNOS) test.Step();

        Assert.True(motion.nosdec);
        Assert.InRange(motion.speed, 0.064f, 0.065f + Tolerance);
    }

    // Frames from the hurdle (the brake sequence clears the flag 0.05 s = 3 frames after the first brake frame,
    // after that frame's step, so four frames brake):
    //
    //   frame   1      2      3      4      5      6    ...   31
    //   flag    set    set    set    set*   clear
    //   speed   0.008  0.008  0.008  0.008  0.009  0.010 ...  0.035
    [Fact]
    public void ABrakeHoldsTheSpeedLowWhileTheFlagLastsThenRampsFast()
    {
        var motion = Rider();
        test.Step();
        CrossSceneState.speedbrake = true;

        var speeds = Speeds(motion, 40);

        // Rounded because the sum 0.007f + 0.001f need not be the same float as 0.008f.
        Assert.Equal(new[] { 0.008f, 0.008f, 0.008f, 0.008f }, speeds.Take(4).Select(s => MathF.Round(s, 6)));
        Assert.False(CrossSceneState.speedbrake);
        // Index 4 is frame 5, the first without the flag: 0.009, then 0.001 more each frame, up to
        // 0.031 at index 26. That is ten times the step of a slow start.
        for (int i = 4; i < 27; i++) Assert.Equal(0.009f + 0.001f * (i - 4), speeds[i], 5);
        Assert.Equal(Cruise, speeds[^1]);
        Assert.True(motion.speedstop);
        Assert.False(motion.speedincrease);
    }

    [Fact]
    public void ABrakeDuringABoostActsInTheSameFrameThenTheBoostGoesOnFromLow()
    {
        var motion = Rider();
        test.Step();
        CrossSceneState.SpeedNOS = true;
        Speeds(motion, 10);
        CrossSceneState.speedbrake = true;

        var speeds = Speeds(motion, 120);

        // Boost step, brake reset and fast ramp in one frame: 0.007 + 0.001.
        Assert.Equal(0.008f, speeds[0], 6);
        Assert.False(CrossSceneState.speedbrake);
        int firstClimb = speeds.FindIndex(s => s > 0.0085f);
        // These 39 steps lead from about 0.009 to about 0.048, past cruise, where a ramp alone
        // would have stopped; so the boost must have survived the brake.
        for (int i = firstClimb + 1; i < firstClimb + 40; i++) Assert.Equal(0.001f, speeds[i] - speeds[i - 1], 5);
        Assert.Equal(Cruise, speeds[^1]);
    }

    [Fact]
    public void AFlagLeftFromAnEarlierRaceActsInTheFirstFrame()
    {
        CrossSceneState.speedbrake = true;
        var motion = Rider();

        test.Step();

        Assert.Equal(0.008f, motion.speed, 6);
    }

    [Fact]
    public void WrapOnceStopsAtThePathsEndWhileTheProgressGrows()
    {
        var motion = Rider(passedTime: 0.995f);
        var end = path.PositionAt(1f);

        test.StepSeconds(1f);
        // At 0.035 a second, 0.995 grows to about 1.03: the progress itself is not held at 1, only
        // the place on the path is.
        float progress = motion.passedTime;
        Assert.True(progress > 1f);
        Assert.True(Vector3.Distance(end, motion.Transform.Position) < 1e-3f);
        test.StepSeconds(1f);

        Assert.True(motion.passedTime > progress);
        Assert.True(Vector3.Distance(end, motion.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void WrapLoopStartsAgainAtTheBeginning()
    {
        var motion = Rider(passedTime: 0.995f, wrap: WrapMode.Loop);

        test.StepSeconds(1f);

        // Looping leaves passedTime unwrapped, here near 1.03, so the test takes the full lap off
        // to get the place on the path, about 0.03.
        float p = motion.passedTime - 1f;
        Assert.InRange(p, 0.02f, 0.04f);
        Assert.True(Vector3.Distance(path.PositionAt(p), motion.Transform.Position) < 1e-3f);
        Assert.True(motion.Transform.Position.Z < 3f);
    }

    [Fact]
    public void TheRiderIsPlacedAtThePathsPositionAndOrientationForItsProgress()
    {
        var motion = Rider(passedTime: 0.3f, offSet: 0.25f);

        test.StepFrames(10);

        // The offset moves the rider's place but is not part of passedTime: about 0.306 + 0.25
        // gives 0.556.
        float p = SplinePath.WrapParameter(motion.passedTime + motion.offSet, WrapMode.Once);
        Assert.Equal(path.PositionAt(p), motion.Transform.Position);
        Assert.True(Mathx.Angle(path.OrientationAt(p), motion.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void AtTheFinishTimeScaleTheRiderAdvancesAtAFifthWhileTheStepsGoOnPerFrame()
    {
        var motion = Rider(speed: 0.02f);
        test.Time.TimeScale = 0.2f;

        test.StepFrames(60);

        // The 60 speed steps ignore the time scale and reach 0.026, while the advance covers only
        // 0.2 seconds at speeds from 0.02 to 0.026, which gives the bounds below.
        Assert.Equal(0.02f + 60 * 0.0001f, motion.speed, 5);
        Assert.InRange(motion.passedTime, 0.2f * 0.02f, 0.2f * 0.0261f);
    }

    [Fact]
    public void TheSpeedStopLineIsLoggedEveryFrame()
    {
        Rider();

        test.StepFrames(5);

        var lines = test.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("speedstop ")).ToArray();
        // The first line says False although that frame ends with speedstop set, so the line is
        // written before the clamp.
        Assert.Equal(new[] { "speedstop False", "speedstop True", "speedstop True", "speedstop True", "speedstop True" }, lines);
    }

    [Fact]
    public void WithoutAMainPathTheRiderStaysButTheSpeedRulesRun()
    {
        // A second host, because the one in the field already holds the tagged path.
        var bare = new TestHost();
        var motion = new SplineAnimator();
        var rider = bare.Add(new GameObject("PlayerRoot") { Components = { motion } });
        rider.Transform.Position = new Vector3(1, 2, 3);

        bare.StepFrames(10);

        Assert.Equal(new Vector3(1, 2, 3), rider.Transform.Position);
        Assert.Equal(Cruise, motion.speed);
        Assert.True(motion.passedTime > 0);
        Assert.NotEmpty(bare.Log.Errors);
    }
}
