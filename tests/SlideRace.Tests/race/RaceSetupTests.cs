/*
 * Opens races with chosen levels, seeds, names and screen heights, and checks the state the
 * controller has prepared. A fixture is first built and adjusted, then opened or begun, because
 * the controller reads names, markers and active flags during set-up. Random choices are predicted
 * by running a second generator with the same seed through the same draws in the same order. The
 * last tests step through the countdown to the frame that frees the riders and then check that
 * they move.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>What the race controller prepares when the race scene opens: level objects, labels, slide, pool, countdown.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceSetupTests
{
    /// <summary>
    /// Level and menu flags are static, so each case starts from a reset instead of the previous
    /// test's values.
    /// </summary>
    public RaceSetupTests() => CrossSceneState.Reset();

    /// <summary>First seed from 1 whose fresh random numbers pass the test.</summary>
    static int SeedWhere(Func<GameRandom, bool> draws)
    {
        // Tries seeds in order, so the result is the same on each run. A one-in-three draw is
        // normally met within a few seeds; if none below 10,000 fits, the helper throws instead of
        // returning a misleading seed.
        for (int seed = 1; seed < 10_000; seed++)
            if (draws(new GameRandom(seed))) return seed;
        throw new InvalidOperationException("no such seed");
    }

    public static TheoryData<int, int> FixedSlideLevels()
    {
        var data = new TheoryData<int, int>();
        // Levels 3 to 5 use texture 0 and the levels below use texture 7. Levels 1, 2, 9 and 12
        // are left out because they draw a random pair.
        foreach (int level in new[] { 3, 4, 5 }) data.Add(level, 0);
        foreach (int level in new[] { 6, 7, 8, 10, 11, 13, 14, 15, 16, 17, 18, 19, 20 }) data.Add(level, 7);
        return data;
    }

    [Theory]
    [MemberData(nameof(FixedSlideLevels))]
    public void FixedLevelsPutOneTextureOnTheFirstMaterialOnly(int level, int texture)
    {
        var race = new RaceFixture(new TestHost(), level).Begin();

        Assert.Same(race.Slidetex[texture], race.SlideMaterial[0].MainTexture);
        // The second material must keep the texture it had before set-up, since a fixed level
        // writes only the first.
        Assert.Equal("scene1", race.SlideMaterial[1].MainTexture.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(12)]
    public void RandomLevelsDressBothMaterialsWithOnePair(int level)
    {
        var race = new RaceFixture(new TestHost(), level).Begin();

        // The draw is 0, 1 or 2, giving the texture pairs 1 and 2, 3 and 4, or 5 and 6; textures 0
        // and 7 stay reserved for fixed levels.
        int k = race.Controller.randomchangeTex;
        Assert.Same(race.Slidetex[1 + 2 * k], race.SlideMaterial[0].MainTexture);
        Assert.Same(race.Slidetex[2 + 2 * k], race.SlideMaterial[1].MainTexture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheTexturePairIsTheFirstDrawAndTheEnvironmentTheSecond(int pair)
    {
        int seed = SeedWhere(r => r.Range(0, 3) == pair);
        // A fresh generator is needed because the search has already used up a draw of its own.
        // The two calls below must keep the controller's order: swapping them would exchange the
        // texture and environment values.
        var expected = new GameRandom(seed);
        int k = expected.Range(0, 3);
        int e = expected.Range(0, 3);

        var race = new RaceFixture(new TestHost(seed), level: 9).Begin();

        Assert.Equal(pair, k);
        Assert.Equal(k, race.Controller.randomchangeTex);
        Assert.Equal(e, race.Controller.randomchangeEnv);
        Assert.Same(race.Slidetex[1 + 2 * pair], race.SlideMaterial[0].MainTexture);
        Assert.Same(race.Slidetex[2 + 2 * pair], race.SlideMaterial[1].MainTexture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ExactlyOneEnvironmentPairIsActive(int pick)
    {
        // Level 3 dresses the slide without a draw, so the environment is the first draw.
        int seed = SeedWhere(r => r.Range(0, 3) == pick);

        var race = new RaceFixture(new TestHost(seed), level: 3).Begin();

        Assert.Equal(pick, race.Controller.randomchangeEnv);
        // The six objects form pairs three apart: pick 1 turns on entries 1 and 4 and leaves the
        // other four off.
        for (int i = 0; i < 6; i++)
            Assert.Equal(i % 3 == pick, race.Env[i].ActiveSelf);
    }

    /// <summary>
    /// Level 10 keeps whatever the scene had, on or off, so set-up only ever switches these objects
    /// on; from level 11 they are on even if the scene had them off.
    /// </summary>
    [Theory]
    [InlineData(10, false, false)]
    [InlineData(10, true, true)]
    [InlineData(11, false, true)]
    [InlineData(20, false, true)]
    public void TheSecondRivalsObjectsAreSwitchedOnFromLevelEleven(int level, bool activeInScene, bool expected)
    {
        var race = new RaceFixture(new TestHost(), level);
        // Set before the race opens, as set-up would otherwise run on the fixture's own values.
        race.AI2.SetActive(activeInScene);
        race.AI2Com.SetActive(activeInScene);
        race.AI2Fail.SetActive(activeInScene);

        race.Open();

        Assert.Equal(expected, race.AI2.ActiveSelf);
        Assert.Equal(expected, race.AI2Com.ActiveSelf);
        Assert.Equal(expected, race.AI2Fail.ActiveSelf);
    }

    [Fact]
    public void CreationActivatesTheLevelWritesItsLabelAndClearsTheMenuFlags()
    {
        // Flags and time scale start out wrong on purpose, so the checks below pass only if
        // opening the race resets them.
        CrossSceneState.lvls = true;
        CrossSceneState.matchmakeing = true;
        var test = new TestHost();
        test.Time.TimeScale = 0.2f;

        var race = new RaceFixture(test, level: 7).Open();

        Assert.Equal("Level 7", race.LevelText.Text);
        // Levels count from 1 but the array from 0, so level 7 is entry 6 and the rest must be
        // inactive.
        for (int i = 0; i < race.GameLevels.Length; i++) Assert.Equal(i == 6, race.GameLevels[i].ActiveSelf);
        Assert.False(CrossSceneState.lvls);
        Assert.False(CrossSceneState.matchmakeing);
        Assert.Equal(1f, test.Time.TimeScale);
    }

    [Fact]
    public void NamesAreCutToTwentyOnTheSixLabelsAndBothFloatingTexts()
    {
        // The names must be in place before Begin, which copies them to the labels. The first two
        // are longer than 20 characters and are cut in mid-word; "Short" checks that a shorter
        // name passes through whole.
        var race = new RaceFixture(new TestHost(), level: 12)
        {
            PlayerName = "Alexandria Montgomery-Smythe",
            OtherName = "Bartholomew Fitzgerald",
            OtherName1 = "Short",
        };

        race.Begin();

        Assert.Equal("Alexandria Montgomer", race.NameTexts[0].Text);
        Assert.Equal("Alexandria Montgomer", race.NameTexts[1].Text);
        Assert.Equal("Bartholomew Fitzgera", race.NameTexts[2].Text);
        Assert.Equal("Bartholomew Fitzgera", race.NameTexts[3].Text);
        Assert.Equal("Bartholomew Fitzgera", race.TextMesh1st.Text);
        Assert.Equal("Short", race.NameTexts[4].Text);
        Assert.Equal("Short", race.NameTexts[5].Text);
        Assert.Equal("Short", race.TextMesh2nd.Text);
    }

    [Fact]
    public void ThePoolIsPlacedOnTheFirstActiveStartMarker()
    {
        var race = new RaceFixture(new TestHost(), level: 4);
        var decoy = new GameObject("StartPos");
        decoy.Transform.Position = new Vector3(-50, 0, 0);
        // An inactive object with the marker's name, placed elsewhere: a search that included
        // inactive objects could put the pool at x = -50.
        decoy.SetActive(false);
        race.Test.Add(decoy);

        race.Begin();

        Assert.Equal(race.StartPos.Transform.Position, race.Pool.Transform.Position);
        // Rotations are compared by angle, with a small tolerance for rounding, rather than
        // component by component.
        Assert.True(Mathx.Angle(race.StartPos.Transform.Rotation, race.Pool.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// 15 percent of 1001 is 150.15, which becomes 150; the other two heights give whole numbers,
    /// 288 and 351.
    /// </summary>
    [Theory]
    [InlineData(1001, 150f)]
    [InlineData(1920, 288f)]
    [InlineData(2340, 351f)]
    public void TheDragDistanceIsFifteenPercentOfTheScreenHeightInWholePixels(int heightPixels, float expected)
    {
        var race = new RaceFixture(new TestHost(height: heightPixels)).Begin();

        Assert.Equal(expected, race.Controller.dragDistance);
    }

    // Game time from the start step (frame 1), one display per second:
    //
    //   0 s ........ 1 s ........ 2 s ........ 3 s ........ 4 s
    //   [ Count0   ][ Count1    ][ Count2    ][ Count3    ] riders released, controls shown
    [Fact]
    public void TheCountdownReleasesTheRidersFourSecondsAfterTheStartStep()
    {
        var race = new RaceFixture(new TestHost(), level: 2).Begin();
        var test = race.Test;

        for (int second = 0; second < 4; second++)
        {
            for (int i = 0; i < 4; i++) Assert.Equal(i == second, race.CountingNo[i].ActiveSelf);
            // Three full seconds of 60 frames and then 59 make 239, one frame short of the
            // release, so the last number is still showing.
            test.StepFrames(second < 3 ? 60 : 59);
        }

        // One frame before the fourth second is over: nobody moves yet.
        Assert.True(race.CountingNo[3].ActiveSelf);
        Assert.False(race.PlayerMotion.Enabled);
        Assert.False(race.RivalMotion.Enabled);
        Assert.False(race.Rival2Motion.Enabled);
        Assert.True(race.PlayerBody.IsKinematic);
        Assert.False(race.Control.ActiveSelf);

        // Frame 240 ends the countdown: motions are enabled, bodies stop being kinematic and the
        // controls appear in this one step.
        test.Step();

        Assert.All(race.CountingNo, c => Assert.False(c.ActiveSelf));
        Assert.True(race.Player.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.True(race.PlayerMotion.Enabled);
        Assert.True(race.RivalMotion.Enabled);
        Assert.True(race.Rival2Motion.Enabled);
        Assert.False(race.PlayerBody.IsKinematic);
        Assert.False(race.PlayerAI.GetComponent<Rigidbody>().IsKinematic);
        Assert.False(race.PlayerAI1.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(race.AIWater.ActiveSelf);
        Assert.True(race.Control.ActiveSelf);
    }

    [Fact]
    public void ReleasedRidersMoveDownTheirPaths()
    {
        var race = new RaceFixture(new TestHost(), level: 2).BeginRacing();
        var before = race.PlayerRoot.Transform.Position;

        race.Test.StepSeconds(1f);

        // Forward is +Z here; more than one unit in a second rules out mere settling of the body.
        Assert.True(race.PlayerRoot.Transform.Position.Z > before.Z + 1f);
        Assert.Empty(race.Test.Log.Errors);
    }
}
