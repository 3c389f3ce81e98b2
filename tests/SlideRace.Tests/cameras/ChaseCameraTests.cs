using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Cameras;

/// <summary>The chase camera's smoothed trailing, its failure cases, and the base's pointer and inversion rules.</summary>
public sealed class ChaseCameraTests
{
    readonly TestHost test = new();
    readonly GameObject target;
    readonly Rigidbody body;

    public ChaseCameraTests()
    {
        CrossSceneState.Reset();
        body = new Rigidbody();
        target = test.Add(new GameObject("Rider") { Components = { body } });
    }

    SmoothFollowCamera Chase(Vector3 offset, float distanceSnapTime = 0.2f, bool withTarget = true, bool withBody = true)
    {
        var chase = new SmoothFollowCamera
        {
            target = withTarget ? target : null,
            targetRigidbody = withBody ? body : null,
            offset = offset,
            distanceSnapTime = distanceSnapTime,
        };
        test.Add(new GameObject("ChaseCam") { Components = { new Camera(), chase } });
        return chase;
    }

    [Fact]
    public void TheCameraSettlesBehindAndAboveTheTargetLookingAtIt()
    {
        var chase = Chase(new Vector3(0, 2, 5));

        test.StepSeconds(6f);

        Assert.True(Vector3.Distance(new Vector3(0, 2, -5), chase.Transform.Position) < 0.05f, chase.Transform.Position.ToString());
        var look = Mathx.LookRotation(target.Transform.Position - chase.Transform.Position, Vector3.UnitY);
        Assert.True(Mathx.Angle(look, chase.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void TheCameraSwingsRoundBehindATurnedTarget()
    {
        var chase = Chase(new Vector3(0, 2, 5));
        test.StepSeconds(3f);

        target.Transform.Rotation = Mathx.Euler(0, 90, 0);
        test.StepSeconds(4f);

        // Facing +X, "behind" is toward -X.
        Assert.True(Vector3.Distance(new Vector3(-5, 2, 0), chase.Transform.Position) < 0.1f, chase.Transform.Position.ToString());
    }

    [Fact]
    public void SpeedLengthensTheDistance()
    {
        var chase = Chase(new Vector3(0, 0, 5));
        chase.distanceMultiplier = 0.5f;

        for (int i = 0; i < 240; i++)
        {
            target.Transform.Position += new Vector3(0, 0, 10f * TestHost.Frame);
            test.Step();
        }

        // 10 units per second adds 5 to the base distance of 5.
        Assert.Equal(10f, chase.usedDistance, 1);
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(350f, -10f)]
    [InlineData(-200f, 160f)]
    public void TheDistanceIsSmoothedTheShorterWayRoundAsAnAngle(float goal, float settled)
    {
        var chase = Chase(new Vector3(0, 0, goal));

        test.Step();
        Assert.Equal(MathF.Sign(settled), MathF.Sign(chase.usedDistance));
        test.StepSeconds(5f);

        Assert.Equal(settled, chase.usedDistance, 1);
        var flat = chase.Transform.Position - target.Transform.Position;
        Assert.Equal(MathF.Abs(settled), new Vector2(flat.X, flat.Z).Length(), 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void WithoutTargetOrBodyTheCameraDoesNotMove(bool withTarget, bool withBody)
    {
        var chase = Chase(new Vector3(0, 2, 5), withTarget: withTarget, withBody: withBody);
        chase.Transform.Position = new Vector3(1, 2, 3);
        var rotation = Mathx.Euler(10, 20, 0);
        chase.Transform.Rotation = rotation;

        test.StepSeconds(1f);

        Assert.Equal(new Vector3(1, 2, 3), chase.Transform.Position);
        Assert.True(Mathx.Angle(rotation, chase.Transform.Rotation) < 0.01f);
        Assert.Empty(test.Log.Errors);
    }

    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(false, false, false, true, false)]
    public void EscapeReleasesThePointerAndHideCursorTakesItAgainInTheSameFrame(bool hideCursor, bool escape, bool lockedBefore, bool visibleAfter, bool lockedAfter)
    {
        var chase = Chase(new Vector3(0, 2, 5));
        chase.hideCursor = hideCursor;
        test.Input.CursorLocked = lockedBefore;
        test.Input.CursorVisible = !lockedBefore;
        if (escape) test.Input.PressKey(Key.Escape);

        test.Step();

        Assert.Equal(visibleAfter, test.Input.CursorVisible);
        Assert.Equal(lockedAfter, test.Input.CursorLocked);
    }

    [Theory]
    [InlineData(false, 2.5f, 2.5f)]
    [InlineData(true, 2.5f, -2.5f)]
    [InlineData(true, -1f, 1f)]
    public void TryInvertNegatesOnlyWhenMovementIsInverted(bool invert, float value, float expected)
    {
        var chase = Chase(Vector3.Zero);
        chase.invertMovement = invert;

        Assert.Equal(expected, chase.TryInvert(value));
    }
}
