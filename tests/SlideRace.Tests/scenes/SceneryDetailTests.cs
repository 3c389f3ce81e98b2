using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Scenes;

public sealed class SceneryDetailTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture fx;

    public SceneryDetailTests(WorldFixture fx) => this.fx = fx;

    [Fact]
    public void TreesAndPalmsComeInSquareCellsWithASimplerWellFormedFarShape()
    {
        var list = new List<MeshRenderer>();
        foreach (var root in fx.World.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        var cells = list.Where(r => r.FarMesh != null).ToList();
        // Palms, leafy trees, park things and pines: one group of cells per theme's kind.
        Assert.True(cells.Select(c => c.Mesh.Name).Distinct().Count() >= 4, string.Join(", ", cells.Select(c => c.Mesh.Name).Distinct()));
        foreach (var cell in cells)
        {
            var near = cell.Mesh;
            var far = cell.FarMesh;
            Assert.True(far.Vertices.Length < near.Vertices.Length, $"{near.Name}: far {far.Vertices.Length}, near {near.Vertices.Length}");
            Assert.InRange(cell.FarDistance, 40f, 200f);
            // The props stand in one cell; their crowns and beds reach a little over its edges.
            var (min, max) = near.Bounds();
            Assert.True(max.X - min.X < ThemeBase.CellSize + 20f && max.Z - min.Z < ThemeBase.CellSize + 20f, $"{near.Name} spans {max - min}");
            var (fmin, fmax) = far.Bounds();
            Assert.True(Vector3.Distance(min, fmin) < 2f && Vector3.Distance(max, fmax) < 2f, $"{near.Name}: the far shape stands elsewhere");
            AssertFacesItsNormals(far);
        }
    }

    static void AssertFacesItsNormals(Mesh m)
    {
        Assert.All(m.Triangles, t => Assert.InRange(t, 0, m.Vertices.Length - 1));
        int agree = 0, tris = m.Triangles.Length / 3;
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) >= 0) agree++;
        }
        Assert.True(agree >= tris * 0.98f, $"{m.Name}: only {agree} of {tris} triangles face their normals");
    }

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
                float a = s / radius;
                pos[i] = new Vector3(radius - radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
                rot[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            }
        }
        var kept = new List<int>();
        SlideMeshBuilder.KeepFrames(pos, rot, 0, frames - 1, kept);
        Assert.Equal(expected, kept.Count);
        Assert.Equal(0, kept[0]);
        Assert.Equal(frames - 1, kept[^1]);
        Assert.Equal(kept.OrderBy(k => k).Distinct(), kept);
    }
}
