namespace SlideRace.Engine;

// Membership: objects and components joining the host, the waking of new ones (creation and start steps queued in
// the order they join), and their leaving at the end of the tick.
public sealed partial class GameHost
{
    // What an activation's walk has still to wake, level by level (see AwakenTree).
    Component[] wakeComponents = new Component[64];
    Transform[] wakeChildren = new Transform[64];
    int wakeCount, wakeChildCount;
    int nextOrder;

    internal void AttachRoot(GameObject root)
    {
        if (root.Host == null) Adopt(root);
        var list = root.SurvivesSceneLoads ? persistentRoots : sceneRoots;
        if (!list.Contains(root)) list.Add(root);
    }

    internal void DetachRoot(GameObject root)
    {
        sceneRoots.Remove(root);
        persistentRoots.Remove(root);
    }

    /// <summary>Brings a free object and its children into this host; their creation steps run once the whole tree is in.</summary>
    internal void Adopt(GameObject go)
    {
        int firstNew = components.Count;
        bool wasBuilding = building;
        building = true;
        try
        {
            AdoptTree(go);
        }
        finally
        {
            building = wasBuilding;
        }
        // Where it was before it joined means nothing to drawing.
        go.Transform.Teleported();
        // Inside a scene build the build's own pass wakes everything.
        if (!wasBuilding) AwakenFrom(firstNew);
    }

    void AdoptTree(GameObject go)
    {
        go.Host = this;
        // Indexes, not enumerators: nothing runs here that may add to the lists, but this stays safe if it does.
        var own = go.ComponentItems;
        for (int i = 0; i < own.Count; i++) Register(own[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Host == null) AdoptTree(children[i].GameObject);
    }

    /// <summary>Creation steps, in registration order, for the components registered from the index on.</summary>
    void AwakenFrom(int first)
    {
        // A creation step may add components; they are woken where they are added, and skipped here.
        for (int i = first; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
        }
    }

    internal void Register(Component c)
    {
        // Order is set once, here, so it marks a component already registered.
        if (c.Order > 0) return;
        c.Order = ++nextOrder;
        components.Add(c);
        if (c is IFrameStep) updaters.Add(c);
        if (c is ILateFrameStep) lateUpdaters.Add(c);
        if (c is Camera cam) cameras.Add(cam);
        Physics.Register(c);
        UI.Register(c);
        if (!building && c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Run(c, LifeStep.Creation);
        QueueStart(c);
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        pendingStarts.Add(c);
    }

    internal void OnActivated(GameObject go)
    {
        if (building || !go.ActiveInHierarchy) return;
        AwakenTree(go);
    }

    void AwakenTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        // Copied, since a creation step may add components or children: onto stacks kept for the next walk, so
        // that showing an effect in a race (a coin's sparkle, a flying coin) allocates nothing. Read through the
        // fields: a step deeper in the walk may grow them.
        var items = go.ComponentItems;
        int n = items.Count, first = wakeCount;
        Reserve(ref wakeComponents, first + n);
        for (int i = 0; i < n; i++) wakeComponents[first + i] = items[i];
        wakeCount += n;
        for (int i = 0; i < n; i++)
        {
            var c = wakeComponents[first + i];
            if (!c.Awoken) Awaken(c);
            else if (!c.Started) QueueStart(c);
        }
        var children = go.Transform.Children;
        int m = children.Count, firstChild = wakeChildCount;
        Reserve(ref wakeChildren, firstChild + m);
        for (int i = 0; i < m; i++) wakeChildren[firstChild + i] = children[i];
        wakeChildCount += m;
        for (int i = 0; i < m; i++) AwakenTree(wakeChildren[firstChild + i].GameObject);
        Array.Clear(wakeComponents, first, n);
        Array.Clear(wakeChildren, firstChild, m);
        wakeCount = first;
        wakeChildCount = firstChild;
    }

    static void Reserve<T>(ref T[] stack, int size)
    {
        if (stack.Length < size) Array.Resize(ref stack, Math.Max(size, stack.Length * 2));
    }

    internal void OnEnabled(Component c)
    {
        if (c.Awoken && !c.Started) QueueStart(c);
    }

    // ---- Leaving: destruction at the end of the tick -------------------------------------------------

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        // Destroy steps may ask for more destruction; those go on in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        CompactComponents();
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroyed(go);
        if (go.Transform.Parent == null) DetachRoot(go);
        else go.Transform.DetachFromParent();
    }

    void MarkDestroyed(GameObject go)
    {
        // By index: a destroy step may add a component or a child, which then goes too.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
        var items = go.ComponentItems;
        for (int i = 0; i < items.Count; i++) Run(items[i], LifeStep.Destroy);
        for (int i = 0; i < children.Count; i++)
            if (!children[i].GameObject.IsDestroyed) MarkDestroyed(children[i].GameObject);
        go.IsDestroyed = true;
    }

    void CompactComponents()
    {
        static bool Gone(Component c) => c.GameObject.IsDestroyed;
        components.RemoveAll(Gone);
        updaters.RemoveAll(Gone);
        lateUpdaters.RemoveAll(Gone);
        pendingStarts.RemoveAll(Gone);
        cameras.RemoveAll(c => c.GameObject.IsDestroyed);
        Coroutines.Compact();
        Physics.Compact();
        UI.Compact();
    }
}
