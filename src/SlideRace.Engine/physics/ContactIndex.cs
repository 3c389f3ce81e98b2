using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// The volumes that do not move with a body, sorted along the axis in which they spread the most (along the slide,
/// in a race), each with a bounding sphere kept until its transform or shape changes. A query returns the volumes
/// whose spheres meet a given sphere, by binary search on that axis instead of a walk over all of them.
/// </summary>
internal sealed class ContactIndex
{
    struct Entry
    {
        public Collider Collider;
        public Vector3 Centre;
        public float Radius;
        public long Changes;
        public long ShapeChanges;
    }

    Entry[] entries = new Entry[64];
    float[] keys = new float[64];
    int count;
    int axis;
    float largestRadius;

    public int Count => count;

    /// <summary>Starts over with no volumes.</summary>
    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        largestRadius = 0;
    }

    /// <summary>Adds a volume; call <see cref="Sort"/> once all are in.</summary>
    public void Add(Collider collider)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        ref var e = ref entries[count++];
        e.Collider = collider;
        Measure(ref e);
    }

    /// <summary>Adds a volume in its place along the axis chosen at the last sort (a volume switched on).</summary>
    public void Insert(Collider collider)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        var e = new Entry { Collider = collider };
        Measure(ref e);
        float k = Component(e.Centre);
        // After the last entry with a key at or below this one.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] <= k) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(entries, lo, entries, lo + 1, count - lo);
        Array.Copy(keys, lo, keys, lo + 1, count - lo);
        entries[lo] = e;
        keys[lo] = k;
        count++;
    }

    /// <summary>Takes a volume out (a volume switched off); the widest bound is kept, which only widens queries.</summary>
    public void Remove(Collider collider)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Collider != collider) continue;
            Array.Copy(entries, i + 1, entries, i, count - i - 1);
            Array.Copy(keys, i + 1, keys, i, count - i - 1);
            count--;
            entries[count] = default;
            return;
        }
    }

    /// <summary>Picks the axis of widest spread and orders the volumes along it.</summary>
    public void Sort()
    {
        if (count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            min = Vector3.Min(min, entries[i].Centre);
            max = Vector3.Max(max, entries[i].Centre);
        }
        var spread = max - min;
        axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Z >= spread.Y ? 2 : 1;
        for (int i = 0; i < count; i++) keys[i] = Component(entries[i].Centre);
        Array.Sort(keys, entries, 0, count);
    }

    /// <summary>Re-measures the volumes that moved or changed shape since they were measured, and keeps the order.</summary>
    public void Refresh()
    {
        bool moved = false;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (PlacementKey(e.Collider) == e.Changes && e.Collider.ShapeChanges == e.ShapeChanges) continue;
            Measure(ref e);
            moved = true;
        }
        if (moved) Resort();
    }

    /// <summary>Adds to <paramref name="results"/> every volume whose sphere meets the given one.</summary>
    public void Query(Vector3 centre, float radius, List<Collider> results)
    {
        float c = Component(centre);
        float low = c - radius - largestRadius;
        float high = c + radius + largestRadius;
        // First entry whose key is at or past the low end.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] < low) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < count && keys[i] <= high; i++)
        {
            ref var e = ref entries[i];
            float reach = radius + e.Radius;
            if (Vector3.DistanceSquared(e.Centre, centre) <= reach * reach) results.Add(e.Collider);
        }
    }

    void Measure(ref Entry e)
    {
        e.Changes = PlacementKey(e.Collider);
        e.ShapeChanges = e.Collider.ShapeChanges;
        e.Collider.WorldBound(out e.Centre, out e.Radius);
        // A little slack: the narrow test decides, the bound only has to hold the volume.
        e.Radius = e.Radius * 1.001f + 1e-4f;
        if (!float.IsFinite(e.Radius) || !float.IsFinite(e.Centre.X + e.Centre.Y + e.Centre.Z))
        {
            // A broken transform never meets anything, as the narrow test would say too.
            e.Centre = new Vector3(float.MaxValue);
            e.Radius = 0;
        }
        if (e.Radius > largestRadius) largestRadius = e.Radius;
    }

    // A volume centred on its object's origin has a bound that its object's own turn leaves where it is: a
    // turning coin is not measured again every tick.
    static long PlacementKey(Collider c) =>
        c.Center == Vector3.Zero ? c.Transform.HierarchyChangesButOwnTurn : c.Transform.HierarchyChanges;

    void Resort()
    {
        // Insertion sort: nearly sorted after a few volumes moved, and it allocates nothing.
        for (int i = 0; i < count; i++) keys[i] = Component(entries[i].Centre);
        for (int i = 1; i < count; i++)
        {
            var e = entries[i];
            float k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                entries[j + 1] = entries[j];
                keys[j + 1] = keys[j];
                j--;
            }
            entries[j + 1] = e;
            keys[j + 1] = k;
        }
    }

    float Component(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
