using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Moves released bodies and reports trigger contacts, once per entry, to both objects.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly HashSet<(Collider, Collider)> touching = new();
    readonly List<(Collider, Collider)> ended = new();
    readonly List<Collider> moving = new();
    Collider[] buffer = new Collider[128];

    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(GameHost host) => this.host = host;

    internal void Register(Component c)
    {
        if (c is Collider col) colliders.Add(col);
        else if (c is Rigidbody rb) bodies.Add(rb);
    }

    internal void Compact()
    {
        colliders.RemoveAll(c => c.GameObject.IsDestroyed);
        bodies.RemoveAll(b => b.GameObject.IsDestroyed);
        touching.RemoveWhere(p => p.Item1.GameObject.IsDestroyed || p.Item2.GameObject.IsDestroyed);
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

    void DetectContacts()
    {
        // Only colliders that move with a body look for contacts; static volumes never touch each other.
        moving.Clear();
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.AttachedBody != null) moving.Add(c);

        int n = colliders.Count;
        if (buffer.Length < n) Array.Resize(ref buffer, Math.Max(n, buffer.Length * 2));
        colliders.CopyTo(buffer);

        foreach (var a in moving)
        {
            var aBody = a.AttachedBody;
            for (int i = 0; i < n; i++)
            {
                var b = buffer[i];
                if (b == a || !b.IsActiveAndEnabled) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var bBody = b.AttachedBody;
                // A pair of two moving colliders (active, with a body) is looked at once, from the earlier one.
                if (bBody != null && b.Order < a.Order) continue;
                if (bBody == aBody) continue;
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
        Array.Clear(buffer, 0, n);

        // Contacts whose volume was switched off end without a report, so a later entry counts again.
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
