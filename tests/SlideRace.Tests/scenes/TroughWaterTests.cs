using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Scenes;

/// <summary>The running water is shaded in the trough floor's pass, over the band of the floor it used to cover.</summary>
public sealed class TroughWaterTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture fx;

    public TroughWaterTests(WorldFixture fx) => this.fx = fx;

    [Fact]
    public void TroughFloorCarriesTheRunningWaterAndNoSeparateFilmIsDrawnOverIt()
    {
        var inner = WorldFixture.Assets.SlideMaterial[0];
        Assert.Same(WorldFixture.Assets.WaterFilm, inner.Overlay);
        Assert.Null(WorldFixture.Assets.SlideMaterial[1].Overlay);

        var slide = fx.World.Roots.Single(go => go.Name == "Slide");
        var films = slide.Transform.Children.Select(c => c.GameObject)
            .Where(go => go.GetComponent<MeshRenderer>()?.Material == WorldFixture.Assets.WaterFilm)
            .Select(go => go.Name).ToArray();
        // Only the spill off the mouth, where no floor is under the water, stays a surface of its own.
        Assert.Equal(new[] { "WaterSpill" }, films);
    }

    [Fact]
    public void WaterBandSpansTheFilmsWidthAcrossTheFlatBottomOfEveryCrossSection()
    {
        var band = SlideMeshBuilder.FilmBand;
        var pieces = SlideMeshBuilder.MakePieces(fx.Course);
        foreach (var mesh in pieces.Inner.Concat(pieces.FarInner))
        {
            var uvs = mesh.UVs;
            var vertices = mesh.Vertices;
            // A cross-section is one row of the sweep: the same v, u rising from one wall top to the other.
            int row = 1;
            while (row < uvs.Length && uvs[row].Y == uvs[0].Y) row++;
            int a = Array.FindLastIndex(uvs, row - 1, row, uv => uv.X < band.X);
            int b = a + 1;
            Assert.True(b < row && uvs[b].X > band.Y, $"{mesh.Name}: the band is not between two neighbouring points");
            // Between those two points the surface is flat and u runs straight with x, so the band is so many metres wide.
            float across = Vector3.Distance(vertices[a], vertices[b]) * (band.Y - band.X) / (uvs[b].X - uvs[a].X);
            Assert.Equal(2 * SlideMeshBuilder.FilmHalfWidth, across, 0.02f);
            Assert.Equal(2 * (SlideMeshBuilder.HalfWidth - SlideMeshBuilder.CornerRadius), Vector3.Distance(vertices[a], vertices[b]), 0.001f);
        }
    }
}
