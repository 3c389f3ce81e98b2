using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Which frame a translation is given in.</summary>
public enum Space { Self, World }

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent.
/// Left-handed: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    // The local placement as the current tick found it, for drawing between the last two ticks.
    Vector3 tickStartPosition;
    Quaternion tickStartRotation = Quaternion.Identity;
    Vector3 tickStartScale = Vector3.One;
    long changedInTick = -1;
    long teleportedInTick = -1;

    internal Transform(GameObject owner) => GameObject = owner;

    long CurrentTick => GameObject.Host?.Time.FrameCount ?? -1;

    // Called before any local value changes: the first change in a tick keeps where the tick started.
    void Changing()
    {
        Changes++;
        long tick = CurrentTick;
        if (tick == changedInTick) return;
        changedInTick = tick;
        tickStartPosition = localPosition;
        tickStartRotation = localRotation;
        tickStartScale = localScale;
    }

    /// <summary>Says the object jumped in this tick (a reset, a new parent): it is drawn where it is, not on its way.</summary>
    public void Teleported()
    {
        teleportedInTick = CurrentTick;
        for (int i = 0; i < children.Count; i++) children[i].Teleported();
    }

    /// <summary>
    /// The local placement to draw: between where the last tick started and where it ended, by <paramref name="alpha"/>
    /// (0 the start, 1 the end); objects that did not move or jumped in the last tick are drawn where they are.
    /// </summary>
    public void GetDrawnLocal(float alpha, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        long tick = CurrentTick;
        if (changedInTick != tick || teleportedInTick == tick || alpha >= 1f)
        {
            position = localPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }
        position = Vector3.Lerp(tickStartPosition, localPosition, alpha);
        rotation = Quaternion.Slerp(tickStartRotation, localRotation, alpha);
        scale = Vector3.Lerp(tickStartScale, localScale, alpha);
    }

    /// <summary>The world placement to draw (see <see cref="GetDrawnLocal"/>), up through the parents.</summary>
    public void GetDrawnWorld(float alpha, out Vector3 position, out Quaternion rotation)
    {
        GetDrawnLocal(alpha, out position, out rotation, out _);
        for (var p = Parent; p != null; p = p.Parent)
        {
            p.GetDrawnLocal(alpha, out var pp, out var pr, out var ps);
            position = Vector3.Transform(position * ps, pr) + pp;
            rotation = Quaternion.Normalize(pr * rotation);
        }
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            Changing();
            PlacementChanges++;
            localPosition = value;
            GameObject.Host?.Motion.Moved(tickStartPosition, value);
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Changing();
            localRotation = Quaternion.Normalize(value);
            GameObject.Host?.Motion.Turned(tickStartRotation, localRotation);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Changing();
            PlacementChanges++;
            localScale = value;
            GameObject.Host?.Motion.Scaled(tickStartScale, value);
        }
    }

    /// <summary>Counts writes to this transform's own placement and parent, so a cached world placement can tell it is stale.</summary>
    internal long Changes;

    /// <summary>Counts the writes of <see cref="Changes"/> but the turns of the object itself.</summary>
    internal long PlacementChanges;

    /// <summary>Sum of the counts up the hierarchy: it grows whenever this or any ancestor moves or is re-parented.</summary>
    internal long HierarchyChanges => Changes + (Parent?.AncestorChanges() ?? 0);

    /// <summary>
    /// As <see cref="HierarchyChanges"/>, but blind to this object's own turning: where its origin lies and how it is
    /// scaled do not depend on it (a spinning coin's contact volume stays where it is).
    /// </summary>
    internal long HierarchyChangesButOwnTurn => PlacementChanges + (Parent?.AncestorChanges() ?? 0);

    // This count and those above it, by a walk rather than a call per level, so no hierarchy is too deep for it.
    long AncestorChanges()
    {
        long sum = 0;
        for (var t = this; t != null; t = t.Parent) sum += t.Changes;
        return sum;
    }

    /// <summary>
    /// Takes another transform's local position, rotation and scale as they are, to the bit (the rotation is not
    /// normalised again), so a copy under a copied parent lies exactly where the original does.
    /// </summary>
    public void CopyLocal(Transform source)
    {
        Changing();
        PlacementChanges++;
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        GameObject.Host?.Motion.Rearranged();
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics: v' = v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Paths and groups mostly neither turn nor scale: adding zero gives what the turn would, to the bit (it
        // too makes a negative zero positive), for a fraction of the work.
        var p = localRotation == Quaternion.Identity && localScale == Vector3.One
            ? local + Vector3.Zero + localPosition
            : Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        // As in TransformPoint: without a turn or a scale the same to the bit as a sum.
        if (localRotation == Quaternion.Identity && localScale == Vector3.One) return p - localPosition + Vector3.Zero;
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves by a vector given in the object's own axes (Self) or in world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns by Euler angles in degrees about the object's own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the object so its forward axis points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        Rotation = Mathx.LookRotation(target - Position, up ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; with worldPositionStays the world placement is kept.</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        var oldHost = GameObject.Host;
        Parent?.children.Remove(this);
        if (Parent == null) oldHost?.DetachRoot(GameObject);
        Parent = parent;
        GameObject.HierarchyEdited();
        // Any positive step will do: the sums below this object change with the new parent's count anyway.
        Changes++;
        PlacementChanges++;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Its locals now mean something else: drawing it between old and new locals would fling it about.
        Teleported();
        var newHost = parent?.GameObject.Host ?? oldHost;
        oldHost?.Motion.Rearranged();
        if (newHost != oldHost) newHost?.Motion.Rearranged();
        // Being active and moving with a body both depend on the ancestors.
        oldHost?.Physics.HierarchyChanged();
        if (newHost != oldHost) newHost?.Physics.HierarchyChanged();
        if (parent == null) newHost?.AttachRoot(GameObject);
        else if (newHost != null && GameObject.Host == null) newHost.Adopt(GameObject);
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        GameObject.HierarchyEdited();
        GameObject.Host?.Motion.Rearranged();
        Changes++;
        PlacementChanges++;
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
