/*
 * Checks how the steering buttons look and behave when the rider stands at a wall. Each case
 * starts a race, sets the rider's sideways position by hand, steps once so the shade can react,
 * and compares the buttons with the bright colour read beforehand. The rider is then put back in
 * the middle to show that the dimming is undone.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;

namespace SlideRace.Tests.Race;

/// <summary>The steering buttons at the slide's walls: dimmed where the way is shut, never taken away.</summary>
[Collection(ProcessWideState.Name)]
public sealed class SteeringButtonShadeTests
{
    [Theory]
    [InlineData(3.7f, false, true)]
    [InlineData(-3.7f, true, false)]
    [InlineData(0f, false, false)]
    public void AgainstAWallThatWaysButtonIsDimmedButStaysAndAnswers(float sideX, bool leftDim, bool rightDim)
    {
        var race = LiveRace.Open(3).StartRacing();
        race.Test.Step();
        var shade = race.Test.Host.FindObjectOfType<SteeringButtonShade>();
        var rider = race.Controller.Player.Transform;
        // Read from the right button before the rider is moved, and later expected of the left one
        // too, so both must share one bright colour.
        var bright = shade.RightButton.Color;

        rider.LocalPosition = rider.LocalPosition with { X = sideX };
        race.Test.Step();

        Assert.Equal(leftDim, shade.LeftDimmed);
        Assert.Equal(rightDim, shade.RightDimmed);
        foreach (var button in new[] { shade.LeftButton, shade.RightButton })
        {
            Assert.True(button.GameObject.ActiveInHierarchy);
            Assert.True(button.GetComponent<UIHoldButton>().IsActiveAndEnabled);
        }
        var dimmed = rightDim ? shade.RightButton : leftDim ? shade.LeftButton : null;
        if (dimmed != null) Assert.True(dimmed.Color.A < bright.A && dimmed.Color.A > 0);

        // Back inside the band, both buttons are bright again.
        rider.LocalPosition = rider.LocalPosition with { X = 0 };
        race.Test.Step();
        Assert.False(shade.LeftDimmed || shade.RightDimmed);
        Assert.Equal(bright, shade.RightButton.Color);
        Assert.Equal(bright, shade.LeftButton.Color);
    }
}
