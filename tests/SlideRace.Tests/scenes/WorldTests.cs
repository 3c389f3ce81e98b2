/*
 * Checks a built slide world: the level layouts, the course's shape, the trigger volumes, the
 * shared materials and the meshes. WorldFixture builds the world once and xUnit hands that same
 * instance to each test in the class, so a test that switches on a path or swaps a texture
 * restores it in a finally block. The design rules are read from LevelDesign, the placed items
 * from the world's layouts. Positions are given as p, which runs from 0 at the start to 1 at the
 * path's end, and a lateral offset across the slide, negative to the left and positive to the
 * right.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.World;

namespace SlideRace.Tests.Scenes;

/// <summary>One world built once for all the world tests: the textures take a moment, the layout rules none.</summary>
public sealed class WorldFixture
{
    /// <summary>
    /// Made on first use and then kept for the whole process, so it outlives a single fixture. A
    /// change to these assets is seen by whatever else uses them.
    /// </summary>
    static readonly Lazy<SlideAssets> shared = new(() => new SlideAssets());

    public WorldFixture()
    {
        Host = new GameHost(new HostOptions { Seed = 3 });
        World = SlideWorldBuilder.Build(Host, Assets);
    }

    public static SlideAssets Assets => shared.Value;
    public GameHost Host { get; }
    public SlideWorld World { get; }
    public SlideCourse Course => World.Course;
}

public sealed class WorldTests : IClassFixture<WorldFixture>
{
    readonly WorldFixture fx;

    public WorldTests(WorldFixture fx) => this.fx = fx;

    /// <summary>
    /// Gives the level numbers, which start at 1 while the lists of designs and layouts start at 0.
    /// Level 1 is therefore index 0, and the tests subtract 1 before they look anything up.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, LevelDesign.All.Count).Select(l => new object[] { l });

    LevelLayout Layout(int level) => fx.World.Layouts[level - 1];

    // ---- Level layouts -------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelHasEnoughCoinsAndKeepsEveryItemOnTheSlideBeforeTheFinish(int level)
    {
        var layout = Layout(level);
        // The finish lies at about p 0.96, so the last item may stand at about 0.94.
        float last = fx.Course.FinishP - 0.02f;
        Assert.True(layout.Coins.Count >= 45, $"level {level} has {layout.Coins.Count} coins");
        foreach (var c in layout.Coins) AssertInside(c.P, c.Lateral, last);
        foreach (var b in layout.Boosts) AssertInside(b.P, b.Lateral, last);
        foreach (var h in layout.Hurdles)
        {
            AssertInside(h.P, h.Lateral, last);
            Assert.InRange(h.Width, 1.5f, 3.5f);
            // This binds the hurdle's edges, where AssertInside binds only its centre. A hurdle
            // 3.5 wide reaches 1.75 to each side, so its centre can be at most 1.86 from the
            // middle. The 1e-4 allows for float rounding.
            Assert.True(h.Left >= -3.61f - 1e-4f && h.Right <= 3.61f + 1e-4f, $"hurdle at {h.P} spans {h.Left}..{h.Right}");
        }
    }

    /// <summary>
    /// Takes the centre of an item only; its width does not count here. The lower limit of 0.03
    /// keeps the first stretch after the start free of items.
    /// </summary>
    static void AssertInside(float p, float lateral, float last)
    {
        Assert.InRange(p, 0.03f, last);
        Assert.InRange(lateral, -3.4f, 3.4f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoCoinSitsOnAHurdle(int level)
    {
        var layout = Layout(level);
        foreach (var h in layout.Hurdles)
            foreach (var c in layout.Coins)
            {
                // True when the coin's lateral lies within half the hurdle's width plus a side
                // margin. A hurdle 2 wide at lateral 0 thus claims 1 unit plus CoinHurdleSide to
                // each side. A coin further out may stand level with the hurdle, as it can be
                // collected while passing.
                bool sharesRoom = MathF.Abs(c.Lateral - h.Lateral) < h.Width * 0.5f + LevelDesign.CoinHurdleSide;
                if (sharesRoom)
                    Assert.True(MathF.Abs(c.P - h.P) >= 0.012f, $"level {level}: coin ({c.P}, {c.Lateral}) on hurdle ({h.P}, {h.Lateral}, w {h.Width})");
            }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryHurdleLeavesAClearLaneAndHurdlesAreSpacedForALaneChange(int level)
    {
        var layout = Layout(level);
        foreach (var h in layout.Hurdles)
        {
            // The opening is measured around the hurdle's p rather than for this hurdle alone. A
            // rider takes 0.75 to each side, 1.5 in all, so a lane of 2.5 leaves 1 unit to spare.
            var (left, right) = layout.WidestOpening(h.P, 0.015f);
            Assert.True(right - left >= 2.5f, $"level {level}: at p {h.P} the widest lane is {right - left}");
        }
        // Relies on the hurdles being listed in order of p: a pair out of order gives a negative
        // gap and fails. At 0.035 p a second, the smallest gap of 0.025 gives the rider about 0.7
        // seconds to change lanes.
        for (int i = 1; i < layout.Hurdles.Count; i++)
            Assert.True(layout.Hurdles[i].P - layout.Hurdles[i - 1].P >= 0.025f, $"level {level}: hurdles {i - 1} and {i} too close");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CoinLinesCanBeFollowedAndBoostsSitClearOfHurdles(int level)
    {
        var design = LevelDesign.All[level - 1];
        foreach (var line in design.CoinLines)
            for (int i = 1; i < line.Count; i++)
            {
                // Sideways units asked for per unit of p between neighbouring coins. Two coins
                // 0.01 apart in p may differ by at most 1.3 across, since 1.3 / 0.01 = 130. That
                // is about two thirds of what the rider can steer, which leaves time to react.
                float rate = MathF.Abs(line.LateralOf(i) - line.LateralOf(i - 1)) / (line.PAt(i) - line.PAt(i - 1));
                // The rider steers about 7 units a second at 0.035 p a second: 200 per unit of p.
                Assert.True(rate <= 130f, $"level {level}: {line.Pattern} line at {line.StartP} asks {rate} per p");
            }
        foreach (var b in design.Boosts)
            foreach (var h in design.Hurdles)
                Assert.False(MathF.Abs(b.P - h.P) < 0.012f && MathF.Abs(b.Lateral - h.Lateral) < h.Width * 0.5f + 1f, $"level {level}: boost at {b.P} on a hurdle");
    }

    [Fact]
    public void DifficultyRisesFromTheFirstLevelToTheLast()
    {
        var all = LevelDesign.All;
        Assert.Equal(20, all.Count);
        Assert.True(all[0].CoinCount >= 60);
        Assert.InRange(all[0].Hurdles.Count, 4, 6);
        Assert.All(all[0].CoinLines, l => Assert.Equal(CoinPattern.Straight, l.Pattern));
        Assert.InRange(all[19].Hurdles.Count, 12, 14);
        Assert.Contains(all[19].CoinLines, l => l.Pattern != CoinPattern.Straight);
        // Neighbouring levels may be equal, as these comparisons only forbid a step back. The
        // actual rise comes from the ranges above: 4 to 6 hurdles at the start against 12 to 14 at
        // the end.
        for (int i = 1; i < all.Count; i++)
        {
            Assert.True(all[i].Hurdles.Count >= all[i - 1].Hurdles.Count, $"level {i + 1} has fewer hurdles than level {i}");
            Assert.True(all[i].Boosts.Count <= all[i - 1].Boosts.Count, $"level {i + 1} has more boosts than level {i}");
            Assert.True(all[i].Rival1StartSpeed >= all[i - 1].Rival1StartSpeed && all[i].Rival2StartSpeed >= all[i - 1].Rival2StartSpeed);
        }
        Assert.True(all[19].Hurdles.Average(h => h.Width) > all[0].Hurdles.Average(h => h.Width));
        // Every hurdle reaches a rider in the middle of the slide (0.75 wide each side), so only steering gets past.
        Assert.All(all, d => Assert.All(d.Hurdles, h => Assert.True(MathF.Abs(h.Lateral) < h.Width * 0.5f + 0.75f, $"level {d.Level}: a hurdle at {h.Lateral} misses the middle")));
        // Boosts lie off the middle, so only a rider who steers takes one.
        Assert.All(all, d => Assert.All(d.Boosts, b => Assert.True(MathF.Abs(b.Lateral) >= 1.9f, $"level {d.Level}: a boost at {b.Lateral} lies in the middle")));
        // The speeds themselves are tuned with the race; they stay positive and no faster than the player's cruise.
        Assert.All(all, d => Assert.InRange(d.Rival1StartSpeed, 0.001f, 0.035f));
        Assert.All(all, d => Assert.InRange(d.Rival2StartSpeed, 0.001f, 0.035f));
        // The first rival starts left of the middle and the second right of it, both within the
        // band allowed for items, so the player's line at 0 stays free between them.
        Assert.All(all, d => Assert.True(d.Rival1Offset < 0 && d.Rival2Offset > 0 && MathF.Abs(d.Rival1Offset) <= 3.4f && d.Rival2Offset <= 3.4f));
    }

    /// <summary>
    /// The expected values follow from a swing of 2 around the centre and one full wave while t
    /// runs from 0 to 1. The sine at t 0.25 is 2 · sin(90°) = 2, and the zigzag peaks at the same
    /// place and reaches -2 at 0.75. SwitchSides crosses from -2 to 2 and is at the centre halfway.
    /// Straight ignores the swing and stays at 1.5.
    /// </summary>
    [Theory]
    [InlineData(CoinPattern.Straight, 1.5f, 0f, 1.5f)]
    [InlineData(CoinPattern.SineWave, 0f, 0.25f, 2f)]
    [InlineData(CoinPattern.Zigzag, 0f, 0.25f, 2f)]
    [InlineData(CoinPattern.Zigzag, 0f, 0.75f, -2f)]
    [InlineData(CoinPattern.SwitchSides, 0f, 0f, -2f)]
    [InlineData(CoinPattern.SwitchSides, 0f, 1f, 2f)]
    [InlineData(CoinPattern.SwitchSides, 0f, 0.5f, 0f)]
    public void CoinPatternsPlaceCoinsWhereTheirShapeSays(CoinPattern pattern, float centre, float t, float expected)
    {
        var line = new CoinLine(0.1f, 0.2f, 11, pattern, 2f, centre, 1f);
        Assert.Equal(expected, line.LateralAt(t), 3);
    }

    // ---- Course -------------------------------------------------------------------------------------

    [Fact]
    public void CourseRunsFromAHighTowerToThePoolWithTheFinishAndWaterWhereTheyBelong()
    {
        var c = fx.Course;
        Assert.InRange(c.Length, 550f, 650f);
        Assert.InRange(c.FinishP, 0.955f, 0.965f);
        Assert.InRange(c.WaterP, 0.97f, 0.99f);
        // A rider passes the finish, then leaves the slide at its mouth, then meets the water. The
        // ranges above would still let the mouth fall outside that order.
        Assert.True(c.FinishP < c.MouthP && c.MouthP < c.WaterP);
        Assert.InRange(c.Path.PositionAt(0).Y, 90f, 120f);
        Assert.InRange(fx.World.TowerTop.Y, 90f, 120f);
        Assert.Equal(c.WaterLevel, c.Path.PositionAt(c.WaterP).Y, 2);
        Assert.True(c.Path.PositionAt(1f).Y < c.WaterLevel - 0.5f);
        Assert.Equal(SplineRotationMode.Node, c.Path.RotationMode);
        Assert.Same(fx.World.MainPath, fx.Host.FindWithTag("MainPath"));
        Assert.Equal(c.Path.PositionAt(0), fx.World.StartPosition);
        // The last 3 % of the path lies over the pool's water.
        for (float p = 0.97f; p <= 1f; p += 0.002f)
        {
            // Brings the point into the pool's own axes by taking off its position and undoing its
            // rotation. X and Z can then be compared with the half width and half length whichever
            // way the pool faces.
            var local = Vector3.Transform(c.Path.PositionAt(p) - c.PoolPosition, Quaternion.Inverse(c.PoolRotation));
            Assert.True(MathF.Abs(local.X) < PoolBuilder.WaterHalfWidth - 4f && MathF.Abs(local.Z) < PoolBuilder.WaterHalfLength, $"p {p} at {local}");
        }
    }

    [Fact]
    public void CourseBanksIntoItsTurnsWithinLimitsAndNeverRunsThroughItself()
    {
        var c = fx.Course;
        float maxBank = 0;
        int banked = 0;
        const int n = 600;
        for (int i = 2; i < n - 2; i++)
        {
            float p = i / (float)n;
            var right = Vector3.Transform(Vector3.UnitX, c.RotationAt(p));
            // The right vector of a slide tilted 30° to the right has Y = -0.5, and asin(0.5)
            // gives 30. The clamp is needed because rounding can push Y just past 1, where Asin
            // returns NaN.
            float bank = MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * Mathx.Rad2Deg; // > 0: right side low
            maxBank = MathF.Max(maxBank, MathF.Abs(bank));
            var t0 = c.TangentAt(p - 0.004f);
            var t1 = c.TangentAt(p + 0.004f);
            // The vertical part of the cross product of the headings just before and just after p.
            // Heading along +Z and bending towards +X, with t1.X = 0.1, gives 1 · 0.1 - 0 = 0.1, a
            // right turn.
            float turn = t0.Z * t1.X - t0.X * t1.Z; // > 0: turning right, seen from above
            // Near zero the signs of bank and turn mean little, for instance where one bend passes
            // into the next, so only clear banks in clear turns are compared.
            if (MathF.Abs(bank) > 8f && MathF.Abs(turn) > 0.02f)
            {
                banked++;
                Assert.True(MathF.Sign(bank) == MathF.Sign(turn), $"p {p}: bank {bank} leans out of a turn {turn}");
            }
        }
        Assert.InRange(maxBank, 20f, 35f);
        // Without this count the sign check could pass by skipping all samples.
        Assert.True(banked > 50);
        var pts = Enumerable.Range(0, 400).Select(i => c.Path.PositionAt(i / 399f * c.MouthP)).ToArray();
        // Compares pairs of points on the slide seen from above: where they are less than 14 units
        // apart, they need more than 8 units of height between them. Points fewer than 30 samples
        // apart are left out, because they are close simply by following one another. Squared
        // distances avoid a square root for each pair.
        for (int i = 0; i < pts.Length; i++)
            for (int j = i + 30; j < pts.Length; j++)
            {
                var d = pts[i] - pts[j];
                if (d.X * d.X + d.Z * d.Z < 14f * 14f)
                    Assert.True(MathF.Abs(d.Y) > 8f, $"runs at {i} and {j} cross with {MathF.Abs(d.Y)} between them");
            }
    }

    [Theory]
    [InlineData(-2.2f)]
    [InlineData(3f)]
    public void OffsetPathFollowsTheMainNodesShiftedAlongEachNodesRight(float lateral)
    {
        var holder = new GameObject("offset");
        var path = fx.Course.MakeOffsetPath(holder, lateral);
        var main = fx.Course.Path.Nodes;
        Assert.Equal(main.Count, path.Nodes.Count);
        Assert.Equal(SplineRotationMode.Node, path.RotationMode);
        for (int i = 0; i < main.Count; i += 7)
        {
            // The shift is turned by the node's rotation, so on a banked node it goes up or down
            // as well as sideways and the offset path stays on the tilted floor.
            var expected = main[i].Position + Vector3.Transform(new Vector3(lateral, 0, 0), main[i].Rotation);
            Assert.True(Vector3.Distance(expected, path.Nodes[i].Position) < 1e-3f);
            Assert.Equal(main[i].Rotation, path.Nodes[i].Rotation);
        }
        Assert.True(Vector3.Distance(fx.Course.PointAt(0, lateral, 0), path.PositionAt(0)) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2.5f)]
    [InlineData(2.5f)]
    [InlineData(-4f)]
    [InlineData(4f)]
    public void ARiderOnAnyOffsetPathCrossesTheFinishBeforeItMeetsTheWaterAndEndsInIt(float lateral)
    {
        var holder = new GameObject("probePath");
        var path = lateral == 0 ? fx.Course.Path : fx.Course.MakeOffsetPath(holder, lateral);
        var probe = new GameObject("probe");
        var ball = probe.AddComponent(new SphereCollider { Radius = 0.7f });
        var finish = fx.World.Destination.GetComponent<BoxCollider>();
        var water = fx.World.Water.GetComponent<BoxCollider>();
        // -1 stands for "not met yet", so each value keeps only the first p at which the ball
        // touches that volume.
        float finishAt = -1, waterAt = -1;
        // One step is about 0.3 units on a course of roughly 600, less than the ball's radius of
        // 0.7, so the ball does not jump over a volume between two samples.
        for (float p = 0; p <= 1f; p += 0.0005f)
        {
            probe.Transform.Position = path.PositionAt(p);
            if (finishAt < 0 && PhysicsWorld.Overlaps(ball, finish)) finishAt = p;
            if (waterAt < 0 && PhysicsWorld.Overlaps(ball, water)) waterAt = p;
        }
        Assert.True(finishAt > 0, "the finish volume was never crossed");
        // Also catches water that was never met: waterAt would still be -1, below the positive
        // finishAt.
        Assert.True(waterAt > finishAt, $"water at {waterAt}, finish at {finishAt}");
        // waterAt records the first contact only, and the ball could have come out again, so the
        // end of the path is tested by itself.
        probe.Transform.Position = path.PositionAt(1f);
        Assert.True(PhysicsWorld.Overlaps(ball, water), "the path's end is not in the water volume");
        Assert.True(finish.IsTrigger && water.IsTrigger);
        Assert.Equal("Destination", fx.World.Destination.Tag);
        Assert.Equal("water", fx.World.Water.Tag);
    }

    // ---- Scene objects ------------------------------------------------------------------------------

    [Fact]
    public void EnvironmentsStartWithTheBeachPairActiveAndTheSkyAlwaysOn()
    {
        var env = fx.World.Env;
        Assert.Equal(6, env.Length);
        Assert.Equal(6, env.Distinct().Count());
        // The active pair sits at indices 0 and 3; the other four must start switched off.
        bool[] expected = { true, false, false, true, false, false };
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], env[i].ActiveSelf);
        Assert.NotNull(fx.Host.Find("SkyDome"));
        Assert.NotNull(fx.Host.FindObjectOfType<DirectionalLight>());
        var light = fx.Host.FindObjectOfType<DirectionalLight>();
        Assert.InRange(light.FogStart, 200f, 300f);
        Assert.InRange(light.FogEnd, 800f, 1000f);
        Assert.True(light.Direction.Y < -0.5f);
        // Batched scenery: a theme is a handful of objects, not one per tree.
        foreach (var e in env) Assert.True(Count(e) < 60, $"{e.Name} has {Count(e)} objects");
    }

    [Fact]
    public void LevelGroupsAreInactiveAndHoldTheLayoutsItemsWithTheirVolumes()
    {
        var levels = fx.World.GameLevels;
        Assert.Equal(LevelDesign.All.Count, levels.Length);
        for (int l = 0; l < levels.Length; l++)
        {
            var g = levels[l];
            Assert.Equal("Level" + (l + 1), g.Name);
            Assert.False(g.ActiveSelf);
            // The items are matched with the layout by index further down, so the children have to
            // stand in the layout's order within each tag. Filtering with Where keeps that order.
            var kids = g.Children.ToList();
            var coins = kids.Where(k => k.Tag == "Coin").ToList();
            var hurdles = kids.Where(k => k.Tag == "Hurdle").ToList();
            var boosts = kids.Where(k => k.Tag == "NOS").ToList();
            var layout = fx.World.Layouts[l];
            Assert.Equal(layout.Coins.Count, coins.Count);
            Assert.Equal(layout.Hurdles.Count, hurdles.Count);
            Assert.Equal(layout.Boosts.Count, boosts.Count);
            Assert.All(coins, c => Assert.True(c.GetComponent<SphereCollider>() is { IsTrigger: true, Radius: 0.75f }));
            Assert.All(boosts, b => Assert.Equal(new Vector3(2, 1, 2), b.GetComponent<BoxCollider>().Size));
            for (int i = 0; i < hurdles.Count; i++)
            {
                var box = hurdles[i].GetComponent<BoxCollider>();
                Assert.True(box.IsTrigger);
                Assert.Equal(new Vector3(layout.Hurdles[i].Width, 1.4f, 0.8f), box.Size);
            }
            var first = layout.Coins[0];
            Assert.True(Vector3.Distance(fx.Course.PointAt(first.P, first.Lateral, LevelLayouts.CoinHeight), coins[0].Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void RivalPathsAreInactiveTaggedAndTheActivatedOneIsFoundByItsTag()
    {
        var w = fx.World;
        Assert.Equal(20, w.Paths.Length);
        Assert.Equal(20, w.Paths1.Length);
        Assert.All(w.Paths, p => Assert.True(!p.ActiveSelf && p.Tag == "paths" && p.GetComponent<SplinePath>() != null));
        Assert.All(w.Paths1, p => Assert.True(!p.ActiveSelf && p.Tag == "paths1" && p.GetComponent<SplinePath>() != null));
        // The search by tag passes over inactive objects, which is how one level's path can be
        // picked among 20 with the same tag. It also means that a path left active by another test
        // would break this line.
        Assert.Null(fx.Host.FindWithTag("paths"));
        // Index 6 is level 7, and the design below is taken from the same index.
        w.Paths[6].SetActive(true);
        w.Paths1[6].SetActive(true);
        try
        {
            Assert.Same(w.Paths[6], fx.Host.FindWithTag("paths"));
            Assert.Same(w.Paths1[6], fx.Host.FindWithTag("paths1"));
            var design = LevelDesign.All[6];
            // The path begins at the head start, on the slide (its line across is picked bend by bend).
            var start = w.Paths1[6].GetComponent<SplinePath>().PositionAt(0);
            // The start is projected back onto the main path, and its p must agree with the
            // rival's lead to three decimals. The sideways part is bounded separately on the next
            // line.
            Assert.Equal(design.Rival2Lead, fx.Course.Path.ClosestParameter(start), 3);
            Assert.True(Vector3.Distance(fx.Course.PointAt(design.Rival2Lead, 0, 0), start) <= RacePaths.BendLine + 1e-3f);
        }
        finally
        {
            // The world is shared, so the paths go back to inactive even when an assertion fails.
            w.Paths[6].SetActive(false);
            w.Paths1[6].SetActive(false);
        }
    }

    [Fact]
    public void PoolSitsOnItsMarkerWithTheWaterVolumeUnderItsSurface()
    {
        var w = fx.World;
        Assert.Equal("Pool", w.Pool.Name);
        Assert.Same(w.StartPos, fx.Host.Find("StartPos"));
        Assert.Equal(w.StartPos.Transform.Position, w.Pool.Transform.Position);
        Assert.Equal(w.StartPos.Transform.Rotation, w.Pool.Transform.Rotation);
        Assert.Same(w.Pool.Transform, w.Water.Transform.Parent);
        var box = w.Water.GetComponent<BoxCollider>();
        // Takes the box as centred on its object, so its top is half its height above the
        // position. The top may lie up to 0.3 under the surface but not above it, so a rider does
        // not trigger the water before reaching it.
        float top = w.Water.Transform.Position.Y + box.Size.Y * 0.5f;
        Assert.InRange(top, w.WaterLevel - 0.3f, w.WaterLevel);
    }

    [Fact]
    public void SlideMaterialsAreSharedAcrossBuildsSoATexturePutOnThemStays()
    {
        var assets = WorldFixture.Assets;
        Assert.Equal(2, assets.SlideMaterial.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "slide_" + i), assets.Slidetex.Select(t => t.Name));
        // These materials are also the ones in the fixture's world, so the texture is remembered
        // here and put back in the finally block.
        var before = assets.SlideMaterial[0].MainTexture;
        try
        {
            assets.SlideMaterial[0].MainTexture = assets.Slidetex[3];
            // A second build from the same assets, in a host of its own, must take over the
            // materials as they are. If it made new ones or set their textures again, the texture
            // chosen above would be lost.
            var again = SlideWorldBuilder.Build(new GameHost(), assets);
            Assert.Same(fx.World.SlideMaterial[0], again.SlideMaterial[0]);
            Assert.Same(fx.World.SlideMaterial[1], again.SlideMaterial[1]);
            Assert.Same(assets.Slidetex, again.Slidetex);
            var trough = again.Roots.Single(r => r.Name == "Slide").Children.First(c => c.Name.StartsWith("Trough"));
            Assert.Same(assets.SlideMaterial[0], trough.GetComponent<MeshRenderer>().Material);
            Assert.Same(assets.Slidetex[3], again.SlideMaterial[0].MainTexture);
        }
        finally
        {
            assets.SlideMaterial[0].MainTexture = before;
        }
        // A separate set of assets shows the starting textures, 7 and 2, whatever has been done to
        // the shared materials.
        var fresh = new SlideAssets();
        Assert.Same(fresh.Slidetex[7], fresh.SlideMaterial[0].MainTexture);
        Assert.Same(fresh.Slidetex[2], fresh.SlideMaterial[1].MainTexture);
    }

    [Fact]
    public void EveryMeshIsWellFormedFacesItsNormalsAndTroughPiecesStayUnderTheVertexBudget()
    {
        foreach (var r in AllRenderers())
        {
            var m = r.Mesh;
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            // Vertex colours are optional: a mesh has none at all or one for each vertex.
            Assert.True(m.Colors.Length == 0 || m.Colors.Length == m.Vertices.Length);
            Assert.True(m.Vertices.Length < 60000, $"{r.Name} has {m.Vertices.Length} vertices");
            SceneryDetailTests.AssertFacesItsNormals(m);
        }
        var slide = fx.World.Roots.Single(r => r.Name == "Slide");
        Assert.True(slide.Children.Count(c => c.Name.StartsWith("Trough")) > 2);
    }

    [Fact]
    public void TroughFloorIsFlatAcrossTheRidersBandAndRisesIntoWalls()
    {
        // 3.61 is the furthest a hurdle's edge may reach, so the floor stays nearly level over the
        // whole width that hurdles can use.
        Assert.True(SlideMeshBuilder.SurfaceHeight(3.61f) < 0.08f);
        Assert.Equal(0f, SlideMeshBuilder.SurfaceHeight(0f));
        // At the half width the surface has risen by exactly one corner radius, as a quarter-round
        // corner does.
        Assert.Equal(SlideMeshBuilder.CornerRadius, SlideMeshBuilder.SurfaceHeight(SlideMeshBuilder.HalfWidth));
        // The inner surface's lowest vertex at a frame lies on the path, its wall tops about 2 units up.
        var inner = fx.World.Roots.Single(r => r.Name == "Slide").Children.First(c => c.Name == "Trough1").GetComponent<MeshRenderer>().Mesh;
        var (min, max) = inner.Bounds();
        Assert.True(max.Y - min.Y > 2f);
    }

    [Fact]
    public void SpinnerTurnsAboutItsOwnUpAxisByItsRate()
    {
        var host = new TestHost();
        var go = host.Add("coin", new Spinner { DegreesPerSecond = 90f });
        // The tilt sets the coin's own up axis apart from the world's. A spin about the world's
        // axis would carry the tilted up vector round with it and fail the check below.
        go.Transform.Rotation = Mathx.Euler(0, 0, 30f);
        var up = go.Transform.Up;
        host.StepFrames(60);
        Assert.True(Vector3.Distance(up, go.Transform.Up) < 1e-3f);
        // Sixty frames make one second, so 90 degrees a second gives a quarter turn from the
        // starting rotation. The precision of 0 compares whole degrees, which absorbs the rounding
        // gathered over the frames.
        Assert.Equal(90f, Mathx.Angle(Mathx.Euler(0, 0, 30f), go.Transform.Rotation), 0);
    }

    /// <summary>
    /// The list is not cleared between roots, so it gathers the renderers of the whole world,
    /// inactive levels included. Grouping by mesh then keeps one renderer for each, so a mesh used
    /// by many objects is checked once.
    /// </summary>
    IEnumerable<MeshRenderer> AllRenderers()
    {
        var list = new List<MeshRenderer>();
        foreach (var root in fx.World.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list.GroupBy(r => r.Mesh).Select(g => g.First());
    }

    /// <summary>
    /// Counts the object itself and everything below it: one with two childless children gives 1 +
    /// 1 + 1 = 3.
    /// </summary>
    static int Count(GameObject go)
    {
        int n = 1;
        foreach (var c in go.Children) n += Count(c);
        return n;
    }
}
