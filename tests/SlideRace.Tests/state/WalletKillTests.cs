/*
 * Child processes pay into a settings folder on disk and are killed once they report ready; this
 * process then opens the same folder and reads the total.
 */
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.State;

/// <summary>The wallet a race paid into is on the disk even when the game is killed right after.</summary>
public sealed class WalletKillTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public WalletKillTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    void PayAndKill(params string[] pays)
    {
        using var child = ChildProcess.StartSettingsChild(folder, pays);
        bool ready = child.WaitForLine("ready", TimeSpan.FromSeconds(60));
        // Killing before the assert ends the child even on failure and completes the output the
        // message quotes.
        child.Kill();
        Assert.True(ready, $"the child never said ready; it said {child.Output}; its errors: {child.Errors}");
    }

    [Fact]
    public void TheWalletSurvivesKilledGamesAndKeepsAddingUp()
    {
        PayAndKill("pay:=30", "pay:=12");
        PayAndKill("pay:=5");

        var log = new MemoryLog();
        using var store = new SqliteSettingsStore(folder, log);
        // 30 + 12 from the first child, plus 5 from the second, which must build on the stored 42.
        Assert.Equal(47, Rewards.Wallet(store));
        Assert.Empty(log.Errors);
    }
}
