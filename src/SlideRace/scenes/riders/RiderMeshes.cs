/*
 * Makes three vertex-coloured meshes for a look: body, swimmer and ring. The first request for any
 * of them builds all three inside the lock, and later requests with an equal look get the same
 * instances. Callers share these meshes, so a change made through one rider would show on others
 * with that look.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.Riders;

/// <summary>Meshes of a rider, built from primitives with vertex colours, cached per look.</summary>
public static class RiderMeshes
{
    /// <summary>
    /// Looks with equal names and colours find the same entry, even when they are separate objects.
    /// Entries are not removed.
    /// </summary>
    static readonly Dictionary<RiderLook, (Mesh body, Mesh swimmer, Mesh ring)> cache = new();
    static readonly object gate = new();

    public static Mesh Body(RiderLook look) => Get(look).body;
    public static Mesh Swimmer(RiderLook look) => Get(look).swimmer;
    /// <summary>
    /// RiderBuilder uses this one mesh for the worn ring, the swimming ring and the loose ring.
    /// </summary>
    public static Mesh Ring(RiderLook look) => Get(look).ring;

    static (Mesh body, Mesh swimmer, Mesh ring) Get(RiderLook look)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(look, out var meshes))
            {
                meshes = (MakeBody(look), MakeSwimmer(look), MakeRing(look));
                cache[look] = meshes;
            }
            return meshes;
        }
    }

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Scales first, then rotates, then moves, so the scaling follows the primitive's own axes and
    /// the rotation turns it about its own origin.
    /// </summary>
    static Matrix4x4 Tilted(float x, float y, float z, float pitch, float yaw, float roll, float sx = 1, float sy = 1, float sz = 1) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A rider sitting in a ring, arms holding its sides, legs forward; the origin at the seat.</summary>
    static Mesh MakeBody(RiderLook look)
    {
        var skin = look.Skin;
        var suit = look.Suit;
        var hair = look.Hair;
        var white = Color.White;
        var dark = Color.FromHex(0x222222);
        // The hair is a sphere slightly larger than the head (0.285 against 0.27), flattened to
        // 0.72 of its height, raised 0.08 and set back, which leaves the face bare. Each pupil
        // reaches z = 0.292 + 0.026 = 0.318, just past the eye's 0.3, so it shows.
        return Primitives.Merge(
            (Primitives.Capsule(0.28f, 0.85f, 16, 6), Tilted(0, 0.5f, -0.05f, -12, 0, 0), suit),
            (Primitives.Sphere(0.27f, 20, 14), At(0, 1.12f, 0.02f), skin),
            (Primitives.Sphere(0.285f, 20, 14), Tilted(0, 1.2f, -0.04f, 0, 0, 0, 1, 0.72f, 1), hair),
            (Primitives.Sphere(0.05f, 8, 6), At(-0.09f, 1.15f, 0.25f), white),
            (Primitives.Sphere(0.05f, 8, 6), At(0.09f, 1.15f, 0.25f), white),
            (Primitives.Sphere(0.026f, 8, 6), At(-0.09f, 1.15f, 0.292f), dark),
            (Primitives.Sphere(0.026f, 8, 6), At(0.09f, 1.15f, 0.292f), dark),
            (Primitives.Box(new Vector3(0.14f, 0.03f, 0.03f)), At(0, 1.03f, 0.26f), Color.FromHex(0xC0392B)),
            (Primitives.Capsule(0.085f, 0.6f, 10, 4), Tilted(-0.42f, 0.62f, 0.05f, 20, 0, 55), skin),
            (Primitives.Capsule(0.085f, 0.6f, 10, 4), Tilted(0.42f, 0.62f, 0.05f, 20, 0, -55), skin),
            (Primitives.Capsule(0.11f, 0.75f, 10, 4), Tilted(-0.15f, 0.22f, 0.42f, 80, 0, 0), skin),
            (Primitives.Capsule(0.11f, 0.75f, 10, 4), Tilted(0.15f, 0.22f, 0.42f, 80, 0, 0), skin),
            (Primitives.Capsule(0.16f, 0.34f, 10, 4), Tilted(0, 0.2f, 0.08f, 80, 0, 0, 1.6f, 1, 1), suit));
    }

    /// <summary>The swimming form: head and shoulders over the water, in its ring.</summary>
    static Mesh MakeSwimmer(RiderLook look) => Primitives.Merge(
        (Primitives.Sphere(0.32f, 16, 10), Tilted(0, 0.05f, 0, 0, 0, 0, 1.2f, 0.6f, 1), look.Suit),
        (Primitives.Sphere(0.27f, 20, 14), At(0, 0.45f, 0), look.Skin),
        (Primitives.Sphere(0.285f, 20, 14), Tilted(0, 0.53f, -0.04f, 0, 0, 0, 1, 0.72f, 1), look.Hair),
        (Primitives.Sphere(0.05f, 8, 6), At(-0.09f, 0.48f, 0.25f), Color.White),
        (Primitives.Sphere(0.05f, 8, 6), At(0.09f, 0.48f, 0.25f), Color.White),
        (Primitives.Sphere(0.026f, 8, 6), At(-0.09f, 0.48f, 0.292f), Color.FromHex(0x222222)),
        (Primitives.Sphere(0.026f, 8, 6), At(0.09f, 0.48f, 0.292f), Color.FromHex(0x222222)));

    /// <summary>A striped swim ring lying flat.</summary>
    static Mesh MakeRing(RiderLook look)
    {
        var ring = Primitives.Torus(0.72f, 0.27f, 28, 12);
        var colors = new Color[ring.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var v = ring.Vertices[i];
            float angle = MathF.Atan2(v.Z, v.X);
            // Atan2 gives -pi to pi; adding pi and dividing by 45 degrees numbers eight wedges 0
            // to 7, coloured in turn. Angle 0 gives 4, so Ring; 50 degrees gives 5, so RingStripe.
            // Exactly pi gives 8, even like wedge 0, so both ends of the range match.
            colors[i] = ((int)MathF.Floor((angle + MathF.PI) / (MathF.PI / 4)) % 2 == 0) ? look.Ring : look.RingStripe;
        }
        ring.Colors = colors;
        ring.MarkChanged();
        return ring;
    }
}
