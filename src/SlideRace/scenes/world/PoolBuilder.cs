/*
 * Lays out the pool in its own local space and hangs the result under one root, which alone
 * carries the course's position and rotation. Build asks SlideAssets for each mesh by key and
 * hands over MakeDeck, MakeFurniture or MakeToys as the factory, which runs when the cache holds
 * nothing under that key. The shapes therefore have to depend on the constants here and not on the
 * course. Contains tests world points against the same local rectangle that the deck mesh is drawn
 * from, so both follow the width and length constants together.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The pool at the slide's foot, built around its own origin (centre of the water at ground height, +Z along the
/// run-out): tiled deck and basin, water, the "water" trigger, toys, parasols and deck chairs; plus the "StartPos" marker.
/// </summary>
public static class PoolBuilder
{
    /// <summary>
    /// Half extents, measured from the pool's centre: the basin is 24 wide and 40 long. Water
    /// plane, trigger, walls, coping and furniture all derive from these two.
    /// </summary>
    public const float WaterHalfWidth = 12f;
    public const float WaterHalfLength = 20f;
    /// <summary>Deck beyond the water's edge on every side.</summary>
    public const float DeckWidth = 5.5f;
    /// <summary>
    /// 12 + 5.5 = 17.5 across, and 25.5 along for the next constant; the deck mesh and Contains
    /// share both.
    /// </summary>
    public const float DeckHalfWidth = WaterHalfWidth + DeckWidth;
    public const float DeckHalfLength = WaterHalfLength + DeckWidth;
    public const float DeckY = 0.06f;
    /// <summary>
    /// Negative because the floor lies below the pool's origin; Wall negates it to get a positive
    /// texture coordinate.
    /// </summary>
    public const float FloorY = -2.3f;
    /// <summary>Local height of the water surface.</summary>
    public const float WaterY = CourseShape.WaterLevel;

    /// <summary>The pool root and its parts.</summary>
    public sealed record Parts(GameObject Root, GameObject Water, GameObject StartPos);

    /// <summary>Whether a world point lies over the pool's deck rectangle (grown by the margin).</summary>
    public static bool Contains(SlideCourse course, Vector3 world, float margin)
    {
        // Undoes the root's placement in reverse order, translation first and then rotation, so
        // the test can be made along the pool's own axes.
        var local = Vector3.Transform(world - course.PoolPosition, Quaternion.Inverse(course.PoolRotation));
        // Height is ignored, so a point far above the deck counts too. With a margin of 1, a local
        // X of 18 passes (limit 18.5); with 0 it fails (limit 17.5).
        return MathF.Abs(local.X) <= DeckHalfWidth + margin && MathF.Abs(local.Z) <= DeckHalfLength + margin;
    }

    /// <summary>
    /// Each mesh key must stand for one shape only, since a second factory under a used key would
    /// get the first one's mesh back. The objects themselves are new on every call.
    /// </summary>
    public static Parts Build(SlideCourse course, SlideAssets assets)
    {
        var root = new GameObject("Pool");
        root.Transform.Position = course.PoolPosition;
        root.Transform.Rotation = course.PoolRotation;

        root.Children.Add(Renderer("PoolDeck", assets.Mesh("pool.deck", MakeDeck), assets.DeckTiles));
        // The plane is made at height zero and lifted to WaterY by the last argument, unlike the
        // other meshes, whose heights are baked into their vertices.
        root.Children.Add(Renderer("PoolWater", assets.Mesh("pool.water", () => Primitives.Plane(new Vector2(2 * WaterHalfWidth, 2 * WaterHalfLength), 8, 12)), assets.PoolWater, WaterY));
        root.Children.Add(Renderer("PoolFurniture", assets.Mesh("pool.furniture", MakeFurniture), assets.Painted));
        var toys = new GameObject("PoolToys");
        var toyMesh = assets.Mesh("pool.toys", MakeToys);
        // Stays at the root's origin because MakeToys already places its shapes at WaterY; an
        // offset here would raise them twice.
        toys.AddComponent(new MeshRenderer { Mesh = toyMesh, Material = assets.Glossy });
        root.Children.Add(toys);

        var water = new GameObject("WaterVolume") { Tag = "water" };
        // Just under the surface, over the whole basin, so every rider's dive meets it wherever it lands.
        water.Transform.LocalPosition = new Vector3(0, WaterY - 0.1f - 0.8f, 0);
        // With its centre 0.9 below the surface and a height of 1.6, the box reaches from 0.1 to
        // 1.7 below the water.
        water.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2 * WaterHalfWidth, 1.6f, 2 * WaterHalfLength) });
        root.Children.Add(water);

        // Not added to the root's children, so it takes the course's pose directly and reaches the
        // caller only through Parts.
        var marker = new GameObject("StartPos");
        marker.Transform.Position = course.PoolPosition;
        marker.Transform.Rotation = course.PoolRotation;
        return new Parts(root, water, marker);
    }

    static GameObject Renderer(string name, Mesh mesh, Material material, float y = 0)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return go;
    }

    /// <summary>Deck, rounded coping, inner walls and floor, all tiled by position so the tiles keep their size.</summary>
    static Mesh MakeDeck()
    {
        var kit = new MeshKit();
        // Length covered by one unit of texture coordinate: x = 12 maps to 4.8. Flat divides
        // positions by it, so the pattern runs on unbroken from one strip to the next.
        const float tile = 2.5f;
        float wx = WaterHalfWidth, wz = WaterHalfLength, dx = DeckHalfWidth, dz = DeckHalfLength;
        var deckColor = Color.White;
        // Deck: four strips round the water.
        Flat(kit, -dx, dx, wz + 0.3f, dz, DeckY, tile, deckColor);
        Flat(kit, -dx, dx, -dz, -wz - 0.3f, DeckY, tile, deckColor);
        // The side strips stop at the end strips' inner edges (z = ±20.3), so the corners are
        // covered once. The 0.3 left open beside the water is hidden under the coping.
        Flat(kit, -dx, -wx - 0.3f, -wz - 0.3f, wz + 0.3f, DeckY, tile, deckColor);
        Flat(kit, wx + 0.3f, dx, -wz - 0.3f, wz + 0.3f, DeckY, tile, deckColor);
        // Floor, tinted deeper blue, with a lane line.
        var floor = Color.FromHex(0x7FD6F2);
        Flat(kit, -wx, wx, -wz, wz, FloorY, tile, floor);
        // Inner walls.
        var wall = Color.FromHex(0xA8E6F7);
        // Start and end are ordered so that direction cross up gives the inward normal. Swapping
        // them would turn the quad's winding against its normal.
        Wall(kit, new Vector3(-wx, 0, -wz), new Vector3(wx, 0, -wz), Vector3.UnitZ, tile, wall);
        Wall(kit, new Vector3(wx, 0, wz), new Vector3(-wx, 0, wz), -Vector3.UnitZ, tile, wall);
        Wall(kit, new Vector3(-wx, 0, wz), new Vector3(-wx, 0, -wz), Vector3.UnitX, tile, wall);
        Wall(kit, new Vector3(wx, 0, -wz), new Vector3(wx, 0, wz), -Vector3.UnitX, tile, wall);
        // Rounded coping round the water's edge.
        var coping = Color.FromHex(0xFFFFFF);
        // The first corner is repeated at the end, so that joining neighbours closes the loop:
        // five points, four rods.
        var ring = new List<Vector3>
        {
            new(-wx - 0.15f, 0.1f, -wz - 0.15f), new(wx + 0.15f, 0.1f, -wz - 0.15f), new(wx + 0.15f, 0.1f, wz + 0.15f),
            new(-wx - 0.15f, 0.1f, wz + 0.15f), new(-wx - 0.15f, 0.1f, -wz - 0.15f),
        };
        for (int i = 0; i + 1 < ring.Count; i++) kit.Rod(ring[i], ring[i + 1], 0.3f, coping, 12);
        // Balls of the rods' own radius fill the notches where two rods meet at a right angle.
        foreach (var c in ring) kit.Append(Primitives.Sphere(0.3f, 12, 8), Matrix4x4.CreateTranslation(c), coping);
        // A low kerb round the deck's outer edge.
        var kerb = Color.FromHex(0x4FC3F7);
        // The end pieces are 0.4 longer than the deck is wide, which carries them over the outer
        // corners of the side pieces.
        kit.Box(new Vector3(0, 0.15f, dz), new Vector3(2 * dx + 0.4f, 0.3f, 0.4f), Quaternion.Identity, kerb);
        kit.Box(new Vector3(0, 0.15f, -dz), new Vector3(2 * dx + 0.4f, 0.3f, 0.4f), Quaternion.Identity, kerb);
        kit.Box(new Vector3(dx, 0.15f, 0), new Vector3(0.4f, 0.3f, 2 * dz), Quaternion.Identity, kerb);
        kit.Box(new Vector3(-dx, 0.15f, 0), new Vector3(0.4f, 0.3f, 2 * dz), Quaternion.Identity, kerb);
        return kit.ToMesh("pool_deck");
    }

    /// <summary>
    /// Expects x0 &lt; x1 and z0 &lt; z1; reversing just one pair would flip the quad's winding
    /// while the normal still points up.
    /// </summary>
    static void Flat(MeshKit kit, float x0, float x1, float z0, float z1, float y, float tile, Color color)
    {
        int a = kit.Add(new Vector3(x0, y, z0), Vector3.UnitY, new Vector2(x0 / tile, z0 / tile), color);
        int b = kit.Add(new Vector3(x1, y, z0), Vector3.UnitY, new Vector2(x1 / tile, z0 / tile), color);
        int c = kit.Add(new Vector3(x1, y, z1), Vector3.UnitY, new Vector2(x1 / tile, z1 / tile), color);
        int d = kit.Add(new Vector3(x0, y, z1), Vector3.UnitY, new Vector2(x0 / tile, z1 / tile), color);
        kit.Quad(a, b, c, d);
    }

    /// <summary>
    /// Both points are given at height zero, because the top (0.1, inside the coping) and the
    /// bottom (FloorY) are added here. The texture runs along the wall by length, so a 24 wide wall
    /// spans 9.6 units.
    /// </summary>
    static void Wall(MeshKit kit, Vector3 from, Vector3 to, Vector3 normal, float tile, Color color)
    {
        float len = Vector3.Distance(from, to);
        int a = kit.Add(from + new Vector3(0, 0.1f, 0), normal, new Vector2(0, 0), color);
        int b = kit.Add(to + new Vector3(0, 0.1f, 0), normal, new Vector2(len / tile, 0), color);
        int c = kit.Add(to + new Vector3(0, FloorY, 0), normal, new Vector2(len / tile, -FloorY / tile), color);
        int d = kit.Add(from + new Vector3(0, FloorY, 0), normal, new Vector2(0, -FloorY / tile), color);
        kit.Quad(a, b, c, d);
    }

    /// <summary>
    /// The first colour of each set also dyes the cloth of the two deck chairs beside the parasol.
    /// </summary>
    static readonly Color[][] ParasolColors =
    {
        new[] { Color.FromHex(0xFF4F6D), Color.White },
        new[] { Color.FromHex(0x2FB5F0), Color.White },
        new[] { Color.FromHex(0xFFC93A), Color.FromHex(0xFF7A1A) },
        new[] { Color.FromHex(0x3DD68C), Color.White },
    };

    /// <summary>Parasols with deck chairs along both long sides, ladders into the water, a lifeguard's chair.</summary>
    static Mesh MakeFurniture()
    {
        var kit = new MeshKit();
        float sideX = WaterHalfWidth + DeckWidth * 0.55f;
        int k = 0;
        // Rows fall at z = -17, -9.5, -2, 5.5 and 13; the next, 20.5, is past the limit of 18. k
        // counts the rows for the colour choice.
        for (float z = -WaterHalfLength + 3f; z <= WaterHalfLength - 2f; z += 7.5f, k++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The right side runs one set ahead, so facing parasols differ. In row 3 the left
                // takes set 3 and the right wraps round to set 0.
                var colors = ParasolColors[(k + (side > 0 ? 1 : 0)) % ParasolColors.Length];
                var foot = new Vector3(side * sideX, DeckY, z);
                PropKit.Parasol(kit, foot, 2.6f, 1.9f, colors);
                PropKit.DeckChair(kit, foot + new Vector3(-side * 0.2f, 0, 1.3f), side > 0 ? -90 : 90, colors[0]);
                PropKit.DeckChair(kit, foot + new Vector3(-side * 0.2f, 0, -1.3f), side > 0 ? -90 : 90, colors[0]);
            }
        }
        // Ladders on the long sides near the far end: rails over the coping and steps in the water.
        var steel = new Color(0.85f, 0.88f, 0.92f);
        foreach (float side in new[] { -1f, 1f })
        {
            float edge = side * WaterHalfWidth;
            // Multiplying by side mirrors the ladder. On the right the rail stands on the deck at
            // 12.55, crosses the edge at 12 and goes down at 11.72.
            float xOut = edge + side * 0.55f, xIn = edge - side * 0.28f;
            foreach (float dz in new[] { -0.45f, 0.45f })
            {
                float z = 12f + dz;
                kit.Tube(new[]
                {
                    new Vector3(xOut, DeckY, z), new Vector3(xOut, 0.75f, z), new Vector3(xOut - side * 0.12f, 0.98f, z),
                    new Vector3(edge, 1.05f, z), new Vector3(xIn + side * 0.12f, 0.95f, z), new Vector3(xIn, 0.7f, z), new Vector3(xIn, -1.7f, z),
                }, 0.05f, steel);
            }
            // Gives steps at -0.5, -1.05 and -1.6, all above the rails' lower end at -1.7.
            for (float y = -0.5f; y > -1.8f; y -= 0.55f)
                kit.Box(new Vector3(xIn - side * 0.05f, y, 12f), new Vector3(0.25f, 0.06f, 0.9f), Quaternion.Identity, steel);
        }
        // Lifeguard chair at the far end.
        var lg = new Vector3(WaterHalfWidth + 2.2f, DeckY, WaterHalfLength + 2.5f);
        // The legs lean inward: offsets of 0.6 at the foot shrink to 0.36 at the top, which keeps
        // them under the seat's half width of 0.5.
        foreach (var (x, z) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (0.6f, 0.6f), (-0.6f, 0.6f) })
            kit.Rod(lg + new Vector3(x, 0, z), lg + new Vector3(x * 0.6f, 2.6f, z * 0.6f), 0.07f, Color.White, 6);
        kit.Box(lg + new Vector3(0, 2.7f, 0), new Vector3(1.0f, 0.12f, 1.0f), Quaternion.Identity, Color.FromHex(0xE53935));
        // The backrest is on the +Z side, so the chair looks back over the water.
        kit.Box(lg + new Vector3(0, 3.2f, 0.45f), new Vector3(1.0f, 0.9f, 0.1f), Quaternion.Identity, Color.FromHex(0xE53935));
        PropKit.Parasol(kit, lg + new Vector3(0, 2.7f, 0), 1.6f, 1.1f, new[] { Color.FromHex(0xE53935), Color.White });
        // A snack kiosk with a striped awning at the far end.
        var kiosk = new Vector3(-7.5f, DeckY, WaterHalfLength + DeckWidth * 0.55f);
        kit.Box(kiosk + new Vector3(0, 1.3f, 0), new Vector3(3.6f, 2.6f, 2.4f), Quaternion.Identity, Color.FromHex(0xFFF3E0));
        kit.Box(kiosk + new Vector3(0, 1.05f, -1.25f), new Vector3(3.4f, 0.12f, 0.5f), Quaternion.Identity, Color.FromHex(0xFF7043));
        kit.Box(kiosk + new Vector3(0, 2.75f, 0), new Vector3(3.9f, 0.3f, 2.7f), Quaternion.Identity, Color.FromHex(0xFF7043));
        for (int i = 0; i < 6; i++)
        {
            // Left edge of the stripe. Six stripes of 0.65 make 3.9, the roof's width, and adding
            // half a stripe gives the box its centre.
            float x0 = -1.95f + i * 0.65f;
            var c = i % 2 == 0 ? Color.FromHex(0xFF4F6D) : Color.White;
            kit.Box(kiosk + new Vector3(x0 + 0.325f, 2.45f, -1.75f), new Vector3(0.65f, 0.06f, 1.2f), Mathx.Euler(-18f, 0, 0), c);
        }
        // Strings of bunting along the long sides and across the far end.
        Bunting(kit, new Vector3(-WaterHalfWidth - 4.6f, 0, -WaterHalfLength), new Vector3(-WaterHalfWidth - 4.6f, 0, WaterHalfLength + 4.5f));
        Bunting(kit, new Vector3(WaterHalfWidth + 4.6f, 0, -WaterHalfLength), new Vector3(WaterHalfWidth + 4.6f, 0, WaterHalfLength + 4.5f));
        // Ends on the same two far corners as the long strings, so the three lines meet at common
        // poles.
        Bunting(kit, new Vector3(-WaterHalfWidth - 4.6f, 0, WaterHalfLength + 4.5f), new Vector3(WaterHalfWidth + 4.6f, 0, WaterHalfLength + 4.5f));
        return kit.ToMesh("pool_furniture");
    }

    static readonly Color[] Flags = { Color.FromHex(0xFF4F6D), Color.FromHex(0xFFC93A), Color.FromHex(0x2FB5F0), Color.FromHex(0x3DD68C), Color.FromHex(0xB388FF) };

    /// <summary>Poles at both ends and a sagging line of little triangular flags between them.</summary>
    static void Bunting(MeshKit kit, Vector3 from, Vector3 to)
    {
        const float poleHeight = 4.2f;
        kit.Rod(from + new Vector3(0, DeckY, 0), from + new Vector3(0, poleHeight + 0.3f, 0), 0.08f, Color.White, 6);
        kit.Rod(to + new Vector3(0, DeckY, 0), to + new Vector3(0, poleHeight + 0.3f, 0), 0.08f, Color.White, 6);
        float length = Vector3.Distance(from, to);
        // Rounded down to a number of gaps, not flags: a 44.5 long side gives 49 gaps of about
        // 0.91 and so 48 flags. Anything shorter than two gaps gets none.
        int flags = (int)(length / 0.9f);
        var rope = new List<Vector3>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // 4t(1 - t) is 0 at both poles and 1 halfway, so the rope drops from 4.2 to 3.1 in the
            // middle; at t = 0.25 it hangs at 3.375.
            rope.Add(Vector3.Lerp(from, to, t) + new Vector3(0, poleHeight - 1.1f * 4f * t * (1 - t), 0));
        }
        kit.Tube(rope, 0.025f, Color.White, 4);
        var along = Vector3.Normalize(to - from);
        var side = Vector3.Cross(Vector3.UnitY, along);
        // Starts at 1 and stops before the last gap's end, so no flag sits on a pole.
        for (int i = 1; i < flags; i++)
        {
            float t = i / (float)flags;
            // Has to match the rope's curve above, or the flags would come away from the line.
            var top = Vector3.Lerp(from, to, t) + new Vector3(0, poleHeight - 1.1f * 4f * t * (1 - t), 0);
            var a = top - along * 0.3f;
            var b = top + along * 0.3f;
            var tip = top - new Vector3(0, 0.55f, 0);
            var c = Flags[i % Flags.Length];
            // The corners are added again for the second triangle because a vertex holds one
            // normal, and each face needs its own.
            kit.Triangle(kit.Add(a, side, Vector2.Zero, c), kit.Add(b, side, Vector2.Zero, c), kit.Add(tip, side, Vector2.Zero, c));
            kit.Triangle(kit.Add(a, -side, Vector2.Zero, c), kit.Add(b, -side, Vector2.Zero, c), kit.Add(tip, -side, Vector2.Zero, c));
        }
    }

    /// <summary>Swim rings and beach balls afloat, clear of where the riders land.</summary>
    static Mesh MakeToys()
    {
        var kit = new MeshKit();
        // C picks the colour pair from the array below, so it must stay within 0 to 3.
        var rings = new (float X, float Z, uint C)[] { (-8f, -12f, 0), (8.5f, -6f, 1), (-7.5f, 4f, 2), (7f, 14f, 3), (-3f, 16.5f, 1), (9f, 3f, 0) };
        var colors = new[]
        {
            (Color.FromHex(0xFF4F6D), Color.White), (Color.FromHex(0xFFC93A), Color.FromHex(0xFF7A1A)),
            (Color.FromHex(0x2FB5F0), Color.White), (Color.FromHex(0x3DD68C), Color.FromHex(0xFFF176)),
        };
        foreach (var (x, z, c) in rings)
        {
            // Even colour numbers lean one way and odd ones the other, while the turn follows x,
            // so the rings don't all lie alike.
            var tilt = Mathx.Euler(4f * (c % 2 == 0 ? 1 : -1), x * 20f, 3f);
            PropKit.SwimRing(kit, new Vector3(x, WaterY + 0.08f, z), 0.75f, 0.28f, colors[c].Item1, colors[c].Item2, tilt);
        }
        // Raised by less than its radius, so it sits 0.15 deep in the water; the next ball sits
        // 0.1 deep.
        PropKit.BeachBall(kit, new Vector3(-5f, WaterY + 0.35f, -3f), 0.5f);
        PropKit.BeachBall(kit, new Vector3(5.5f, WaterY + 0.35f, 17.5f), 0.45f);
        // This one lies on the deck beside the basin: its centre is exactly one radius above
        // DeckY.
        PropKit.BeachBall(kit, new Vector3(WaterHalfWidth + 1.6f, DeckY + 0.4f, -16f), 0.4f);
        return kit.ToMesh("pool_toys");
    }
}
