/*
 * Turns level layouts into scene objects: one group per layout, whose children are trigger objects
 * placed on the slide by the course. Build drives everything. It asks the assets for each mesh
 * under a string key, handing over a maker method for the shape, then places coins, hurdles and
 * boosts in turn. The makers assemble their shapes in a MeshKit around a local origin, so position
 * and heading come only from the object's transform.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// Builds a level group per layout, "Level1", "Level2", ... (all inactive): coins tagged "Coin", hurdles
/// tagged "Hurdle" and boosts tagged "NOS", each placed in the main path's frame.
/// </summary>
public static class LevelLayouts
{
    /// <summary>Height of a coin's centre above the slide's surface.</summary>
    public const float CoinHeight = 0.9f;
    /// <summary>
    /// Radius of the trigger sphere, 0.15 wider than the 0.6 disc that is drawn, so a near miss
    /// still touches the coin.
    /// </summary>
    public const float CoinRadius = 0.75f;
    public const float HurdleHeight = 1.4f;
    public const float HurdleDepth = 0.8f;
    /// <summary>
    /// Trigger box of a boost, smaller than the drawn pad, which is 2.4 wide and 2.8 long at its
    /// border.
    /// </summary>
    public static readonly Vector3 BoostSize = new(2f, 1f, 2f);

    /// <summary>
    /// Results keep the order of the layouts, while each group's name comes from the layout's own
    /// level number. An empty list gives an empty array.
    /// </summary>
    public static GameObject[] Build(SlideCourse course, SlideAssets assets, IReadOnlyList<LevelLayout> layouts)
    {
        var coinMesh = assets.Mesh("level.coin", MakeCoin);
        var padMesh = assets.Mesh("level.pad", MakePad);
        var iconMesh = assets.Mesh("level.icon", () => Primitives.Quad(new Vector2(1.5f, 1.5f)));
        var levels = new GameObject[layouts.Count];
        for (int l = 0; l < layouts.Count; l++)
        {
            var layout = layouts[l];
            var group = new GameObject("Level" + layout.Level);
            for (int i = 0; i < layout.Coins.Count; i++)
            {
                var c = layout.Coins[i];
                var coin = new GameObject("Coin" + i) { Tag = "Coin" };
                coin.Transform.Position = course.PointAt(c.P, c.Lateral, CoinHeight);
                // Neighbours start a little out of step, so a line of coins shimmers.
                coin.Transform.Rotation = course.RotationAt(c.P) * Mathx.AngleAxis(i * 23f % 360f, Vector3.UnitY);
                coin.AddComponent(new SphereCollider { IsTrigger = true, Radius = CoinRadius });
                coin.AddComponent(new MeshRenderer { Mesh = coinMesh, Material = assets.Coin });
                coin.AddComponent(new Spinner { DegreesPerSecond = 140f });
                group.Children.Add(coin);
            }
            for (int i = 0; i < layout.Hurdles.Count; i++)
            {
                var h = layout.Hurdles[i];
                var hurdle = new GameObject("Hurdle" + i) { Tag = "Hurdle" };
                hurdle.Transform.Position = course.PointAt(h.P, h.Lateral, 0);
                hurdle.Transform.Rotation = course.RotationAt(h.P);
                // The object's origin lies on the surface, so the box is raised by half its
                // height: 0.7 up, it spans 0 to 1.4.
                hurdle.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, HurdleHeight * 0.5f, 0), Size = new Vector3(h.Width, HurdleHeight, HurdleDepth) });
                float w = h.Width;
                // The mesh depends on the width, so the key carries it, for example
                // level.hurdle.3.10. Widths that agree to two decimals share a key, and the
                // invariant culture keeps the key the same on every machine.
                hurdle.AddComponent(new MeshRenderer { Mesh = assets.Mesh("level.hurdle." + w.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), () => MakeHurdle(w)), Material = assets.Hurdle });
                group.Children.Add(hurdle);
            }
            for (int i = 0; i < layout.Boosts.Count; i++)
            {
                var b = layout.Boosts[i];
                var boost = new GameObject("Boost" + i) { Tag = "NOS" };
                boost.Transform.Position = course.PointAt(b.P, b.Lateral, 0);
                boost.Transform.Rotation = course.RotationAt(b.P);
                boost.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, BoostSize.Y * 0.5f, 0), Size = BoostSize });
                boost.AddComponent(new MeshRenderer { Mesh = padMesh, Material = assets.BoostPad });
                var icon = new GameObject("BoostIcon");
                icon.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
                icon.AddComponent(new MeshRenderer { Mesh = iconMesh, Material = assets.BoostSign });
                boost.Children.Add(icon);
                group.Children.Add(boost);
            }
            // Groups start inactive, so a level has to be activated before its objects take part.
            group.SetActive(false);
            levels[l] = group;
        }
        return levels;
    }

    /// <summary>A gold coin standing upright, its faces toward and away from the rider; the face picture on both.</summary>
    static Mesh MakeCoin()
    {
        var disc = Primitives.Cylinder(0.6f, 0.14f, 28);
        // The rim samples the solid gold near the picture's middle instead of its transparent corners.
        var uvs = disc.UVs.ToArray();
        // Cap normals point along Y and rim normals lie across it, so 0.5 tells them apart. This
        // must come before the quarter turn below, which swings the caps to face along Z.
        for (int i = 0; i < uvs.Length; i++)
            if (MathF.Abs(disc.Normals[i].Y) < 0.5f) uvs[i] = new Vector2(0.5f, 0.2f);
        disc.UVs = uvs;
        var kit = new MeshKit();
        kit.Append(disc, Matrix4x4.CreateRotationX(MathF.PI / 2), Color.White);
        return kit.ToMesh("coin");
    }

    /// <summary>A striped foam barrier: a board between two posts on a soft base, texture repeating with the width.</summary>
    static Mesh MakeHurdle(float width)
    {
        var kit = new MeshKit();
        var board = Primitives.Box(new Vector3(width - 0.3f, 0.75f, 0.45f));
        var uvs = board.UVs.ToArray();
        // U is stretched by board length over board height: at width 3.1 the factor is 2.8 / 0.75,
        // about 3.73, so stripes keep their proportions on wider hurdles.
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uvs[i].X * (width - 0.3f) / 0.75f, uvs[i].Y);
        board.UVs = uvs;
        kit.Append(board, Matrix4x4.CreateTranslation(0, 0.85f, 0), Color.White);
        foreach (float side in new[] { -1f, 1f })
        {
            var post = Primitives.Capsule(0.2f, 1.45f, 12, 4);
            // Set in by its own 0.2 radius, each post ends flush with the hurdle's width and
            // swallows the board's end: at width 3 it covers 1.1 to 1.5 and the board stops at
            // 1.35.
            kit.Append(post, Matrix4x4.CreateTranslation(side * (width * 0.5f - 0.2f), 0.72f, 0), Color.FromHex(0xFFC400));
        }
        var baseBar = Primitives.Box(new Vector3(width, 0.3f, 0.75f));
        kit.Append(baseBar, Matrix4x4.CreateTranslation(0, 0.15f, 0), Color.FromHex(0x3A7BFF));
        return kit.ToMesh("hurdle");
    }

    /// <summary>A glowing pad with forward chevrons.</summary>
    static Mesh MakePad()
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 0.06f, 0), new Vector3(2.1f, 0.12f, 2.5f), Quaternion.Identity, Color.FromHex(0xFF7A00));
        // Wider but lower than the orange slab (top at 0.08 against 0.12), so it shows only as a
        // border around it.
        kit.Box(new Vector3(0, 0.04f, 0), new Vector3(2.4f, 0.08f, 2.8f), Quaternion.Identity, Color.FromHex(0xFFE14D));
        for (int i = 0; i < 3; i++)
        {
            float z = -0.8f + i * 0.75f;
            var c = Color.FromHex(0xFFFDE7);
            var n = Vector3.UnitY;
            // Just above the slab's top at 0.12, so the chevrons don't flicker against it.
            float y = 0.135f;
            int a = kit.Add(new Vector3(-0.8f, y, z - 0.25f), n, Vector2.Zero, c);
            int b = kit.Add(new Vector3(0f, y, z + 0.35f), n, Vector2.Zero, c);
            int d = kit.Add(new Vector3(0.8f, y, z - 0.25f), n, Vector2.Zero, c);
            int e = kit.Add(new Vector3(0.8f, y, z - 0.6f), n, Vector2.Zero, c);
            int f = kit.Add(new Vector3(0f, y, z), n, Vector2.Zero, c);
            int g = kit.Add(new Vector3(-0.8f, y, z - 0.6f), n, Vector2.Zero, c);
            // Two arms share the edge from b to f, with the tip toward +Z. Corners must run around
            // each arm's outline, but either direction works, since MeshKit winds triangles by the
            // upward normals.
            kit.Quad(a, b, f, g);
            kit.Quad(b, d, e, f);
        }
        return kit.ToMesh("boost_pad");
    }
}
