/*
 * Turns a finished run into the bytes of a ghost file and back, with no state of its own and no
 * disk access. Encode lays out a fixed header, then the runs, the checkpoints and a closing
 * checksum. Decode first passes the bytes through Check, which returns the first problem it meets,
 * and builds the object only when there is none. GhostRider decodes both what it has just encoded
 * and what it reads at the start of a race. Check covers form only; whether the ghost still
 * replays is for GhostRun.Check to find out.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Scenes.Ghosts;

/// <summary>
/// A level's ghost as stored, "ghost1.bin" for level 1: a magic and a version, the level, the fingerprint of the
/// course it was raced on, the tick's length, the rider's place at "GO!", the ticks as runs of equal steering and
/// length, the checkpoints of the rider's place, its last place and the hash of every place, and a checksum of all
/// before it. Little-endian throughout. Read back, every field is checked; anything else is refused with its reason.
/// </summary>
public sealed class GhostFile
{
    /// <summary>"SRGH" read as a little-endian integer.</summary>
    public const uint Magic = 0x48475253;
    /// <summary>
    /// Check accepts this number alone, so raise it whenever the layout changes; older files are
    /// then refused rather than misread.
    /// </summary>
    public const ushort Version = 1;
    /// <summary>
    /// Ends after the 8-byte places hash at offset 60. The offsets in Encode, Decode and Check are
    /// written out by hand and must change together with this.
    /// </summary>
    const int HeaderBytes = 68;
    /// <summary>
    /// Two bytes of length in ticks, one of steering flags, four of tick seconds.
    /// </summary>
    const int RunBytes = 7;
    const int PlaceBytes = 12;
    /// <summary>The largest file the longest run can make; a larger one is refused unread.</summary>
    public const int MaxBytes = HeaderBytes + RunTape.MaxRuns * RunBytes + RunTape.MaxCheckpoints * PlaceBytes + 8;

    /// <summary>
    /// Relative to the follower, whereas Checkpoints and LastPlace are compared with the rider's
    /// world place.
    /// </summary>
    public Vector3 StartLocal { get; private init; }
    public int Ticks { get; private init; }
    /// <summary>
    /// RunFlags, RunSeconds and RunTicks share one index. RunSeconds holds the length of a single
    /// tick, not of the run: 50 ticks of 0.01 s make a run of half a second.
    /// </summary>
    public byte[] RunFlags { get; private init; } = Array.Empty<byte>();
    public float[] RunSeconds { get; private init; } = Array.Empty<float>();
    public int[] RunTicks { get; private init; } = Array.Empty<int>();
    /// <summary>
    /// Entry k is the place after zero-based tick k * CheckpointTicks, so entry 0 is taken after
    /// the very first tick, not at the start.
    /// </summary>
    public Vector3[] Checkpoints { get; private init; } = Array.Empty<Vector3>();
    public Vector3 LastPlace { get; private init; }
    /// <summary>
    /// Covers the place after each tick in order, so it also catches a replay that strays only
    /// between checkpoints.
    /// </summary>
    public ulong PlacesHash { get; private init; }

    /// <summary>The file's name for a level, in the ghosts' folder.</summary>
    public static string PathOf(string folder, int level) => Path.Combine(folder, "ghost" + level.ToString(CultureInfo.InvariantCulture) + ".bin");

    /// <summary>The bytes of a finished run's ghost.</summary>
    public static byte[] Encode(RunTape tape, int level, ulong fingerprint)
    {
        int checkpoints = tape.Checkpoints;
        var data = new byte[HeaderBytes + tape.Runs * RunBytes + checkpoints * PlaceBytes + 8];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], RunTape.CheckpointTicks);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], level);
        BinaryPrimitives.WriteUInt64LittleEndian(span[12..], fingerprint);
        BinaryPrimitives.WriteSingleLittleEndian(span[20..], GameTime.TickSeconds);
        WritePlace(span[24..], tape.StartLocal);
        BinaryPrimitives.WriteInt32LittleEndian(span[36..], tape.Ticks);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], tape.Runs);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], checkpoints);
        WritePlace(span[48..], tape.LastPlace);
        BinaryPrimitives.WriteUInt64LittleEndian(span[60..], tape.PlacesHash);
        int at = HeaderBytes;
        for (int r = 0; r < tape.Runs; r++, at += RunBytes)
        {
            // Two bytes hold at most 65,535, so a longer run would lose its high bits here.
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)tape.TicksOfRun(r));
            span[at + 2] = tape.FlagsOfRun(r);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 3)..], tape.SecondsOfRun(r));
        }
        for (int c = 0; c < checkpoints; c++, at += PlaceBytes) WritePlace(span[at..], tape.Checkpoint(c));
        // Here at stands just past the last checkpoint, so the sum covers everything but its own
        // eight bytes.
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], Checksum(span[..at]));
        return data;
    }

    /// <summary>The ghost in the bytes if every field holds for this level and course; otherwise null and the reason.</summary>
    public static GhostFile Decode(ReadOnlySpan<byte> data, int level, ulong fingerprint, out string problem)
    {
        // Must come before the arrays are made: the counts below size them and are trusted to be
        // in range only after this.
        problem = Check(data, level, fingerprint);
        if (problem != null) return null;
        int ticks = BinaryPrimitives.ReadInt32LittleEndian(data[36..]);
        int runs = BinaryPrimitives.ReadInt32LittleEndian(data[40..]);
        int checkpoints = BinaryPrimitives.ReadInt32LittleEndian(data[44..]);
        var flags = new byte[runs];
        var seconds = new float[runs];
        var lengths = new int[runs];
        int at = HeaderBytes;
        for (int r = 0; r < runs; r++, at += RunBytes)
        {
            lengths[r] = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            flags[r] = data[at + 2];
            seconds[r] = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 3)..]);
        }
        var places = new Vector3[checkpoints];
        for (int c = 0; c < checkpoints; c++, at += PlaceBytes) places[c] = ReadPlace(data[at..]);
        return new GhostFile
        {
            StartLocal = ReadPlace(data[24..]),
            Ticks = ticks,
            RunFlags = flags,
            RunSeconds = seconds,
            RunTicks = lengths,
            Checkpoints = places,
            LastPlace = ReadPlace(data[48..]),
            PlacesHash = BinaryPrimitives.ReadUInt64LittleEndian(data[60..]),
        };
    }

    /// <summary>
    /// The order matters: the length test makes the fixed offsets readable, and the checksum comes
    /// before the fields so that damage is reported as damage and not as, say, another level.
    /// </summary>
    static string Check(ReadOnlySpan<byte> data, int level, ulong fingerprint)
    {
        if (data.Length < HeaderBytes + 8) return $"it is cut short ({data.Length} bytes)";
        if (data.Length > MaxBytes) return $"it is larger than a ghost can be ({data.Length} bytes)";
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) return "it is not a ghost file";
        int body = data.Length - 8;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[body..]) != Checksum(data[..body])) return "its checksum does not match (damaged)";
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) != Version) return "it was written by another version";
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]) != RunTape.CheckpointTicks) return "its checkpoints are spaced otherwise";
        if (BinaryPrimitives.ReadInt32LittleEndian(data[8..]) != level) return "it belongs to another level";
        if (BinaryPrimitives.ReadSingleLittleEndian(data[20..]) != GameTime.TickSeconds) return "it was raced with another tick";
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[12..]) != fingerprint) return "the level has changed since it was raced";
        int ticks = BinaryPrimitives.ReadInt32LittleEndian(data[36..]);
        int runs = BinaryPrimitives.ReadInt32LittleEndian(data[40..]);
        int checkpoints = BinaryPrimitives.ReadInt32LittleEndian(data[44..]);
        if (ticks < 1 || ticks > RunTape.MaxTicks) return $"its tick count {ticks} is out of range";
        // Each run holds at least one tick, so there can't be more runs than ticks.
        if (runs < 1 || runs > RunTape.MaxRuns || runs > ticks) return $"its run count {runs} is out of range";
        // Rounds up, as a checkpoint falls on the first tick of each stretch. With a spacing of
        // 10, 25 ticks need (25 + 9) / 10 = 3, for ticks 0, 10 and 20.
        if (checkpoints != (ticks + RunTape.CheckpointTicks - 1) / RunTape.CheckpointTicks) return $"its checkpoint count {checkpoints} does not fit its ticks";
        // From here on the loops below can't read past the data.
        if (data.Length != HeaderBytes + runs * RunBytes + checkpoints * PlaceBytes + 8) return "its length does not fit its counts";
        if (!Finite(ReadPlace(data[24..])) || !Finite(ReadPlace(data[48..]))) return "a place in it is not a number";
        long sum = 0;
        int at = HeaderBytes;
        for (int r = 0; r < runs; r++, at += RunBytes)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            byte flags = data[at + 2];
            // Can be any bit pattern, NaN included, which is why the test below is written
            // !(seconds > 0): NaN fails every comparison and would slip past seconds <= 0.
            float seconds = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 3)..]);
            if (length < 1) return $"run {r} is empty";
            // Left and right together are allowed; any other bit is refused.
            if ((flags & ~(RunTape.Left | RunTape.Right)) != 0) return $"run {r} has unknown steering";
            // A tick is never longer than the real tick: the game runs at most at full speed.
            if (!(seconds > 0) || seconds > GameTime.TickSeconds) return $"run {r} has a tick length out of range";
            sum += length;
        }
        // The replay counts ticks while stepping through the runs. With runs of 3 and 4 but a
        // count of 8, the eighth tick would index a third run that isn't there.
        if (sum != ticks) return "its runs do not add up to its ticks";
        // Carries on from where the run loop left at, the first checkpoint.
        for (int c = 0; c < checkpoints; c++, at += PlaceBytes)
            if (!Finite(ReadPlace(data[at..]))) return $"checkpoint {c} is not a number";
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static void WritePlace(Span<byte> span, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], v.Z);
    }

    static Vector3 ReadPlace(ReadOnlySpan<byte> span) => new(
        BinaryPrimitives.ReadSingleLittleEndian(span),
        BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(span[8..]));

    /// <summary>64-bit FNV-1a over the bytes.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            // FNV-1a mixes the byte in before multiplying; swapping the two steps gives another
            // hash, and stored ghosts would be refused as damaged.
            hash ^= b;
            // Relies on the product wrapping at 64 bits.
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
