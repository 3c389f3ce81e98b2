using System.Numerics;

namespace SlideRace.State;

/// <summary>
/// One race's run as a ghost needs it, from "GO!" to the line: the steering flags the steering consumed in each tick
/// with the tick's length, as runs of equal ticks, and the rider's place after each tick, every
/// <see cref="CheckpointTicks"/> ticks, with a hash of every tick's place. Sized once, so recording allocates nothing;
/// a run longer than it holds is no ghost.
/// </summary>
public sealed class RunTape
{
    /// <summary>Ten minutes of ticks: a run longer than that (a long pause) is not kept.</summary>
    public const int MaxTicks = 60 * 60 * 10;
    /// <summary>Changes of steering or of the tick's length a run may hold.</summary>
    public const int MaxRuns = 4096;
    /// <summary>A checkpoint of the rider's place every this many ticks.</summary>
    public const int CheckpointTicks = 6;
    public const int MaxCheckpoints = (MaxTicks + CheckpointTicks - 1) / CheckpointTicks;

    /// <summary>Flag bits of a run.</summary>
    public const byte Left = 1, Right = 2;

    readonly byte[] runFlags = new byte[MaxRuns];
    readonly float[] runSeconds = new float[MaxRuns];
    readonly int[] runTicks = new int[MaxRuns];
    readonly Vector3[] checkpoints = new Vector3[MaxCheckpoints];

    /// <summary>True from "GO!" until the line (or until the tape is full).</summary>
    public bool Recording { get; private set; }
    /// <summary>True once recording has begun in this race.</summary>
    public bool Started { get; private set; }
    /// <summary>True when the run did not fit: it is no ghost.</summary>
    public bool Overflowed { get; private set; }
    /// <summary>True once the player crossed the line with the recording whole.</summary>
    public bool Finished { get; private set; }
    /// <summary>True when the run is the level's new best win: it is to be stored as the level's ghost.</summary>
    public bool Kept { get; private set; }

    /// <summary>The rider's place on its path follower at "GO!" (the countdown can already have steered it).</summary>
    public Vector3 StartLocal { get; private set; }
    public int Ticks { get; private set; }
    public int Runs { get; private set; }
    public int Places { get; private set; }
    /// <summary>The hash of every tick's place, in order (<see cref="PlaceHash"/>).</summary>
    public ulong PlacesHash { get; private set; } = PlaceHash.Empty;
    /// <summary>The rider's place after the last tick.</summary>
    public Vector3 LastPlace { get; private set; }

    public byte FlagsOfRun(int run) => runFlags[run];
    public float SecondsOfRun(int run) => runSeconds[run];
    public int TicksOfRun(int run) => runTicks[run];
    public int Checkpoints => (Places + CheckpointTicks - 1) / CheckpointTicks;
    public Vector3 Checkpoint(int index) => checkpoints[index];

    /// <summary>"GO!": recording starts with the rider where it stands on its follower.</summary>
    public void Begin(Vector3 riderLocal)
    {
        StartLocal = riderLocal;
        Ticks = Runs = Places = 0;
        PlacesHash = PlaceHash.Empty;
        Overflowed = Finished = Kept = false;
        Recording = Started = true;
    }

    /// <summary>One tick's steering, as the steering consumed it, and the tick's length in game seconds.</summary>
    public void Steer(bool left, bool right, float deltaSeconds)
    {
        if (!Recording) return;
        byte flags = (byte)((left ? Left : 0) | (right ? Right : 0));
        if (Ticks >= MaxTicks)
        {
            Overflow();
            return;
        }
        int last = Runs - 1;
        if (last >= 0 && runFlags[last] == flags && runSeconds[last] == deltaSeconds && runTicks[last] < ushort.MaxValue)
        {
            runTicks[last]++;
        }
        else
        {
            if (Runs >= MaxRuns)
            {
                Overflow();
                return;
            }
            runFlags[Runs] = flags;
            runSeconds[Runs] = deltaSeconds;
            runTicks[Runs] = 1;
            Runs++;
        }
        Ticks++;
    }

    /// <summary>The rider's world place once a tick's motion is done; one per steered tick.</summary>
    public void Place(Vector3 position)
    {
        if (!Recording || Places >= Ticks) return;
        if (Places % CheckpointTicks == 0) checkpoints[Places / CheckpointTicks] = position;
        PlacesHash = PlaceHash.Add(PlacesHash, position);
        LastPlace = position;
        Places++;
    }

    /// <summary>The line: recording stops; the run is whole if every tick has its place.</summary>
    public void End()
    {
        if (!Recording) return;
        Recording = false;
        Finished = !Overflowed && Ticks > 0 && Places == Ticks;
    }

    /// <summary>The run is the level's new best win: keep it as the ghost (only a whole, finished run).</summary>
    public void Keep()
    {
        if (Finished) Kept = true;
    }

    void Overflow()
    {
        Overflowed = true;
        Recording = false;
    }
}

/// <summary>A 64-bit FNV-1a hash over the bits of places, the same wherever it is worked out.</summary>
public static class PlaceHash
{
    public const ulong Empty = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, Vector3 v)
    {
        hash = Add(hash, BitConverter.SingleToUInt32Bits(v.X));
        hash = Add(hash, BitConverter.SingleToUInt32Bits(v.Y));
        return Add(hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    public static ulong Add(ulong hash, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= Prime;
        }
        return hash;
    }

    public static ulong Add(ulong hash, float value) => Add(hash, BitConverter.SingleToUInt32Bits(value));

    public static ulong Add(ulong hash, int value) => Add(hash, unchecked((uint)value));
}
