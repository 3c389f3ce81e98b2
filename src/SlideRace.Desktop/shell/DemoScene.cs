/*
 * Builds a scene from generated meshes and one spline. Build samples the path once, and the
 * trough, pillars, pool position and sign all derive from those frames, so moving a node moves
 * them together. Register hands Build to the host under Name, which DesktopApp then uses to load
 * the scene. The ball carries the DemoRide that moves it, and DemoChaseCamera reads that same
 * ride, so the ride is created before the camera.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.Content;
using Color = SlideRace.Engine.Color;

namespace SlideRace.Desktop;

/// <summary>
/// A lit demonstration of the window: a trough slide down a curving path into a pool, a ball riding it every eight
/// seconds with a beep and a splash, looping music, and a chase camera. Shown when the game has no scenes yet, or
/// with --demo. A tap or Space pauses the ride, a drag turns the camera, M mutes, and each touch and Space press is
/// logged with its frame.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Width of the trough from rim to rim.</summary>
    public const float TroughWidth = 9f;
    /// <summary>
    /// Used for both the mesh and DemoRide, which lifts the ball by it and turns distance into
    /// roll. Two different values would make the ball float or sink, and slip.
    /// </summary>
    const float BallRadius = 0.9f;
    // Height of the trough's walls against its half width.
    const float Depth = 0.7f;

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    static void Build(GameHost host)
    {
        var path = new SplinePath();
        path.SetNodes(new[]
        {
            new Vector3(0, 40, 0), new Vector3(0, 37, 16), new Vector3(9, 32, 30), new Vector3(22, 27, 38),
            new Vector3(31, 21, 51), new Vector3(27, 15, 67), new Vector3(15, 10, 77), new Vector3(5, 6, 90),
            new Vector3(2, 3.8f, 104),
        }.Select(p => new SplineNode(p)));
        var slide = new GameObject("Slide") { Components = { path } };
        host.Add(slide);

        var frames = path.Sample(220);
        var trough = Trough(frames, TroughWidth * 0.5f, 18);
        slide.Children.Add(new GameObject("Trough")
        {
            Components = { new MeshRenderer { Mesh = trough, Material = new Material("trough") { Gloss = 0.6f, DoubleSided = true } } },
        });
        slide.Children.Add(new GameObject("Supports")
        {
            Components = { new MeshRenderer { Mesh = Supports(frames), Material = new Material("supports") { Color = Color.FromHex(0xE8E8F0), Gloss = 0.2f } } },
        });

        var end = frames[^1].Position;
        // The centre lies 16 beyond the slide's end along Z, at ground level. Half of the 28-unit
        // water is 14, so the water starts 2 units past the end.
        var poolCentre = new Vector3(end.X, 0, end.Z + 16);
        host.Add(Ground(poolCentre));
        host.Add(Pool(poolCentre));

        var ball = new GameObject("Ball")
        {
            Components =
            {
                new MeshRenderer { Mesh = Primitives.Sphere(BallRadius, 32, 20), Material = new Material("ball") { Color = Color.FromHex(0xFF3B6B), Gloss = 0.8f } },
            },
        };
        // One AudioSource serves both beep and splash, because DemoRide swaps its clip before
        // playing. The music has its own source, so those swaps leave it alone.
        var ride = new DemoRide
        {
            Path = path,
            Ball = ball.Transform,
            BallRadius = BallRadius,
            PoolCentre = poolCentre,
            Sound = ball.AddComponent(new AudioSource { Volume = 0.8f }),
            StartClip = SoundBank.GoBeep,
            SplashClip = SoundBank.Splash,
        };
        ball.AddComponent(ride);
        host.Add(ball);
        host.Add(new GameObject("Music") { Components = { new AudioSource { Clip = SoundBank.Music, Loop = true, PlayOnAwake = true, Volume = 0.35f } } });

        host.Add(new GameObject("Main Camera")
        {
            Tag = "MainCamera",
            Components =
            {
                new Camera { FieldOfView = 65f, NearClip = 0.3f, FarClip = 800f, BackgroundColor = Color.FromHex(0x8FD3FF) },
                new DemoChaseCamera { Ride = ride },
            },
        });

        var sun = new GameObject("Sun") { Components = { new DirectionalLight { Intensity = 1.1f, Ambient = new Color(0.42f, 0.46f, 0.55f) } } };
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        host.Add(sun);

        var sign = new GameObject("Sign")
        {
            Components = { new TextMesh { Text = "SLIDE RACE", CharacterSize = 3f, Color = Color.FromHex(0xFFF27A) } },
        };
        sign.Transform.Position = frames[0].Position + new Vector3(0, 7, -2);
        host.Add(sign);
    }

    /// <summary>
    /// A U-shaped trough along the frames: a half circle of the given radius across the path, open at the top,
    /// coloured in bright bands along its length with a rim stripe.
    /// </summary>
    public static Mesh Trough(SplineFrame[] frames, float radius, int across)
    {
        // Each frame gives one row of vertices, one more than the strips across. An empty frames
        // array would give the triangle array a negative size; a single frame gives vertices but
        // no triangles. across must be at least 1 because it divides.
        int columns = across + 1;
        var vertices = new Vector3[frames.Length * columns];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        Color[] bands = { Color.FromHex(0xFF7A2F), Color.FromHex(0xFFC531) };
        var rim = Color.FromHex(0xFFFFFF);

        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            var right = Vector3.Transform(Vector3.UnitX, f.Rotation);
            var up = Vector3.Transform(Vector3.UnitY, f.Rotation);
            // Bands of five metres, blended at their ends so the colour flows down the slide.
            float band = f.Distance / 5f;
            // The sixth power keeps a band nearly pure until its end: at distance 2.5 the fraction
            // 0.5 blends by 0.016, at 4.5 the fraction 0.9 blends by 0.53. The modulo lets the
            // last colour run into the first.
            var colour = Color.Lerp(bands[(int)band % bands.Length], bands[((int)band + 1) % bands.Length], MathF.Pow(band - MathF.Floor(band), 6f));
            for (int j = 0; j < columns; j++)
            {
                // Runs from -90 to +90 degrees. With radius 4.5 the rims lie at x = -4.5 and 4.5
                // and y = 3.15, and the middle at 0, so the path itself is the trough's floor
                // line.
                float angle = MathF.PI * (j / (float)across - 0.5f);
                float x = radius * MathF.Sin(angle);
                // A little flatter than a half circle, so the rider stays in view from behind.
                float y = radius * Depth * (1f - MathF.Cos(angle));
                int k = i * columns + j;
                vertices[k] = f.Position + right * x + up * y;
                // The inside faces the centre of the half circle.
                normals[k] = Vector3.Normalize(up * MathF.Cos(angle) - right * (MathF.Sin(angle) * Depth));
                uvs[k] = new Vector2(j / (float)across, f.Distance / (radius * 2f));
                // With 18 strips, columns 0, 1, 17 and 18 are the white rims and column 9 is a
                // lighter centre stripe.
                colors[k] = j <= 1 || j >= across - 1 ? rim : j == across / 2 ? Color.Lerp(colour, Color.White, 0.35f) : colour;
            }
        }

        var triangles = new int[(frames.Length - 1) * across * 6];
        int t = 0;
        for (int i = 0; i + 1 < frames.Length; i++)
        {
            for (int j = 0; j < across; j++)
            {
                // a and c lie on this row, b and d on the next. With 19 columns, row 1 and strip 2
                // give a = 21, b = 40, c = 22, d = 41.
                int a = i * columns + j, b = a + columns, c = a + 1, d = b + 1;
                // Clockwise seen from inside: down the slide, then across to the right.
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = b; triangles[t++] = d; triangles[t++] = c;
            }
        }
        return new Mesh("trough") { Vertices = vertices, Normals = normals, UVs = uvs, Colors = colors, Triangles = triangles };
    }

    static Mesh Supports(SplineFrame[] frames)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var pillar = Primitives.Cylinder(0.45f, 1f, 12);
        for (int i = 10; i < frames.Length; i += 18)
        {
            var p = frames[i].Position;
            // Ends the pillar 0.2 below the path, which is the trough's floor, so it does not poke
            // through. A frame lower than 1.2 gets no pillar.
            float height = p.Y - 0.2f;
            if (height < 1f) continue;
            // Scaling comes first, so it stretches the pillar about its own origin before the
            // move. A path point at y = 20.2 gives height 20 and a centre at 10, which stands the
            // pillar on the ground.
            parts.Add((pillar, Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(p.X, height * 0.5f, p.Z), Color.White));
        }
        // The tower that the ride starts from.
        var top = frames[0].Position;
        // The platform is 1 thick with its top level with the path's start, and 8 deep but set
        // back 4, so its front edge meets the start. The column below reaches from the ground to
        // its underside.
        parts.Add((Primitives.Box(new Vector3(8, 1, 8)), Matrix4x4.CreateTranslation(top.X, top.Y - 0.5f, top.Z - 4f), Color.FromHex(0xC8CDD8)));
        parts.Add((Primitives.Box(new Vector3(6, top.Y - 1f, 6)), Matrix4x4.CreateTranslation(top.X, (top.Y - 1f) * 0.5f, top.Z - 4f), Color.FromHex(0xA7AFC0)));
        return Primitives.Merge(parts.ToArray());
    }

    static GameObject Ground(Vector3 poolCentre)
    {
        var grass = EnvironmentTextures.Grass();
        grass.Repeat = true;
        var ground = new GameObject("Ground")
        {
            Components =
            {
                new MeshRenderer
                {
                    Mesh = Primitives.Plane(new Vector2(400, 400)),
                    Material = new Material("grass") { MainTexture = grass, TextureScale = new Vector2(40, 40), Color = Color.FromHex(0x7BD35A) },
                },
            },
        };
        // Centred 40 short of the pool so one square lies under slide and pool alike: with the
        // pool at z = 120 it reaches from -120 to 280.
        ground.Transform.Position = new Vector3(poolCentre.X, 0, poolCentre.Z - 40);
        return ground;
    }

    static GameObject Pool(Vector3 centre)
    {
        const float size = 28f;
        var water = EnvironmentTextures.Water();
        // Tiling and the steady scroll both read past the picture's edge, so it has to wrap.
        water.Repeat = true;
        var edge = Color.FromHex(0xF3EBDD);
        // The walls are 1 thick and centred half a unit outside the water, so their inner faces
        // meet its edge at 14. Two are size + 2 long to fill the corners; the others fit between
        // them.
        var rim = Primitives.Merge(
            (Primitives.Box(new Vector3(size + 2, 0.8f, 1)), Matrix4x4.CreateTranslation(0, 0.4f, size * 0.5f + 0.5f), edge),
            (Primitives.Box(new Vector3(size + 2, 0.8f, 1)), Matrix4x4.CreateTranslation(0, 0.4f, -size * 0.5f - 0.5f), edge),
            (Primitives.Box(new Vector3(1, 0.8f, size)), Matrix4x4.CreateTranslation(size * 0.5f + 0.5f, 0.4f, 0), edge),
            (Primitives.Box(new Vector3(1, 0.8f, size)), Matrix4x4.CreateTranslation(-size * 0.5f - 0.5f, 0.4f, 0), edge));
        var pool = new GameObject("Pool")
        {
            Components = { new MeshRenderer { Mesh = rim, Material = new Material("pool edge") { Gloss = 0.1f } } },
            Children =
            {
                new GameObject("Water")
                {
                    Components =
                    {
                        new MeshRenderer
                        {
                            Mesh = Primitives.Plane(new Vector2(size, size), 8, 8),
                            Material = new Material("water")
                            {
                                MainTexture = water,
                                Shading = ShadingKind.Water,
                                Gloss = 0.9f,
                                Color = Color.FromHex(0x3CB8FF),
                                TextureScale = new Vector2(4, 4),
                                TextureScroll = new Vector2(0.02f, 0.05f),
                            },
                        },
                    },
                },
            },
        };
        pool.Transform.Position = centre;
        // Child 0 is the water; a child listed before it would be moved instead. Height 0.5 lies
        // below the rim's top at 0.8 and equals the landing height in DemoRide, so change both
        // together.
        pool.Transform.GetChild(0).LocalPosition = new Vector3(0, 0.5f, 0);
        return pool;
    }
}
