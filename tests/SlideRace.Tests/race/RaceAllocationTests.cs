using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>What a race allocates once it is running: nothing, pick-ups, brakes and boosts included.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceAllocationTests
{
    /// <summary>Drops every line: a log that keeps them would allocate for the game's per-tick lines.</summary>
    sealed class SilentLog : ILog
    {
        public void Info(string line) { }
        public void Error(string line) => Errors++;
        public int Errors;
    }

    /// <summary>
    /// Waits for the music, mixed on a worker since the assets were made: it joins on the tick after it is ready,
    /// which in the game is long before a race starts, but headless a busy machine can bring it mid-race.
    /// </summary>
    static void MusicMixed() => Assert.True(SlideRace.Scenes.Content.SoundBank.MusicAhead?.Wait(TimeSpan.FromSeconds(60)) ?? true, "the music was never mixed");

    [Fact]
    public void ARacingTickAllocatesNothingOnceTheGameHasRacedOnce()
    {
        var log = new SilentLog();
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        var host = new GameHost(new HostOptions { Seed = 5, Log = log });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true });
        MusicMixed();
        // The first race makes what every race shares (the counter's texts, the pooled sequences, the stacks).
        RunToTheEnd(host);

        string first = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var (allocated, detail) = RaceAgain(host, log);
            if (allocated == 0) return;
            first ??= detail;
        }
        Assert.Fail($"every race allocated; the first:{first}");
    }

    // A race's ticks run the same code each time, so the game's own allocation shows in every race. The runtime's
    // once-a-process work (a method compiled on this thread while the machine is busy) shows in one at most.
    const int Attempts = 2;

    static (long Allocated, string Detail) RaceAgain(GameHost host, SilentLog log)
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        host.LoadSceneNow("PlayScene");
        var controller = host.FindObjectOfType<CONTROLLER>();
        var player = controller.PlayerRoot.GetComponent<SplineAnimator>();
        var rules = host.FindObjectOfType<playerC>();
        // The countdown and the first coin: the effects shown for the first time in a scene make their parts then.
        for (int i = 0; !player.Enabled || rules.health == 0; i++)
        {
            Assert.True(i < 60 * 60, "the race never started or no coin was caught");
            host.Tick();
        }
        for (int i = 0; i < 70; i++) host.Tick();

        float healthBefore = rules.health;
        int ticks = 0, allocatingTicks = 0, boosts = 0;
        bool wasBoosting = false;
        long allocated = 0;
        string firstAllocations = "";
        // Up to the finish, which slows time and starts the end's sequences once.
        while (ticks < 60 * 60)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (CrossSceneState.winner != 0 || host.Time.TimeScale != 1f) break;
            allocated += bytes;
            if (bytes > 0 && allocatingTicks++ < 3) firstAllocations += $" tick {ticks}: {bytes} B;";
            ticks++;
            if (CrossSceneState.SpeedNOS && !wasBoosting) boosts++;
            wasBoosting = CrossSceneState.SpeedNOS;
        }

        Assert.True(ticks > 60 * 20, $"the race reached the finish after only {ticks} ticks");
        // The stretch measured has pick-ups of every kind, so their sequences and effects are in it.
        Assert.True(rules.health - healthBefore > 10 * 1.98f, "the measured stretch caught too few coins");
        Assert.True(boosts > 0, "the measured stretch took no boost");
        Assert.Equal(0, log.Errors);
        return (allocated, $" {allocated} B in {allocatingTicks} of {ticks} racing ticks:{firstAllocations}");
    }

    [Fact]
    public void AFreshScenesFirstRaceAllocatesNothingFromItsFirstRacingTick()
    {
        // Another host first, as the race benchmark's earlier iterations do: the runtime's own one-off helpers
        // (comparers, generic tables) are made once a process, not once a scene.
        RaceFresh(out _, measure: false);
        string first = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var (allocated, ticks, coins, detail) = RaceFresh(out var log, measure: true);
            Assert.True(ticks > 60 * 20, $"the race reached the finish after only {ticks} ticks");
            Assert.True(coins > 10, "the race caught too few coins to show the first coin's effects");
            Assert.Equal(0, log.Errors);
            if (allocated == 0) return;
            first ??= $" {allocated} B:{detail}";
        }
        Assert.Fail($"the first race of every fresh scene allocated; the first:{first}");
    }

    static (long Allocated, int Ticks, int Coins, string Detail) RaceFresh(out SilentLog log, bool measure)
    {
        log = new SilentLog();
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        var host = new GameHost(new HostOptions { Seed = 5, Log = log });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true });
        MusicMixed();
        var controller = host.FindObjectOfType<CONTROLLER>();
        var player = controller.PlayerRoot.GetComponent<SplineAnimator>();
        var rules = host.FindObjectOfType<playerC>();
        // The countdown and "GO!", whose tick starts the riders' motions and shows the controls once.
        for (int i = 0; !player.Enabled; i++)
        {
            Assert.True(i < 60 * 60, "the race never started");
            host.Tick();
        }
        host.Tick();
        long allocated = 0;
        int ticks = 0, allocating = 0;
        string detail = "";
        float healthAtStart = rules.health;
        while (ticks < 60 * 60)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (CrossSceneState.winner != 0 || host.Time.TimeScale != 1f) break;
            allocated += bytes;
            if (measure && bytes > 0 && allocating++ < 3) detail += $" tick {ticks}: {bytes} B;";
            ticks++;
        }
        return (allocated, ticks, (int)((rules.health - healthAtStart) / 1.98f), detail);
    }

    static void RunToTheEnd(GameHost host)
    {
        var controller = host.FindObjectOfType<CONTROLLER>();
        for (int i = 0; i < 60 * 120 && !controller.LevelCompletePanel.ActiveSelf && !controller.LevelFailPanel.ActiveSelf; i++) host.Tick();
        Assert.True(controller.LevelCompletePanel.ActiveSelf, "the warm-up race was not won");
    }
}
