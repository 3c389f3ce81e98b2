using System.Numerics;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>The gamepad's stick and D-pad steer as the arrow keys do.</summary>
[Collection(ProcessWideState.Name)]
public sealed class GamepadSteeringTests
{
    public GamepadSteeringTests() => CrossSceneState.Reset();

    static RaceFixture Race() => new RaceFixture(new TestHost()).Begin();

    static float SideX(RaceFixture race) => race.Player.Transform.LocalPosition.X;

    [Theory]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(-0.25f, 0f, 0f)]
    [InlineData(0.2f, 0.9f, 0f)]
    [InlineData(0.26f, 0f, 1f)]
    [InlineData(-0.26f, 0f, -1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-0.7f, -0.7f, -1f)]
    public void TheStickSteersOnlyPastItsDeadZoneAtTheKeysSpeed(float stickX, float stickY, float direction)
    {
        var race = Race();
        race.Test.Input.SetStick(new Vector2(stickX, stickY));
        race.Test.Step();
        float start = SideX(race);

        race.Test.StepFrames(10);

        // Full speed or none: a light push past the dead zone steers as fast as a key.
        Assert.Equal(start + direction * 10 * race.Controller.LeftRightTurnSpeed * TestHost.Frame, SideX(race), 4);
    }

    [Theory]
    [InlineData(Key.PadLeft, -1)]
    [InlineData(Key.PadRight, 1)]
    public void TheDpadSteersWhileHeldAndItsReleaseStopsTheRider(Key key, int side)
    {
        var race = Race();
        race.Test.Input.PressKey(key);
        race.Test.StepFrames(10);
        Assert.True(SideX(race) * side > 0);

        race.Test.Input.ReleaseKey(key);
        race.Test.Step();
        float stopped = SideX(race);
        race.Test.StepFrames(10);
        Assert.Equal(stopped, SideX(race));
        Assert.False(race.Controller.IsLeft || race.Controller.IsRight);
    }

    [Fact]
    public void LettingGoOfTheStickStopsButAnArrowStillHeldKeepsSteering()
    {
        var race = Race();
        race.Test.Input.PressKey(Key.LeftArrow);
        race.Test.Input.SetStick(new Vector2(-1, 0));
        race.Test.StepFrames(5);

        // The pad goes away (unplugged): its stick is released, the key still holds.
        race.Test.Input.SetStick(Vector2.Zero);
        race.Test.Step();
        Assert.True(race.Controller.IsLeft);

        race.Test.Input.ReleaseKey(Key.LeftArrow);
        race.Test.Step();
        Assert.False(race.Controller.IsLeft);
    }

    [Fact]
    public void AFlickOfTheStickBetweenTwoTicksStillCounts()
    {
        var race = Race();
        // Out and back within one drawn frame that runs no tick: the next tick sees the push, the one after the release.
        race.Test.Input.SetStick(new Vector2(1, 0));
        race.Test.Input.SetStick(Vector2.Zero);
        race.Test.Step();
        Assert.True(race.Controller.IsRight);
        race.Test.Step();
        Assert.False(race.Controller.IsRight);
    }
}
