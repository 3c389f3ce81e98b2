using SlideRace.Engine;

namespace SlideRace.Tests.Autopilot;

/// <summary>The autopilot knows of the slide only what a player has seen of it.</summary>
[Collection(ProcessWideState.Name)]
public sealed class FairAutopilotTests
{
    [Fact]
    public void AHurdleIsActedOnAQuarterOfASecondAfterItFirstShowsOnScreenAndNeverBefore()
    {
        var race = LiveRace.Open(8).StartRacing();
        var pilot = race.Pilot;
        pilot.Enabled = true;
        var plan = pilot.Plans[7].Hurdles;
        var group = race.Controller.GameLevels[7];
        var shownAt = new long[plan.Length];
        var knownAt = new long[plan.Length];
        Array.Fill(shownAt, -1);
        Array.Fill(knownAt, -1);

        race.Test.StepUntil(() =>
        {
            long tick = race.Test.Time.FrameCount;
            var cam = race.Test.Host.MainCamera;
            for (int i = 0; i < plan.Length; i++)
            {
                var hurdle = group.FindChild("Hurdle" + i);
                if (shownAt[i] < 0 && hurdle != null && hurdle.ActiveInHierarchy)
                {
                    var v = cam.WorldToViewportPoint(hurdle.Transform.Position);
                    if (v.Z > cam.NearClip && v.Z < cam.FarClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1) shownAt[i] = tick;
                }
                if (knownAt[i] < 0 && pilot.KnownHurdles.Contains(plan[i]))
                {
                    Assert.True(shownAt[i] >= 0, $"hurdle {i} was acted on before it showed on screen");
                    knownAt[i] = tick;
                }
            }
            return race.Rules.EndCam.ActiveSelf;
        }, maxRealSeconds: 60);

        int checkedHurdles = 0;
        for (int i = 0; i < plan.Length; i++)
        {
            if (knownAt[i] < 0) continue;
            checkedHurdles++;
            // Seen through the camera of one tick, acted on from the next: 15 ticks of 1/60 s after that.
            Assert.InRange(knownAt[i] - shownAt[i], 15, 17);
        }
        Assert.True(checkedHurdles >= 3, $"only {checkedHurdles} hurdles were acted on");
    }
}
