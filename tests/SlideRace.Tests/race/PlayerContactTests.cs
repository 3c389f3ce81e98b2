/*
 * Checks what the player's rules do on touching each kind of tagged volume, by sending contacts
 * into a race fixture and reading the bar, panels, scene objects and flags. Finish and pool work
 * as a pair: the crossing records CrossSceneState.winner (0 nobody, 1 player, 2 rival), and the
 * pool then leads to the complete or the fail panel. That state is shared by the whole process, so
 * it is reset before each test. Timed effects are checked on both sides of the frame where they
 * end, and they run in game time, so they last more frames once the finish has slowed the game.
 */
using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>The player's contact rules: coins, hurdles, boosts, the finish and the pool, met through real trigger contacts.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PlayerContactTests
{
    public PlayerContactTests() => CrossSceneState.Reset();

    static void Collect(RaceFixture race, int coins)
    {
        for (int i = 0; i < coins; i++) race.PlayerEnters("Coin");
    }

    /// <summary>
    /// The bar shows the coins before the newest one, at 0.0198 each: 26 coins give 25 * 0.0198 =
    /// 0.495 and 27 give 26 * 0.0198 = 0.5148. The 27th is therefore the first to pass half, which
    /// turns the bar green and lets the crossing set the winner to 1.
    /// </summary>
    [Theory]
    [InlineData(26, 0.495f, false, 0)]
    [InlineData(27, 0.5148f, true, 1)]
    public void TheBarLagsOneCoinBehindAndHalfFullWinsTheCrossing(int coins, float fill, bool green, int winner)
    {
        var race = new RaceFixture(new TestHost()).Begin();

        Collect(race, coins);
        Assert.Equal(fill, race.HealthBar.FillAmount, 5);
        Assert.Equal(green, race.HealthBar.Color == Color.Green);
        race.PlayerEnters("Destination");

        Assert.Equal(winner, CrossSceneState.winner);
    }

    [Fact]
    public void TheBarTurnsGreenAtTheTwentySeventhCoinAndStaysGreen()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        var white = race.HealthBar.Color;

        Collect(race, 26);
        Assert.Equal(white, race.HealthBar.Color);
        // Goes on past the 27th coin to the 36th, so a colour that changed back by then would be
        // caught. Each coin plays its sound, hence 26 + 10 = 36 below.
        Collect(race, 10);

        Assert.Equal(Color.Green, race.HealthBar.Color);
        Assert.Equal(36, race.Test.Host.Audio.History.Count(n => n == "coin"));
    }

    [Fact]
    public void ABarHalfFullBeforeAnyCoinWinsAFirstCrossing()
    {
        var race = new RaceFixture(new TestHost());
        // Exactly half is enough to win, and the crossing judges the bar as it stands, not the
        // number of coins caught.
        race.HealthBar.FillAmount = 0.5f;
        race.Begin();

        race.PlayerEnters("Destination");

        Assert.Equal(1, CrossSceneState.winner);
    }

    [Fact]
    public void TheFirstCoinEmptiesABarThatWasHalfFullInTheScene()
    {
        var race = new RaceFixture(new TestHost());
        race.HealthBar.FillAmount = 0.5f;
        race.Begin();

        // The first coin writes the fill for the coins before it, which are none. That replaces
        // the scene's 0.5 with 0, so the crossing no longer wins.
        race.PlayerEnters("Coin");
        race.PlayerEnters("Destination");

        Assert.Equal(0f, race.HealthBar.FillAmount);
        Assert.Equal(0, CrossSceneState.winner);
    }

    [Fact]
    public void APlayerCrossingBelowHalfLeavesTheWinToTheRivalAndThePoolFails()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        Collect(race, 5);

        // A crossing below half records no winner, which leaves the place open for the rival to
        // take afterwards.
        race.PlayerEnters("Destination");
        Assert.Equal(0, CrossSceneState.winner);
        race.RivalEnters("Destination");
        Assert.Equal(2, CrossSceneState.winner);
        race.PlayerEnters("water");
        // The finish left the time scale at 0.2, so the 0.3 s swim uses 1.5 s of this wait. The
        // swim then puts the scale back to 1 and the panel follows in the time left.
        race.Test.StepSeconds(4.5f);

        Assert.True(race.LevelFailPanel.ActiveSelf);
        Assert.False(race.LevelCompletePanel.ActiveSelf);
    }

    [Fact]
    public void ARivalCrossingFirstIsNotOverwrittenByTheWinningBar()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        // 30 coins fill the bar to 29 * 0.0198 = 0.5742, a win on the bar alone, so only the order
        // of crossing can decide against the player.
        Collect(race, 30);

        race.RivalEnters("Destination");
        race.PlayerEnters("Destination");
        Assert.Equal(2, CrossSceneState.winner);
        race.PlayerEnters("water");
        race.Test.StepSeconds(4.5f);

        Assert.True(race.LevelFailPanel.ActiveSelf);
    }

    [Fact]
    public void AWinIsStoredTheMomentThePlayerCrossesTheLineFirst()
    {
        var race = new RaceFixture(new TestHost(), level: 4).Begin();
        Collect(race, 27);

        race.PlayerEnters("Destination");

        // The key is "l" with the number of the next level: winning level 4 stores 1 under "l5".
        // It is there at the crossing, before any contact with the pool.
        Assert.Equal(1, race.Test.Settings.GetInt("l5"));
    }

    [Fact]
    public void ARivalFirstOverTheLineUnlocksNothing()
    {
        var race = new RaceFixture(new TestHost(), level: 4).Begin();
        Collect(race, 30);

        race.RivalEnters("Destination");
        race.PlayerEnters("Destination");

        // Looks for the key itself, because reading it with a default of 0 could not tell a
        // missing entry from a stored 0.
        Assert.False(race.Test.Settings.HasKey("l5"));
    }

    [Fact]
    public void AWinnerInThePoolCompletesTheLevel()
    {
        var race = new RaceFixture(new TestHost(), level: 4).Begin();
        Collect(race, 27);
        race.PlayerEnters("Destination");

        race.PlayerEnters("water");
        race.Test.StepSeconds(4.5f);

        Assert.True(race.LevelCompletePanel.ActiveSelf);
        Assert.Equal(1, race.Test.Settings.GetInt("l5"));
        Assert.Contains("complete", race.Test.Host.Audio.History);
    }

    // Game time from the first coin (1 s = 60 frames at time scale 1):
    //
    //   frame  0          30              60            90
    //          coin       coin            |             |
    //          Star on ...................Star off      (second run ends, Star stays off)
    [Fact]
    public void TwoCoinsWithinASecondHideTheStarOneSecondAfterTheFirst()
    {
        var race = new RaceFixture(new TestHost()).Begin();

        race.PlayerEnters("Coin");
        Assert.True(race.Star.ActiveSelf);
        // A contact takes one frame itself. The second coin thus lands on frame 30, and the next
        // 29 frames reach 59 with the star still on; the single step after that is frame 60.
        race.Test.StepFrames(29);
        race.PlayerEnters("Coin");
        race.Test.StepFrames(29);
        Assert.True(race.Star.ActiveSelf);
        race.Test.Step();
        Assert.False(race.Star.ActiveSelf);
        // Runs on to frame 90, where the second coin's own second would end, to show that the star
        // is not switched on again.
        race.Test.StepFrames(30);

        Assert.False(race.Star.ActiveSelf);
    }

    // Game time from the first hurdle (0.35 s = 21 frames):
    //
    //   frame  0          10          21
    //          hurdle     hurdle      Cube off
    [Fact]
    public void TwoHurdlesWithinTheirTimeHideTheCubeAfterTheFirst()
    {
        var race = new RaceFixture(new TestHost()).Begin();

        race.PlayerEnters("Hurdle");
        Assert.True(race.Cube.ActiveSelf);
        Assert.True(CrossSceneState.speedbrake);
        // Counted as for the coins: 9 frames, 1 for the second contact and 10 more make 20 with
        // the cube still on. The next step is frame 21, so the second hurdle does not extend the
        // time.
        race.Test.StepFrames(9);
        race.PlayerEnters("Hurdle");
        race.Test.StepFrames(10);
        Assert.True(race.Cube.ActiveSelf);
        race.Test.Step();

        Assert.False(race.Cube.ActiveSelf);
    }

    [Fact]
    public void HurdlesAndBoostsAreDestroyedAtTheEndOfTheFrameCoinsOnlySwitchedOff()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        var coin = race.Test.Add(RaceFixture.Volume("Coin", new Vector3(50, 0, 0)));
        var hurdle = race.Test.Add(RaceFixture.Volume("Hurdle", new Vector3(60, 0, 0)));
        var boost = race.Test.Add(RaceFixture.Volume("NOS", new Vector3(70, 0, 0)));

        // The rules are called directly, so no frame passes before the first checks. Destruction
        // waits for the end of the frame, and the objects must still be whole until the step
        // below.
        race.Rules.OnTriggerEnter(coin);
        race.Rules.OnTriggerEnter(hurdle);
        race.Rules.OnTriggerEnter(boost);
        Assert.False(hurdle.IsDestroyed);
        Assert.False(boost.IsDestroyed);
        race.Test.Step();

        Assert.True(hurdle.IsDestroyed);
        Assert.True(boost.IsDestroyed);
        Assert.False(coin.IsDestroyed);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void TheFinishSlowsTheGameAndSwapsTheRiderForTheEndCamera()
    {
        var race = new RaceFixture(new TestHost()).Begin();

        race.PlayerEnters("Destination");

        Assert.Equal(0.2f, race.Test.Time.TimeScale);
        Assert.True(race.Body.ActiveSelf);
        // The body is hidden through its renderer alone; the object itself has to stay active.
        Assert.False(race.Body.GetComponent<MeshRenderer>().Enabled);
        // These checks find children by their index, so a change to the order of the fixture's
        // hierarchy would make them look at other objects.
        Assert.False(race.Player.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.False(race.Player.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.False(race.CanvasRoot.Transform.GetChild(10).GameObject.ActiveSelf);
        Assert.True(race.CanvasRoot.Transform.GetChild(9).GameObject.ActiveSelf);
        Assert.False(race.StartPlayer.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.True(race.StartPlayer.ActiveSelf);
        Assert.True(race.EndCam.ActiveSelf);
        Assert.True(race.DonutFake.ActiveSelf);
    }

    // Game time from the finish at time scale 0.2 (0.3 s of game time = 1.5 s real = 90 frames):
    //
    //   frame  0              89        90
    //          finish         held      ring detached, falls; swim animation on
    [Fact]
    public void TheRingIsReleasedWhereItIsPointThreeSecondsOfGameTimeAfterTheFinish()
    {
        var race = new RaceFixture(new TestHost());
        // The root is moved and turned so that the ring's world pose differs from its local one. A
        // release that kept the local values would then make the ring jump, and the distance and
        // angle checks would fail.
        race.PlayerRoot.Transform.Position = new Vector3(5, 2, 10);
        race.PlayerRoot.Transform.Rotation = Mathx.Euler(0, 90, 0);
        race.Begin();
        var ringPosition = race.DonutFake.Transform.Position;
        var ringRotation = race.DonutFake.Transform.Rotation;

        race.PlayerEnters("Destination");
        race.Test.StepFrames(89);
        Assert.Same(race.Player.Transform, race.DonutFake.Transform.Parent);
        Assert.True(race.DonutFake.GetComponent<Rigidbody>().IsKinematic);
        Assert.False(race.SwimAnim.GetComponent<Animator>().Enabled);
        race.Test.Step();

        Assert.Null(race.DonutFake.Transform.Parent);
        Assert.False(race.DonutFake.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(race.SwimAnim.GetComponent<Animator>().Enabled);
        Assert.True(Vector3.Distance(ringPosition, race.DonutFake.Transform.Position) < 1e-3f);
        Assert.True(Mathx.Angle(ringRotation, race.DonutFake.Transform.Rotation) < 0.01f);
        race.Test.StepSeconds(1f);
        Assert.True(race.DonutFake.Transform.Position.Y < ringPosition.Y);
    }

    /// <summary>
    /// The swim lasts 0.3 s of game time: 18 frames at scale 1, and 0.3 / 0.2 = 1.5 s or 90 frames
    /// at scale 0.2. Only the second row can show the scale being set back to 1, and with no finish
    /// crossed the level fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 18)]
    [InlineData(0.2f, 90)]
    public void ThePoolWithoutAFinishFailsAndTheSwimSetsTheTimeScaleBack(float timeScale, int swimFrames)
    {
        var race = new RaceFixture(new TestHost()).BeginRacing();
        race.Test.Time.TimeScale = timeScale;

        race.PlayerEnters("water");
        Assert.True(race.WaterSplash.ActiveSelf);
        Assert.False(race.EndCam.GetComponent<freezrotation>().Enabled);
        Assert.False(race.EndCam.GetComponent<CameraControllerNew>().Enabled);
        Assert.False(race.Control.ActiveSelf);
        race.Test.StepFrames(swimFrames - 1);
        Assert.True(race.StartPlayer.ActiveSelf);
        Assert.Equal(timeScale, race.Test.Time.TimeScale);
        race.Test.Step();

        Assert.False(race.StartPlayer.ActiveSelf);
        Assert.True(race.EndPlayer.ActiveSelf);
        Assert.Contains("complete", race.Test.Host.Audio.History);
        Assert.Equal(1f, race.Test.Time.TimeScale);
        race.Test.StepSeconds(4.5f);
        Assert.True(race.LevelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// Tags match whole and with their case, so "coin" does nothing where "Coin" counts. An empty
    /// expectation means that the contact had no effect.
    /// </summary>
    [Theory]
    [InlineData("Coin", "coin")]
    [InlineData("Hurdle", "brake")]
    [InlineData("Destination", "finish")]
    [InlineData("water", "pool")]
    [InlineData("NOS", "boost")]
    [InlineData("coin", "")]
    [InlineData("Finish", "")]
    [InlineData("Untagged", "")]
    public void OnlyTheVolumesOwnTagActs(string tag, string expected)
    {
        var race = new RaceFixture(new TestHost()).BeginRacing();

        race.PlayerEnters(tag);

        // Each effect is read from a mark it leaves, and the marks are joined, so a tag that set
        // off two effects would fail as surely as one that set off none.
        var effects = new List<string>();
        // Uses the health and not the bar, because the bar still shows 0 after the first coin.
        if (race.Rules.health != 0) effects.Add("coin");
        if (CrossSceneState.speedbrake) effects.Add("brake");
        if (race.Test.Time.TimeScale != 1f) effects.Add("finish");
        if (!race.Control.ActiveSelf) effects.Add("pool");
        // All three flags are needed; a boost that set only some of them would not be listed.
        if (CrossSceneState.SpeedNOS && CrossSceneState.AINOS && CrossSceneState.Randomspeed) effects.Add("boost");
        Assert.Equal(expected, string.Join(",", effects));
    }

    [Fact]
    public void ASecondBoostSetsTheThreeFlagsAgain()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        race.PlayerEnters("NOS");
        // Clears the flags by hand, so that finding them set again can only be the work of the
        // second contact.
        CrossSceneState.SpeedNOS = CrossSceneState.AINOS = CrossSceneState.Randomspeed = false;

        race.PlayerEnters("NOS");

        Assert.True(CrossSceneState.SpeedNOS);
        Assert.True(CrossSceneState.AINOS);
        Assert.True(CrossSceneState.Randomspeed);
    }
}
