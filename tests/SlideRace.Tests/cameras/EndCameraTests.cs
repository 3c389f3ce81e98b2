/*
 * Checks how a camera follows its target frame by frame: what share of the distance and turn it
 * covers, where it looks, and when it stays put. The follower tests build a lone camera through
 * Follower, step the host, and compare its transform with values worked out by hand or through
 * Mathx. Separate tests turn a spinning camera, and play a race through RaceFixture or LiveRace to
 * check the end camera there. CrossSceneState and CameraControllerNew.Instance are static, so the
 * collection keeps these tests from running beside others in it.
 */
using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Cameras;

/// <summary>The end camera's follower and rotation reset, and the spinning camera.</summary>
[Collection(ProcessWideState.Name)]
public sealed class EndCameraTests
{
    readonly TestHost test = new();
    readonly GameObject target;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with reset static state,
    /// its own host and a target 16 units along X.
    /// </summary>
    public EndCameraTests()
    {
        CrossSceneState.Reset();
        target = test.Add(new GameObject("Target"));
        target.Transform.Position = new Vector3(16, 0, 0);
    }

    /// <summary>
    /// With the default fractions of 1 the camera reaches its goal position and full turn in a
    /// single frame; tests of gradual motion pass smaller ones.
    /// </summary>
    CameraControllerNew Follower(float positionLerp = 1f, float rotationLerp = 1f, bool freeze = false, Vector3 rotationOffset = default, Vector3 positionOffset = default)
    {
        var follower = new CameraControllerNew
        {
            _Target = target,
            _PositionOffset = positionOffset,
            _PositionLerpMod = positionLerp,
            _RotationOffset = rotationOffset,
            _RotationLerpMod = rotationLerp,
        };
        var cam = new GameObject("EndCam") { Components = { new Camera() } };
        // The reset component goes on ahead of the follower, since the halfway test needs each
        // frame's turn to start from identity.
        if (freeze) cam.AddComponent(new freezrotation());
        cam.AddComponent(follower);
        test.Add(cam);
        return follower;
    }

    /// <summary>
    /// The fraction applies per frame, not per second, so the distance runs 16, 8, 4, 2, 1, 0.5,
    /// 0.25 even when game time almost stands still.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0.00001f)]
    public void APositionFractionOfAHalfHalvesTheDistanceEveryFrameAtAnyTimeScale(float timeScale)
    {
        var follower = Follower(positionLerp: 0.5f);
        test.Time.TimeScale = timeScale;

        for (int frame = 1; frame <= 6; frame++)
        {
            test.Step();
            Assert.Equal(16f / MathF.Pow(2, frame), Vector3.Distance(target.Transform.Position, follower.Transform.Position), 4);
        }
    }

    /// <summary>
    /// A fraction of 1.5 must not overshoot and -0.5 must not back away: the first lands on the
    /// target (distance 0), the second leaves the camera 16 units off and unturned.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, 16f)]
    [InlineData(0f, 16f)]
    public void FractionsOutsideZeroToOneActAsTheirBound(float fraction, float distanceAfter)
    {
        // The look point lies to the side, so a turn shows.
        var follower = Follower(positionLerp: fraction, rotationLerp: fraction, rotationOffset: new Vector3(5, 0, 0));

        test.StepFrames(3);

        Assert.Equal(distanceAfter, Vector3.Distance(target.Transform.Position, follower.Transform.Position), 4);
        float turned = Mathx.Angle(Quaternion.Identity, follower.Transform.Rotation);
        Assert.Equal(fraction >= 1f, turned > 1f);
    }

    /// <summary>
    /// The position comes first: (3, 0, 10) plus (0, 3, -6) gives (3, 3, 4). The look point is (3,
    /// 2, 10), so the view direction is (0, -1, 6); measured from the old position it would differ.
    /// </summary>
    [Fact]
    public void TheCameraLooksFromItsNewPositionAtTheLookPoint()
    {
        var follower = Follower(rotationOffset: new Vector3(0, 2, 0), positionOffset: new Vector3(0, 3, -6));
        target.Transform.Position = new Vector3(3, 0, 10);

        test.Step();

        var look = Mathx.LookRotation(target.Transform.Position + new Vector3(0, 2, 0) - follower.Transform.Position, Vector3.UnitY);
        Assert.Equal(new Vector3(3, 3, 4), follower.Transform.Position);
        Assert.True(Mathx.Angle(look, follower.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheRotationResetTheOrientationIsHalfwayFromIdentityEveryFrame(bool targetMoves)
    {
        // The offset of 5 along Z keeps the look direction well away from zero length as the
        // camera closes in on the target.
        var follower = Follower(positionLerp: 0.3f, rotationLerp: 0.5f, freeze: true, rotationOffset: new Vector3(0, 0, 5));

        for (int frame = 0; frame < 20; frame++)
        {
            if (targetMoves) target.Transform.Position += new Vector3(0, 0.2f, 0.5f);
            test.Step();
            var look = Mathx.LookRotation(target.Transform.Position + new Vector3(0, 0, 5) - follower.Transform.Position, Vector3.UnitY);
            var halfway = Mathx.Slerp(Quaternion.Identity, look, 0.5f);
            Assert.True(Mathx.Angle(halfway, follower.Transform.Rotation) < 0.05f, $"frame {frame}");
        }
    }

    /// <summary>
    /// The camera sits on the target from the first frame, so the look direction stays (5, 0, 0), a
    /// 90 degree turn. Two halvings leave 45 and then 22.5 degrees, a quarter of the full angle.
    /// </summary>
    [Fact]
    public void WithoutTheRotationResetTheTurnCarriesOver()
    {
        var follower = Follower(rotationLerp: 0.5f, rotationOffset: new Vector3(5, 0, 0));

        test.StepFrames(2);

        var look = Mathx.LookRotation(new Vector3(5, 0, 0), Vector3.UnitY);
        float full = Mathx.Angle(Quaternion.Identity, look);
        Assert.Equal(full / 4f, Mathx.Angle(look, follower.Transform.Rotation), 1);
    }

    [Fact]
    public void AMissingOrDestroyedTargetLeavesTheCameraWhereItIs()
    {
        var follower = Follower();
        follower._Target = null;
        follower.Transform.Position = new Vector3(1, 2, 3);
        test.StepFrames(3);
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);

        follower._Target = target;
        test.Host.Destroy(target);
        // Destruction takes effect at the end of the frame; the camera still follows in that frame.
        test.Step();
        // The step above may have moved the camera, so it is put back at a known place before the
        // frames without a target.
        follower.Transform.Position = new Vector3(1, 2, 3);
        test.StepFrames(3);

        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
        Assert.Empty(test.Log.Errors);
    }

    /// <summary>
    /// No frame is stepped here: the instance must already be set once the object is added, and a
    /// later follower replaces an earlier one.
    /// </summary>
    [Fact]
    public void TheCreationStepMakesTheFollowerTheInstance()
    {
        var first = Follower();
        var second = Follower();

        Assert.Same(second, CameraControllerNew.Instance);
        Assert.NotSame(first, CameraControllerNew.Instance);
    }

    [Fact]
    public void AfterThePoolContactTheEndCameraNoLongerMoves()
    {
        var race = new RaceFixture(test).Begin();
        race.PlayerEnters("Destination");
        race.Test.StepFrames(5);
        // Shows the camera really was following before the water, so standing still afterwards
        // means something.
        Assert.True(Vector3.Distance(race.Player.Transform.Position + new Vector3(0, 3, -6), race.EndCam.Transform.Position) < 1e-3f);

        race.PlayerEnters("water");
        var position = race.EndCam.Transform.Position;
        var rotation = race.EndCam.Transform.Rotation;
        race.PlayerRoot.Transform.Position += new Vector3(3, -2, 8);
        race.Test.StepSeconds(1f);

        Assert.Equal(position, race.EndCam.Transform.Position);
        Assert.Equal(rotation, race.EndCam.Transform.Rotation);
    }

    /// <summary>
    /// Speed is in degrees per second of game time: 90 at scale 0.2 for one second gives 18. At
    /// 0.00001 the turn is 0.0009 degrees, within the tolerance of 0.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.2f, 18f)]
    [InlineData(0.00001f, 0f)]
    [InlineData(0f, 0f)]
    public void TheSpinningCameraTurnsBySpeedTimesGameTime(float timeScale, float degrees)
    {
        var spin = new camerarotator { speed = 90f };
        test.Add(new GameObject("Spinner") { Components = { spin } });
        test.Time.TimeScale = timeScale;

        test.StepSeconds(1f);

        Assert.True(Mathx.Angle(Mathx.Euler(0, -degrees, 0), spin.Transform.Rotation) < 0.05f);
        // The sign pins the direction: a positive speed swings the view towards negative X.
        Assert.Equal(-MathF.Sin(degrees * Mathx.Deg2Rad), spin.Transform.Forward.X, 3);
    }

    [Fact]
    public void InTheRaceTheEndCameraLooksAtTheRiderInTheFirstFrameItIsDrawnIn()
    {
        var race = LiveRace.Open(3).StartRacing();
        var endCam = race.Rules.EndCam;
        // Just short of the finish line.
        race.Player.passedTime = 0.93f;

        Assert.True(race.Test.StepUntil(() => endCam.ActiveSelf, maxRealSeconds: 20), "the rider never crossed the finish");

        var drawn = race.Test.Host.RenderCamera;
        Assert.Same(endCam, drawn.GameObject);
        var toRider = Vector3.Normalize(race.Controller.Player.Transform.Position - drawn.Transform.Position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(drawn.Transform.Forward, toRider), -1f, 1f)) * Mathx.Rad2Deg;
        Assert.True(degrees < 5f, $"the end camera looks {degrees:0} degrees away from the rider");
        var onScreen = drawn.WorldToViewportPoint(race.Controller.Player.Transform.Position);
        Assert.InRange(onScreen.X, 0.3f, 0.7f);
        Assert.InRange(onScreen.Y, 0.3f, 0.7f);
    }
}
