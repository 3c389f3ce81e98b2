/*
 * Checks the rivals' followers, SplineAnimator1 and SplineAnimator3, and the plain SplineAnimator2
 * by stepping a TestHost and comparing speeds, paths and log lines with worked values. Tests raise
 * AINOS for a boost or Randomspeed for a draw of the boost level; the rivals share both flags
 * through CrossSceneState, so the one that clears a flag also decides what the other sees. Most
 * speed tests use the Rival and Speeds helpers on one straight path, the draw tests swap in a host
 * with a chosen seed, and the path tests load a registered scene. The constructor clears the
 * shared state before each test.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Motion;

/// <summary>The rivals' path followers: ramp to cruise, the boost answering the player's, the boost level draws, the path pick.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RivalSlideMotionTests
{
    const float Cruise = 0.035f;

    /// <summary>
    /// Not readonly, because the draw tests replace it with a seeded host. The path from the
    /// constructor stays behind in the first host, and those tests give their rivals no path.
    /// </summary>
    TestHost test = new();
    readonly SplinePath path;

    public RivalSlideMotionTests()
    {
        CrossSceneState.Reset();
        path = Path(test, "Slide", Vector3.Zero);
    }

    static SplinePath Path(TestHost host, string name, Vector3 at, string tag = "Untagged", bool active = true)
    {
        var go = new GameObject(name) { Tag = tag };
        var spline = go.AddComponent(new SplinePath());
        spline.AddNode(at);
        spline.AddNode(at + new Vector3(0, -5, 50));
        // Set before the object joins the host, so an inactive path is never active in the scene.
        go.SetActive(active);
        host.Add(go);
        return spline;
    }

    /// <summary>
    /// Finds a seed by trying the same first draw the rival will make. It works only while nothing
    /// else in the host draws earlier, and the level must be one that Range(0, 2) can return, or
    /// the loop does not end.
    /// </summary>
    static int SeedWhoseFirstBoostLevelIs(int level)
    {
        for (int seed = 1; ; seed++)
            if (new GameRandom(seed).Range(0, 2) == level) return seed;
    }

    /// <summary>
    /// Hands the rival its path directly, so no tag or level is needed. At the default speed of 1
    /// it cruises after one step; tests of the ramp pass a lower speed.
    /// </summary>
    T Rival<T>(float speed = 1f, int aiSpeed = 0) where T : RivalMotion, new()
    {
        var motion = new T { spline = path, speed = speed, AISpeed = aiSpeed };
        test.Add(new GameObject(typeof(T).Name) { Components = { motion } });
        return motion;
    }

    /// <summary>
    /// Lets a theory name the variant in its data; any name but SplineAnimator1 gives a
    /// SplineAnimator3.
    /// </summary>
    RivalMotion Rival(string variant, float speed = 1f, int aiSpeed = 0) =>
        variant == "SplineAnimator1" ? Rival<SplineAnimator1>(speed, aiSpeed) : Rival<SplineAnimator3>(speed, aiSpeed);

    List<float> Speeds(RivalMotion motion, int frames)
    {
        var speeds = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            test.Step();
            speeds.Add(motion.speed);
        }
        return speeds;
    }

    /// <summary>
    /// Counts the leading frames that each raise the speed and stops at the first that does not.
    /// The speed before the first frame has to be passed in, or the first step could not be
    /// counted. The result n puts the top at speeds[n - 1] and the first step down at speeds[n].
    /// </summary>
    static int ClimbingSteps(List<float> speeds, float from)
    {
        int steps = 0;
        float last = from;
        foreach (var s in speeds)
        {
            if (s <= last) break;
            steps++;
            last = s;
        }
        return steps;
    }

    [Theory]
    [InlineData("SplineAnimator1")]
    [InlineData("SplineAnimator3")]
    public void ARivalWithAStartSpeedOfOneCruisesAfterOneFrame(string variant)
    {
        var motion = Rival(variant, speed: 1f);

        test.Step();

        Assert.Equal(Cruise, motion.speed);
        Assert.True(motion.speedstop);
    }

    /// <summary>
    /// AISpeed picks the peak: at level 0, 21 steps of 0.001 lead from 0.035 to 0.056, and at level
    /// 1, 31 steps lead to 0.066. Both variants must give the same numbers.
    /// </summary>
    [Theory]
    [InlineData("SplineAnimator1", 0, 21, 0.056f)]
    [InlineData("SplineAnimator1", 1, 31, 0.066f)]
    [InlineData("SplineAnimator3", 0, 21, 0.056f)]
    [InlineData("SplineAnimator3", 1, 31, 0.066f)]
    public void ABoostFromCruiseClimbsToTheFirstSpeedNotBelowItsPeakThenFallsBack(string variant, int aiSpeed, int steps, float top)
    {
        var motion = Rival(variant, aiSpeed: aiSpeed);
        // Brings the rival from 1 to cruise, so the climb is counted from 0.035.
        test.Step();
        CrossSceneState.AINOS = true;

        var speeds = Speeds(motion, 100);

        Assert.Equal(steps, ClimbingSteps(speeds, Cruise));
        Assert.Equal(top, speeds[steps - 1], 6);
        Assert.Equal(top - 0.001f, speeds[steps], 6);
        Assert.False(CrossSceneState.AINOS);
        Assert.Equal(Cruise, speeds[^1]);
        Assert.False(motion.nosdec);
    }

    [Fact]
    public void ABoostDuringTheRampEndsTheRampForGood()
    {
        var motion = Rival<SplineAnimator1>(speed: 0.02f);
        test.StepFrames(10);
        // Still ramping after ten frames, which is what makes this differ from a boost taken at
        // cruise.
        Assert.False(motion.speedstop);
        float ramped = motion.speed;
        CrossSceneState.AINOS = true;

        var speeds = Speeds(motion, 120);

        // The gain is the boost's 0.001 alone, in this frame and the next, so the ramp no longer
        // adds its own step.
        Assert.Equal(ramped + 0.001f, speeds[0], 6);
        Assert.Equal(0.001f, speeds[1] - speeds[0], 5);
        Assert.True(speeds.Max() >= 0.055f);
        Assert.Equal(Cruise, speeds[^1]);
        Assert.True(motion.speedstop);
    }

    /// <summary>
    /// The low rival reaches 0.056 after 21 steps and clears the shared flag in frame 22. If it is
    /// added first, the high rival finds the flag down in that frame and tops out at 0.056 too; if
    /// the high one is added first, it takes its 22nd step before the flag goes and gets to 0.057.
    /// Either way it stays short of its own 0.066.
    /// </summary>
    [Theory]
    [InlineData(true, 0.056f)]
    [InlineData(false, 0.057f)]
    public void TwoRivalsBoostingTogetherBothFallBackToCruiseWhicheverClearsTheFlag(bool lowFirst, float highestOfTheHigh)
    {
        RivalMotion low, high;
        if (lowFirst)
        {
            low = Rival<SplineAnimator1>(aiSpeed: 0);
            high = Rival<SplineAnimator3>(aiSpeed: 1);
        }
        else
        {
            high = Rival<SplineAnimator3>(aiSpeed: 1);
            low = Rival<SplineAnimator1>(aiSpeed: 0);
        }
        test.Step();
        CrossSceneState.AINOS = true;

        var speeds = Speeds(high, 100);

        // The low rival clears the flag at its peak; the high one falls back from where it got to.
        Assert.Equal(highestOfTheHigh, speeds.Max(), 6);
        int top = speeds.IndexOf(speeds.Max());
        // Checks each step down until the speed before it is at cruise, where the fall ends.
        for (int i = top + 1; i < speeds.Count && speeds[i - 1] > Cruise; i++)
            Assert.Equal(0.001f, speeds[i - 1] - speeds[i], 5);
        Assert.Equal(Cruise, high.speed);
        Assert.Equal(Cruise, low.speed);
        Assert.False(high.nosdec || low.nosdec);
        Assert.False(CrossSceneState.AINOS);
    }

    [Theory]
    [InlineData(0, 0.056f)]
    [InlineData(1, 0.066f)]
    public void ABoostDuringAFallBackClimbsAgainAndEndsInAFallBackToCruise(int aiSpeed, float top)
    {
        var motion = Rival<SplineAnimator1>(aiSpeed: aiSpeed);
        test.Step();
        CrossSceneState.AINOS = true;
        // Level 0 climbs 21 frames and falls 15, to about 0.041; level 1 climbs 31 and falls 5, to
        // about 0.061. So 36 frames catch both in the fall.
        Speeds(motion, 36);
        Assert.True(motion.nosdec);
        float falling = motion.speed;

        CrossSceneState.AINOS = true;
        var speeds = Speeds(motion, 100);

        Assert.Equal(falling + 0.001f, speeds[0], 6);
        // The second climb ends at the same top as one from cruise, since the peak is a fixed
        // speed and not a number of steps.
        Assert.Equal(top, speeds.Max(), 6);
        Assert.False(CrossSceneState.AINOS);
        Assert.False(motion.nosdec);
        Assert.Equal(Cruise, speeds[^1]);
    }

    [Fact]
    public void TheSecondRivalDrawsItsBoostLevelAndLogsItOneTwentiethOfASecondLater()
    {
        // The draw has to be 1, because a level of 0 could not be told from one not yet drawn.
        test = new TestHost(SeedWhoseFirstBoostLevelIs(1));
        var motion = new SplineAnimator3();
        test.Add(new GameObject("Rival2") { Components = { motion } });
        test.Step();
        CrossSceneState.Randomspeed = true;

        test.Step();
        Assert.False(CrossSceneState.Randomspeed);
        // The flag goes down in the first frame, but the level arrives 0.05 seconds, or three
        // frames, later: frames two and three still show 0, and the fourth sets and logs it.
        test.StepFrames(2);
        Assert.False(test.Log.Contains("AISpeed "));
        Assert.Equal(0, motion.AISpeed);
        test.Step();

        Assert.Equal(1, motion.AISpeed);
        Assert.Single(test.Log.Lines, l => l.Text == "AISpeed 1");
    }

    [Fact]
    public void TheFirstRivalDrawsAtOnceAndLogsItsSpeedStopEveryFrame()
    {
        test = new TestHost(SeedWhoseFirstBoostLevelIs(1));
        var motion = new SplineAnimator1();
        test.Add(new GameObject("Rival1") { Components = { motion } });
        test.Step();
        CrossSceneState.Randomspeed = true;

        test.StepFrames(3);

        Assert.Equal(1, motion.AISpeed);
        Assert.False(CrossSceneState.Randomspeed);
        Assert.False(test.Log.Contains("AISpeed "));
        var lines = test.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("AIspeedstop ")).ToArray();
        // Four lines, one from the step before the draw and three after it. The first says False
        // because it is written before that frame's clamp sets speedstop.
        Assert.Equal(new[] { "AIspeedstop False", "AIspeedstop True", "AIspeedstop True", "AIspeedstop True" }, lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheFirstRivalToSeeTheDrawFlagDraws(bool firstRivalFirst)
    {
        // The seed's first draw is 0, so a rival that keeps 1 has not drawn.
        test = new TestHost(SeedWhoseFirstBoostLevelIs(0));
        var first = new SplineAnimator1 { AISpeed = 1 };
        var second = new SplineAnimator3 { AISpeed = 1 };
        var a = new GameObject("A") { Components = { firstRivalFirst ? first : second } };
        var b = new GameObject("B") { Components = { firstRivalFirst ? second : first } };
        test.Add(a);
        test.Add(b);
        test.Step();
        CrossSceneState.Randomspeed = true;

        // Ten frames leave room for the second rival's delayed draw.
        test.StepFrames(10);

        Assert.Equal(firstRivalFirst ? 0 : 1, first.AISpeed);
        Assert.Equal(firstRivalFirst ? 1 : 0, second.AISpeed);
        // Of the two, SplineAnimator3 alone logs its level, so the line appears just when it is
        // the one that draws.
        Assert.Equal(!firstRivalFirst, test.Log.Contains("AISpeed "));
    }

    /// <summary>A scene with both rivals, each with three level paths of its own tag, and an editor path.</summary>
    static (SplineAnimator1, SplineAnimator3, SplinePath[], SplinePath[]) RegisterRivalScene(TestHost host, string sceneName)
    {
        var first = new SplinePath[3];
        var second = new SplinePath[3];
        var rival1 = new SplineAnimator1();
        var rival3 = new SplineAnimator3();
        // The callback runs when the scene is loaded, so the returned arrays hold nulls and the
        // rivals have no path until LoadScene has been called.
        host.Host.Scenes.Register(sceneName, _ =>
        {
            var editor = Path(host, "EditorPath", new Vector3(100, 0, 0));
            for (int i = 0; i < 3; i++)
            {
                // Each path starts at its own x, 10 apart and mirrored for the other rival, so a
                // wrong pick also shows in the position. They start inactive, which lets a test
                // see which one was switched on.
                first[i] = Path(host, "Rival1Level" + (i + 1), new Vector3(10 * (i + 1), 0, 0), "paths", active: false);
                second[i] = Path(host, "Rival2Level" + (i + 1), new Vector3(-10 * (i + 1), 0, 0), "paths1", active: false);
            }
            rival1.spline = editor;
            rival3.spline = editor;
            rival1.paths = first.Select(p => p.GameObject).ToArray();
            rival3.paths = second.Select(p => p.GameObject).ToArray();
            host.Add(new GameObject("PlayerAI") { Components = { rival1 } });
            host.Add(new GameObject("PlayerAI1") { Components = { rival3 } });
        });
        return (rival1, rival3, first, second);
    }

    [Fact]
    public void InTheRaceSceneEachRivalTakesItsLevelsTaggedPath()
    {
        var host = new TestHost();
        var (rival1, rival3, first, second) = RegisterRivalScene(host, "PlayScene");
        // Level 2 stands for index 1 in each rival's paths. The two flags are raised before the
        // load, as if left from earlier play, and have to be down after the first frame.
        CrossSceneState.LevelNo = 2;
        CrossSceneState.AINOS = true;
        CrossSceneState.Randomspeed = true;

        host.LoadScene("PlayScene");
        host.Step();

        Assert.Same(first[1], rival1.spline);
        Assert.Same(second[1], rival3.spline);
        Assert.Equal(new[] { false, true, false }, first.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, second.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal(first[1].PositionAt(rival1.passedTime), rival1.Transform.Position);
        Assert.False(CrossSceneState.AINOS);
        Assert.False(CrossSceneState.Randomspeed);
    }

    [Fact]
    public void OutsideTheRaceSceneTheRivalsKeepTheirEditorPathAndStillClearTheFlags()
    {
        var host = new TestHost();
        // The same objects under another scene name, so the name alone makes the difference from
        // the race scene.
        var (rival1, rival3, first, second) = RegisterRivalScene(host, "MainScene");
        CrossSceneState.LevelNo = 2;
        CrossSceneState.AINOS = true;
        CrossSceneState.Randomspeed = true;

        host.LoadScene("MainScene");
        host.Step();

        Assert.Equal("EditorPath", rival1.spline.Name);
        Assert.Same(rival1.spline, rival3.spline);
        Assert.All(first.Concat(second), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(CrossSceneState.AINOS);
        Assert.False(CrossSceneState.Randomspeed);
    }

    [Fact]
    public void ThePlainFollowerMovesAtItsConstantSpeedWhateverTheFlags()
    {
        // A speed of 0.1 is above the rivals' cruise, so a clamp would show. Sixty frames make one
        // second and a progress of 0.1, and the raised flag is neither obeyed nor cleared.
        var plain = new SplineAnimator2 { spline = path, speed = 0.1f };
        test.Add(new GameObject("Boat") { Components = { plain } });
        CrossSceneState.AINOS = true;

        test.StepFrames(60);

        Assert.Equal(0.1f, plain.speed);
        Assert.Equal(0.1f, plain.passedTime, 5);
        Assert.Equal(path.PositionAt(plain.passedTime), plain.Transform.Position);
        Assert.True(CrossSceneState.AINOS);
    }
}
