using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The trough along the course: a U-shaped inner surface (slide material 0), the outer shell with its rounded lip
/// (slide material 1), split into pieces of a few hundred frames each. The thin film of running water is the inner
/// material's overlay, shaded in the floor's own pass over <see cref="FilmBand"/>; only its spill off the mouth is a
/// surface of its own.
/// </summary>
public static class SlideMeshBuilder
{
    /// <summary>Inner half-width of the trough.</summary>
    public const float HalfWidth = 4.5f;
    /// <summary>Height of the walls above the bottom.</summary>
    public const float WallHeight = 1.9f;
    /// <summary>Radius of the rounded corners between bottom and walls.</summary>
    public const float CornerRadius = 1.3f;
    public const float Thickness = 0.32f;
    public const float LipRadius = 0.22f;
    /// <summary>Half-width of the running water film and its height above the surface.</summary>
    public const float FilmHalfWidth = 3.1f;
    public const float FilmHeight = 0.05f;
    /// <summary>The slide's length per texture repeat along it.</summary>
    public const float TextureLength = 9f;
    /// <summary>Frames per piece; keeps each piece far below the vertex limit and small enough to cull.</summary>
    public const int FramesPerPiece = 110;
    /// <summary>Spacing of the frames along the path.</summary>
    public const float FrameSpacing = 0.8f;

    /// <summary>One point of the cross-section: place and normal in the path's frame (x right, y up) and u across.</summary>
    readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float U);

    /// <summary>
    /// From this far off the camera a piece is drawn in its coarse shape: the lips are a few pixels thick there and the
    /// coarser corners and frames stray from the fine ones by under a pixel.
    /// </summary>
    public const float FarPiece = 50f;

    /// <summary>
    /// The two meshes of each piece: inner surface, outer shell and lip; the coarse inner surface and shell drawn
    /// from afar; and the spill off the mouth.
    /// </summary>
    public sealed record Pieces(Mesh[] Inner, Mesh[] Outer, Mesh[] FarInner, Mesh[] FarOuter, Mesh Spill, Mesh Foam)
    {
        /// <summary>All the meshes in one list: the four kinds piece by piece, then the spill and the foam.</summary>
        public Mesh[] ToMeshes() => Inner.Concat(Outer).Concat(FarInner).Concat(FarOuter).Append(Spill).Append(Foam).ToArray();

        /// <summary>The pieces of a list that <see cref="ToMeshes"/> made.</summary>
        public static Pieces FromMeshes(Mesh[] meshes)
        {
            int n = (meshes.Length - 2) / 4;
            return new Pieces(meshes[..n], meshes[n..(2 * n)], meshes[(2 * n)..(3 * n)], meshes[(3 * n)..(4 * n)], meshes[^2], meshes[^1]);
        }
    }

    /// <summary>The stretch of the inner surface's texture u that the running water covers, edge to edge.</summary>
    public static Vector2 FilmBand { get; } = BandOf(UShape(HalfWidth, CornerRadius, 0f, inward: true, 8), FilmHalfWidth);

    /// <summary>Builds the trough under a root "Slide" with one child per piece and mesh.</summary>
    public static GameObject Build(SlideCourse course, SlideAssets assets)
    {
        var pieces = Pieces.FromMeshes(assets.Meshes("slide.pieces", () => MakePieces(course).ToMeshes()));
        var root = new GameObject("Slide");
        for (int i = 0; i < pieces.Inner.Length; i++)
        {
            root.Children.Add(Piece("Trough" + i, pieces.Inner[i], assets.SlideMaterial[0], pieces.FarInner[i]));
            root.Children.Add(Piece("Shell" + i, pieces.Outer[i], assets.SlideMaterial[1], pieces.FarOuter[i]));
        }
        root.Children.Add(Piece("WaterSpill", pieces.Spill, assets.WaterFilm));
        root.Children.Add(Piece("SplashFoam", pieces.Foam, assets.Foam));
        return root;
    }

    static GameObject Piece(string name, Mesh mesh, Material material, Mesh far = null)
    {
        // Built once and never read again: the renderer's copy is enough.
        mesh.ReleaseAfterUpload = true;
        if (far != null) far.ReleaseAfterUpload = true;
        var go = new GameObject(name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, FarMesh = far, FarDistance = FarPiece });
        return go;
    }

    /// <summary>The meshes for the whole trough, from the start to the mouth over the pool.</summary>
    public static Pieces MakePieces(SlideCourse course)
    {
        float length = course.Length * course.MouthP;
        int frames = Math.Max(2, (int)MathF.Ceiling(length / FrameSpacing) + 1);
        var pos = new Vector3[frames];
        var rot = new Quaternion[frames];
        var dist = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float p = course.MouthP * i / (frames - 1);
            pos[i] = course.Path.PositionAt(p);
            rot[i] = course.Path.OrientationAt(p);
            dist[i] = p * course.Length;
        }

        var near = new Detail(8, 10);
        var far = new Detail(4, 4);
        var film = FilmProfile();
        var innerMeshes = new List<Mesh>();
        var outerMeshes = new List<Mesh>();
        var farInner = new List<Mesh>();
        var farOuter = new List<Mesh>();
        var kept = new List<int>();
        for (int start = 0; start < frames - 1; start += FramesPerPiece)
        {
            int end = Math.Min(frames - 1, start + FramesPerPiece);
            KeepFrames(pos, rot, start, end, kept, Fine);
            innerMeshes.Add(near.Inner(pos, rot, dist, kept, "slide_inner"));
            outerMeshes.Add(near.Outer(pos, rot, dist, kept, start == 0, end == frames - 1, "slide_outer"));

            KeepFrames(pos, rot, start, end, kept, Coarse);
            farInner.Add(far.Inner(pos, rot, dist, kept, "slide_inner_far"));
            farOuter.Add(far.Outer(pos, rot, dist, kept, start == 0, end == frames - 1, "slide_outer_far"));
        }
        return new Pieces(innerMeshes.ToArray(), outerMeshes.ToArray(), farInner.ToArray(), farOuter.ToArray(), MakeSpill(course, film), MakeFoam(course));
    }

    /// <summary>How closely the trough follows the path where frames are left out.</summary>
    internal readonly record struct Tolerance(float Distance, float Normal, int MaxStep);

    // Near: within a centimetre of the frames left out, the normals within about a degree, and never more than
    // 12 frames apart, so the lighting stays smooth. Far: four centimetres and three degrees are under a pixel there.
    internal static readonly Tolerance Fine = new(0.012f, 0.02f, 12);
    internal static readonly Tolerance Coarse = new(0.04f, 0.06f, 24);

    /// <summary>The cross-sections of one level of detail: corner arcs and lips in so many steps.</summary>
    sealed class Detail
    {
        readonly ProfilePoint[] inner, outer, lipL, lipR;

        public Detail(int arcSteps, int lipSteps)
        {
            inner = UShape(HalfWidth, CornerRadius, 0f, inward: true, arcSteps);
            outer = UShape(HalfWidth + Thickness, CornerRadius + Thickness, -Thickness, inward: false, arcSteps);
            lipL = LipProfile(left: true, lipSteps);
            lipR = LipProfile(left: false, lipSteps);
        }

        public Mesh Inner(Vector3[] pos, Quaternion[] rot, float[] dist, List<int> frames, string name)
        {
            var kit = new MeshKit();
            Sweep(kit, inner, pos, rot, dist, frames);
            return kit.ToMesh(name);
        }

        public Mesh Outer(Vector3[] pos, Quaternion[] rot, float[] dist, List<int> frames, bool first, bool last, string name)
        {
            var kit = new MeshKit();
            Sweep(kit, outer, pos, rot, dist, frames);
            Sweep(kit, lipL, pos, rot, dist, frames);
            Sweep(kit, lipR, pos, rot, dist, frames);
            if (first) Cap(kit, inner, outer, pos[frames[0]], rot[frames[0]], -1);
            if (last) Cap(kit, inner, outer, pos[frames[^1]], rot[frames[^1]], +1);
            return kit.ToMesh(name);
        }
    }

    /// <summary>The running water leaving the mouth: the film carried on along the tail down to the pool's surface.</summary>
    static Mesh MakeSpill(SlideCourse course, ProfilePoint[] film)
    {
        const int frames = 16;
        var pos = new Vector3[frames];
        var rot = new Quaternion[frames];
        var dist = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float p = course.MouthP + (course.WaterP + 0.001f - course.MouthP) * i / (frames - 1);
            pos[i] = course.Path.PositionAt(p);
            rot[i] = course.Path.OrientationAt(p);
            dist[i] = p * course.Length;
        }
        var kit = new MeshKit();
        Sweep(kit, film, pos, rot, dist, Enumerable.Range(0, frames).ToList());
        return kit.ToMesh("slide_spill");
    }

    /// <summary>A ring of white foam on the pool where the water and the riders land.</summary>
    static Mesh MakeFoam(SlideCourse course)
    {
        var kit = new MeshKit();
        var at = course.Path.PositionAt(course.WaterP);
        at.Y = course.WaterLevel + 0.03f;
        var heading = course.TangentAt(course.WaterP);
        float yaw = MathF.Atan2(heading.X, heading.Z);
        var foam = Color.White;
        for (int i = 0; i < 3; i++)
        {
            float r = 1.6f + i * 1.3f;
            var tilt = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            int start = kit.VertexCount;
            PropKit.SwimRing(kit, at + Vector3.Transform(new Vector3(0, 0, 1.2f + i * 0.8f), tilt), r, 0.22f - 0.05f * i, foam, foam, tilt);
            // Outer rings fainter, as the foam spreads.
            kit.Recolor(start, (p, n, c) => c.WithAlpha(0.85f - 0.2f * i));
        }
        return kit.ToMesh("splash_foam");
    }

    /// <summary>Height of the inner surface at a lateral place (0 across the riders' band, rising into the corners and walls).</summary>
    public static float SurfaceHeight(float lateral)
    {
        float x = MathF.Abs(lateral);
        float flat = HalfWidth - CornerRadius;
        if (x <= flat) return 0;
        if (x >= HalfWidth) return CornerRadius;
        float dx = x - flat;
        return CornerRadius - MathF.Sqrt(CornerRadius * CornerRadius - dx * dx);
    }

    // Points of the cross-section that stray most when frames are left out: the lips' tops and the bottom's corners.
    static readonly Vector3[] Probes =
    {
        new(-(HalfWidth + Thickness + LipRadius), WallHeight + LipRadius, 0), new(HalfWidth + Thickness + LipRadius, WallHeight + LipRadius, 0),
        new(-(HalfWidth + Thickness), -Thickness, 0), new(HalfWidth + Thickness, -Thickness, 0),
    };

    /// <summary>
    /// The frames from start to end that the trough needs: a frame is left out where the straight run between its
    /// neighbours already passes within the tolerance of it, so straight and gently bending stretches take few.
    /// </summary>
    internal static void KeepFrames(Vector3[] pos, Quaternion[] rot, int start, int end, List<int> kept, Tolerance tolerance)
    {
        kept.Clear();
        kept.Add(start);
        int from = start;
        while (from < end)
        {
            int to = from + 1;
            while (to < end && to + 1 - from <= tolerance.MaxStep && Spans(pos, rot, from, to + 1, tolerance)) to++;
            kept.Add(to);
            from = to;
        }
    }

    /// <summary>Whether the straight run from frame a to frame b stays close to every frame between them.</summary>
    static bool Spans(Vector3[] pos, Quaternion[] rot, int a, int b, Tolerance tolerance)
    {
        for (int i = a + 1; i < b; i++)
        {
            float t = (i - a) / (float)(b - a);
            foreach (var probe in Probes)
            {
                var straight = Vector3.Lerp(pos[a] + Vector3.Transform(probe, rot[a]), pos[b] + Vector3.Transform(probe, rot[b]), t);
                if (Vector3.DistanceSquared(straight, pos[i] + Vector3.Transform(probe, rot[i])) > tolerance.Distance * tolerance.Distance) return false;
            }
            foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY })
            {
                var n = Vector3.Normalize(Vector3.Lerp(Vector3.Transform(axis, rot[a]), Vector3.Transform(axis, rot[b]), t));
                if (Vector3.DistanceSquared(n, Vector3.Transform(axis, rot[i])) > tolerance.Normal * tolerance.Normal) return false;
            }
        }
        return true;
    }

    static void Sweep(MeshKit kit, ProfilePoint[] profile, Vector3[] pos, Quaternion[] rot, float[] dist, List<int> frames)
    {
        int start = kit.VertexCount;
        foreach (int i in frames)
        {
            float v = dist[i] / TextureLength;
            foreach (var pt in profile)
            {
                var world = pos[i] + Vector3.Transform(new Vector3(pt.Position, 0), rot[i]);
                var n = Vector3.Transform(new Vector3(pt.Normal, 0), rot[i]);
                kit.Add(world, n, new Vector2(pt.U, v), Color.White);
            }
        }
        kit.Grid(start, profile.Length, frames.Count);
    }

    /// <summary>Closes the wall between the inner and outer outlines at an end of the trough.</summary>
    static void Cap(MeshKit kit, ProfilePoint[] inner, ProfilePoint[] outer, Vector3 pos, Quaternion rot, int facing)
    {
        var n = Vector3.Transform(new Vector3(0, 0, facing), rot);
        int a0 = kit.VertexCount;
        foreach (var pt in inner) kit.Add(pos + Vector3.Transform(new Vector3(pt.Position, 0), rot), n, new Vector2(pt.U, 0), Color.White);
        int b0 = kit.VertexCount;
        foreach (var pt in outer) kit.Add(pos + Vector3.Transform(new Vector3(pt.Position, 0), rot), n, new Vector2(pt.U, 0.05f), Color.White);
        for (int i = 0; i + 1 < inner.Length; i++) kit.Quad(a0 + i, a0 + i + 1, b0 + i + 1, b0 + i);
    }

    /// <summary>A U from the left wall's top across the bottom to the right wall's top (normals into the trough for the inner one).</summary>
    static ProfilePoint[] UShape(float halfWidth, float radius, float bottom, bool inward, int arcSteps)
    {
        var pts = new List<(Vector2 P, Vector2 N)>();
        float flat = HalfWidth - CornerRadius;
        float cy = bottom + radius;
        // The walls and the bottom are flat: their ends are all the points they need, as nothing along them bends.
        pts.Add((new Vector2(-halfWidth, WallHeight), new Vector2(-1, 0)));
        for (int i = 0; i <= arcSteps; i++)
        {
            float a = MathF.PI + MathF.PI * 0.5f * i / arcSteps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts.Add((new Vector2(-flat, cy) + d * radius, d));
        }
        for (int i = 0; i <= arcSteps; i++)
        {
            float a = MathF.PI * 1.5f + MathF.PI * 0.5f * i / arcSteps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts.Add((new Vector2(flat, cy) + d * radius, d));
        }
        pts.Add((new Vector2(halfWidth, WallHeight), new Vector2(1, 0)));
        // U by length along the outline, so the texture keeps its proportions across the trough.
        var result = new ProfilePoint[pts.Count];
        float total = 0;
        for (int i = 1; i < pts.Count; i++) total += Vector2.Distance(pts[i - 1].P, pts[i].P);
        float acc = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            if (i > 0) acc += Vector2.Distance(pts[i - 1].P, pts[i].P);
            var n = inward ? -pts[i].N : pts[i].N;
            result[i] = new ProfilePoint(pts[i].P, n, acc / total);
        }
        return result;
    }

    /// <summary>The rounded lip over a wall's top, from the inner face over to the outer face.</summary>
    static ProfilePoint[] LipProfile(bool left, int steps)
    {
        float side = left ? -1 : 1;
        var centre = new Vector2(side * (HalfWidth + Thickness * 0.5f), WallHeight);
        var pts = new ProfilePoint[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // From pointing into the trough, over the top, to pointing out.
            float a = MathF.PI * i / steps;
            var d = new Vector2(-side * MathF.Cos(a), MathF.Sin(a));
            pts[i] = new ProfilePoint(centre + d * LipRadius + new Vector2(0, -0.02f), d, 0.02f + 0.06f * i / steps);
        }
        return pts;
    }

    /// <summary>The u at two places across the flat bottom of a profile (its two points at the bottom), where u runs straight with x.</summary>
    static Vector2 BandOf(ProfilePoint[] profile, float halfWidth)
    {
        ProfilePoint left = default, right = default;
        bool found = false;
        foreach (var pt in profile)
        {
            if (MathF.Abs(pt.Position.Y) > 1e-3f) continue;
            if (!found || pt.Position.X < left.Position.X) left = pt;
            if (!found || pt.Position.X > right.Position.X) right = pt;
            found = true;
        }
        float perX = (right.U - left.U) / (right.Position.X - left.Position.X);
        return new Vector2(left.U + (-halfWidth - left.Position.X) * perX, left.U + (halfWidth - left.Position.X) * perX);
    }

    static ProfilePoint[] FilmProfile()
    {
        // Flat across: its two edges are enough.
        const int steps = 1;
        var pts = new ProfilePoint[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float x = -FilmHalfWidth + 2 * FilmHalfWidth * i / steps;
            pts[i] = new ProfilePoint(new Vector2(x, FilmHeight), Vector2.UnitY, i / (float)steps);
        }
        return pts;
    }
}
