using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>
/// The contact pass looks only at volumes near each body and keeps their bounds between ticks: these cases change
/// what a kept bound or a kept list would miss, and check that contacts still begin and end as they happen.
/// </summary>
public class ContactIndexTests
{
    public sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        public override void OnTriggerEnter(GameObject other) => Events.Add("enter:" + other.Name);
        public override void OnTriggerExit(GameObject other) => Events.Add("exit:" + other.Name);
    }

    public sealed class Scene
    {
        public readonly TestHost T = new();
        public readonly ContactLog BallLog = new();
        public readonly GameObject Ball;
        public readonly GameObject Holder;
        public readonly GameObject Gate;
        public readonly GameObject Carrier;

        public Scene()
        {
            // The gate hangs under a holder, far from the ball; other gates lie along a line as in a race.
            Holder = T.Add(new GameObject("holder"));
            Gate = new GameObject("gate") { Components = { new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) } } };
            Holder.Children.Add(Gate);
            Gate.Transform.LocalPosition = new Vector3(0, 0, 40);
            Carrier = T.Add(new GameObject("carrier"));
            Carrier.Transform.Position = new Vector3(0, 0, -40);
            for (int i = 0; i < 200; i++)
            {
                var coin = T.Add("coin" + i, new SphereCollider { IsTrigger = true, Radius = 0.5f });
                coin.Transform.Position = new Vector3(20, 0, i * 3f);
            }
            Ball = T.Add("ball", new Rigidbody(), new SphereCollider { Radius = 0.5f }, BallLog);
            T.Step();
        }
    }

    static readonly Dictionary<string, Action<Scene>> WaysTheGateComesToTheBall = new()
    {
        ["the gate is moved"] = s => s.Gate.Transform.Position = Vector3.Zero,
        ["its holder is moved"] = s => s.Holder.Transform.Position = new Vector3(0, 0, -40),
        ["its holder is squashed until it reaches"] = s => s.Holder.Transform.LocalScale = new Vector3(1, 1, 0.01f),
        ["it grows until it reaches"] = s => s.Gate.GetComponent<BoxCollider>().Size = new Vector3(2, 2, 82),
        ["it moves under another parent"] = s => s.Gate.Transform.SetParent(s.Carrier.Transform, worldPositionStays: false),
    };

    [Theory]
    [InlineData("the gate is moved")]
    [InlineData("its holder is moved")]
    [InlineData("its holder is squashed until it reaches")]
    [InlineData("it grows until it reaches")]
    [InlineData("it moves under another parent")]
    public void AStillVolumeThatComesToTheBallIsEnteredOnTheNextTick(string how)
    {
        var s = new Scene();
        s.T.StepFrames(3);
        Assert.Empty(s.BallLog.Events);

        WaysTheGateComesToTheBall[how](s);
        s.T.Step();

        Assert.Equal(new[] { "enter:gate" }, s.BallLog.Events);
    }

    [Fact]
    public void AContactEndsWhenTheVolumeIsMovedFarAway()
    {
        var s = new Scene();
        s.Gate.Transform.Position = Vector3.Zero;
        s.T.Step();
        s.Gate.Transform.Position = new Vector3(0, 0, 500);
        s.T.Step();
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, s.BallLog.Events);
    }

    [Fact]
    public void AVolumeSwitchedOnWhereTheBallIsCountsAsAnEntry()
    {
        var s = new Scene();
        s.Gate.SetActive(false);
        s.Gate.Transform.Position = Vector3.Zero;
        s.T.StepFrames(2);
        Assert.Empty(s.BallLog.Events);

        s.Gate.SetActive(true);
        s.T.Step();
        Assert.Equal(new[] { "enter:gate" }, s.BallLog.Events);
    }

    // Switching looks again only at the switched objects' volumes, or at all of them when many switch in a tick.
    [Theory]
    [InlineData("gate", false)]
    [InlineData("holder", false)]
    [InlineData("ball", false)]
    [InlineData("gate", true)]
    [InlineData("ball", true)]
    public void AVolumeSwitchedOffAndOnAgainIsLeftSilentlyAndEnteredAgain(string switchedObject, bool withACrowd)
    {
        var s = new Scene();
        s.Gate.Transform.Position = Vector3.Zero;
        s.T.Step();
        var target = switchedObject == "gate" ? s.Gate : switchedObject == "holder" ? s.Holder : s.Ball;
        var crowd = s.T.Host.SceneRoots.Where(r => r.Name.StartsWith("coin")).Take(withACrowd ? 40 : 0).ToList();

        target.SetActive(false);
        crowd.ForEach(c => c.SetActive(false));
        s.T.StepFrames(2);
        // With the crowd, the pass looked at every volume while this one was off; it comes back on its own.
        target.SetActive(true);
        s.T.Step();

        Assert.Equal(new[] { "enter:gate", "enter:gate" }, s.BallLog.Events);
    }

    [Fact]
    public void ABallRunningAlongTheLineEntersEachVolumeOnceInOrder()
    {
        var s = new Scene();
        s.Gate.SetActive(false);
        s.Ball.Transform.Position = new Vector3(20, 0, -5);
        for (int i = 0; i < 700; i++)
        {
            s.Ball.Transform.Position += new Vector3(0, 0, 1f);
            s.T.Step();
        }

        var entered = s.BallLog.Events.Where(e => e.StartsWith("enter:")).ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "enter:coin" + i), entered);
        Assert.Equal(200, s.BallLog.Events.Count(e => e.StartsWith("exit:")));
    }

    [Fact]
    public void AVolumeThatGetsABodyMovesWithIt()
    {
        var s = new Scene();
        // With a body on its holder, the gate becomes a moving volume; two moving volumes meet too.
        s.Holder.AddComponent(new Rigidbody());
        s.T.Step();
        s.Holder.Transform.Position = new Vector3(0, 0, -40);
        s.T.Step();
        Assert.Equal(new[] { "enter:gate" }, s.BallLog.Events);
    }
}
