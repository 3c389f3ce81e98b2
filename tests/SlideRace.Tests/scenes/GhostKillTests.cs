/*
 * Starts a child process that keeps rewriting one ghost file, kills it after a random delay and
 * checks that the file equals one complete round. The child reports each finished round as "ok N",
 * and GhostChurnBytes must rebuild the same bytes for N as the child writes. The four kills share
 * one folder, so later children start with the file already there.
 */
namespace SlideRace.Tests.Scenes;

/// <summary>A process storing a ghost without pause, killed at random moments: the file is always one whole ghost.</summary>
public sealed class GhostKillTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public GhostKillTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // The child's ghost bytes for round N.
    static byte[] GhostChurnBytes(int n)
    {
        // Round 1 gives 7,920 bytes and round 13 gives 2,948. Neighbouring rounds differ in length
        // and in first byte, so a mixture of two matches neither.
        var bytes = new byte[1 + n * 7919 % 100_000];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(n + i);
        return bytes;
    }

    [Fact]
    public async Task AKilledWriteLeavesTheOldGhostOrTheNewOneNeverATornOne()
    {
        int seed = Environment.TickCount & 0xFFFF;
        // The seed appears in each failure message, so the same delays can be drawn again.
        var random = new Random(seed);
        string path = Path.Combine(folder, "ghost1.bin");
        for (int kill = 1; kill <= 4; kill++)
        {
            int last = 0;
            string problem = null;
            var ready = new TaskCompletionSource();
            using (var child = ChildProcess.StartSettingsChild(folder, new[] { "--ghosts" }, line =>
            {
                // The callback can run on another thread, hence the Volatile access to last. Any
                // unexpected line counts as a problem, and the first is kept.
                if (line == "ready") ready.TrySetResult();
                else if (line.StartsWith("ok ", StringComparison.Ordinal)) Volatile.Write(ref last, int.Parse(line[3..]));
                else problem ??= line;
            }))
            {
                // Waiting for "ready" keeps the child's start-up out of the random delay.
                await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
                await Task.Delay(random.Next(50, 400));
                child.Kill();
            }
            string where = $"seed {seed}, kill {kill}";
            Assert.True(problem == null, $"{where}: {problem}");
            int said = Volatile.Read(ref last);
            if (!File.Exists(path))
            {
                Assert.True(said == 0, $"{where}: the child said {said}, and there is no ghost");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            // The round after the last one reported may have landed in full, never in part.
            bool whole = bytes.AsSpan().SequenceEqual(GhostChurnBytes(said)) || bytes.AsSpan().SequenceEqual(GhostChurnBytes(said + 1));
            Assert.True(whole, $"{where}: the child said {said}, the file holds {bytes.Length} bytes of neither round");
        }
    }
}
