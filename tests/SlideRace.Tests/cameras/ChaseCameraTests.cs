/*
 * Checks the chase camera first alone, behind a bare target with a rigid body, and then in a live
 * race. The isolated tests set the camera's fields, step the host until the smoothing has settled,
 * and compare position, rotation or distance with values worked out by hand. The race test holds
 * one steering button down and, on each tick, converts the camera's position into the slide's own
 * frame to compare it with the wall and the floor. Cross-scene state is reset before each test
 * because the race and the cameras run in one process.
 */
using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.Scenes.World;
using SlideRace.State;

namespace SlideRace.Tests.Cameras;

/// <summary>The chase camera's smoothed trailing, its failure cases, and the base's pointer and inversion rules.</summary>
[Collection(ProcessWideState.Name)]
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

    /// <summary>
    /// Builds the camera over the shared target. Switching off either flag leaves that reference
    /// null, which is how the cases without a target or body are made.
    /// </summary>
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

        // The target sits at the origin facing +Z, so an offset of (0, 2, 5) means 2 up and 5
        // behind, which is (0, 2, -5). The Z offset is a distance backwards, not a coordinate.
        Assert.True(Vector3.Distance(new Vector3(0, 2, -5), chase.Transform.Position) < 0.05f, chase.Transform.Position.ToString());
        var look = Mathx.LookRotation(target.Transform.Position - chase.Transform.Position, Vector3.UnitY);
        Assert.True(Mathx.Angle(look, chase.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void TheCameraSwingsRoundBehindATurnedTarget()
    {
        var chase = Chase(new Vector3(0, 2, 5));
        // Lets the camera settle behind the first heading, so the second wait measures only the
        // swing.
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
            // The target is moved through its transform and the test sets no velocity on the body.
            // A step of 10 times the frame time gives 10 units per second, and the multiplier of
            // 0.5 turns that into 5 extra units of distance.
            target.Transform.Position += new Vector3(0, 0, 10f * TestHost.Frame);
            test.Step();
        }

        // 10 units per second adds 5 to the base distance of 5.
        Assert.Equal(10f, chase.usedDistance, 1);
    }

    /// <summary>
    /// The distance is treated as degrees, so a goal is reached at its equivalent nearest the
    /// start: 350 - 360 = -10 and -200 + 360 = 160, while 100 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(350f, -10f)]
    [InlineData(-200f, 160f)]
    public void TheDistanceIsSmoothedTheShorterWayRoundAsAnAngle(float goal, float settled)
    {
        var chase = Chase(new Vector3(0, 0, goal));

        test.Step();
        // After a single frame the sign already shows which way round the smoothing went, before
        // it has settled.
        Assert.Equal(MathF.Sign(settled), MathF.Sign(chase.usedDistance));
        test.StepSeconds(5f);

        Assert.Equal(settled, chase.usedDistance, 1);
        var flat = chase.Transform.Position - target.Transform.Position;
        // A negative distance puts the camera on the other side of the target, so the length is
        // compared with the absolute value: 10 for -10.
        Assert.Equal(MathF.Abs(settled), new Vector2(flat.X, flat.Z).Length(), 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void WithoutTargetOrBodyTheCameraDoesNotMove(bool withTarget, bool withBody)
    {
        var chase = Chase(new Vector3(0, 2, 5), withTarget: withTarget, withBody: withBody);
        // A pose away from both the origin and the follow position, so any attempt to follow or
        // look at the target would show.
        chase.Transform.Position = new Vector3(1, 2, 3);
        var rotation = Mathx.Euler(10, 20, 0);
        chase.Transform.Rotation = rotation;

        test.StepSeconds(1f);

        Assert.Equal(new Vector3(1, 2, 3), chase.Transform.Position);
        Assert.True(Mathx.Angle(rotation, chase.Transform.Rotation) < 0.01f);
        // A missing reference must be handled quietly; an exception logged each frame would also
        // leave the camera still.
        Assert.Empty(test.Log.Errors);
    }

    /// <summary>
    /// With both set, Escape releases the pointer first and hideCursor takes it back, so the frame
    /// ends hidden and locked. With neither set, the last two rows show the earlier state being
    /// left alone.
    /// </summary>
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

    [Theory]
    [InlineData("left", false)]
    [InlineData("right", false)]
    [InlineData("left", true)]
    public void InTheRaceTheChaseCameraStaysInsideTheSlideWhileTheRiderHoldsToOneSide(string side, bool farCamera)
    {
        var race = LiveRace.Open(4).StartRacing();
        if (farCamera) race.Controller.changeCam();
        var hold = side == "left" ? race.Pilot.LeftButton : race.Pilot.RightButton;
        // The button is never released, so the rider presses against one side for the whole run.
        hold.Hold(true);
        var path = race.Test.Host.FindWithTag("MainPath").GetComponent<SplinePath>();
        // From this path parameter on, the wall and floor checks and the widest reading are
        // skipped.
        float mouthP = 0.985f;
        int ticks = 0;
        float widest = 0;

        bool finished = race.Test.StepUntil(() =>
        {
            if (race.Rules.EndCam.ActiveSelf) return true;
            // The rider's place on the path is the passed time plus the offset, wrapped in the
            // player's own mode so that it matches the parameter the path expects.
            float p = SplinePath.WrapParameter(race.Player.passedTime + race.Player.offSet, race.Player.wrapMode);
            var cam = race.Test.Host.MainCamera.Transform.Position;
            if (p < mouthP)
            {
                var local = InSlideFrame(path, cam, p);
                widest = MathF.Max(widest, MathF.Abs(local.X));
                Assert.True(MathF.Abs(local.X) <= SlideMeshBuilder.HalfWidth - 0.2f, $"tick {ticks}: the camera is {local.X:0.00} across the slide, in or past its wall");
                // The floor's height depends on how far across the camera is, so the 0.3 clearance
                // is measured from the surface at that X, not from the centre line.
                Assert.True(local.Y >= SlideMeshBuilder.SurfaceHeight(local.X) + 0.3f, $"tick {ticks}: the camera is {local.Y:0.00} above the slide's floor at {local.X:0.00} across, under it (p {p:0.0000}, {local.Z:0.00} along)");
            }
            ticks++;
            return false;
        }, maxRealSeconds: 60);

        Assert.True(finished, "the rider never reached the finish");
        // Guards against a run that ends almost at once and so checks next to nothing.
        Assert.True(ticks > 1000);
        // The rider was at the side of the slide, so the camera was pushed to its wall and held there.
        Assert.True(widest > 3f, $"the camera never went wider than {widest:0.00}");
    }

    /// <summary>A point in the frame of the slide's centre line where it passes nearest, searching behind the rider.</summary>
    static Vector3 InSlideFrame(SplinePath path, Vector3 point, float riderP)
    {
        float best = riderP, bestDistance = float.MaxValue;
        // Samples 401 points from 0.08 behind the rider to 0.01 ahead, since the camera trails.
        // With the rider at 0.5 that is 0.42 to 0.51 in steps of 0.000225. Near the start the
        // lower end is clamped to 0.
        for (int i = 0; i <= 400; i++)
        {
            float p = Math.Max(0f, riderP - 0.08f + 0.09f * i / 400);
            float d = Vector3.DistanceSquared(path.PositionAt(p), point);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        // The inverse orientation turns the world offset into slide axes: X across, Y above the
        // centre line and Z along it.
        return Vector3.Transform(point - path.PositionAt(best), Quaternion.Inverse(path.OrientationAt(best)));
    }
}
