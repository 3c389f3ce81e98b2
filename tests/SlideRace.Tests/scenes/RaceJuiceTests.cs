/*
 * Checks the race's visual feedback by stepping a live level 1 race a fixed number of frames, or
 * until a condition holds, and then reading the scene objects. Each test opens its own race and
 * starts it before triggering its event.
 */
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.Scenes.Race;

namespace SlideRace.Tests.Scenes;

/// <summary>What the race shows a player on a coin, a boost and at the finish.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceJuiceTests
{
    [Fact]
    public void ACaughtCoinFliesFromTheRiderIntoTheCoinBar()
    {
        var race = LiveRace.Open(1).StartRacing();
        var flight = race.Test.Host.FindObjectOfType<CoinFlight>();

        // The coin is taken once health rises above zero; the extra step then lets the flight
        // begin.
        race.Take("Coin", () => race.Rules.health > 0);
        race.Test.Step();

        // Single also fails if no coin, or more than one, is in flight.
        var flying = flight.Coins.Single(c => c.GameObject.ActiveSelf);
        var start = flying.Transform.Position;
        race.Test.StepFrames(20);
        race.Test.Host.UI.Layout();
        var target = flight.Target.ScreenRect.Center;
        Assert.True(System.Numerics.Vector2.Distance(new(flying.Transform.Position.X, flying.Transform.Position.Y), target)
            < System.Numerics.Vector2.Distance(new(start.X, start.Y), target), "the coin did not fly toward the bar");
        // The coin must be inactive again 50 frames after its start was noted, 20 above and 30
        // here.
        race.Test.StepFrames(30);
        Assert.False(flying.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABoostWidensTheChaseCamerasViewAndShowsStreaksUntilItIsOver()
    {
        var race = LiveRace.Open(1).StartRacing();
        var cam = race.Test.Host.MainCamera;
        float normal = cam.FieldOfView;
        var streaks = race.Controller.Player.FindChild("SpeedLines");

        // The usual view was read before the boost, so a view of 60 would have to pass 66 here.
        race.TakeBoost();
        race.Test.StepFrames(30);
        Assert.True(cam.FieldOfView > normal + 6f, $"the view is {cam.FieldOfView:0.0} degrees at the boost's height");
        Assert.True(streaks.ActiveSelf);

        // By 210 frames after the boost the view must match the earlier one to one decimal.
        race.Test.StepFrames(180);
        Assert.Equal(normal, cam.FieldOfView, 1);
        Assert.False(streaks.ActiveSelf);
    }

    [Fact]
    public void ARiderCrossingTheLineIsCalledOutWithItsPlace()
    {
        var race = LiveRace.Open(1).StartRacing();
        var callout = race.Test.Host.FindObjectOfType<ArrivalCallout>();
        race.Player.passedTime = 0.93f;

        // The label's text is read only once it is showing.
        Assert.True(race.Test.StepUntil(() => callout.Label.GameObject.ActiveSelf, maxRealSeconds: 10), "no call-out at the finish");

        Assert.Equal("You 1st!", callout.Label.Text);
    }
}
