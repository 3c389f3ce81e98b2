using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The trough along the course: a U-shaped inner surface (slide material 0), the outer shell with its rounded lip
/// (slide material 1) and a thin film of running water, split into pieces of a few hundred frames each.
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

    /// <summary>The three meshes of each piece: inner surface, outer shell and lip, water film; and the spill off the mouth.</summary>
    public sealed record Pieces(Mesh[] Inner, Mesh[] Outer, Mesh[] Film, Mesh Spill, Mesh Foam);

    /// <summary>Builds the trough under a root "Slide" with one child per piece and mesh.</summary>
    public static GameObject Build(SlideCourse course, SlideAssets assets)
    {
        var pieces = assets.Get("slide.pieces", () => MakePieces(course));
        var root = new GameObject("Slide");
        for (int i = 0; i < pieces.Inner.Length; i++)
        {
            root.Children.Add(Piece("Trough" + i, pieces.Inner[i], assets.SlideMaterial[0]));
            root.Children.Add(Piece("Shell" + i, pieces.Outer[i], assets.SlideMaterial[1]));
            root.Children.Add(Piece("WaterFilm" + i, pieces.Film[i], assets.WaterFilm));
        }
        root.Children.Add(Piece("WaterSpill", pieces.Spill, assets.WaterFilm));
        root.Children.Add(Piece("SplashFoam", pieces.Foam, assets.Foam));
        return root;
    }

    static GameObject Piece(string name, Mesh mesh, Material material)
    {
        // Built once and never read again: the renderer's copy is enough.
        mesh.ReleaseAfterUpload = true;
        var go = new GameObject(name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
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

        var inner = InnerProfile();
        var outer = OuterProfile();
        var lipL = LipProfile(left: true);
        var lipR = LipProfile(left: false);
        var film = FilmProfile();
        var innerMeshes = new List<Mesh>();
        var outerMeshes = new List<Mesh>();
        var filmMeshes = new List<Mesh>();
        var kept = new List<int>();
        for (int start = 0; start < frames - 1; start += FramesPerPiece)
        {
            int end = Math.Min(frames - 1, start + FramesPerPiece);
            KeepFrames(pos, rot, start, end, kept);
            var a = new MeshKit();
            Sweep(a, inner, pos, rot, dist, kept);
            innerMeshes.Add(a.ToMesh("slide_inner"));

            var b = new MeshKit();
            Sweep(b, outer, pos, rot, dist, kept);
            Sweep(b, lipL, pos, rot, dist, kept);
            Sweep(b, lipR, pos, rot, dist, kept);
            if (start == 0) Cap(b, inner, outer, pos[0], rot[0], -1);
            if (end == frames - 1) Cap(b, inner, outer, pos[end], rot[end], +1);
            outerMeshes.Add(b.ToMesh("slide_outer"));

            var c = new MeshKit();
            Sweep(c, film, pos, rot, dist, kept);
            filmMeshes.Add(c.ToMesh("slide_water"));
        }
        return new Pieces(innerMeshes.ToArray(), outerMeshes.ToArray(), filmMeshes.ToArray(), MakeSpill(course, film), MakeFoam(course));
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

    // How far the trough drawn between two kept frames may stray from the frames left out, and how far its normals may turn.
    const float FrameTolerance = 0.012f;
    const float NormalTolerance = 0.02f;
    // Even where the path runs straight, frames stay close enough for the lighting and the culling.
    const int MaxFrameStep = 12;

    // Points of the cross-section that stray most when frames are left out: the lips' tops and the bottom's corners.
    static readonly Vector3[] Probes =
    {
        new(-(HalfWidth + Thickness + LipRadius), WallHeight + LipRadius, 0), new(HalfWidth + Thickness + LipRadius, WallHeight + LipRadius, 0),
        new(-(HalfWidth + Thickness), -Thickness, 0), new(HalfWidth + Thickness, -Thickness, 0),
    };

    /// <summary>
    /// The frames from start to end that the trough needs: a frame is left out where the straight run between its
    /// neighbours already passes within a centimetre of it, so straight and gently bending stretches take few.
    /// </summary>
    internal static void KeepFrames(Vector3[] pos, Quaternion[] rot, int start, int end, List<int> kept)
    {
        kept.Clear();
        kept.Add(start);
        int from = start;
        while (from < end)
        {
            int to = from + 1;
            while (to < end && to + 1 - from <= MaxFrameStep && Spans(pos, rot, from, to + 1)) to++;
            kept.Add(to);
            from = to;
        }
    }

    /// <summary>Whether the straight run from frame a to frame b stays close to every frame between them.</summary>
    static bool Spans(Vector3[] pos, Quaternion[] rot, int a, int b)
    {
        for (int i = a + 1; i < b; i++)
        {
            float t = (i - a) / (float)(b - a);
            foreach (var probe in Probes)
            {
                var straight = Vector3.Lerp(pos[a] + Vector3.Transform(probe, rot[a]), pos[b] + Vector3.Transform(probe, rot[b]), t);
                if (Vector3.DistanceSquared(straight, pos[i] + Vector3.Transform(probe, rot[i])) > FrameTolerance * FrameTolerance) return false;
            }
            foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY })
            {
                var n = Vector3.Normalize(Vector3.Lerp(Vector3.Transform(axis, rot[a]), Vector3.Transform(axis, rot[b]), t));
                if (Vector3.DistanceSquared(n, Vector3.Transform(axis, rot[i])) > NormalTolerance * NormalTolerance) return false;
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

    /// <summary>The U from the left wall's top across the bottom to the right wall's top, normals into the trough.</summary>
    static ProfilePoint[] InnerProfile() => UShape(HalfWidth, CornerRadius, 0f, inward: true);

    static ProfilePoint[] OuterProfile() => UShape(HalfWidth + Thickness, CornerRadius + Thickness, -Thickness, inward: false);

    static ProfilePoint[] UShape(float halfWidth, float radius, float bottom, bool inward)
    {
        var pts = new List<(Vector2 P, Vector2 N)>();
        float flat = HalfWidth - CornerRadius;
        float cy = bottom + radius;
        const int arcSteps = 8;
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
    static ProfilePoint[] LipProfile(bool left)
    {
        const int steps = 10;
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
