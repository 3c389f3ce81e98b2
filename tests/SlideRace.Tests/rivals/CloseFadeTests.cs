using System.Numerics;
using SlideRace.Engine;
using SlideRace.Rivals;

namespace SlideRace.Tests.Rivals;

/// <summary>A rival fades as it comes close to the camera and is drawn in full again once clear of it.</summary>
public sealed class CloseFadeTests
{
    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(5f, 0.6f)]
    [InlineData(3f, 0.2f)]
    [InlineData(0.5f, 0.2f)]
    public void TheRiderFadesWithItsDistanceFromTheCamera(float metres, float opacity)
    {
        var test = new TestHost();
        test.Add(new GameObject("Cam") { Tag = "MainCamera", Components = { new Camera() } });
        var body = new Material("Body") { Color = new Color(1, 1, 1, 1) };
        var foam = new Material("Foam") { Color = new Color(1, 1, 1, 0.5f) };
        var part = new GameObject("Part") { Components = { new MeshRenderer { Mesh = Primitives.Box(Vector3.One), Material = foam } } };
        var fade = new CloseFade { ClearMetres = 7f, FaintMetres = 3f };
        var rider = new GameObject("Rider") { Components = { new MeshRenderer { Mesh = Primitives.Box(Vector3.One), Material = body }, fade }, Children = { part } };
        rider.Transform.Position = new Vector3(0, 0, 30);
        test.Add(rider);
        test.Step();

        rider.Transform.Position = new Vector3(0, 0, metres);
        test.Step();

        Assert.Equal(opacity, fade.Opacity, 3);
        Assert.Equal(opacity, body.Color.A, 3);
        Assert.Equal(0.5f * opacity, foam.Color.A, 3);

        // Clear of the camera again: the very colours the rider was built with.
        rider.Transform.Position = new Vector3(0, 0, 30);
        test.Step();
        Assert.Equal(new Color(1, 1, 1, 1), body.Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), foam.Color);
    }
}
