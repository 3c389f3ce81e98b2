using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Autopilot;

/// <summary>The autopilot knows of the slide only what a player has seen of it, where the screen showed it.</summary>
[Collection(ProcessWideState.Name)]
public sealed class FairAutopilotTests
{
    //   tick:    s ........................ s + 15
    //            hurdle first in view       acted on (a quarter of a second later), never before
    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.4f)]
    public void AHurdleIsActedOnAReactionTimeAfterItFirstShowsOnScreenWhereTheScreenShowedIt(bool casual, float reaction)
    {
        const int level = 8;
        var race = LiveRace.Open(level).StartRacing();
        var pilot = race.Pilot;
        if (casual) pilot.PlayCasually();
        pilot.Enabled = true;
        var layout = LevelDesign.All[level - 1];
        var group = race.Controller.GameLevels[level - 1];
        var spots = layout.Hurdles.ToArray();
        int count = spots.Length;
        var shownAt = new long[count];
        var knownAt = new long[count];
        Array.Fill(shownAt, -1);
        Array.Fill(knownAt, -1);

        race.Test.StepUntil(() =>
        {
            long tick = race.Test.Time.FrameCount;
            var cam = race.Test.Host.MainCamera;
            for (int i = 0; i < count; i++)
            {
                var hurdle = group.FindChild("Hurdle" + i);
                if (shownAt[i] < 0 && hurdle != null && hurdle.ActiveInHierarchy)
                {
                    var v = cam.WorldToViewportPoint(hurdle.Transform.Position);
                    if (v.Z > cam.NearClip && v.Z < cam.FarClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1) shownAt[i] = tick;
                }
            }
            foreach (var seen in pilot.KnownHurdles)
            {
                int i = Array.FindIndex(spots, h => MathF.Abs(h.P - seen.P) < 0.004f);
                Assert.True(i >= 0, $"a hurdle at p {seen.P} was acted on that the level does not have there");
                if (knownAt[i] >= 0) continue;
                Assert.True(shownAt[i] >= 0, $"hurdle {i} was acted on before it showed on screen");
                knownAt[i] = tick;
                // Read from the screen: across the slide, exact for the fair setting, within 0.3 of the band casually.
                float error = MathF.Abs(seen.Lateral - spots[i].Lateral);
                Assert.InRange(error, 0f, casual ? 0.3f * 3.61f + 0.05f : 0.05f);
                Assert.Equal(spots[i].Width, seen.Width, 2);
            }
            return race.Rules.EndCam.ActiveSelf;
        }, maxRealSeconds: 60);

        int checkedHurdles = 0;
        int ticks = (int)MathF.Round(reaction * 60);
        for (int i = 0; i < count; i++)
        {
            if (knownAt[i] < 0) continue;
            checkedHurdles++;
            // Seen through the camera of one tick, acted on from the reaction time after.
            Assert.InRange(knownAt[i] - shownAt[i], ticks, ticks + 2);
        }
        Assert.True(checkedHurdles >= 3, $"only {checkedHurdles} hurdles were acted on");
    }
}
