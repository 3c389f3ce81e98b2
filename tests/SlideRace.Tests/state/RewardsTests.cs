/*
 * Checks how Rewards keeps best times, best coins and the wallet, using an in-memory settings
 * store made afresh in each test. The tests plant raw integers under the keys Rewards hands out,
 * call it, then read back the raw setting or its own getter. Planting past the API is what lets
 * out-of-range values get in.
 */
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.State;

public sealed class RewardsTests
{
    // Stored best (ms, coins; 0 = none), then a run (s, coins; a loss has no time), then what is stored after.
    [Theory]
    [InlineData(0, -1, 40.0, 20, 40000, 20, true, true)]      // the first win sets both
    [InlineData(40000, 20, 41.0, 19, 40000, 20, false, false)] // slower, fewer: nothing replaced
    [InlineData(40000, 20, 40.0, 20, 40000, 20, false, false)] // a tie is no new best
    [InlineData(40000, 20, 39.5, 25, 39500, 25, true, true)]   // better in both
    [InlineData(40000, 20, null, 30, 40000, 30, false, true)]  // a loss counts its coins only
    [InlineData(0, -1, null, 0, 0, 0, false, false)]           // a first loss without coins sets no best
    public void OnlyABetterRunReplacesTheStoredBest(int storedMs, int storedCoins, double? seconds, int coins, int expectMs, int expectCoins, bool newTime, bool newCoins)
    {
        var settings = new MemorySettingsStore();
        // A time of 0 or coins of -1 leaves the key unset, so those rows start from a missing
        // entry.
        if (storedMs > 0) settings.SetInt(Rewards.BestTimeKey(3), storedMs);
        if (storedCoins >= 0) settings.SetInt(Rewards.BestCoinsKey(3), storedCoins);

        var record = Rewards.Record(settings, 3, coins, seconds);

        Assert.Equal(new RunRecord(newTime, newCoins), record);
        Assert.Equal(expectMs, settings.GetInt(Rewards.BestTimeKey(3), 0));
        // The fallback of -1 tells a missing entry from a stored 0: a first loss without coins
        // must still write its 0.
        Assert.Equal(expectCoins, settings.GetInt(Rewards.BestCoinsKey(3), -1));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(Rewards.MaxWallet + 1)]
    public void AWalletNoBuildWroteReadsAsEmptyAndStillTakesPay(int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Rewards.WalletKey, stored);

        Assert.Equal(0, Rewards.Wallet(settings));
        // Pay returns the new balance, counted from 0 and not from the planted value.
        Assert.Equal(7, Rewards.Pay(settings, 7));
    }

    [Fact]
    public void TheWalletStopsAtItsBoundAndASpendNeverTakesItBelowZero()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Rewards.WalletKey, Rewards.MaxWallet - 1);
        // Unbounded, this would end 49 above the limit.
        Assert.Equal(Rewards.MaxWallet, Rewards.Pay(settings, 50));

        settings.SetInt(Rewards.WalletKey, 30);
        // Refused spends must leave the 30 untouched; spending exactly 30 is allowed.
        Assert.False(Rewards.TrySpend(settings, 31));
        Assert.False(Rewards.TrySpend(settings, -1));
        Assert.Equal(30, Rewards.Wallet(settings));
        Assert.True(Rewards.TrySpend(settings, 30));
        Assert.Equal(0, Rewards.Wallet(settings));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(90_000_000)]
    public void ABestTimeNoBuildWroteReadsAsNoneAndIsReplaced(int stored)
    {
        var settings = new MemorySettingsStore();
        // 90,000,000 ms is 25 hours. A -1 taken as a real best could never be beaten.
        settings.SetInt(Rewards.BestTimeKey(1), stored);
        Assert.Null(Rewards.BestTime(settings, 1));

        Assert.True(Rewards.Record(settings, 1, 5, 50.0).NewBestTime);
        Assert.Equal(50f, Rewards.BestTime(settings, 1));
    }
}
