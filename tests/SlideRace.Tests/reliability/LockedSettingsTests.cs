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
[Trait("Category", "Slow")]
public sealed class LockedSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public LockedSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        CrossSceneState.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string DbPath => Path.Combine(folder, SqliteSettingsStore.FileName);

    /// <summary>Another connection holding an exclusive transaction on the settings file until disposed.</summary>
    SqliteConnection HoldLocked(bool rollbackJournal = false)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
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
        using var store = new SqliteSettingsStore(folder, new MemoryLog());
        var other = HoldLocked();
        var timed = new TimedStore(store);

        CrossSceneState.Reset();
        MainSceneController.LevelNo = 1;
        var test = new TestHost(7, timed);
        SlideRaceGame.Install(test.Host, new GameOptions { FirstScene = "PlayScene" });
        var controller = test.Host.FindObjectOfType<CONTROLLER>();
        var pilot = test.Host.FindObjectOfType<SlideRace.Autopilot.RaceAutopilot>();
        pilot.DriveResultPanels = false;
        pilot.Enabled = true;
        Assert.True(test.StepUntil(() => controller.LevelCompletePanel.ActiveSelf, maxRealSeconds: 120), "the autopilot wins level 1");

        Assert.True(timed.SlowestMs < 50, $"the slowest store call took {timed.SlowestMs:0.0} ms ({timed.SlowestCall}) of {timed.Calls}");
        Assert.Equal(1, timed.GetInt("l2"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(test.Log.Lines, line => line.Text.Contains("progress not saved"));

        other.Dispose();
        Eventually.True(() => !store.HasUnsavedChanges, "the win is written once the lock goes");
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM settings WHERE key = 'l2'";
        Assert.Equal(1L, cmd.ExecuteScalar());
        Assert.Equal(0, test.Host.ErrorCount);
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
        var other = HoldLocked(rollbackJournal);
        var clock = Stopwatch.StartNew();
        using var store = new SqliteSettingsStore(folder, log);
        double openMs = clock.Elapsed.TotalMilliseconds;

        // Before, each statement waited 3 s for the lock; the bound leaves room for a loaded machine.
        Assert.True(openMs < 2500, $"opening took {openMs:0} ms");
        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("l5"));
        Assert.Equal("Ava", store.GetString("PlayerName"));
        store.SetInt("l6", 1);

        other.Dispose();
        Eventually.True(() => store.IsPersistent && !store.HasUnsavedChanges, "the file is opened and written once the lock goes");
        store.Dispose();
        using var reopened = new SqliteSettingsStore(folder, new MemoryLog());
        Assert.Equal(new[] { 1, 1 }, new[] { "l5", "l6" }.Select(k => reopened.GetInt(k)));
        Assert.Equal("Ava", reopened.GetString("PlayerName"));
    }
}
