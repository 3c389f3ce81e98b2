/*
 * Checks how MeshRenderer picks between its detailed and its far mesh by distance.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class MeshRendererTests
{
    /// <summary>
    /// The switch needs a distance strictly greater than the limit: 90 keeps the near mesh, 90.5
    /// does not. Negative means inside the sphere.
    /// </summary>
    [Theory]
    // distance from the camera to the mesh's bounding sphere, far distance, whether the far shape is drawn
    [InlineData(-5f, 90f, false)]
    [InlineData(0f, 90f, false)]
    [InlineData(90f, 90f, false)]
    [InlineData(90.5f, 90f, true)]
    [InlineData(400f, 90f, true)]
    [InlineData(0.5f, 0f, true)]
    public void TheFarShapeIsDrawnOnlyPastItsDistance(float distance, float farDistance, bool far)
    {
        var near = Primitives.Sphere(1f, 16, 12);
        var simple = Primitives.Sphere(1f, 6, 4);
        var renderer = new MeshRenderer { Mesh = near, FarMesh = simple, FarDistance = farDistance };
        Assert.Same(far ? simple : near, renderer.MeshAt(distance));
    }

    [Fact]
    public void WithoutAFarShapeTheMeshIsDrawnAtAnyDistance()
    {
        var near = Primitives.Sphere(1f, 16, 12);
        // FarDistance is set but FarMesh is not, so passing the limit must not yield null.
        var renderer = new MeshRenderer { Mesh = near, FarDistance = 10f };
        Assert.Same(near, renderer.MeshAt(1e6f));
    }
}
