/*
 * Checks trigger contacts and rigidbody motion by placing objects, stepping a TestHost and reading
 * what was reported. ContactLog components collect enter and exit events in order, so a test
 * compares whole lists and a repeated or missing event fails it. Positions take effect on contacts
 * only when the host steps, which is why each move is followed by a tick.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class ContactTests
{
    /// <summary>Records the contacts its object is told about, as "enter:other" and "exit:other".</summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Optional hook that lets a test act from inside the contact callback; null means the
        /// contact is only recorded.
        /// </summary>
        public Action<GameObject> OnEnter;
        /// <summary>
        /// The event is recorded before the hook runs, so it stays in the log even if the hook
        /// destroys the other object.
        /// </summary>
        public override void OnTriggerEnter(GameObject other) { Events.Add("enter:" + other.Name); OnEnter?.Invoke(other); }
        public override void OnTriggerExit(GameObject other) => Events.Add("exit:" + other.Name);
    }

    sealed class Fixture
    {
        public TestHost T = new();
        public GameObject Ball, Gate;
        public ContactLog BallLog = new(), GateLog = new();

        /// <summary>
        /// The ball starts at x = -5, clear of the gate's box from -1 to 1, and one tick runs there
        /// so that later entries are real changes.
        /// </summary>
        public Fixture()
        {
            Gate = T.Add("gate", new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) }, GateLog);
            Ball = T.Add("ball", new Rigidbody(), new SphereCollider { Radius = 0.5f }, BallLog);
            Ball.Transform.Position = new Vector3(-5, 0, 0);
            T.Step();
        }

        /// <summary>
        /// Jumps the ball along x and runs a single tick, so each call gives the contact pass one
        /// new position to judge.
        /// </summary>
        public void MoveBallTo(float x)
        {
            Ball.Transform.Position = new Vector3(x, 0, 0);
            T.Step();
        }
    }

    [Fact]
    public void MovingBallThroughATriggerBoxReportsEachEntryAndExitOnceToBothObjects()
    {
        var f = new Fixture();

        f.MoveBallTo(-1.4f); // the surfaces touch (box edge at -1, ball reaches -0.9)
        Assert.Equal(new[] { "enter:gate" }, f.BallLog.Events);
        Assert.Equal(new[] { "enter:ball" }, f.GateLog.Events);

        // Moves and idle ticks inside the box must add nothing: a contact that lasts is reported
        // only at its start.
        f.MoveBallTo(0f);
        f.MoveBallTo(0.3f);
        f.T.StepFrames(3);
        Assert.Single(f.BallLog.Events);
        Assert.Single(f.GateLog.Events);

        f.MoveBallTo(5f);
        f.MoveBallTo(6f);
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, f.BallLog.Events);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, f.GateLog.Events);

        f.MoveBallTo(0f);
        Assert.Equal(new[] { "enter:gate", "exit:gate", "enter:gate" }, f.BallLog.Events);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, f.GateLog.Events);
        Assert.Empty(f.T.Log.Errors);
    }

    [Fact]
    public void TwoMovingBodiesMeetingReportOnceEach()
    {
        var t = new TestHost();
        var aLog = new ContactLog();
        var bLog = new ContactLog();
        var a = t.Add("a", new Rigidbody(), new SphereCollider { IsTrigger = true }, aLog);
        var b = t.Add("b", new Rigidbody(), new SphereCollider(), bLog);
        a.Transform.Position = new Vector3(-3, 0, 0);
        b.Transform.Position = new Vector3(3, 0, 0);
        t.Step();

        // The centres start 6 apart and close by 1 a tick, so both reach x = 0 on the sixth and no
        // exit is due yet.
        for (int i = 0; i < 6; i++)
        {
            a.Transform.Position += new Vector3(0.5f, 0, 0);
            b.Transform.Position -= new Vector3(0.5f, 0, 0);
            t.Step();
        }

        Assert.Equal(new[] { "enter:b" }, aLog.Events);
        Assert.Equal(new[] { "enter:a" }, bLog.Events);
    }

    [Fact]
    public void ContactStepThatChangesItsObjectAndDestroysTheOtherDoesNotBreakTheFrame()
    {
        var f = new Fixture();
        // Changes the gate's component list and destroys the ball while the contact is still being
        // delivered, the moment when a loop over either could break.
        f.GateLog.OnEnter = other =>
        {
            f.Gate.AddComponent(new ContactLog());
            f.Gate.Host.Destroy(other);
        };

        f.MoveBallTo(0f);
        f.T.Step();

        Assert.Empty(f.T.Log.Errors);
        Assert.True(f.Ball.IsDestroyed);
        Assert.Equal(new[] { "enter:ball" }, f.GateLog.Events);
        // The ball still hears of its entry although the gate's hook destroys it, and neither log
        // gains an exit.
        Assert.Equal(new[] { "enter:gate" }, f.BallLog.Events);
    }

    [Fact]
    public void ReleasedBodyFallsUnderGravityAndRestsAtItsFloor()
    {
        var t = new TestHost();
        var body = new Rigidbody { IsKinematic = false, FloorY = 1f };
        var go = t.Add("ring", body);
        go.Transform.Position = new Vector3(2, 10, 3);

        t.StepSeconds(0.5f);
        // After 0.5 s the speed is 4.905 downwards and the drop about 1.23, so y is near 8.77; the
        // 0.1 margin allows for stepwise integration.
        Assert.Equal(-9.81f * 0.5f, body.Velocity.Y, 2);
        Assert.InRange(go.Transform.Position.Y, 10 - 0.5f * 9.81f * 0.25f - 0.1f, 10 - 0.5f * 9.81f * 0.25f + 0.1f);

        // Falling 9 units takes about 1.35 s, so by 2.5 s the body has landed. The exact
        // comparison means it is set on the floor height, with no sinking or bouncing.
        t.StepSeconds(2f);
        Assert.Equal(new Vector3(2, 1, 3), go.Transform.Position);
        Assert.Equal(0f, body.Velocity.Y);
        t.StepSeconds(1f);
        Assert.Equal(new Vector3(2, 1, 3), go.Transform.Position);
    }

    /// <summary>Moves its object at a fixed speed on scaled game time.</summary>
    sealed class Mover : Component, IFrameStep
    {
        public Vector3 Speed;
        public void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    /// <summary>
    /// At a time scale of 0.25 both the distance and the game time of a frame shrink, so the
    /// velocity stays 3 and -1. The non-kinematic case also expects no vertical speed, even with
    /// gravity on.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.25f)]
    [InlineData(false, 1f)]
    public void BodyMovedByItsTransformReportsThatMotionsVelocity(bool kinematic, float timeScale)
    {
        var t = new TestHost();
        var body = new Rigidbody { IsKinematic = kinematic, UseGravity = true };
        t.Add("slider", body, new Mover { Speed = new Vector3(3, 0, -1) });
        t.Time.TimeScale = timeScale;

        t.StepFrames(5);

        Assert.Equal(3f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(-1f, body.Velocity.Z, 3);
    }

    [Fact]
    public void SwitchedOffTriggerEndsTheContactSilentlyAndAnEntryAfterItCountsAgain()
    {
        var f = new Fixture();
        f.MoveBallTo(0f);
        var gateCollider = f.Gate.GetComponent<BoxCollider>();

        // The collider is off for one full tick, so the contact is dropped without an exit event;
        // switching it on over the resting ball then counts as a new entry.
        gateCollider.Enabled = false;
        f.T.Step();
        gateCollider.Enabled = true;
        f.T.Step();

        Assert.Equal(new[] { "enter:gate", "enter:gate" }, f.BallLog.Events);
    }
}
