/*
 * Feeds the game damaged or unusable settings files and stored pictures and checks that it keeps
 * running. The settings test prepares one kind of bad file, opens the store under a time limit,
 * plays random input, writes values, and reopens the folder to see that they landed. Where the
 * disk refuses writes, it is first made to recover. The picture test loads a bad picture from a
 * memory store, bounds the heap growth, then walks through the scenes. WriteBadFile and StoredText
 * build the input, with fixed seeds where it is random, so a failing kind can be repeated.
 */
using Microsoft.Data.Sqlite;
using SlideRace.Engine;
using SlideRace.Profile;
using Xunit.Abstractions;
using SlideRace.State;

namespace SlideRace.Tests.Reliability;

/// <summary>
/// The hostile-file set: settings files and stored pictures that are not what the game expects. For each, the game
/// starts without hanging, plays without a failed step, keeps what it is told to keep, and a refused settings file
/// is set aside byte for byte.
/// </summary>
[Trait("Category", "Campaign")]
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// Each case gets its own folder, so a file set aside or left behind by one kind is not met by
    /// the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;
    readonly MemoryLog log = new();

    public HostileFileTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        SlideRace.State.CrossSceneState.Reset();
        // Clean-up is best effort: a folder that cannot be deleted must not turn a passed test
        // into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Folder => Path.Combine(root, "data");
    string DbPath => Path.Combine(Folder, SqliteSettingsStore.FileName);

    public static TheoryData<string> SettingsKinds => new()
    {
        "FIFO", "device", "folder", "symlink loop", "truncated", "garbage", "foreign schema", "read-only", "full disk",
    };

    [Theory]
    [MemberData(nameof(SettingsKinds))]
    public async Task AHostileSettingsFileNeitherHangsNorLosesWhatThePlayerWins(string kind)
    {
        Directory.CreateDirectory(Folder);
        using var disk = kind is "read-only" or "full disk" ? TinyDisk.TryMount(Folder, 1024) : null;
        using var keep = HostileFiles.Kinds.Contains(kind) ? HostileFiles.Make(kind, DbPath) : null;
        byte[] original = WriteBadFile(kind);
        if (kind == "read-only" && disk != null)
        {
            // The value has to be written and the store closed while the disk still takes writes;
            // it is looked for again once the disk is read-only.
            using (var before = new SqliteSettingsStore(Folder, log)) before.SetInt("l5", 1);
            Assert.True(disk.MakeReadOnly());
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Without a small disk to fill, full and read-only are injected through the store's file seam.
        bool inject = kind is "read-only" or "full disk" && disk == null;
        RefusingDisk refusing = null;
        // Opening may block inside a system call, as on a FIFO nobody writes to, so it runs on a
        // pool thread and the wait gives up after 30 seconds, failing the test instead of stalling
        // the run.
        var store = await Task.Run(() => inject ? RefusingDisk.Open(Folder, log, out refusing) : new SqliteSettingsStore(Folder, log)).WaitAsync(TimeSpan.FromSeconds(30));
        var opened = clock.Elapsed;
        string how = "real";
        using (store)
        {
            if (kind == "full disk")
            {
                // Refusal begins only after the store has opened, so these kinds test writes that
                // fail later and not a failed start.
                if (disk != null) disk.Fill();
                else { refusing.Full = true; how = "injected"; }
            }
            if (kind == "read-only" && disk == null)
            {
                refusing.Full = true;
                how = "injected";
            }
            var test = new TestHost(7, store);
            SlideRaceGame.Install(test.Host, new GameOptions { Assets = SharedAssets.Game });
            new RandomPlayer(test, 7, Array.Empty<string>()).Play(45, inputsPerScene: 15);
            // A large value followed by a small one: the small one must read back at once, whether
            // or not the disk took either of them.
            store.SetString("tag", new string('x', 200_000));
            store.SetInt("l2", 1);
            Assert.Equal(1, store.GetInt("l2"));
            Assert.Equal(0, test.Host.ErrorCount);

            if (kind is "read-only" or "full disk")
            {
                // The refused writes must be reported as pending, not dropped; the recovery below
                // relies on the store still holding them.
                Assert.True(store.HasUnsavedChanges);
                if (kind == "read-only" && disk != null) Assert.Equal(1, store.GetInt("l5"));
                // The disk recovers before the game quits: everything held lands.
                if (disk == null) refusing.Full = false;
                else if (kind == "full disk") disk.Free();
                else Assert.True(disk.MakeWritable());
                store.Save();
                Eventually.True(() => !store.HasUnsavedChanges, "everything held is written once the disk recovers");
            }
            // Files made by WriteBadFile are compared byte for byte. The kinds made by
            // HostileFiles have no bytes to compare, so for them it is enough that something was
            // moved aside.
            if (original != null) Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            else if (HostileFiles.Kinds.Contains(kind)) Assert.NotNull(store.MovedAsidePath);
        }
        // The first store is closed by now, so this value can only come from the file and not from
        // its memory.
        using (var reopened = new SqliteSettingsStore(Folder, new MemoryLog()))
            Assert.Equal(1, reopened.GetInt("l2"));
        Campaign.Report(output, $"hostile settings file '{kind}' ({how}): opened in {opened.TotalMilliseconds:0} ms, {log.Errors.Count} log line(s): {log.Errors.FirstOrDefault()}");
    }

    /// <summary>
    /// Puts the bad file at DbPath and returns its bytes for the later comparison, or null for
    /// kinds that are set up elsewhere.
    /// </summary>
    byte[] WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "truncated":
                // Forty values of 8000 characters make the file large enough that its first third
                // still looks like a database but lacks most of its pages. The store is closed
                // before the bytes are read.
                using (var store = new SqliteSettingsStore(Folder, new MemoryLog()))
                    for (int i = 0; i < 40; i++) store.SetString("k" + i, new string('a', 8000));
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 3)]);
                break;
            case "garbage":
                var bytes = new byte[32 * 1024];
                new Random(11).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "foreign schema":
                // A sound SQLite file, only with someone else's table. Pooling is off so that
                // disposing the connection really closes the file.
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE photos(id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos(data) VALUES(randomblob(5000));";
                    cmd.ExecuteNonQuery();
                }
                break;
            default:
                return null;
        }
        return File.ReadAllBytes(DbPath);
    }

    public static TheoryData<string> PictureKinds => new()
    {
        "8192x8192 picture", "bad Base64", "huge declared size", "truncated PNG", "garbage bytes", "text over 64 MB",
    };

    [Theory]
    [MemberData(nameof(PictureKinds))]
    public void AHostileStoredPictureIsBoundedAndNeverFailsAStep(string kind)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(StoredPicture.Key, StoredText(kind));
        // Measured with the stored text already in memory, so the difference shows what loading
        // keeps and not the size of the input.
        long before = SettledHeap();

        var picture = StoredPicture.Load(settings, log);
        long after = SettledHeap();

        if (kind == "8192x8192 picture")
        {
            // The picture is scaled down both in memory and in the settings, so the next start
            // does not have to decode the large one again.
            Assert.Equal((1024, 1024), (picture.Width, picture.Height));
            var kept = PictureCodec.Decode(Convert.FromBase64String(settings.GetString(StoredPicture.Key)));
            Assert.Equal((1024, 1024), (kept.Width, kept.Height));
        }
        else
        {
            Assert.Null(picture);
            Assert.Single(log.Errors);
        }
        // At four bytes a pixel, 8192 x 8192 takes 256 MB and 1024 x 1024 takes 4 MB, so a
        // full-size picture still held would break the 50 MB bound.
        Assert.True(after < before + 50L * 1024 * 1024, $"{kind}: the heap went from {before / 1048576} MB to {after / 1048576} MB");

        // The screens that show the stored picture, with the flag up.
        var test = new TestHost(3, settings);
        SlideRaceGame.Install(test.Host, new GameOptions { Assets = SharedAssets.Game });
        CrossSceneState.AvavtarUpdate = true;
        foreach (string scene in RandomPlayer.SceneNames)
        {
            if (scene == "PlayScene") CrossSceneState.LevelNo = 1;
            test.LoadScene(scene);
            test.StepFrames(30);
        }
        Assert.Equal(0, test.Host.ErrorCount);
        Campaign.Report(output, $"hostile stored picture '{kind}': heap {before / 1048576} MB before, {after / 1048576} MB after loading; {log.Lines.FirstOrDefault().Text}");
    }

    static string StoredText(string kind)
    {
        switch (kind)
        {
            case "8192x8192 picture":
                // Flat colour bands: a valid 8192² PNG that is quick to make and small to store.
                var big = new Picture(8192, 8192);
                for (int i = 0; i < big.Pixels.Length; i += 4)
                {
                    // One band is 512 rows of 8192 * 4 bytes, so the 8192 rows give 16 bands with
                    // values 0, 16, 32 up to 240.
                    big.Pixels[i] = (byte)(i / (8192 * 4 * 512) * 16);
                    big.Pixels[i + 3] = 255;
                }
                return Convert.ToBase64String(PictureCodec.EncodePng(big));
            case "bad Base64":
                return "iVBORw0KGgo" + new string('!', 1000);
            case "huge declared size":
                byte[] png = PictureCodec.EncodePng(new Picture(4, 4));
                // In a PNG the width starts at byte 16 and the height at byte 20, highest byte
                // first. The 4 x 4 picture now claims 2,130,706,436 pixels each way.
                png[16] = png[20] = 0x7F;
                return Convert.ToBase64String(png);
            case "truncated PNG":
                var picture = new Picture(300, 300);
                // Random pixels hardly compress, so cutting the file in half lands well inside the
                // picture data and leaves the header whole.
                new Random(2).NextBytes(picture.Pixels);
                byte[] whole = PictureCodec.EncodePng(picture);
                return Convert.ToBase64String(whole[..(whole.Length / 2)]);
            case "garbage bytes":
                var bytes = new byte[100_000];
                new Random(4).NextBytes(bytes);
                return Convert.ToBase64String(bytes);
            case "text over 64 MB":
                // The characters are valid Base64, so size is the point here: 90,000,000 of them
                // stand for 67,500,000 bytes, just over 64 MB (67,108,864).
                return new string('A', 90_000_000);
            default:
                throw new ArgumentException(kind);
        }
    }

    static long SettledHeap()
    {
        // The second collection frees objects that were only waiting for their finalizers in the
        // first; without it the two readings would be less comparable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
