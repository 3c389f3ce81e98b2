using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>A finished race pays its coins into the wallet once and keeps the level's best run.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceRewardTests
{
    public RaceRewardTests() => CrossSceneState.Reset();

    static void Collect(RaceFixture race, int coins)
    {
        for (int i = 0; i < coins; i++) race.PlayerEnters("Coin");
    }

    // Game time from the first frame (the countdown's "3"):
    //
    //   0 s ......... 3 s "GO!" ... 4 s released ... 7 s, 30 coins (a frame each) ... the line
    //                 |<---------------- the run's time: 4 s and 31 frames ---------------->|
    [Fact]
    public void AWonRacePaysItsCoinsOnceAndKeepsItsTimeFromGoToTheLine()
    {
        var test = new TestHost();
        test.Settings.SetInt(Rewards.WalletKey, 100);
        var race = new RaceFixture(test, level: 2).Begin();
        test.StepSeconds(3f);
        test.StepSeconds(4f);
        Collect(race, 30);
        race.PlayerEnters("Destination");
        // Paid at the line, before the pool: a window closed in the slow motion keeps the race's coins.
        Assert.Equal(130, Rewards.Wallet(test.Settings));
        race.PlayerEnters("water");

        var reward = race.Controller.Reward;
        Assert.Equal(30, reward.Coins);
        Assert.Equal(100, reward.WalletBefore);
        Assert.True(reward.Record.NewBestTime);
        Assert.InRange(reward.WinSeconds!.Value, 4 + 29 / 60.0, 4 + 33 / 60.0);
        Assert.Equal((float)reward.WinSeconds.Value, Rewards.BestTime(test.Settings, 2)!.Value, 2);
        Assert.Equal(30, Rewards.BestCoins(test.Settings, 2));

        // The result decided again, and the panel's wait and buttons, pay nothing more.
        race.Controller.LevelComplete();
        race.Controller.LevelFail();
        test.StepSeconds(6f);
        Assert.Equal(130, Rewards.Wallet(test.Settings));
    }

    [Fact]
    public void ALostRacePaysItsCoinsButSetsNoTime()
    {
        var test = new TestHost();
        var race = new RaceFixture(test).BeginRacing();
        Collect(race, 12);
        race.PlayerEnters("Destination");
        race.PlayerEnters("water");

        Assert.Equal(12, Rewards.Wallet(test.Settings));
        Assert.Null(race.Controller.Reward.WinSeconds);
        Assert.Null(Rewards.BestTime(test.Settings, 1));
        Assert.Equal(12, Rewards.BestCoins(test.Settings, 1));
    }
}
