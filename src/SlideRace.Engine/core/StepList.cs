namespace SlideRace.Engine;

/// <summary>
/// The components with a frame step (or a late one) in registration order, and the shorter list of those whose
/// objects were active in the hierarchy when it was last drawn up: a race scene holds a thousand coins of the
/// levels not being raced, and walking them every tick costs more than the steps that run.
/// </summary>
internal sealed class StepList
{
    readonly List<Component> all = new();
    // Indexes into all of the components whose objects are active, as of the hierarchy version below.
    int[] live = new int[64];
    int liveCount;
    long liveVersion = -1;
    bool stale = true;

    public int Count => all.Count;

    public Component this[int index] => all[index];

    public void Add(Component c)
    {
        all.Add(c);
        stale = true;
    }

    public void RemoveAll(Predicate<Component> match)
    {
        if (all.RemoveAll(match) > 0) stale = true;
    }

    /// <summary>
    /// Copies the components whose objects are active into the buffers, with their places in the whole list;
    /// the others cannot step until something is activated or re-parented, which moves the hierarchy version on.
    /// </summary>
    public int CopyLive(ref Component[] components, ref int[] indexes)
    {
        long version = GameObject.HierarchyVersion;
        if (stale || version != liveVersion)
        {
            stale = false;
            liveVersion = version;
            liveCount = 0;
            if (live.Length < all.Count) Array.Resize(ref live, Math.Max(all.Count, live.Length * 2));
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i].GameObject;
                if (go != null && go.ActiveInHierarchy) live[liveCount++] = i;
            }
        }
        if (components.Length < liveCount) Array.Resize(ref components, Math.Max(liveCount, components.Length * 2));
        if (indexes.Length < liveCount) Array.Resize(ref indexes, Math.Max(liveCount, indexes.Length * 2));
        for (int i = 0; i < liveCount; i++)
        {
            indexes[i] = live[i];
            components[i] = all[live[i]];
        }
        return liveCount;
    }

    /// <summary>Copies the whole list from an index up to a count into the buffer.</summary>
    public int CopyRange(int from, int to, ref Component[] components)
    {
        int n = Math.Max(0, to - from);
        if (components.Length < n) Array.Resize(ref components, Math.Max(n, components.Length * 2));
        all.CopyTo(from, components, 0, n);
        return n;
    }
}
