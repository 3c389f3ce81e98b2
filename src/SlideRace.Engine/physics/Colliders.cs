using System.Numerics;

namespace SlideRace.Engine;

/// <summary>A volume for contacts; a trigger reports entering and leaving instead of blocking.</summary>
public abstract class Collider : Component
{
    Vector3 center;

    public bool IsTrigger { get; set; }
    public Vector3 Center { get => center; set { center = value; ShapeChanges++; } }

    /// <summary>Counts changes of the volume's own shape, so the contact index can tell a cached bound is stale.</summary>
    internal long ShapeChanges;

    /// <summary>Where the contact pass keeps the volume: nowhere while it is off, with the still ones, or with a body.</summary>
    internal ContactRole Role;

    /// <summary>A sphere around the volume in world space.</summary>
    internal abstract void WorldBound(out Vector3 boundCentre, out float boundRadius);

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor.</summary>
    internal Rigidbody? AttachedBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);
}

/// <summary>Which list of the contact pass holds a volume.</summary>
internal enum ContactRole { None, Still, Moving }

/// <summary>Box volume: size along the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanges++; } }

    internal override void WorldBound(out Vector3 boundCentre, out float boundRadius)
    {
        boundCentre = WorldCenter;
        boundRadius = (size * Transform.LossyScale).Length() * 0.5f;
    }
}

/// <summary>Sphere volume.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanges++; } }

    internal override void WorldBound(out Vector3 boundCentre, out float boundRadius)
    {
        boundCentre = WorldCenter;
        boundRadius = WorldRadius;
    }

    internal float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}

/// <summary>
/// A physics body. Kinematic bodies follow their transform; a released (non-kinematic) body falls under gravity
/// until it rests on its floor height. A body moved by its transform reports the velocity of that motion.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    /// <summary>Fraction of the velocity lost per second (water slows a ring down).</summary>
    public float Drag { get; set; }
    /// <summary>Lowest height the body can reach, where it rests (a water surface or a floor).</summary>
    public float FloorY { get; set; } = float.NegativeInfinity;

    internal Vector3 LastPosition;
    internal bool HasLastPosition;
}
