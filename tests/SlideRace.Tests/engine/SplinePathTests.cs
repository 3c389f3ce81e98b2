/*
 * Tests a smooth path through nodes: positions, directions and rotations for a progress value from
 * 0 to 1, and the reverse search from a point to its progress. Most tests build a path on an
 * object of its own, sometimes move or turn that object, and compare results in world space within
 * a small tolerance. The path remembers its last lookup, so some tests compare a used path with a
 * fresh one.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class SplinePathTests
{
    /// <summary>
    /// The path is attached to an object before nodes are added, because its results depend on that
    /// object's Transform. Called without nodes, it gives the empty path that some tests need.
    /// </summary>
    static SplinePath Path(params Vector3[] nodes)
    {
        var path = new SplinePath();
        new GameObject("path").AddComponent(path);
        foreach (var n in nodes) path.AddNode(n);
        return path;
    }

    // Unevenly spaced, bending in two planes.
    static readonly Vector3[] Uneven =
    {
        new(0, 0, 0), new(1, 0, 0.5f), new(6, 1, 1), new(7, 1, 6), new(7.5f, 0, 7),
    };

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations and not by their components, since q and -q are
    /// the same rotation.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Mathx.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Mathx.Angle(expected, actual)}°)");

    [Theory]
    [InlineData(WrapMode.Once, 1.25f, 1f)]
    [InlineData(WrapMode.Once, -0.5f, 0f)]
    [InlineData(WrapMode.Once, 0.4f, 0.4f)]
    [InlineData(WrapMode.ClampForever, 7f, 1f)]
    [InlineData(WrapMode.ClampForever, -3f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 3f, 0f)]
    [InlineData(WrapMode.Default, 1.25f, 0.25f)]
    [InlineData(WrapMode.Default, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 0.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1f, 1f)]
    [InlineData(WrapMode.PingPong, 2f, 0f)]
    [InlineData((WrapMode)3, 1.25f, 1.25f)]
    [InlineData((WrapMode)99, -4f, -4f)]
    public void WrapParameterBringsTheValueIntoRange(WrapMode mode, float v, float expected)
    {
        // Loop keeps the fraction, so -0.25 becomes 0.75. PingPong runs back after 1, so 1.25
        // becomes 0.75 and 2.5 is again on the way up at 0.5. Default acts like Loop, and the mode
        // values 3 and 99 leave the number as it is.
        Assert.Equal(expected, SplinePath.WrapParameter(v, mode), 5);
    }

    [Fact]
    public void PositionAtClampsToTheEndsAndAppliesThePathObjectsPlacement()
    {
        var path = Path(Uneven);
        var t = path.Transform;
        t.Position = new Vector3(10, -2, 5);
        t.Rotation = Mathx.Euler(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);

        var start = t.TransformPoint(Uneven[0]);
        var end = t.TransformPoint(Uneven[^1]);
        Near(start, path.PositionAt(0f));
        Near(start, path.PositionAt(-0.5f));
        Near(end, path.PositionAt(1f), 1e-3f);
        Near(end, path.PositionAt(1.0001f));
        Near(end, path.PositionAt(40f));
        // Node (1, 0, 0.5) turned a quarter to the right and doubled: (1, 0, -2) from the object.
        Near(new Vector3(11, -2, 3), t.TransformPoint(Uneven[1]));
        // A path without nodes gives the zero vector and does not throw.
        Assert.Equal(Vector3.Zero, Path().PositionAt(0.5f));
    }

    [Fact]
    public void ClosestParameterFindsThePointOnThePathFinerThanTheSampleTable()
    {
        var straight = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 100));
        // On a straight path of length 100 the progress is z / 100. The sideways offset of 3 does
        // not matter: the nearest point lies at z = 70, so 0.7.
        Assert.Equal(0.7f, straight.ClosestParameter(new Vector3(3, 0, 70)), 4);
        Assert.Equal(0.123f, straight.ClosestParameter(new Vector3(0, -1, 12.3f)), 4);
        // Points beyond either end give exactly 0 or 1, hence no tolerance.
        Assert.Equal(0f, straight.ClosestParameter(new Vector3(0, 0, -5)));
        Assert.Equal(1f, straight.ClosestParameter(new Vector3(0, 0, 105)));

        var path = Path(Uneven);
        path.Transform.Position = new Vector3(3, 4, 5);
        foreach (var node in Uneven)
        {
            var world = path.Transform.TransformPoint(node);
            // Goes from point to progress and back, which must end at the node again although the
            // progress itself is not known.
            Near(world, path.PositionAt(path.ClosestParameter(world)), 0.01f);
        }
    }

    [Fact]
    public void APlaceDoesNotDependOnWhichPlacesWereLookedUpBefore()
    {
        // The lookup starts from the last one: jumps, runs, repeats and the ends must all land where a fresh path says.
        var walked = Path(Uneven);
        var rng = new Random(3);
        var ps = new List<float> { 0f, 1f, 1f, 0.5f, 0.5000001f, 0.4999999f, 0f, 1e-7f, 0.9999999f, 2f, -1f };
        // The first 100 values jump about at random; the rest climb from 0.4 to 0.499 in steps of
        // 0.001, like an object moving along the path.
        for (int i = 0; i < 200; i++) ps.Add(i < 100 ? (float)rng.NextDouble() : 0.3f + i * 0.001f);

        foreach (float p in ps)
        {
            var fresh = Path(Uneven);
            // Equality is exact here: a remembered place may only speed up the lookup, not change
            // even the last digit.
            Assert.Equal(fresh.PositionAt(p), walked.PositionAt(p));
            Assert.Equal(fresh.TangentAt(p), walked.TangentAt(p));
        }
    }

    [Fact]
    public void NaNProgressGivesTheStartNotANaNPlacement()
    {
        var path = Path(Uneven);
        Near(Uneven[0], path.PositionAt(float.NaN));
        Assert.False(float.IsNaN(path.OrientationAt(float.NaN).W));
        Assert.False(float.IsNaN(path.TangentAt(float.NaN).X));
    }

    [Fact]
    public void EqualStepsOfPCoverEqualLengthsOnUnevenNodeSpacing()
    {
        var path = Path(Uneven);
        const int steps = 10;
        const int fine = 400;
        var arcs = new float[steps];
        for (int s = 0; s < steps; s++)
        {
            var prev = path.PositionAt(s / (float)steps);
            for (int k = 1; k <= fine; k++)
            {
                // Each tenth of the progress is measured as 400 short chords. With s = 3 and k =
                // 200 this is (3 + 0.5) / 10 = 0.35, the middle of the fourth step.
                var next = path.PositionAt((s + k / (float)fine) / steps);
                arcs[s] += Vector3.Distance(prev, next);
                prev = next;
            }
        }

        float mean = arcs.Average();
        Assert.Equal(path.Length, arcs.Sum(), path.Length * 0.005f);
        // Steps by node and not by length would differ widely here, because the gaps between the
        // nodes range from about 1 to 5 units.
        Assert.All(arcs, a => Assert.InRange(a, mean * 0.99f, mean * 1.01f));
    }

    [Fact]
    public void OrientationAtWithoutNodesOrWithModeNoneIsIdentity()
    {
        var empty = Path();
        foreach (var mode in new[] { SplineRotationMode.None, SplineRotationMode.Node, SplineRotationMode.Tangent })
        {
            empty.RotationMode = mode;
            Assert.Equal(Quaternion.Identity, empty.OrientationAt(0.5f));
        }
        var path = Path(Uneven);
        path.Transform.Rotation = Mathx.Euler(0, 45, 0);
        path.RotationMode = SplineRotationMode.None;
        // Without a rotation mode even the turn of the path object is left out.
        Assert.Equal(Quaternion.Identity, path.OrientationAt(0.3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.55f)]
    [InlineData(0.99f)]
    public void TangentOrientationLooksAlongTheDirectionOfTravelWithTheUpVector(float p)
    {
        var path = Path(new Vector3(0, 0, 0), new Vector3(4, 0, 3), new Vector3(4, 0, 9), new Vector3(-2, 0, 12));
        path.Transform.Rotation = Mathx.Euler(0, 30, 0);
        path.RotationMode = SplineRotationMode.Tangent;

        var q = path.OrientationAt(p);
        // The direction of travel is measured from two nearby positions, independently of
        // TangentAt. The largest p, 0.99, still leaves room for the step of 0.001 before the end.
        var travel = Vector3.Normalize(path.PositionAt(p + 0.001f) - path.PositionAt(p));

        // A dot product above 0.999 allows about 2.5 degrees between the local z axis and the
        // measured direction.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, q), travel) > 0.999f);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-3f);
        Near(travel, path.TangentAt(p), 0.05f);
    }

    [Fact]
    public void NodeOrientationEqualsTheNodesAtTheNodesAndTurnsSteadilyBetween()
    {
        var path = new SplinePath { RotationMode = SplineRotationMode.Node };
        new GameObject("path").AddComponent(path);
        var r0 = Quaternion.Identity;
        var r1 = Mathx.Euler(0, 90, 0);
        var r2 = Mathx.Euler(0, 90, 60);
        path.SetNodes(new[]
        {
            new SplineNode(new Vector3(0, 0, 0), r0),
            new SplineNode(new Vector3(0, 0, 10), r1),
            new SplineNode(new Vector3(0, 0, 20), r2),
        });

        Near(r0, path.OrientationAt(0f));
        // The nodes are 10 units apart on a line, so the middle one lies at progress 0.5.
        Near(r1, path.OrientationAt(0.5f), 0.5f);
        Near(r2, path.OrientationAt(1f));

        // Between two nodes the orientation lies on the short arc from one to the other, moving forward.
        float last = 0;
        for (int i = 1; i < 10; i++)
        {
            var q = path.OrientationAt(i * 0.05f);
            float fromStart = Mathx.Angle(r0, q);
            // The steps from 0.05 to 0.45 stay in the first segment. The angles to its two ends
            // add up to 90 degrees only if the rotation lies on the short arc between them; any
            // detour makes the sum larger.
            Assert.Equal(90f, fromStart + Mathx.Angle(q, r1), 0.1f);
            Assert.True(fromStart > last);
            last = fromStart;
        }

        path.Transform.Rotation = Mathx.Euler(0, -90, 0);
        // The path object's turn of -90 degrees cancels the middle node's +90, so the result shows
        // that node rotations are relative to the object.
        Near(Quaternion.Identity, path.OrientationAt(0.5f), 0.5f);
    }
}
