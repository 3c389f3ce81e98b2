using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// Generated meshes kept on disk between runs, so making them is paid once: a set of meshes per key, one file each
/// (<see cref="CacheFile"/>: a kind tag, the content version, a checksum), their arrays stored as they lie in memory.
/// A missing, damaged, older or implausible file is made again and rewritten; without a folder every set is made.
/// Safe to call from several threads for different keys.
/// </summary>
public sealed class MeshCache
{
    const uint Kind = 0x314D5253; // "SRM1"
    /// <summary>Meshes in one set at most.</summary>
    public const int MaxMeshes = 4096;
    /// <summary>Vertices of one mesh at most, far above any the world makes.</summary>
    public const int MaxVertices = 1 << 22;
    /// <summary>Bytes of one file at most; a bigger one is not read.</summary>
    public const long MaxFileBytes = 512L << 20;

    // Stored as the machine holds them; a machine of the other byte order keeps nothing.
    static readonly bool Usable = BitConverter.IsLittleEndian;

    readonly string? folder;
    readonly string version;
    readonly ILog? log;
    int loaded, made;
    readonly Dictionary<string, WeakReference<Mesh?[]>> reread = new();
    readonly List<Task> writes = new();

    /// <summary>A cache that keeps nothing: every set is made.</summary>
    public static readonly MeshCache None = new(null, "", null);

    /// <param name="folder">Where the files go; null keeps nothing.</param>
    /// <param name="contentVersion">Changes whenever the generators could make other meshes; older files are made again.</param>
    public MeshCache(string? folder, string? contentVersion, ILog? log)
    {
        this.folder = Usable ? folder : null;
        version = contentVersion ?? "";
        this.log = log;
    }

    /// <summary>Sets read from disk (for the log).</summary>
    public int Loaded => Volatile.Read(ref loaded);
    /// <summary>Sets made anew.</summary>
    public int Made => Volatile.Read(ref made);

    /// <summary>The meshes stored under the key, or the maker's, stored for next time. Entries may be null.</summary>
    public Mesh?[] Get(string key, Func<Mesh?[]> make)
    {
        string? path = folder == null ? null : Path.Combine(folder, FileName(key));
        if (path != null)
        {
            var payload = CacheFile.TryRead(path, Kind, version, log, MaxFileBytes);
            if (payload is ArraySegment<byte> bytes)
            {
                var stored = Parse(bytes);
                if (stored != null)
                {
                    Interlocked.Increment(ref loaded);
                    return Sourced(stored, path);
                }
                log?.Info($"Cached meshes in {Path.GetFileName(path)} do not hold together; making them again");
            }
        }
        var meshes = make();
        Interlocked.Increment(ref made);
        if (path != null)
        {
            // Written on a worker, so a first run does not wait for the disk. The arrays are copied here, before a
            // renderer can drop them, and the meshes can read them back only once the file is whole.
            byte[] payload = Serialise(meshes);
            var writing = Task.Run(() =>
            {
                if (CacheFile.TryWrite(path, Kind, version, payload, log)) Sourced(meshes, path);
            });
            lock (writes) writes.Add(writing);
        }
        return meshes;
    }

    /// <summary>Waits until the sets made so far are on disk (or failed to get there), at most the given time.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (writes)
        {
            pending = writes.ToArray();
            writes.Clear();
        }
        return Task.WaitAll(pending, timeout);
    }

    // Each mesh of a set on disk can read its arrays back from the file, so it may drop them meanwhile.
    Mesh?[] Sourced(Mesh?[] meshes, string path)
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            int index = i;
            if (meshes[i] != null) meshes[i]!.Source = () => ReadOne(path, index);
        }
        return meshes;
    }

    Mesh? ReadOne(string path, int index)
    {
        Mesh?[]? stored;
        // The meshes of a set tend to come back together (a theme's cells as it is first shown): the set read for
        // the first serves the others while it is still in memory.
        lock (reread)
        {
            if (!reread.TryGetValue(path, out var kept) || !kept.TryGetTarget(out stored))
            {
                var payload = CacheFile.TryRead(path, Kind, version, log, MaxFileBytes);
                stored = payload is ArraySegment<byte> bytes ? Parse(bytes) : null;
                if (stored == null) log?.Info($"Meshes of {Path.GetFileName(path)} could not be read again");
                else reread[path] = new WeakReference<Mesh?[]>(stored);
            }
        }
        return stored != null && index < stored.Length ? stored[index] : null;
    }

    /// <summary>
    /// The payload for a set: the count, then per mesh its name, its array lengths and the arrays themselves
    /// (positions, normals, texture coordinates, colours, triangle indices), or -1 for an empty entry.
    /// </summary>
    public static byte[] Serialise(IReadOnlyList<Mesh?> meshes)
    {
        long size = 4;
        foreach (var m in meshes)
        {
            size += 4;
            if (m == null) continue;
            size += Encoding.UTF8.GetByteCount(m.Name ?? "") + 20
                + (long)m.Vertices.Length * 12 + (long)m.Normals.Length * 12 + (long)m.UVs.Length * 8
                + (long)m.Colors.Length * 16 + (long)m.Triangles.Length * 4;
        }
        var data = new byte[size];
        var w = new Writer(data);
        w.Int(meshes.Count);
        foreach (var m in meshes)
        {
            if (m == null)
            {
                w.Int(-1);
                continue;
            }
            byte[] name = Encoding.UTF8.GetBytes(m.Name ?? "");
            w.Int(name.Length);
            w.Bytes(name);
            w.Int(m.Vertices.Length);
            w.Int(m.Normals.Length);
            w.Int(m.UVs.Length);
            w.Int(m.Colors.Length);
            w.Int(m.Triangles.Length);
            w.Bytes(MemoryMarshal.AsBytes(m.Vertices.AsSpan()));
            w.Bytes(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
            w.Bytes(MemoryMarshal.AsBytes(m.UVs.AsSpan()));
            w.Bytes(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
            w.Bytes(MemoryMarshal.AsBytes(m.Triangles.AsSpan()));
        }
        return data;
    }

    /// <summary>
    /// The set in a payload, or null unless every length fits what is there and every mesh holds together: each
    /// channel empty or one a vertex, whole triangles, every index a vertex of its mesh, nothing left over.
    /// </summary>
    public static Mesh?[]? Parse(ReadOnlySpan<byte> payload)
    {
        var r = new Reader(payload);
        int count = r.Int();
        if (count < 0 || count > MaxMeshes) return null;
        var meshes = new Mesh?[count];
        for (int i = 0; i < count; i++)
        {
            int nameLength = r.Int();
            if (nameLength == -1) continue;
            if (nameLength < 0 || nameLength > 1024 || !r.Has(nameLength)) return null;
            string name = Encoding.UTF8.GetString(r.Take(nameLength));
            int n = r.Int(), normals = r.Int(), uvs = r.Int(), colors = r.Int(), triangles = r.Int();
            if (r.Failed || n < 0 || n > MaxVertices) return null;
            if (!EmptyOrEach(normals, n) || !EmptyOrEach(uvs, n) || !EmptyOrEach(colors, n)) return null;
            if (triangles < 0 || triangles % 3 != 0 || triangles / 3 > MaxVertices * 2) return null;
            long bytes = (long)n * 12 + (long)normals * 12 + (long)uvs * 8 + (long)colors * 16 + (long)triangles * 4;
            if (!r.Has(bytes)) return null;
            var mesh = new Mesh(name)
            {
                Vertices = r.Array<Vector3>(n),
                Normals = r.Array<Vector3>(normals),
                UVs = r.Array<Vector2>(uvs),
                Colors = r.Array<Color>(colors),
                Triangles = r.Array<int>(triangles),
            };
            foreach (int index in mesh.Triangles)
                if ((uint)index >= (uint)n) return null;
            meshes[i] = mesh;
        }
        return r.Failed || !r.AtEnd ? null : meshes;
    }

    static bool EmptyOrEach(int length, int vertices) => length == 0 || length == vertices;

    static string FileName(string key)
    {
        var sb = new StringBuilder(key.Length + 7);
        foreach (char c in key) sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.' ? c : '_');
        return sb.Append(".meshes").ToString();
    }

    ref struct Writer
    {
        readonly Span<byte> data;
        int at;

        public Writer(Span<byte> data)
        {
            this.data = data;
            at = 0;
        }

        public void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(data[at..], value);
            at += 4;
        }

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(data[at..]);
            at += bytes.Length;
        }
    }

    ref struct Reader
    {
        readonly ReadOnlySpan<byte> data;
        int at;

        public Reader(ReadOnlySpan<byte> data)
        {
            this.data = data;
            at = 0;
            Failed = false;
        }

        public bool Failed { get; private set; }
        public readonly bool AtEnd => at == data.Length;

        public readonly bool Has(long bytes) => bytes >= 0 && bytes <= data.Length - at;

        public int Int()
        {
            if (!Has(4))
            {
                Failed = true;
                return -1;
            }
            int value = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
            return value;
        }

        public ReadOnlySpan<byte> Take(int bytes)
        {
            var span = data.Slice(at, bytes);
            at += bytes;
            return span;
        }

        public T[] Array<T>(int length) where T : unmanaged
        {
            if (length == 0) return System.Array.Empty<T>();
            var array = new T[length];
            Take(length * Unsafe.SizeOf<T>()).CopyTo(MemoryMarshal.AsBytes(array.AsSpan()));
            return array;
        }
    }
}
