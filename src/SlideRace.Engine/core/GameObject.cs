namespace SlideRace.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform, ordered children and components.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    /// <summary>Creates a free object; it joins a scene when added to one or parented under one of its objects.</summary>
    public GameObject(string? name = "GameObject")
    {
        Name = name ?? "";
        Transform = new Transform(this);
        Children = new ChildList(this);
        Components = new ComponentList(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Children in order; adding one parents it here (for scene builders' initialisers).</summary>
    public ChildList Children { get; }

    /// <summary>Components in order; adding one attaches it (for scene builders' initialisers).</summary>
    public ComponentList Components { get; }

    /// <summary>The host whose scene holds this object, or none while it is free.</summary>
    public GameHost? Host { get; internal set; }

    /// <summary>True once destroyed (at the end of the frame in which destruction was asked).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }
    internal bool SurvivesSceneLoads { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => ActiveAtDepth(0);

    // Asked for every step of every component each tick: worked out again only after an activation or a
    // re-parenting anywhere, and then from the parent's answer, so siblings share one walk up; past a depth no
    // scene has, by a plain walk, so no hierarchy is too deep for the stack.
    bool ActiveAtDepth(int depth)
    {
        long version = Volatile.Read(ref hierarchyVersion);
        if (activeVersion == version) return activeInHierarchy;
        var parent = Transform.Parent;
        bool active = activeSelf;
        if (active && parent != null)
        {
            if (depth < 64) active = parent.GameObject.ActiveAtDepth(depth + 1);
            else
                for (var t = parent; t != null && active; t = t.Parent) active = t.GameObject.activeSelf;
        }
        activeInHierarchy = active;
        activeVersion = version;
        return active;
    }

    // Counts every change of an active flag or a parent, in any scene; a cached answer older than it is walked again.
    static long hierarchyVersion;
    long activeVersion = -1;
    bool activeInHierarchy;

    /// <summary>Moves on with every change of an active flag or a parent, in any scene.</summary>
    internal static long HierarchyVersion => Volatile.Read(ref hierarchyVersion);

    /// <summary>An active flag or a parent changed somewhere: every cached <see cref="ActiveInHierarchy"/> is stale.</summary>
    internal static void HierarchyEdited() => Interlocked.Increment(ref hierarchyVersion);

    /// <summary>Sets the own active flag; objects that become active run their pending creation steps at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        HierarchyEdited();
        Host?.Motion.Rearranged();
        Host?.Physics.ActiveChanged(this);
        if (value && Host != null) Host.OnActivated(this);
    }

    internal IReadOnlyList<Component> ComponentItems => components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: walking the read-only child list with foreach allocates an enumerator per object.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) results.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Attaches a component; in a loaded scene its creation step runs at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        components.Add(component);
        Host?.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Finds a direct or indirect child by name (depth first), active or not.</summary>
    public GameObject? FindChild(string name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Children collection that supports collection initialisers.</summary>
    public sealed class ChildList : IEnumerable<GameObject>
    {
        readonly GameObject owner;
        internal ChildList(GameObject owner) => this.owner = owner;
        public void Add(GameObject child) => child.Transform.SetParent(owner.Transform, false);
        public int Count => owner.Transform.ChildCount;
        public GameObject this[int index] => owner.Transform.GetChild(index).GameObject;
        public IEnumerator<GameObject> GetEnumerator()
        {
            foreach (var t in owner.Transform.Children) yield return t.GameObject;
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Component collection that supports collection initialisers.</summary>
    public sealed class ComponentList : IEnumerable<Component>
    {
        readonly GameObject owner;
        internal ComponentList(GameObject owner) => this.owner = owner;
        public void Add(Component component) => owner.AddComponent(component);
        public int Count => owner.components.Count;
        public IEnumerator<Component> GetEnumerator() => owner.components.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
