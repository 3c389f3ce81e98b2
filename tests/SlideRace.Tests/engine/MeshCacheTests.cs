/*
 * Tests a disk cache of mesh sets, where Get reads a set from its file when that fits the key and
 * version, and otherwise calls the maker and writes the result. The makes counter shows which of
 * the two happened. Writing goes on after Get returns, so the tests call WaitForWrites before
 * another cache reads the file or the test alters it. The damage cases store a good file, spoil
 * it, and expect one more make and then a file that loads again.
 */
using System.Buffers.Binary;
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class MeshCacheTests : IDisposable
{
    /// <summary>
    /// A random name per instance keeps test cases from seeing each other's files. The folder is
    /// not created here, since some tests need it missing or replaced by a file.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-meshes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Counts the maker's runs. xUnit builds a new instance for each test case, so the count starts
    /// at zero each time.
    /// </summary>
    int makes;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        // One test puts a plain file where the folder belongs, so both kinds have to be removed.
        if (File.Exists(folder)) File.Delete(folder);
    }

    // A coloured quad, an empty slot (a cell without a far shape) and a bare triangle without normals or UVs.
    Mesh[] Make()
    {
        makes++;
        var quad = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
            Normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray(),
            UVs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY },
            Colors = new[] { Color.White, new Color(0.1f, 0.2f, 0.3f, 0.4f), Color.Black, Color.Green },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // The tiny coordinate would be lost if the file stored rounded values.
        var bare = new Mesh("bare") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ * 1e-7f }, Triangles = new[] { 0, 1, 2 } };
        return new[] { quad, null, bare };
    }

    string FileOf(string key) => Path.Combine(folder, key + ".meshes");

    static void AssertSame(Mesh[] expected, Mesh[] actual)
    {
        // Lengths are compared first, so a dropped or added slot is reported as such and the loop
        // cannot run past the end.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] == null)
            {
                Assert.Null(actual[i]);
                continue;
            }
            Assert.Equal(expected[i].Name, actual[i].Name);
            Assert.Equal(expected[i].Vertices, actual[i].Vertices);
            Assert.Equal(expected[i].Normals, actual[i].Normals);
            Assert.Equal(expected[i].UVs, actual[i].UVs);
            Assert.Equal(expected[i].Colors, actual[i].Colors);
            Assert.Equal(expected[i].Triangles, actual[i].Triangles);
        }
    }

    [Fact]
    public void TheSecondRunReadsWhatTheFirstMadeToTheBit()
    {
        var firstRun = new MeshCache(folder, "v1", new MemoryLog());
        var first = firstRun.Get("park.trees", Make);
        // Without this wait the second cache could look before the file is there and make the set
        // again.
        Assert.True(firstRun.WaitForWrites(TimeSpan.FromSeconds(60)));
        var cache = new MeshCache(folder, "v1", new MemoryLog());
        var second = cache.Get("park.trees", Make);

        // One make for two Gets means that the second set came from the file.
        Assert.Equal(1, makes);
        Assert.Equal(1, cache.Loaded);
        AssertSame(first, second);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    public static TheoryData<string> Damage => new()
    {
        "one byte flipped", "cut short", "emptied", "another content version",
        // Whole files with a sound checksum whose contents do not hold together.
        "an index past the vertices", "normals for only some vertices", "more meshes than it holds", "a byte left over",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOutdatedOrImplausibleFileIsMadeAgainAndRewritten(string damage)
    {
        // Storing runs the maker once, so the rebuild below brings the count to 2.
        Store();
        string path = FileOf("set");
        string version = "v1";
        switch (damage)
        {
            case "one byte flipped": Flip(path); break;
            case "cut short": File.WriteAllBytes(path, File.ReadAllBytes(path)[..^5]); break;
            case "emptied": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // The file stays as it is; only the cache that reads it asks for another version.
            case "another content version": version = "v2"; break;
            // The quad has four vertices, so valid indices are 0 to 3 and 4 is the first one
            // outside.
            case "an index past the vertices": Rewrite(path, m => m[0].Triangles[4] = 4); break;
            // One normal for three vertices.
            case "normals for only some vertices": Rewrite(path, m => m[2].Normals = new[] { Vector3.UnitY }); break;
            // Writes 4 over the leading count, although the payload holds the three slots that
            // Make returns.
            case "more meshes than it holds": RewritePayload(path, p => BinaryPrimitives.WriteInt32LittleEndian(p, 4)); break;
            case "a byte left over": RewritePayload(path, p => { }, extra: 1); break;
        }

        var log = new MemoryLog();
        var rewriting = new MeshCache(folder, version, log);
        var again = rewriting.Get("set", Make);
        rewriting.WaitForWrites(TimeSpan.FromSeconds(60));

        Assert.Equal(2, makes);
        Assert.Equal("quad", again[0].Name);
        // The rejected file is mentioned in the log, but not as an error, because the set can be
        // made again.
        Assert.NotEmpty(log.Lines);
        Assert.Empty(log.Errors);
        var third = new MeshCache(folder, version, new MemoryLog());
        third.Get("set", Make);
        // Still 2: the third cache reads the file that the second one rewrote.
        Assert.Equal(2, makes);
        Assert.Equal(1, third.Loaded);
    }

    [Fact]
    public void AFileLargerThanAnySetIsNotRead()
    {
        Directory.CreateDirectory(folder);
        // SetLength gives the file its size, one byte above the limit, without the test having to
        // write that much data.
        using (var file = File.Create(FileOf("set"))) file.SetLength(MeshCache.MaxFileBytes + 1);

        var log = new MemoryLog();
        var cache = new MeshCache(folder, "v1", log);
        cache.Get("set", Make);
        cache.WaitForWrites(TimeSpan.FromSeconds(60));

        Assert.Equal(1, makes);
        Assert.Contains(log.Lines, l => l.Text.Contains("larger than it can be"));
    }

    [Fact]
    public void WithoutAUsableFolderEverySetIsMadeAndNothingFails()
    {
        // A file where the folder should be: nothing can be written there.
        File.WriteAllText(folder, "not a folder");
        var log = new MemoryLog();
        foreach (var cache in new[] { new MeshCache(folder, "v1", log), new MeshCache(folder, "v1", log), MeshCache.None })
        {
            cache.Get("set", Make);
            // Waiting succeeds even where nothing can be stored, so callers need not treat such a
            // cache differently.
            Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        }

        Assert.Equal(3, makes);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AReleasedMeshReadsItsArraysBackFromItsFileUnlessTheFileIsGone()
    {
        var first = new MeshCache(folder, "v1", new MemoryLog());
        var made = first.Get("set", Make);
        first.WaitForWrites(TimeSpan.FromSeconds(60));
        var read = new MeshCache(folder, "v1", new MemoryLog()).Get("set", Make);
        var expected = Make();
        // Covers a mesh from the maker as well as meshes read from the file. Slot 1 is left out
        // because it is null.
        foreach (var mesh in new[] { made[2], read[0], read[2] }) mesh.ReleaseGeometry();

        Assert.True(made[2].RestoreGeometry());
        Assert.True(read[0].RestoreGeometry());
        AssertSame(new[] { expected[0], expected[2] }, new[] { read[0], made[2] });
        Assert.False(read[0].GeometryReleased);

        var other = new MeshCache(folder, "v1", new MemoryLog()).Get("set", Make);
        other[2].ReleaseGeometry();
        // Deleted after the release, so the arrays are gone from memory and from disk. Restoring
        // then returns false and the mesh stays marked as released.
        File.Delete(FileOf("set"));
        Assert.False(other[2].RestoreGeometry());
        Assert.True(other[2].GeometryReleased);
        var unkept = MeshCache.None.Get("set", Make)[0];
        unkept.ReleaseGeometry();
        Assert.False(unkept.RestoreGeometry());
    }

    void Store()
    {
        var cache = new MeshCache(folder, "v1", new MemoryLog());
        cache.Get("set", Make);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
    }

    static void Flip(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // Changes a single bit in the middle and keeps the length, so the size alone cannot give
        // the damage away.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, bytes);
    }

    // The file a cache of version "v1" would write, had the maker made these meshes.
    static void Rewrite(string path, Action<Mesh[]> spoil)
    {
        // A separate instance makes the meshes, so this test's own count of makes is not raised.
        var meshes = new MeshCacheTests().Make();
        spoil(meshes);
        File.WriteAllBytes(path, CacheFile.Wrap(KindOf(path), "v1", MeshCache.Serialise(meshes)));
    }

    static void RewritePayload(string path, Action<byte[]> spoil, int extra = 0)
    {
        uint kind = KindOf(path);
        var payload = CacheFile.Unwrap(File.ReadAllBytes(path), kind, "v1")!.Value.ToArray();
        // Resized before the payload is spoilt, so the callback sees the final length; the added
        // byte is zero.
        Array.Resize(ref payload, payload.Length + extra);
        spoil(payload);
        File.WriteAllBytes(path, CacheFile.Wrap(kind, "v1", payload));
    }

    /// <summary>
    /// The kind is the file's first four bytes. It is taken from the stored file, so Store must
    /// have run before a rewrite.
    /// </summary>
    static uint KindOf(string path) => BinaryPrimitives.ReadUInt32LittleEndian(File.ReadAllBytes(path));
}
