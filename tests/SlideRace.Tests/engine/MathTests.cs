/*
 * Checks the math helpers and the seeded random source. Angles are in degrees, and rotations
 * follow a left-handed frame with +Z forward, +Y up and +X right; they are judged mainly by where
 * they send these unit axes or by the angle between two rotations. The random tests draw many
 * values to check the bounds, then compare whole sequences to show that a seed fixes them.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class MathTests
{
    /// <summary>
    /// Start, target and expected end. The end is not wrapped to one turn: from 350 to 10 the short
    /// way is +20, so the angle arrives at 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(-170f, 170f, -190f)]
    [InlineData(720f, 30f, 750f)]
    public void SmoothDampAngleGoesTheShortWayAndArrivesWithoutOvershoot(float from, float to, float arrival)
    {
        float angle = from, velocity = 0;
        // The direction of travel, +1 or -1; multiplying by it lets the same two checks serve
        // rising and falling angles.
        float sign = MathF.Sign(arrival - from);
        // 120 steps of 1/60 are two seconds, twenty times the smoothing time of 0.1, which leaves
        // ample time to settle.
        for (int i = 0; i < 120; i++)
        {
            float next = Mathx.SmoothDampAngle(angle, to, ref velocity, 0.1f, 1f / 60f);
            Assert.True((next - angle) * sign >= 0, $"went the long way at step {i}: {angle} → {next}");
            Assert.True((arrival - next) * sign >= -1e-3f, $"overshot at step {i}: {next}");
            angle = next;
        }
        Assert.Equal(arrival, angle, 2);
        Assert.Equal(0f, Mathx.DeltaAngle(angle, to), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 2f, -1f)]
    [InlineData(0f, 0f, -5f)]
    [InlineData(0.2f, -0.9f, 0.1f)]
    public void LookRotationPointsForwardAlongTheDirectionWithUpTowardUp(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        // Scaled by 7 because the direction need not have unit length.
        var q = Mathx.LookRotation(new Vector3(x, y, z) * 7f, Vector3.UnitY);

        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(dir, forward) < 1e-4f, $"forward {forward}");
        // For a sloping direction up cannot stay exactly +Y; it only has to lean that way and be
        // square to forward.
        Assert.True(up.Y > 0, $"up {up}");
        Assert.Equal(0f, Vector3.Dot(up, forward), 4);
        // Left-handed: right is up × forward, so the horizontal right of +Z is +X.
        Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), right) < 1e-4f, $"right {right}");
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void LookRotationAlongUpOrNowhereIsStillAUnitRotation(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        // With the direction along up, or zero, up × forward has no length and gives no right
        // axis. Normalizing it would yield NaN, which the length check catches.
        var q = Mathx.LookRotation(dir, Vector3.UnitY);
        Assert.Equal(1f, q.Length(), 4);
        if (dir != Vector3.Zero) Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-4f);
        else Assert.Equal(Quaternion.Identity, q);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 200f, 45f)]
    [InlineData(80f, 359f, 1f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(-75f, -120f, -170f)]
    [InlineData(0f, 0f, 180f)]
    public void EulerAndToEulerRoundTrip(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.ToEuler(q);

        Assert.True(Mathx.Angle(q, Mathx.Euler(back)) < 0.01f);
        // The single angles can be compared because each pitch stays clear of ±90, where yaw and
        // roll turn about the same axis. DeltaAngle ignores whole turns, so -30 may come back as
        // 330.
        Assert.Equal(0f, Mathx.DeltaAngle(back.X, x), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(back.Y, y), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(back.Z, z), 2);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void EulerTurnsTheLeftHandedWayRollThenPitchThenYaw()
    {
        static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, Forward(Mathx.Euler(0, 90, 0))) < 1e-5f);  // yaw right
        Assert.True(Vector3.Distance(-Vector3.UnitY, Forward(Mathx.Euler(90, 0, 0))) < 1e-5f); // pitch down
        // In a quaternion product the rightmost factor acts first: roll 50, then pitch 30, then
        // yaw 40.
        var composed = Mathx.Euler(0, 40, 0) * Mathx.Euler(30, 0, 0) * Mathx.Euler(0, 0, 50);
        Assert.True(Mathx.Angle(composed, Mathx.Euler(30, 40, 50)) < 1e-3f);
    }

    // Seeds whose draws within the first thousand include the very top (20844) or bottom (1395) of the range.
    [Theory]
    [InlineData(20844, true)]
    [InlineData(1395, false)]
    public void RandomFloatRangeReachesBothEndsAndNeverLeavesThem(int seed, bool top)
    {
        // A range where min + (max - min) rounds above max in single precision.
        const float min = -5.2833486f, max = 0.0004503981f;
        var random = new GameRandom(seed);
        bool hitEnd = false;
        for (int i = 0; i < 1000; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, min, max);
            // Exact equality is needed here: a draw must land on the bound itself, not merely near
            // it.
            hitEnd |= v == (top ? max : min);
        }
        Assert.True(hitEnd);
    }

    [Fact]
    public void RandomRangesStayInsideAndSwappedBoundsAreTakenInOrder()
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 10_000; i++)
        {
            // The integer upper bound is exclusive, so 3 to 8 gives 3 to 7; float ranges include
            // both ends.
            Assert.InRange(random.Range(3, 8), 3, 7);
            Assert.InRange(random.Range(2.5f, -1.5f), -1.5f, 2.5f);
            Assert.InRange(random.Value, 0f, 1f);
        }
        Assert.Equal(4, random.Range(4, 4));
        // An integer range with its upper bound below the lower gives the first argument, unlike
        // swapped float bounds, which still span their range.
        Assert.Equal(4, random.Range(4, 2));
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void SeededRandomRepeatsItsSequenceAndReseedingStartsItAgain()
    {
        // Alternates float and integer draws, so the comparison covers both kinds taken from one
        // generator.
        static float[] Draw(GameRandom r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0f, 100f) : r.Range(0, 1000)).ToArray();
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(43)));
        // a has already drawn its 50 values, so only a full restart can repeat them.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        // Also shows that setting up the host uses up no draws.
        Assert.Equal(first, Draw(new TestHost(seed: 42).Host.Random));
    }
}
