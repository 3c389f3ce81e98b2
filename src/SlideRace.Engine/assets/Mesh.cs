using System.Numerics;

namespace SlideRace.Engine;

/// <summary>A triangle mesh in the object's local space. Triangles wind clockwise seen from the front.</summary>
public sealed class Mesh
{
    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Grows by one when the geometry changes, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Says nothing reads this mesh's geometry once it is built, so a renderer may drop the arrays after its upload
    /// and keep only its own copy: big, unchanging meshes (the slide, the ground, batched scenery) need not be held twice.
    /// </summary>
    public bool ReleaseAfterUpload { get; set; }

    /// <summary>True once the arrays were dropped; the bounds stay as they were.</summary>
    public bool GeometryReleased { get; private set; }

    (Vector3 Min, Vector3 Max) releasedBounds;

    /// <summary>Drops the arrays, keeping the bounds.</summary>
    public void ReleaseGeometry()
    {
        if (GeometryReleased) return;
        releasedBounds = Bounds();
        GeometryReleased = true;
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        UVs = Array.Empty<Vector2>();
        Colors = Array.Empty<Color>();
        Triangles = Array.Empty<int>();
    }

    /// <summary>
    /// Reads this mesh's arrays again from where they were kept (the mesh cache's file), or null when nothing
    /// can: such a mesh may drop its arrays before it is ever drawn and get them back when it is.
    /// </summary>
    public Func<Mesh?>? Source { get; set; }

    /// <summary>Brings back the arrays of a released mesh from its <see cref="Source"/>; false if it has none or it failed.</summary>
    public bool RestoreGeometry()
    {
        if (!GeometryReleased) return true;
        var stored = Source?.Invoke();
        if (stored == null || stored.GeometryReleased) return false;
        Vertices = stored.Vertices;
        Normals = stored.Normals;
        UVs = stored.UVs;
        Colors = stored.Colors;
        Triangles = stored.Triangles;
        GeometryReleased = false;
        return true;
    }

    /// <summary>Local bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (GeometryReleased) return releasedBounds;
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
