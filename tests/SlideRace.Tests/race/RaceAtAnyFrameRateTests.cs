/*
 * Plays seeded races in the game's own play scene and checks that the length of a drawn frame does
 * not change the outcome and that nothing left by one race reaches the next. RaceRun plays whole
 * races on autopilot for the comparison, while the nested Race installs the game on a test host
 * for tests that press buttons, touch the screen or send contacts. CrossSceneState outlives a
 * scene load, so it is reset before each test, and the restart tests leave it dirty on purpose.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>The race is the same race at any drawing rate, and nothing of one race leaks into the next.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceAtAnyFrameRateTests
{
    public RaceAtAnyFrameRateTests() => CrossSceneState.Reset();

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(1)]
    [InlineData(20)]
    public void TheSameSeededRaceEndsTheSameAtElevenThirtySixtyAndAHundredFortyFourFramesASecond(int level)
    {
        // The race at 60 frames is the yardstick. The game advances in ticks of 1/60 s whatever is
        // drawn: at 30 frames a second a frame covers two ticks, at 144 some frames run none.
        // Coins and tick counts must therefore match exactly, without a tolerance.
        var atSixty = RaceRun.Play(level, autopilot: true, frame: 1f / 60f);
        Assert.True(atSixty.Finished);
        foreach (float frame in new[] { 1f / 11f, 1f / 30f, 1f / 144f })
        {
            var other = RaceRun.Play(level, autopilot: true, frame: frame);
            string rate = $"at {1f / frame:0} frames a second";
            Assert.True(other.Finished, rate);
            Assert.True(atSixty.Won == other.Won, $"{rate} the race was {(other.Won ? "won" : "lost")}");
            Assert.True(atSixty.Coins == other.Coins, $"{rate}: {other.Coins} coins against {atSixty.Coins}");
            Assert.True(atSixty.RaceTicks == other.RaceTicks, $"{rate}: {other.RaceTicks} ticks against {atSixty.RaceTicks}");
        }
    }

    sealed class Race
    {
        public Race(int level = 1)
        {
            // Set before Install, whose first scene is the play scene, so the level is in place
            // when that scene starts.
            CrossSceneState.LevelNo = level;
            Test = new TestHost(seed: 3);
            SlideRaceGame.Install(Test.Host, new GameOptions { FirstScene = "PlayScene", Assets = SharedAssets.Game });
        }

        public TestHost Test { get; }
        /// <summary>
        /// This and the two below search on each read, so after a restart they give the objects of
        /// the scene now loaded and not those of the old race.
        /// </summary>
        public CONTROLLER Controller => Test.Host.FindObjectOfType<CONTROLLER>();
        public playerC Rules => Test.Host.FindObjectOfType<playerC>();
        public SplineAnimator PlayerMotion => Controller.PlayerRoot.GetComponent<SplineAnimator>();

        /// <summary>Steps to "GO!" (the player's motion let go) and then the given ticks more.</summary>
        public void RunPastGo(int ticks)
        {
            Assert.True(Test.StepUntil(() => PlayerMotion.Enabled, maxRealSeconds: 10));
            Test.StepFrames(ticks);
        }
    }

    [Fact]
    public void ABoostFlagStillSetWhenTheResultPanelShowsDoesNotReachTheNextRace()
    {
        var race = new Race();
        race.RunPastGo(1);
        Assert.True(race.Test.StepUntil(() => race.Controller.LevelFailPanel.ActiveSelf || race.Controller.LevelCompletePanel.ActiveSelf, 120));
        // Set by hand once the race is over, like a boost caught at its very end. A leak would
        // show in the flag or in a speed other than cruising, both read 30 ticks into the new
        // race.
        CrossSceneState.SpeedNOS = true;
        CrossSceneState.AINOS = true;
        CrossSceneState.Randomspeed = true;

        race.Controller.OnUiButtons("Restart");
        race.RunPastGo(30);

        Assert.False(CrossSceneState.SpeedNOS);
        Assert.Equal(SplineAnimator.CruiseSpeed, race.PlayerMotion.speed, 5);
    }

    [Fact]
    public void AHurdleJustBeforePauseAndRestartLeavesTheNewRaceUnbraked()
    {
        var race = new Race();
        race.RunPastGo(60);
        // A bare object is enough, because the rules go by its tag.
        race.Rules.OnTriggerEnter(new GameObject("hurdle") { Tag = "Hurdle" });
        race.Controller.OnUiButtons("Pause");
        // The pause panel comes one second after the press, so 1.2 s is just past it.
        race.Test.StepSeconds(1.2f);
        Assert.True(race.Controller.PausePanel.ActiveSelf);

        race.Controller.OnUiButtons("Restart");
        race.RunPastGo(1);

        Assert.False(CrossSceneState.speedbrake);
        Assert.Equal(SplineAnimator.CruiseSpeed, race.PlayerMotion.speed, 5);
    }

    [Fact]
    public void ThePlayerStartsFromTheSceneStartSpeedNotTheComponentDefault()
    {
        // No step is run, so the speed read is the one the scene starts with.
        var race = new Race();
        Assert.Equal(SplineAnimator.CruiseSpeed, race.PlayerMotion.speed, 5);
    }

    //   real s   0     0.5     1.0
    //   frame    |------|-------|
    //            ^ Pause        ^ the pause panel, with the second half-second frame
    [Fact]
    public void ThePausePanelComesAfterOneSecondEvenWithHalfSecondFrames()
    {
        var race = new Race();
        race.RunPastGo(10);

        race.Controller.OnUiButtons("Pause");
        // Each long frame has to count in full; if it were cut short, two of them would not make
        // up the second.
        race.Test.Step(0.5f);
        Assert.False(race.Controller.PausePanel.ActiveSelf);
        race.Test.Step(0.5f);

        Assert.True(race.Controller.PausePanel.ActiveSelf);
    }

    [Fact]
    public void TouchingThePoolAgainWhileSwimmingStartsNoSecondLevelEnd()
    {
        var race = new Race();
        race.RunPastGo(10);
        var water = new GameObject("pool") { Tag = "water" };
        var controller = race.Controller;

        race.Rules.OnTriggerEnter(water);
        race.Test.StepSeconds(2f);
        race.Rules.OnTriggerEnter(water);
        Assert.True(race.Test.StepUntil(() => controller.LevelFailPanel.ActiveSelf, 10));
        bool coveredAfterwards = false;
        for (int i = 0; i < 300; i++)
        {
            race.Test.Step();
            // Gathered over all 300 frames, so a card that came back for a single frame is caught
            // too.
            coveredAfterwards |= controller.adpanel.ActiveSelf;
        }

        Assert.False(coveredAfterwards, "the break card came back over the result panel");
    }

    [Theory]
    [InlineData(1f / 11f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void TheOnScreenHoldButtonSteersEveryTickItIsHeldAtAnyFrameRate(float frame)
    {
        var race = new Race();
        race.RunPastGo(30);
        var left = race.Test.Host.Find("LeftButton").GetComponent<UIRect>().ScreenRect;
        var rider = race.Controller.Player.Transform;
        float before = rider.LocalPosition.X;

        race.Test.Touch(TouchPhase.Began, left.X + left.Width / 2, left.Y + left.Height / 2);
        int heldTicks = 0;
        // Holds the button while less than 0.25 s has been drawn, which is three frames at 11 a
        // second. Step returns the ticks it ran, and their sum, not the frame count, gives the
        // distance expected below: one tick moves the rider by the turn speed / 60.
        for (int i = 0; i * frame < 0.25f; i++) heldTicks += race.Test.Step(frame);
        race.Test.Touch(TouchPhase.Ended, left.X + left.Width / 2, left.Y + left.Height / 2);
        // Ten more frames after the release: if the rider still steered, the distance would exceed
        // what the held ticks account for.
        race.Test.StepFrames(10, frame);

        float moved = before - rider.LocalPosition.X;
        Assert.Equal(heldTicks * race.Controller.LeftRightTurnSpeed / 60f, moved, 3);
    }
}
