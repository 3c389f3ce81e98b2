/*
 * Builds the slide world twice over one cache folder and compares the two results mesh by mesh, so
 * a mesh altered on its way through the disk is caught. The two caches have only the folder and
 * the version "v1" in common, so the second can learn of the first run's meshes only from the
 * files. Each test instance works in a temporary folder named with a fresh Guid, and Dispose
 * deletes it afterwards.
 */
using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Scenes;

public sealed class WorldMeshCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-world-meshes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AWorldReadFromTheMeshCacheIsTheWorldMadeFreshMeshForMesh()
    {
        // The first run makes the meshes and stores them; the second reads every one of them back.
        var firstRun = new MeshCache(folder, "v1", new MemoryLog());
        var made = Renderers(new SlideAssets(meshes: firstRun));
        // The second cache reads what this one writes, so the writes have to end before it starts.
        Assert.True(firstRun.WaitForWrites(TimeSpan.FromSeconds(30)));
        var cache = new MeshCache(folder, "v1", new MemoryLog());
        var read = Renderers(new SlideAssets(meshes: cache));

        Assert.Equal(0, cache.Made);
        // Zero meshes made would also hold if the build had bypassed the cache; this count rules
        // that out.
        Assert.True(cache.Loaded > 10, $"{cache.Loaded} sets read");
        // Equal paths in equal order also mean equal length, which the pairing by index below
        // needs.
        Assert.Equal(made.Select(r => r.Path), read.Select(r => r.Path));
        for (int i = 0; i < made.Count; i++)
        {
            var (a, b) = (made[i].Renderer, read[i].Renderer);
            Assert.True(Same(a.Mesh, b.Mesh), made[i].Path);
            Assert.True(a.FarMesh == null ? b.FarMesh == null : Same(a.FarMesh, b.FarMesh), made[i].Path + " far");
            Assert.Equal(a.Mesh.ReleaseAfterUpload, b.Mesh.ReleaseAfterUpload);
        }
    }

    static bool Same(Mesh a, Mesh b) =>
        a.Name == b.Name && a.Vertices.SequenceEqual(b.Vertices) && a.Normals.SequenceEqual(b.Normals) && a.UVs.SequenceEqual(b.UVs)
        && a.Colors.SequenceEqual(b.Colors) && a.Triangles.SequenceEqual(b.Triangles);

    static List<(string Path, MeshRenderer Renderer)> Renderers(SlideAssets assets)
    {
        var world = SlideWorldBuilder.Build(new GameHost(), assets);
        var found = new List<(string, MeshRenderer)>();
        var renderers = new List<MeshRenderer>();
        foreach (var root in world.Roots)
        {
            renderers.Clear();
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers) found.Add((PathOf(r.GameObject), r));
        }
        return found;
    }

    static string PathOf(GameObject go) => go.Transform.Parent == null ? go.Name : PathOf(go.Transform.Parent.GameObject) + "/" + go.Name;
}
