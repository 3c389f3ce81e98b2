/*
 * Drives a headless race through RaceFixture, feeds it contacts by name ("Destination" for the
 * finish, "water" for the pool), steps frames and checks what the contacts changed. The result
 * travels in the static CrossSceneState.winner: 0 is undecided, 1 the player, 2 a rival. Because
 * that state outlives a test, the constructor resets it, and the shared collection keeps tests
 * that use it from running at once. Contacts act partly at once and partly after a delay in game
 * time, so the number of frames stepped between contact and assertion matters.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.Rivals;
using SlideRace.State;

namespace SlideRace.Tests.Rivals;

/// <summary>A rival at the finish and in the pool: the winner rule, its ring, its swim, and the end of the slow motion.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RivalRacerTests
{
    public RivalRacerTests() => CrossSceneState.Reset();

    [Fact]
    public void TheRivalsStartStepResetsTheWinner()
    {
        // Starts from a value other than 0, so the assertion passes only if the step really wrote
        // the field.
        CrossSceneState.winner = 2;
        var race = new RaceFixture(new TestHost()).Open();
        // Rules is off before the first step, so the reset has to come from another component.
        race.Rules.Enabled = false;

        race.Test.Step();

        Assert.Equal(0, CrossSceneState.winner);
    }

    [Fact]
    public void ARivalCrossingAfterThePlayersWinLeavesIt()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        race.HealthBar.FillAmount = 0.6f;
        race.PlayerEnters("Destination");
        // Checked before the rival crosses: the case only means something once the race is already
        // decided.
        Assert.Equal(1, CrossSceneState.winner);

        race.RivalEnters("Destination");

        Assert.Equal(1, CrossSceneState.winner);
    }

    [Fact]
    public void TheFirstRivalAcrossWinsAndASecondRivalLeavesIt()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        var second = new AIPlayer
        {
            StartPlayer = new GameObject("Start2"),
            EndPlayer = new GameObject("End2"),
            donutfake = new GameObject("Ring2") { Components = { new Rigidbody() } },
            swimAnim = new GameObject("Swim2") { Components = { new Animator() } },
            WaterSplash = new GameObject("Splash2"),
            namebox = new GameObject("Name2"),
        };
        var rider = new GameObject("Rival2")
        {
            Children = { second.StartPlayer, second.EndPlayer, second.donutfake, second.swimAnim, second.WaterSplash, second.namebox },
            Components = { second, new MeshRenderer(), new SphereCollider(), new Rigidbody() },
        };
        rider.Transform.Position = new Vector3(-20, 0, 0);
        race.Test.Add(rider);
        // This step has to come before any crossing: a rival's start step sets winner to 0, so a
        // second rival starting later would wipe out the first one's win.
        race.Test.Step();

        race.RivalEnters("Destination");
        Assert.Equal(2, CrossSceneState.winner);
        race.Enters(rider, "Destination");

        Assert.Equal(2, CrossSceneState.winner);
    }

    // Game time from the rival's finish contact at time scale 1 (0.3 s = 18 frames):
    //
    //   frame  0                               17       18
    //          mesh off, ring shown, name off  held     ring detached and falling, swim animation on
    [Fact]
    public void AtTheFinishTheRivalHidesItsMeshAndNameAndReleasesItsRingLater()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        var ringBefore = race.RivalDonut.Transform.Position;

        race.RivalEnters("Destination");
        Assert.True(race.Rival.ActiveSelf);
        Assert.False(race.Rival.GetComponent<MeshRenderer>().Enabled);
        Assert.True(race.RivalDonut.ActiveSelf);
        Assert.False(race.RivalNamebox.ActiveSelf);
        Assert.Equal(1f, race.Test.Time.TimeScale);
        Assert.False(race.EndCam.ActiveSelf);
        // Stops one frame short of the release, so the ring must still hang on the rival; the
        // single step after it pins the delay to exactly 18 frames.
        race.Test.StepFrames(17);
        Assert.Same(race.Rival.Transform, race.RivalDonut.Transform.Parent);
        race.Test.Step();

        Assert.Null(race.RivalDonut.Transform.Parent);
        Assert.False(race.RivalDonut.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(race.RivalSwim.GetComponent<Animator>().Enabled);
        // Detaching must keep the ring's place in the world. The tolerance of 0.01 leaves room for
        // the first tick of falling, but not for a jump to the parent's local coordinates.
        Assert.True(Vector3.Distance(ringBefore, race.RivalDonut.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void TheRivalsPoolContactSwimsButDecidesNothing()
    {
        var race = new RaceFixture(new TestHost()).BeginRacing();

        race.RivalEnters("water");
        Assert.True(race.RivalSplash.ActiveSelf);
        race.Test.StepFrames(18);
        Assert.False(race.RivalStartPlayer.ActiveSelf);
        Assert.True(race.RivalEndPlayer.ActiveSelf);
        // Runs well past the swim's start, so that an outcome set off with a delay would show up
        // too.
        race.Test.StepSeconds(5f);

        Assert.Equal(0, CrossSceneState.winner);
        Assert.True(race.Control.ActiveSelf);
        Assert.False(race.LevelFailPanel.ActiveSelf);
        Assert.False(race.LevelCompletePanel.ActiveSelf);
        Assert.DoesNotContain("complete", race.Test.Host.Audio.History);
    }

    // The player finishes first (time scale 0.2), then the rival reaches the pool before the player does:
    //
    //   frame  0              1                 90 (0.3 s of game time = 1.5 s real)
    //          player finish  rival in pool     rival swims, time scale back to 1
    [Fact]
    public void ARivalsSwimEndsThePlayersSlowMotionEarly()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        race.PlayerEnters("Destination");
        Assert.Equal(0.2f, race.Test.Time.TimeScale);

        race.RivalEnters("water");
        // The swim's delay counts game time: at scale 0.2 a frame of 1/60 s adds 1/300 s, so 89
        // frames give about 0.297 s and the 90th reaches 0.3 s.
        race.Test.StepFrames(89);
        Assert.Equal(0.2f, race.Test.Time.TimeScale);
        race.Test.Step();

        Assert.Equal(1f, race.Test.Time.TimeScale);
        Assert.True(race.RivalEndPlayer.ActiveSelf);
    }
}
