/*
 * Plays the level-twelve race until both rivals cruise, lets the player take a boost, and follows
 * the shared AINOS flag and the rivals' speeds until both are back at cruise for good.
 */
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Motion;

/// <summary>The rivals' answer to the player's boost in the real race scene with two rivals.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RivalBoostInRaceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AfterABoostOnLevelTwelveBothRivalsAreBackAtCruiseWithinSixtyTicks(int seed)
    {
        var race = LiveRace.Open(12, seed).StartRacing();
        Assert.Equal(2, race.Rivals.Length);
        Assert.True(race.Test.StepUntil(() => race.Rivals.All(r => r.speed == RivalMotion.CruiseSpeed), maxRealSeconds: 12));

        race.TakeBoost();
        Assert.True(race.Test.StepUntil(() => !CrossSceneState.AINOS, maxRealSeconds: 2), "no rival reached its boost peak");
        // The flag goes down once one rival has peaked, so the other is checked wherever it got
        // to; from 0.035, 16 steps of 0.001 pass 0.05.
        Assert.All(race.Rivals, r => Assert.True(r.speed > 0.05f, $"{r.GameObject.Name} did not answer the boost"));
        race.Test.StepFrames(60);

        Assert.All(race.Rivals, r => Assert.Equal(RivalMotion.CruiseSpeed, r.speed));
        race.Test.StepFrames(120);
        Assert.All(race.Rivals, r => Assert.Equal(RivalMotion.CruiseSpeed, r.speed));
    }
}
