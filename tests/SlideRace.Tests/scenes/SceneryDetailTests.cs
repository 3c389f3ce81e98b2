/*
 * Checks the simplified far meshes of the built world, the size of the prop cells, and the rule
 * that thins out the trough's frames. The scenery tests read one world, which xUnit builds once
 * for the class and shares, so they must not change it. The trough test needs no world: it makes
 * its own path and calls SlideMeshBuilder directly.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Scenes;

public sealed class SceneryDetailTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture fx;

    public SceneryDetailTests(WorldFixture fx) => this.fx = fx;

    /// <summary>
    /// Searches inactive objects too, so hidden scenery is checked as well, and keeps only
    /// renderers that have a far mesh.
    /// </summary>
    List<MeshRenderer> WithFarShapes()
    {
        var list = new List<MeshRenderer>();
        foreach (var root in fx.World.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(r => r.FarMesh != null).ToList();
    }

    [Fact]
    public void EveryFarShapeIsSimplerStandsWhereItsNearShapeStandsAndIsWellFormed()
    {
        // The names are checked first because the loop below would pass unnoticed over a kind that
        // had lost its far shape.
        var all = WithFarShapes();
        // The trough, the pillars, the tower, the ground and the props of each theme.
        foreach (string kind in new[] { "slide_inner", "slide_outer", "pillars", "tower", "terrain", "palms", "trees", "park_things", "pines" })
            Assert.Contains(all, r => r.Mesh.Name == kind);
        foreach (var r in all)
        {
            var near = r.Mesh;
            var far = r.FarMesh;
            Assert.True(far.Vertices.Length < near.Vertices.Length, $"{near.Name}: far {far.Vertices.Length}, near {near.Vertices.Length}");
            Assert.InRange(r.FarDistance, 40f, 200f);
            var (min, max) = near.Bounds();
            var (fmin, fmax) = far.Bounds();
            // The ground's far tiles hang a skirt a little below their edges.
            Assert.True(Vector3.Distance(min, fmin) < 2f && Vector3.Distance(max, fmax) < 2f, $"{near.Name}: the far shape stands elsewhere ({min}..{max} near, {fmin}..{fmax} far)");
            Assert.All(far.Triangles, t => Assert.InRange(t, 0, far.Vertices.Length - 1));
            Assert.Equal(far.Vertices.Length, far.Normals.Length);
            // Terrain is left out of the facing check only; its indices and normal count are
            // checked above.
            if (near.Name != "terrain") AssertFacesItsNormals(far);
        }
    }

    [Fact]
    public void TreesAndPalmsComeInSquareCells()
    {
        foreach (var cell in WithFarShapes().Where(r => r.Mesh.Name is "palms" or "trees" or "park_things" or "pines"))
        {
            // The props stand in one cell; their crowns and beds reach a little over its edges.
            var (min, max) = cell.Mesh.Bounds();
            // The 20 units on top of the cell size allow for that overhang. Props merged across
            // several cells would exceed the limit on X or Z.
            Assert.True(max.X - min.X < ThemeBase.CellSize + 20f && max.Z - min.Z < ThemeBase.CellSize + 20f, $"{cell.Mesh.Name} spans {max - min}");
        }
    }

    /// <summary>Every index in range, and nearly every triangle wound to face the way its normals point.</summary>
    internal static void AssertFacesItsNormals(Mesh m)
    {
        Assert.All(m.Triangles, t => Assert.InRange(t, 0, m.Vertices.Length - 1));
        int agree = 0, tris = m.Triangles.Length / 3;
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cross product points to the side the winding faces. Its length does not matter,
            // since only the sign of the dot product is used, and a triangle of zero area counts
            // as agreeing.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) >= 0) agree++;
        }
        // Up to 2% may disagree: of 200 triangles, at least 196 must face their normals.
        Assert.True(agree >= tris * 0.98f, $"{m.Name}: only {agree} of {tris} triangles face their normals");
    }

    /// <summary>
    /// The 25 frames span 24 x 0.8 = 19.2 m. On the straight slope only the two ends and one frame
    /// between them are kept. On the 20 m bend each frame turns by 0.8 / 20 = 0.04 rad, and leaving
    /// out even one would cut the curve by about 1.6 cm, so all 25 are expected.
    /// </summary>
    [Theory]
    // radius of the bend in metres (0: straight), frames kept of 25 at 0.8 m apart
    [InlineData(0f, 3)]
    [InlineData(20f, 25)]
    public void TheTroughLeavesOutFramesOnlyWhereTheStraightRunStaysOnThePath(float radius, int expected)
    {
        const int frames = 25;
        var pos = new Vector3[frames];
        var rot = new Quaternion[frames];
        for (int i = 0; i < frames; i++)
        {
            float s = i * 0.8f;
            if (radius == 0)
            {
                pos[i] = new Vector3(0, -0.1f * s, s);
                rot[i] = Quaternion.Identity;
            }
            else
            {
                // Arc length over radius gives the angle. The path starts at the origin along +Z
                // and bends towards +X, and the same angle about Y keeps each frame facing along
                // it.
                float a = s / radius;
                pos[i] = new Vector3(radius - radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
                rot[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            }
        }
        var kept = new List<int>();
        SlideMeshBuilder.KeepFrames(pos, rot, 0, frames - 1, kept, SlideMeshBuilder.Fine);
        Assert.Equal(expected, kept.Count);
        Assert.Equal(0, kept[0]);
        Assert.Equal(frames - 1, kept[^1]);
        // Sorting and removing duplicates must change nothing, so the kept indices have to be
        // strictly ascending.
        Assert.Equal(kept.OrderBy(k => k).Distinct(), kept);
    }
}
