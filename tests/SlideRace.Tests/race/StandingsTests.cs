/*
 * Moves three "donut" objects in and out of a trigger volume and checks the arrival numbers and
 * the place texts that follow. The constructor builds the board, the volume and the riders, and
 * steps once with the riders outside; each test then calls Arrive or Leave, which both move a
 * rider and step one frame. An arrival renames its rider at once, while the texts change only
 * after that arrival's own wait in game time.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>The standings: arrival numbers given to the riders' "donut" objects, written as places 3 s later.</summary>
[Collection(ProcessWideState.Name)]
public sealed class StandingsTests
{
    /// <summary>
    /// Far outside the volume, which spans 4 units around the origin and so ends at z = -2.
    /// </summary>
    static readonly Vector3 Away = new(0, 0, -50);

    readonly TestHost test = new();
    readonly defineposition standings;
    readonly GameObject[] donuts = new GameObject[3];
    readonly UIText[] texts = new UIText[6];

    public StandingsTests()
    {
        CrossSceneState.Reset();
        for (int k = 0; k < 3; k++)
        {
            donuts[k] = new GameObject("donut") { Components = { new SphereCollider { Radius = 0.5f }, new Rigidbody() } };
            // Ten units apart, so the spheres of radius 0.5 do not touch while they wait.
            donuts[k].Transform.Position = Away + new Vector3(10 * k, 0, 0);
            test.Add(donuts[k]);
        }
        var board = new GameObject("Standings");
        for (int i = 0; i < 6; i++)
        {
            texts[i] = new UIText();
            board.Children.Add(new GameObject("Place" + i) { Components = { texts[i] } });
        }
        test.Add(board);
        standings = new defineposition { Positions = texts, charater = donuts };
        var end = new GameObject("EndVolume") { Tag = "Untagged", Components = { new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) }, standings } };
        test.Add(end);
        test.Step();
    }

    void Arrive(GameObject donut)
    {
        // The overlap is noticed during the step, so moving the rider alone would not count as an
        // arrival. The step also uses one frame of any wait already running.
        donut.Transform.Position = Vector3.Zero;
        test.Step();
    }

    void Leave(GameObject donut)
    {
        donut.Transform.Position = Away;
        test.Step();
    }

    /// <summary>
    /// Two texts belong to each rider: rider k owns entries 2k and 2k + 1.
    /// </summary>
    string[] Shown() => texts.Select(t => t.Text).ToArray();

    /// <summary>
    /// Overwrites the texts with a mark, so a rewrite with the same places can still be seen.
    /// </summary>
    void Scribble()
    {
        foreach (var t in texts) t.Text = "-";
    }

    [Fact]
    public void OneArrivalShowsFirstThreeSecondsLaterAndTheOthersTheirNames()
    {
        Arrive(donuts[1]);
        Assert.Equal("1", donuts[1].Name);

        // 179 frames and one more make 180, exactly 3 s at 60 frames a second.
        test.StepFrames(179);
        Assert.All(texts, t => Assert.Equal("", t.Text));
        test.Step();

        Assert.Equal(new[] { "donut", "donut", "1st", "1st", "donut", "donut" }, Shown());
    }

    // Game time from the first arrival; each arrival starts its own 3 s run:
    //
    //   0 s      1 s      2 s      3 s      4 s      5 s
    //   A        B        C        write    write    write
    //   (A is rider 2, B rider 0, C rider 1)
    [Fact]
    public void ThreeArrivalsOneSecondApartRewriteTheStandingsThreeTimes()
    {
        Arrive(donuts[2]);
        // 59 frames plus the one inside the next Arrive put the arrivals 60 frames apart.
        test.StepFrames(59);
        Arrive(donuts[0]);
        test.StepFrames(59);
        Arrive(donuts[1]);
        var expected = new[] { "2nd", "2nd", "3rd", "3rd", "1st", "1st" };

        // The first arrival is 120 frames old here, so its texts are due after 60 more and the
        // other two follow at the same spacing.
        foreach (int framesToRewrite in new[] { 60, 60, 60 })
        {
            Scribble();
            test.StepFrames(framesToRewrite - 1);
            Assert.All(texts, t => Assert.Equal("-", t.Text));
            test.Step();
            Assert.Equal(expected, Shown());
        }

        Scribble();
        test.StepSeconds(3f);
        Assert.All(texts, t => Assert.Equal("-", t.Text));
    }

    [Fact]
    public void ARiderThatLeavesAndEntersAgainIsCountedOnce()
    {
        Arrive(donuts[0]);
        Leave(donuts[0]);
        Arrive(donuts[0]);
        Arrive(donuts[1]);

        // The first entry renamed the rider to "1", so its second entry no longer matches "donut"
        // and takes no number.
        Assert.Equal(2, standings.i);
        Assert.Equal("1", donuts[0].Name);
        Assert.Equal("2", donuts[1].Name);
    }

    [Theory]
    [InlineData("Donut", "donut")]
    [InlineData("donut ", "donut")]
    [InlineData("ring", "donut")]
    public void ANameThatIsNotExactlyDonutIsIgnoredWhateverItsTag(string name, string tag)
    {
        donuts[0].Name = name;
        donuts[0].Tag = tag;

        Arrive(donuts[0]);
        test.StepSeconds(4f);

        Assert.Equal(0, standings.i);
        Assert.Equal(name, donuts[0].Name);
        Assert.All(texts, t => Assert.Equal("", t.Text));
    }

    [Fact]
    public void AnArrivalBeyondTheArrivalTextsIsCountedButIgnored()
    {
        // Entry 1 serves the first arrival and nothing exists for the second, which raises the
        // count to 2 but keeps its name and starts no run.
        standings.postext = new[] { "0", "1" };

        Arrive(donuts[0]);
        Arrive(donuts[1]);
        int runs = test.Host.Coroutines.Count;
        test.StepSeconds(3.5f);

        Assert.Equal(2, standings.i);
        Assert.Equal("donut", donuts[1].Name);
        Assert.Equal(1, runs);
        Assert.Equal(new[] { "1st", "1st", "donut", "donut", "donut", "donut" }, Shown());
    }

    [Fact]
    public void AtTheFinishTimeScaleARunTakesFifteenSecondsOfRealTime()
    {
        test.Time.TimeScale = 0.2f;
        Arrive(donuts[0]);

        // At scale 0.2, 14.9 s of real time are only 2.98 s of game time; 15 s make the full 3.
        test.StepSeconds(14.9f);
        Assert.Equal("", texts[0].Text);
        test.StepSeconds(0.1f);

        Assert.Equal("1st", texts[0].Text);
    }
}
