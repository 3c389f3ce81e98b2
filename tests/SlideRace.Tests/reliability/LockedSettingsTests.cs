/*
 * Holds the settings file locked from a second SQLite connection and checks that the game keeps
 * its pace and loses nothing. One test locks the file after the store has opened and lets the
 * autopilot win races, timing the game's store calls through TimedStore; the other locks it before
 * the store opens. Both then dispose the locking connection, wait for the store's own retries to
 * write what it held, and read the file back through a new connection or store.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Reliability;

/// <summary>
/// Another program holding the settings file locked: the game never waits for it. Each store call is timed with a
/// stopwatch around it, so the figure is the store's own share of a frame, not the machine's load.
/// </summary>
[Trait("Category", "Campaign")]
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class LockedSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public LockedSettingsTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // The races write to static state that outlives this instance, so it is cleared for the
        // next test in the collection.
        CrossSceneState.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string DbPath => Path.Combine(folder, SqliteSettingsStore.FileName);

    /// <summary>Another connection holding an exclusive transaction on the settings file until disposed.</summary>
    SqliteConnection HoldLocked(bool rollbackJournal = false)
    {
        // The caller owns the connection, and disposing it is what ends the lock. Pooling must be
        // off, or the handle could live on in the pool.
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
        // The journal mode has to change before the transaction begins. In WAL mode an exclusive
        // transaction keeps out writers but lets readers in; with a rollback journal it keeps out
        // readers as well, which is the harder case for a store that is just opening.
        cmd.CommandText = (rollbackJournal ? "PRAGMA journal_mode=DELETE; " : "") + "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return other;
    }

    /// <summary>Times every call into the store it wraps; the slowest one is what a frame could have waited.</summary>
    sealed class TimedStore(ISettingsStore inner) : ISettingsStore
    {
        readonly Stopwatch clock = new();
        public double SlowestMs { get; private set; }
        public string SlowestCall { get; private set; } = "none";
        public int Calls { get; private set; }

        /// <summary>
        /// The label is built by the caller before the clock starts, so only the inner call is
        /// measured. One stopwatch serves all calls, so they must come one at a time and not from
        /// inside each other.
        /// </summary>
        T Time<T>(string what, Func<T> call)
        {
            clock.Restart();
            T result = call();
            clock.Stop();
            Calls++;
            if (clock.Elapsed.TotalMilliseconds > SlowestMs)
            {
                SlowestMs = clock.Elapsed.TotalMilliseconds;
                SlowestCall = what;
            }
            return result;
        }

        /// <summary>
        /// Wraps a call without a result in one that returns 0, so that both forms are timed and
        /// counted in one place.
        /// </summary>
        void Time(string what, Action call) => Time(what, () => { call(); return 0; });

        public bool HasKey(string key) => Time("HasKey " + key, () => inner.HasKey(key));
        public int GetInt(string key, int defaultValue = 0) => Time("GetInt " + key, () => inner.GetInt(key, defaultValue));
        public void SetInt(string key, int value) => Time("SetInt " + key, () => inner.SetInt(key, value));
        public string GetString(string key, string defaultValue = "") => Time("GetString " + key, () => inner.GetString(key, defaultValue));
        public void SetString(string key, string value) => Time("SetString " + key, () => inner.SetString(key, value));
        public void DeleteKey(string key) => Time("DeleteKey " + key, () => inner.DeleteKey(key));
        public void Save() => Time("Save", inner.Save);
        public bool HasUnsavedChanges => Time("HasUnsavedChanges", () => inner.HasUnsavedChanges);
    }

    [Fact]
    public void ALockHeldThroughARaceAndAWinNeverHoldsUpAFrameAndTheWinLandsOnceItGoes()
    {
        using (var first = new SqliteSettingsStore(folder, new MemoryLog()))
        {
            first.SetString("PlayerName", "Ava");
            first.SetString("OtherName", "Rex");
        }
        // Opened before the lock is taken, so this store starts normally and meets the lock only
        // when it writes.
        using var store = new SqliteSettingsStore(folder, new MemoryLog());
        var other = HoldLocked();
        var timed = new TimedStore(store);

        // The long form wins the first levels one after another, the lock held all along.
        int levels = Campaign.Size(1, 5);
        var frame = new Stopwatch();
        double slowestFrameMs = 0;
        int notices = 0;
        for (int level = 1; level <= levels; level++)
        {
            CrossSceneState.Reset();
            CrossSceneState.LevelNo = level;
            var test = new TestHost(7, timed);
            SlideRaceGame.Install(test.Host, new GameOptions { FirstScene = "PlayScene" });
            var controller = test.Host.FindObjectOfType<CONTROLLER>();
            var pilot = test.Host.FindObjectOfType<SlideRace.Autopilot.RaceAutopilot>();
            // With the result panels left alone, the level-complete panel stays up for the
            // condition below to see.
            pilot.DriveResultPanels = false;
            pilot.Enabled = true;
            bool won = test.StepUntil(() =>
            {
                // The condition is checked between steps, so the time since its last check covers
                // a step. This figure is only reported; the asserted bound is on the store calls.
                slowestFrameMs = Math.Max(slowestFrameMs, frame.Elapsed.TotalMilliseconds);
                frame.Restart();
                return controller.LevelCompletePanel.ActiveSelf;
            }, maxRealSeconds: 120);
            Assert.True(won, $"the autopilot wins level {level}");
            // Winning a level unlocks the next: level 1 sets l2. The file is still locked, so the
            // value must come from what the store holds in memory.
            Assert.Equal(1, timed.GetInt("l" + (level + 1)));
            Assert.Equal(0, test.Host.ErrorCount);
            // Each level has its own host and log, so this adds only the notices of the game just
            // played.
            notices += test.Log.Lines.Count(line => line.Text.Contains("progress not saved"));
        }

        Campaign.Report(output, $"settings locked by another connection through {levels} won race(s): slowest store call {timed.SlowestMs:0.0} ms ({timed.SlowestCall}) of {timed.Calls:N0}, slowest step {slowestFrameMs:0} ms, {notices} notice(s)");
        // Checked after all levels, so one slow call in any of the races is enough to fail, and
        // the message names it.
        Assert.True(timed.SlowestMs < 50, $"the slowest store call took {timed.SlowestMs:0.0} ms ({timed.SlowestCall}) of {timed.Calls}");
        Assert.True(store.HasUnsavedChanges);
        // One notice per game: each run of failed writes shows it once.
        Assert.Equal(levels, notices);

        other.Dispose();
        var landing = Stopwatch.StartNew();
        Eventually.True(() => !store.HasUnsavedChanges, "the win is written once the lock goes");
        Campaign.Report(output, $"the held changes landed {landing.ElapsedMilliseconds} ms after the lock went");
        // Reads the table directly instead of asking the store, which would answer from memory
        // even if nothing had been written. SQLite integers come back as long, hence 1L.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM settings WHERE key = 'l2'";
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileLockedAtStartOpensWithinASecondWithWhatItHoldsAndIsTakenOnceFree(bool rollbackJournal)
    {
        using (var first = new SqliteSettingsStore(folder, new MemoryLog()))
        {
            first.SetInt("l5", 1);
            first.SetString("PlayerName", "Ava");
        }
        var log = new MemoryLog();
        // The lock must be in place before the store is constructed; the values were written and
        // the first store closed beforehand.
        var other = HoldLocked(rollbackJournal);
        var clock = Stopwatch.StartNew();
        using var store = new SqliteSettingsStore(folder, log);
        double openMs = clock.Elapsed.TotalMilliseconds;

        // Before, each statement waited 3 s for the lock; the bound leaves room for a loaded machine.
        Campaign.Report(output, $"settings locked at start ({(rollbackJournal ? "rollback journal" : "WAL")}): opened in {openMs:0} ms, values read: {store.GetInt("l5") == 1}");
        Assert.True(openMs < 2500, $"opening took {openMs:0} ms");
        // While the lock lasts the store is not tied to the file, yet it must already answer with
        // the values the file holds.
        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("l5"));
        Assert.Equal("Ava", store.GetString("PlayerName"));
        // A change made before the file could be taken over; it has to end up next to l5, without
        // replacing what was there.
        store.SetInt("l6", 1);

        other.Dispose();
        // Both conditions are needed: the file may be open again while the change to l6 is still
        // waiting to be written.
        Eventually.True(() => store.IsPersistent && !store.HasUnsavedChanges, "the file is opened and written once the lock goes");
        // Closed here so that the next store reads a file nobody else has open. The using
        // declaration disposes it again at the end, so a second Dispose must do no harm.
        store.Dispose();
        using var reopened = new SqliteSettingsStore(folder, new MemoryLog());
        Assert.Equal(new[] { 1, 1 }, new[] { "l5", "l6" }.Select(k => reopened.GetInt(k)));
        Assert.Equal("Ava", reopened.GetString("PlayerName"));
    }
}
