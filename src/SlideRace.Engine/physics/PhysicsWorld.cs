using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Moves released bodies and reports trigger contacts, once per entry, to both objects.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    // The per-pass sets are sized for a race up front: a new world's first contacts grow nothing in a tick.
    readonly HashSet<(Collider, Collider)> touching = new(64);
    readonly List<(Collider, Collider)> ended = new(32);
    readonly List<Collider> moving = new(32);
    readonly List<Rigidbody> movingBodies = new(16);
    readonly ContactIndex still = new();
    readonly List<Collider> candidates = new(64);
    // Objects switched on or off since the last pass, whose volumes are looked at again instead of all of them.
    readonly List<GameObject> switched = new(64);
    static readonly Comparison<Collider> ByOrder = static (x, y) => x.Order.CompareTo(y.Order);
    bool hierarchyDirty = true;

    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(GameHost host) => this.host = host;

    internal void Register(Component c)
    {
        if (c is Collider col) colliders.Add(col);
        else if (c is Rigidbody rb) bodies.Add(rb);
        else return;
        hierarchyDirty = true;
    }

    internal void Compact()
    {
        colliders.RemoveAll(c => c.GameObject.IsDestroyed);
        bodies.RemoveAll(b => b.GameObject.IsDestroyed);
        touching.RemoveWhere(p => p.Item1.GameObject.IsDestroyed || p.Item2.GameObject.IsDestroyed);
        hierarchyDirty = true;
    }

    internal void ClearContacts() => touching.Clear();

    internal void Step(float dt)
    {
        MoveBodies(dt);
        DetectContacts();
    }

    void MoveBodies(float dt)
    {
        foreach (var rb in bodies)
        {
            if (!rb.IsActiveAndEnabled) { rb.HasLastPosition = false; continue; }
            var t = rb.Transform;
            var pos = t.Position;
            bool movedByTransform = rb.HasLastPosition && pos != rb.LastPosition;
            if (movedByTransform || rb.IsKinematic)
            {
                rb.Velocity = rb.HasLastPosition && dt > 0 ? (pos - rb.LastPosition) / dt : Vector3.Zero;
            }
            else if (dt > 0)
            {
                var v = rb.Velocity;
                if (rb.UseGravity) v += Gravity * dt;
                if (rb.Drag > 0) v *= MathF.Max(0, 1 - rb.Drag * dt);
                pos += v * dt;
                if (pos.Y < rb.FloorY)
                {
                    pos.Y = rb.FloorY;
                    if (v.Y < 0) v.Y = 0;
                    // Resting on water or ground bleeds sideways speed too.
                    v *= MathF.Max(0, 1 - 2f * dt);
                }
                rb.Velocity = v;
                t.Position = pos;
            }
            rb.LastPosition = t.Position;
            rb.HasLastPosition = true;
        }
    }

    /// <summary>Something changed that decides which volumes are active or move with a body: look again next tick.</summary>
    internal void HierarchyChanged() => hierarchyDirty = true;

    /// <summary>An object was switched on or off: only the volumes at and below it can have changed.</summary>
    internal void ActiveChanged(GameObject go)
    {
        if (hierarchyDirty) return;
        // Many at once (a level shown, a scene switched): one look at every volume is as cheap.
        if (switched.Count >= 32)
        {
            hierarchyDirty = true;
            switched.Clear();
            return;
        }
        switched.Add(go);
    }

    // A coin caught, a flash shown: a race switches objects every few ticks, and only theirs are looked at.
    void ApplySwitches()
    {
        for (int i = 0; i < switched.Count; i++) Reconsider(switched[i]);
        switched.Clear();
    }

    void Reconsider(GameObject go)
    {
        var items = go.ComponentItems;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is Collider c) Reconsider(c);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Reconsider(children[i].GameObject);
    }

    void Reconsider(Collider c)
    {
        bool active = c.IsActiveAndEnabled;
        if (active == (c.Role != ContactRole.None)) return;
        if (!active)
        {
            if (c.Role == ContactRole.Still) still.Remove(c);
            else
            {
                int at = moving.IndexOf(c);
                moving.RemoveAt(at);
                movingBodies.RemoveAt(at);
            }
            c.Role = ContactRole.None;
            return;
        }
        var body = c.AttachedBody;
        if (body == null)
        {
            still.Insert(c);
            c.Role = ContactRole.Still;
            return;
        }
        // In the order the volumes were made, as a full look would list them.
        int k = 0;
        while (k < moving.Count && moving[k].Order < c.Order) k++;
        moving.Insert(k, c);
        movingBodies.Insert(k, body);
        c.Role = ContactRole.Moving;
    }

    /// <summary>
    /// Sorts the colliders into the few that move with a body, each with its body looked up once, and the active
    /// rest, indexed by place. Runs again only after an activation, a re-parenting, a new or a destroyed component.
    /// </summary>
    void Classify()
    {
        hierarchyDirty = false;
        switched.Clear();
        moving.Clear();
        movingBodies.Clear();
        still.Clear();
        foreach (var c in colliders)
        {
            c.Role = ContactRole.None;
            if (!c.IsActiveAndEnabled) continue;
            var body = c.AttachedBody;
            if (body != null)
            {
                moving.Add(c);
                movingBodies.Add(body);
                c.Role = ContactRole.Moving;
            }
            else
            {
                still.Add(c);
                c.Role = ContactRole.Still;
            }
        }
        still.Sort();
    }

    void DetectContacts()
    {
        if (hierarchyDirty) Classify();
        else
        {
            if (switched.Count > 0) ApplySwitches();
            still.Refresh();
        }

        for (int m = 0; m < moving.Count; m++)
        {
            var a = moving[m];
            var aBody = movingBodies[m];
            // A contact step earlier in this tick may have switched this volume off.
            if (!a.IsActiveAndEnabled) continue;
            candidates.Clear();
            a.WorldBound(out var centre, out float radius);
            still.Query(centre, radius * 1.001f + 1e-4f, candidates);
            // A pair of two moving colliders is looked at once, from the earlier one.
            for (int k = 0; k < moving.Count; k++)
                if (moving[k].Order > a.Order && movingBodies[k] != aBody) candidates.Add(moving[k]);
            // Contacts that may be ending, wherever the other volume has gone.
            foreach (var pair in touching)
            {
                if (pair.Item1 == a) candidates.Add(pair.Item2);
                else if (pair.Item2 == a && pair.Item1.AttachedBody == null) candidates.Add(pair.Item1);
            }
            // In the order the volumes were made, as a walk over all of them would meet them.
            candidates.Sort(ByOrder);
            Collider? previous = null;
            foreach (var b in candidates)
            {
                if (b == previous) continue;
                previous = b;
                if (b == a || !b.IsActiveAndEnabled) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var key = a.Order < b.Order ? (a, b) : (b, a);
                bool overlap = Overlaps(a, b);
                bool was = touching.Contains(key);
                if (overlap && !was)
                {
                    touching.Add(key);
                    Notify(a.GameObject, b.GameObject, enter: true);
                    if (!b.GameObject.IsDestroyed && !a.GameObject.IsDestroyed) Notify(b.GameObject, a.GameObject, enter: true);
                }
                else if (!overlap && was)
                {
                    touching.Remove(key);
                    Notify(a.GameObject, b.GameObject, enter: false);
                    Notify(b.GameObject, a.GameObject, enter: false);
                }
            }
        }
        candidates.Clear();

        // Contacts whose volume was switched off end without a report, so a later entry counts again.
        if (touching.Count == 0) return;
        ended.Clear();
        foreach (var pair in touching)
            if (!pair.Item1.IsActiveAndEnabled || !pair.Item2.IsActiveAndEnabled) ended.Add(pair);
        foreach (var pair in ended) touching.Remove(pair);
    }

    void Notify(GameObject target, GameObject other, bool enter)
    {
        // By index over the components there when the contact happened: a contact step may add more.
        var items = target.ComponentItems;
        int count = items.Count;
        for (int i = 0; i < count && i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled || c is Collider) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                host.ReportError(c, enter ? "contact-enter step" : "contact-exit step", ex);
            }
        }
    }

    /// <summary>Whether two volumes overlap now.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        return (a, b) switch
        {
            (SphereCollider s1, SphereCollider s2) => Vector3.DistanceSquared(s1.WorldCenter, s2.WorldCenter) <= Sq(s1.WorldRadius + s2.WorldRadius),
            (SphereCollider s, BoxCollider box) => SphereBox(s, box),
            (BoxCollider box, SphereCollider s) => SphereBox(s, box),
            (BoxCollider b1, BoxCollider b2) => BoxBox(b1, b2),
            _ => false,
        };
    }

    static float Sq(float v) => v * v;

    static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var centre = s.WorldCenter;
        var local = box.Transform.InverseTransformPoint(centre) - box.Center;
        var half = box.Size * 0.5f;
        var closest = Vector3.Clamp(local, -half, half);
        var worldClosest = box.Transform.TransformPoint(closest + box.Center);
        return Vector3.DistanceSquared(worldClosest, centre) <= Sq(s.WorldRadius);
    }

    static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a, axesA, out var ca, out var ha);
        Axes(b, axesB, out var cb, out var hb);
        var d = cb - ca;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, axesA, ha, axesB, hb)) return false;
            if (Separated(axesB[i], d, axesA, ha, axesB, hb)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(axis), d, axesA, ha, axesB, hb)) return false;
            }
        return true;
    }

    static void Axes(BoxCollider box, Span<Vector3> axes, out Vector3 centre, out Vector3 half)
    {
        var t = box.Transform;
        var rot = t.Rotation;
        axes[0] = Vector3.Transform(Vector3.UnitX, rot);
        axes[1] = Vector3.Transform(Vector3.UnitY, rot);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rot);
        centre = t.TransformPoint(box.Center);
        half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
    }

    static bool Separated(Vector3 axis, Vector3 d, Span<Vector3> axesA, Vector3 ha, Span<Vector3> axesB, Vector3 hb)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
