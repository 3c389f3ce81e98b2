/*
 * Plays the installed game with seeded random input and fails on the first step that reports an
 * error. Each test resets the cross-scene state, builds a host, installs the game, and only then
 * creates the player, which puts its own picture picker on that host. The constructor prepares the
 * paths that picker hands out, and Dispose resets the state and deletes the folder.
 */
using SlideRace.Engine;
using Xunit.Abstractions;

namespace SlideRace.Tests.Reliability;

/// <summary>The whole game under seeded random input: no step may fail, and memory stays flat across scene loads.</summary>
[Trait("Category", "Campaign")]
[Collection(ProcessWideState.Name)]
public sealed class RandomInputTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;
    readonly string[] pickable;

    public RandomInputTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
        string picture = Path.Combine(folder, "beach #1.png");
        File.WriteAllBytes(picture, PictureCodec.EncodePng(new Picture(40, 30)));
        string text = Path.Combine(folder, "notes.png");
        File.WriteAllText(text, "not a picture");
        string fifo = Path.Combine(folder, "pipe.png");
        // Opening a FIFO for reading normally blocks until a writer appears, so a picked path that
        // is simply opened could hang the step.
        HostileFiles.Make("FIFO", fifo);
        // The chooser draws from Length + 2: with these six paths, 0 to 5 pick one, 6 cancels and
        // 7 reports a failure.
        pickable = new[] { picture, text, fifo, "/dev/zero", Path.Combine(folder, "missing.png"), folder };
    }

    public void Dispose()
    {
        SlideRace.State.CrossSceneState.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SeededRandomPlayAcrossEverySceneFailsNoStep(int seed)
    {
        SlideRace.State.CrossSceneState.Reset();
        var test = new TestHost(seed);
        SlideRaceGame.Install(test.Host, new GameOptions { Assets = SharedAssets.Game });
        var player = new RandomPlayer(test, seed, pickable);

        // Scenes change at inputs 0, 100 and 200, so 300 inputs load each of the three scenes
        // once.
        player.Play(300, inputsPerScene: 100);

        Assert.Equal(0, test.Host.ErrorCount);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void ALongRandomRunFailsNoStepAndKeepsMemoryFlat()
    {
        SlideRace.State.CrossSceneState.Reset();
        int inputs = Campaign.Size(1000, 100_000);
        // The mask keeps the seed within 0 to 65535; it differs between runs, so the failure
        // messages carry it.
        int seed = Environment.TickCount & 0xFFFF;
        using var settings = new SqliteSettingsStore(Path.Combine(folder, "settings"), new MemoryLog());
        var test = new TestHost(seed, settings);
        SlideRaceGame.Install(test.Host, new GameOptions { Assets = SharedAssets.Game });
        var player = new RandomPlayer(test, seed, pickable);

        // Memory after the first fifth is the baseline: by then every scene and its content has been built once.
        player.Play(inputs / 5, inputsPerScene: 200);
        long baseline = SettledHeap();
        // The player's input count carries on from the first call, so the scene rotation
        // continues, and the subtraction keeps the total exact despite integer division.
        player.Play(inputs - inputs / 5, inputsPerScene: 200);
        long end = SettledHeap();

        Campaign.Report(output, $"random input: seed {seed}, {player.Inputs} inputs, {player.SceneLoads} forced scene loads, " +
            $"{test.Time.FrameCount} frames, {test.Host.ErrorCount} failed steps, managed heap {baseline / 1048576} MB after the first fifth, {end / 1048576} MB at the end");
        Assert.Equal(0, test.Host.ErrorCount);
        Assert.True(end < baseline + 50L * 1024 * 1024, $"seed {seed}: the heap grew from {baseline / 1048576} MB to {end / 1048576} MB");
    }

    static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Objects whose finalizers have just run can only be reclaimed by a further collection.
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
