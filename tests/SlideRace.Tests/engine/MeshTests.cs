/*
 * Checks that a mesh can give up its geometry and still report its bounds.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class MeshTests
{
    [Fact]
    public void AReleasedMeshDropsItsArraysButKeepsItsBounds()
    {
        var mesh = Primitives.Box(new Vector3(2, 4, 6));
        var bounds = mesh.Bounds();

        mesh.ReleaseGeometry();

        Assert.True(mesh.GeometryReleased);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(bounds, mesh.Bounds());
        // The box is centred on the origin, so its minimum is minus half of each size.
        Assert.Equal(new Vector3(-1, -2, -3), mesh.Bounds().Min);
    }
}
