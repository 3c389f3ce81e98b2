/*
 * Tests the settings stores, above all what SqliteSettingsStore does when its file is damaged,
 * foreign, locked, on a full disk or not a file at all. Most tests put something at DbPath, open a
 * store on the folder, and check the value it gives, the path it moved the old file to and the
 * errors it logged. Many then dispose the store and open a second one, which shows that the values
 * reached the disk. The last tests cover how the data folders are chosen and made.
 */
using Microsoft.Data.Sqlite;
using SlideRace.Engine;
using SlideRace.Tests.Reliability;

namespace SlideRace.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores a test opens, so its errors add up. A single error after a reopen means
    /// that the second opening logged nothing new.
    /// </summary>
    readonly MemoryLog _log = new();

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the name from the store itself, so a file planted here is the one the store will open.
    /// </summary>
    string DbPath => Path.Combine(_folder, SqliteSettingsStore.FileName);

    SqliteSettingsStore OpenStore() => new(_folder, _log);

    /// <summary>
    /// Opens the store over a disk that refuses writes while its Full flag is set, which lets a
    /// test fill and free the disk between two calls.
    /// </summary>
    SqliteSettingsStore OpenStore(out RefusingDisk disk) => RefusingDisk.Open(_folder, _log, out disk);

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ValuesRoundTripAndTheTwoTypesStayApart(string kind)
    {
        using var owner = kind == "sqlite" ? OpenStore() : null;
        // For "memory" the owner is null, which a using declaration accepts, and the in-memory
        // store takes its place. Both kinds must pass the same checks.
        ISettingsStore store = owner ?? (ISettingsStore)new MemorySettingsStore();

        Assert.False(store.HasKey("missing"));
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal("none", store.GetString("missing", "none"));

        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        store.SetString("name", "Zoë 🌊 \"quoted\" 'single'");
        store.SetString("empty", "");
        // A null text is stored as an empty one. The key then exists, so reading it gives "" and
        // not the default. An empty key is allowed too.
        store.SetString("null", null);
        store.SetInt("", 3);

        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal("Zoë 🌊 \"quoted\" 'single'", store.GetString("name"));
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.Equal("", store.GetString("null", "default"));
        Assert.Equal(3, store.GetInt(""));

        // Reading a key as the other type gives the default, even though the key exists.
        Assert.Equal("d", store.GetString("max", "d"));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(-1, store.GetInt("empty", -1));

        // Writing the other type replaces the value and its type.
        store.SetString("max", "now text");
        Assert.Equal(-5, store.GetInt("max", -5));
        Assert.Equal("now text", store.GetString("max"));

        store.DeleteKey("max");
        // Deleting a key that isn't there is no error.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("max"));
        Assert.Equal("gone", store.GetString("max", "gone"));
        Assert.True(store.HasKey("min"));
        store.Save();
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ValuesSurviveDisposeAndReopenIncludingDeletesAndLargeText()
    {
        // Five million characters that run through the 95 printable ASCII ones in steps of 7:
        // index 1 gives 32 + 7 = 39, and index 14 gives 32 + 98 % 95 = 35. A shifted or cut piece
        // would show in the comparison.
        string big = string.Create(5 * 1024 * 1024, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(' ' + i * 7 % 95);
        });
        // The block disposes the first store before the second opens the same file.
        using (var store = OpenStore())
        {
            Assert.True(store.IsPersistent);
            store.SetInt("volume", 80);
            store.SetString("replay", big);
            store.SetString("doomed", "x");
            store.DeleteKey("doomed");
            store.SetInt("changed", 1);
            store.SetInt("changed", 2);
            Assert.Equal(big, store.GetString("replay"));
            store.Save();
        }
        using (var store = OpenStore())
        {
            Assert.Equal(80, store.GetInt("volume"));
            Assert.Equal(big, store.GetString("replay"));
            Assert.False(store.HasKey("doomed"));
            Assert.Equal(2, store.GetInt("changed"));
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void SettingsSurviveAProcessKilledWithoutClosing()
    {
        // The commands set "volume" twice, so the later 9 must be the value found after the kill.
        using (var child = ChildProcess.StartSettingsChild(_folder, new[] { "int:volume=7", "text:name=Ünï", "bigtext:ghost=2000000", "int:volume=9" }))
        {
            bool ready = child.WaitForLine("ready", TimeSpan.FromSeconds(60));
            // Killed before the assertion, so the child does not outlive a failed test.
            child.Kill();
            Assert.True(ready, $"the child never said ready; it said {child.Output}; its errors: {child.Errors}");
        }

        using var store = OpenStore();
        Assert.Equal(9, store.GetInt("volume"));
        Assert.Equal("Ünï", store.GetString("name"));
        string ghost = store.GetString("ghost");
        Assert.Equal(2000000, ghost.Length);
        // Samples the start of the long text and its 26th character, so a text of the right length
        // but the wrong content is noticed.
        Assert.Equal("abcz", $"{ghost[0]}{ghost[1]}{ghost[2]}{ghost[25]}");
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string> BadFiles => new() { "random bytes", "truncated database", "foreign table", "text file" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnusableFileIsMovedAsideUnchangedAndTheStoreStartsEmpty(string kind)
    {
        WriteBadFile(kind);
        // Taken before the store opens, since afterwards the path holds a new database.
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = OpenStore())
        {
            string error = Assert.Single(_log.Errors);
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.Contains(DbPath, error);
            Assert.Contains(store.MovedAsidePath, error);
            Assert.StartsWith(DbPath + ".corrupt-", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));

            Assert.False(store.HasKey("volume"));
            store.SetInt("volume", 5);
            Assert.Equal(5, store.GetInt("volume"));
        }
        // The replacement must be a sound database of its own: it opens again with its value, and
        // the count below shows no second error.
        using (var store = OpenStore())
            Assert.Equal(5, store.GetInt("volume"));
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Leaves an unusable file at DbPath for the named kind. Nothing here may log an error, because
    /// the caller expects exactly one from the opening that follows.
    /// </summary>
    void WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[64 * 1024];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "text file":
                File.WriteAllText(DbPath, "volume=80\nname=player\n");
                break;
            case "truncated database":
                // Fills a real database with 50 texts of 8,000 characters and closes it before its
                // bytes are read, then keeps the first half. The header is genuine but pages are
                // missing.
                using (var store = OpenStore())
                {
                    for (int i = 0; i < 50; i++) store.SetString("k" + i, new string((char)('a' + i % 26), 8000));
                    store.Save();
                }
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            case "foreign table":
                // Without pooling, disposing the connection closes the file. A pooled one would
                // keep it open while the store tries to move it.
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The table has the store's name but other columns, so a check of the name
                    // alone would not tell it apart.
                    cmd.CommandText = "CREATE TABLE settings(name TEXT, value BLOB); INSERT INTO settings VALUES('volume', x'50');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    public static TheoryData<string> NotRegular => new(HostileFiles.Kinds);

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task ANameThatIsNoRegularFileIsRenamedAsideUnopenedAndTheStoreStartsFresh(string kind)
    {
        using var keep = HostileFiles.Make(kind, DbPath);

        // Opening a FIFO blocks for ever: a hang fails the test instead of stopping the run.
        var store = await Task.Run(OpenStore).WaitAsync(TimeSpan.FromSeconds(30));
        using (store)
        {
            string error = Assert.Single(_log.Errors);
            Assert.Contains("not a regular file", error);
            Assert.Contains(store.MovedAsidePath, error);
            Assert.True(store.IsPersistent);
            // Links are not followed, so the probe looks at the moved name itself and not at what
            // a link may point to.
            Assert.NotEqual(FileKind.Missing, RegularFile.Probe(store.MovedAsidePath, followLinks: false, out _));
            store.SetInt("l2", 1);
        }
        using (var reopened = OpenStore())
            Assert.Equal(1, reopened.GetInt("l2"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public async Task AFifoInPlaceOfTheWriteAheadLogIsRenamedAndTheSettingsAreKept()
    {
        using (var store = OpenStore()) store.SetInt("l5", 1);
        // Just the log's name is taken by the FIFO, while the main file stays good.
        HostileFiles.Make("FIFO", DbPath + "-wal");

        var reopened = await Task.Run(OpenStore).WaitAsync(TimeSpan.FromSeconds(30));
        using (reopened)
        {
            Assert.Contains("-wal is a FIFO", Assert.Single(_log.Errors));
            // Null shows that the main file stayed in place, which is why the value can still be
            // read.
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(1, reopened.GetInt("l5"));
        }
    }

    [Fact]
    public void AnotherProgramsDatabaseIsSetAsideByteForByteWithItsWriteAheadLog()
    {
        // A database in WAL mode whose last changes are still in its log: closing a connection to it would fold
        // them into the main file, so any connection that can write changes what is set aside.
        string source = Path.Combine(_folder, "other.db");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Turning automatic checkpoints off keeps the new table and its row in the log. Both
            // files are copied while the connection is open, before closing could fold the log in.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('ada', 9);";
            cmd.ExecuteNonQuery();
            File.Copy(source, DbPath);
            File.Copy(source + "-wal", DbPath + "-wal");
        }
        byte[] main = File.ReadAllBytes(DbPath), log = File.ReadAllBytes(DbPath + "-wal");

        using var store = OpenStore();
        Assert.Contains("another program's tables: scores", Assert.Single(_log.Errors));
        Assert.Equal(main, File.ReadAllBytes(store.MovedAsidePath));
        // The log must keep the main file's new name plus "-wal", as SQLite finds a log by that
        // name. Under another name its changes would be lost to whoever opens the database.
        Assert.Equal(log, File.ReadAllBytes(store.MovedAsidePath + "-wal"));
        Assert.False(store.HasKey("scores"));
    }

    /// <summary>
    /// Three tables with the expected columns that still reject an insert: one has a further column
    /// that must be filled and has no default, one has a trigger that aborts each insert, and one
    /// has a check that turns away a kind of 5 or less. Comparing column names would not catch the
    /// last two.
    /// </summary>
    public static TheoryData<string> RefusingTables => new()
    {
        "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT, owner TEXT NOT NULL)",
        "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);"
            + " CREATE TRIGGER no_rows BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'read only'); END",
        "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind > 5), int_value INTEGER, text_value TEXT)",
    };

    [Theory]
    [MemberData(nameof(RefusingTables))]
    public void ATableOfOurShapeThatRefusesOurRowsIsSetAsideByteForByte(string schema)
    {
        // A rollback-journal file, as another program leaves it: switching it to WAL would rewrite its header.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = schema;
            cmd.ExecuteNonQuery();
        }
        byte[] original = File.ReadAllBytes(DbPath);

        using var store = OpenStore();
        Assert.Contains("refuses our rows", Assert.Single(_log.Errors));
        Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
        // No log beside the moved file means that trying it out left nothing behind.
        Assert.False(File.Exists(store.MovedAsidePath + "-wal"));
        store.SetInt("l2", 1);
        Assert.Equal(1, store.GetInt("l2"));
    }

    [Fact]
    public void AWriteOnAFullDiskIsKeptInMemoryAndLandsWithTheNextWrite()
    {
        string picture = new('p', 300_000);
        using (var store = OpenStore(out var disk))
        {
            disk.Full = true;
            store.SetString("tag", picture);
            store.SetInt("l3", 1);
            // Deletes a key that was never set, so a removal waits in memory along with the two
            // values.
            store.DeleteKey("l3-old");

            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(1, store.GetInt("l3"));
            Assert.Equal(picture, store.GetString("tag"));
            // Three changes fail while the disk is full, but the log gets one error and not three.
            Assert.Contains("kept in memory", Assert.Single(_log.Errors));

            disk.Full = false;
            // This write carries the held changes to the disk along with its own, so nothing is
            // unsaved afterwards.
            store.SetInt("l4", 1);
            Assert.False(store.HasUnsavedChanges);
        }
        using (var reopened = OpenStore())
        {
            Assert.Equal(1, reopened.GetInt("l3"));
            Assert.Equal(1, reopened.GetInt("l4"));
            Assert.Equal(picture, reopened.GetString("tag"));
        }
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void AChangeHeldInMemoryIsWrittenWhenTheStoreCloses()
    {
        using (var store = OpenStore(out var disk))
        {
            disk.Full = true;
            store.SetString("PlayerName", new string('n', 200_000));
            Assert.True(store.HasUnsavedChanges);
            store.Save();
            // Save on a full disk must not drop the held change or report it as written.
            Assert.True(store.HasUnsavedChanges);
            // Space comes back just before the game quits.
            disk.Full = false;
        }
        // Nothing was written after space came back, so the value can have reached the file just
        // through the store's Dispose.
        using (var reopened = OpenStore())
            Assert.Equal(200_000, reopened.GetString("PlayerName").Length);
    }

    [Fact]
    public void AFileLockedAtStartKeepsItsValuesInMemoryAndIsWrittenOnceFree()
    {
        using (var store = OpenStore()) store.SetInt("l7", 1);
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // Takes SQLite's exclusive lock, which shuts out other writers until the ROLLBACK
            // below.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();

            using var store = OpenStore();
            Assert.False(store.IsPersistent);
            // The value saved earlier is still served although the store can't write, so a locked
            // file doesn't look like an empty one.
            Assert.Equal(1, store.GetInt("l7"));
            store.SetInt("l8", 1);
            Assert.True(store.HasUnsavedChanges);

            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
            other.Close();
            // The store tries the file again on its own, off the game's thread.
            Eventually.True(() => !store.HasUnsavedChanges, "the held change is written once the lock is gone");
            // Once the held change is written, the store counts as persistent again without being
            // reopened.
            Assert.True(store.IsPersistent);
        }
        using (var reopened = OpenStore())
        {
            Assert.Equal(1, reopened.GetInt("l7"));
            Assert.Equal(1, reopened.GetInt("l8"));
        }
    }

    [Fact]
    public void EachMovedAsideFileGetsItsOwnName()
    {
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(DbPath, $"garbage {i}");
            // Disposed at the end of each round, so the next round can overwrite the fresh
            // database with garbage again.
            using var store = OpenStore();
            names.Add(store.MovedAsidePath);
        }
        // The three moves follow each other within moments, so the names must differ even then.
        // Reading each file back shows that none replaced an earlier one.
        Assert.Equal(3, names.Distinct().Count());
        for (int i = 0; i < 3; i++)
            Assert.Equal($"garbage {i}", File.ReadAllText(names[i]));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAside()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");

        using var store = OpenStore();
        Assert.Single(_log.Errors);
        Assert.True(store.IsPersistent);
        // The folder is moved whole, with its contents.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(store.MovedAsidePath, "keep.txt")));
        store.SetString("a", "b");
        Assert.Equal("b", store.GetString("a"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeFallsBackToMemory()
    {
        // A regular file where a parent folder should be: fails even for root, unlike file permissions.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");

        using var store = new SqliteSettingsStore(Path.Combine(blocker, "settings"), _log);
        Assert.False(store.IsPersistent);
        Assert.Single(_log.Errors);
        store.SetInt("volume", 3);
        Assert.Equal(3, store.GetInt("volume"));
        // The rule that the two types stay apart holds in the memory fallback as well: a number
        // read as text gives the default.
        Assert.Equal("", store.GetString("volume"));
    }

    [Fact]
    public void AClosedStoreGivesDefaultsAndLogsDroppedWritesOnce()
    {
        var store = OpenStore();
        store.SetInt("volume", 3);
        store.Dispose();
        // A second Dispose must do no harm.
        store.Dispose();

        Assert.Equal(-1, store.GetInt("volume", -1));
        store.SetInt("volume", 4);
        store.SetString("name", "x");
        store.DeleteKey("volume");
        store.Save();
        // Three writes and a Save on the closed store give one error between them.
        Assert.Single(_log.Errors);

        using var reopened = OpenStore();
        // The 4 set after closing was dropped, so the file still holds the 3 from before.
        Assert.Equal(3, reopened.GetInt("volume"));
    }

    /// <summary>
    /// The game's own variable is used as it stands, with no subfolder added. An empty one counts
    /// as unset, and a relative XDG path is passed over in favour of the home folder. The {0}
    /// becomes "share" for settings and "state" for logs.
    /// </summary>
    public static TheoryData<string, string, string, string> FolderCases => new()
    {
        // own variable, XDG variable, home, expected
        { "/games/data", "/xdg", "/home/p", "/games/data" },
        { "", "/xdg", "/home/p", "/xdg/slide-race" },
        { null, "relative/xdg", "/home/p", "/home/p/.local/{0}/slide-race" },
        { null, null, "/home/p", "/home/p/.local/{0}/slide-race" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void DataFoldersFollowTheEnvironment(string own, string xdg, string home, string expected)
    {
        // The lookup gives null for a name that isn't in the dictionary, just as an unset
        // environment variable would.
        var settingsEnv = new Dictionary<string, string> { ["SLIDE_RACE_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        var logEnv = new Dictionary<string, string> { ["SLIDE_RACE_STATE_DIR"] = own, ["XDG_STATE_HOME"] = xdg };

        Assert.Equal(string.Format(expected, "share"), GameFolders.Folders.SettingsFolder(k => settingsEnv.GetValueOrDefault(k), home));
        Assert.Equal(string.Format(expected, "state"), GameFolders.Folders.LogFolder(k => logEnv.GetValueOrDefault(k), home));
        // Each folder reads only its own variables.
        Assert.Equal("/home/p/.local/share/slide-race", GameFolders.Folders.SettingsFolder(k => logEnv.GetValueOrDefault(k), "/home/p"));
    }

    [Fact]
    public void EnsureExistsMakesNestedFoldersAndReportsFailureWithoutThrowing()
    {
        string nested = Path.Combine(_folder, "a", "b");
        Assert.True(DataFolders.EnsureExists(nested));
        Assert.True(Directory.Exists(nested));
        // A folder that already exists counts as success, so callers may ask again.
        Assert.True(DataFolders.EnsureExists(nested));

        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        // A regular file can't be a parent folder, so creation fails here, and the failure must
        // come back as false.
        Assert.False(DataFolders.EnsureExists(Path.Combine(blocker, "sub")));
        Assert.False(DataFolders.EnsureExists(""));
    }
}
