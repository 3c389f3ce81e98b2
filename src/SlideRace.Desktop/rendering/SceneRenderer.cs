using System.Numerics;
using Raylib_cs;
using SlideRace.Engine;
using Material = SlideRace.Engine.Material;
using RMaterial = Raylib_cs.Material;

namespace SlideRace.Desktop;

/// <summary>
/// Draws the 3D scene through the render camera. The engine is left-handed and OpenGL right-handed: every world
/// point is mirrored in X (world matrices become M·S with S = diag(-1, 1, 1), the camera is placed at its mirrored
/// position, target and up), which shows the same picture; uploaded triangles are re-wound to OpenGL's order.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public float Key;
        // The one piece of the mesh this item draws.
        public int Chunk;
    }

    struct TextItem
    {
        public TextMesh Text;
        public Vector3 Position;
        public Vector3 Local;
        public float Distance;
    }

    // Sorting through a Comparison keeps List.Sort from wrapping a comparer in a new delegate every call.
    static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Key.CompareTo(b.Key);
    static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Key.CompareTo(a.Key);
    static readonly Comparison<TextItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    readonly GpuCache gpu;
    readonly SceneShaders shaders;
    readonly TextPainter text;
    readonly Painter2D painter;
    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    readonly List<TextItem> texts = new();
    RMaterial material;
    Shader defaultShader;
    DirectionalLight light;

    // Camera frame for culling, in the engine's own space.
    Vector3 camPos;
    Quaternion camRotation;
    Quaternion camInverse;
    // Where between the last two ticks this frame is drawn (1: at the last tick).
    float alpha = 1f;
    float near, far, cosV, sinV, cosH, sinH;

    public SceneRenderer(GpuCache gpu, SceneShaders shaders, TextPainter text, Painter2D painter)
    {
        this.gpu = gpu;
        this.shaders = shaders;
        this.text = text;
        this.painter = painter;
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
    }

    /// <summary>Objects drawn last frame (a big mesh once for each of its pieces in view), for the log and tests.</summary>
    public int DrawnCount { get; private set; }
    public int CulledCount { get; private set; }
    /// <summary>Pieces of big meshes skipped by culling last frame.</summary>
    public int CulledChunks { get; private set; }
    /// <summary>Vertices sent last frame.</summary>
    public int DrawnVertices { get; private set; }
    public int DrawCalls { get; private set; }

    static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>World matrix (row vectors, left-handed) to raylib's column-vector matrix in the mirrored world.</summary>
    static Matrix4x4 ToGl(in Matrix4x4 m)
    {
        var r = m;
        r.M11 = -r.M11;
        r.M21 = -r.M21;
        r.M31 = -r.M31;
        r.M41 = -r.M41;
        return Matrix4x4.Transpose(r);
    }

    public void Draw(GameHost host, Camera cam, int width, int height, double realSeconds)
    {
        // The first tick of a scene moved everything from where the builder put it: nothing to draw in between.
        alpha = host.TicksSinceSceneLoad <= 1 ? 1f : host.Clock.Alpha;
        opaque.Clear();
        transparent.Clear();
        texts.Clear();
        light = null;
        CulledCount = 0;
        CulledChunks = 0;
        DrawnVertices = 0;
        DrawCalls = 0;
        SetupCulling(cam, width, height);

        var scene = host.SceneRoots;
        for (int i = 0; i < scene.Count; i++) Visit(scene[i], Matrix4x4.Identity, false);
        var persistent = host.PersistentRoots;
        for (int i = 0; i < persistent.Count; i++) Visit(persistent[i], Matrix4x4.Identity, false);

        var pos = camPos;
        var rot = camRotation;
        var cam3 = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + Vector3.Transform(Vector3.UnitZ, rot)),
            Up = Mirror(Vector3.Transform(Vector3.UnitY, rot)),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };

        Raylib.BeginMode3D(cam3);
        try
        {
            float aspect = height > 0 ? width / (float)height : 1f;
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam3.FovY * MathF.PI / 180f, aspect, near, far));
            SetFrameUniforms(cam3.Position, realSeconds);
            opaque.Sort(NearFirst);
            Material last = null;
            for (int i = 0; i < opaque.Count; i++) DrawOne(opaque[i], ref last, realSeconds);
            transparent.Sort(BackToFront);
            last = null;
            for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i], ref last, realSeconds);
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        DrawnCount = opaque.Count + transparent.Count;
    }

    void SetupCulling(Camera cam, int width, int height)
    {
        cam.Transform.GetDrawnWorld(alpha, out camPos, out camRotation);
        camInverse = Quaternion.Inverse(camRotation);
        near = MathF.Max(0.01f, cam.NearClip);
        far = MathF.Max(near + 0.1f, cam.FarClip);
        float halfV = Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f;
        float aspect = height > 0 ? width / (float)height : 1f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        cosV = MathF.Cos(halfV);
        sinV = MathF.Sin(halfV);
        cosH = MathF.Cos(halfH);
        sinH = MathF.Sin(halfH);
    }

    bool InView(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - camPos, camInverse);
        if (p.Z + radius < near || p.Z - radius > far) return false;
        if (p.Y * cosV - p.Z * sinV > radius || -p.Y * cosV - p.Z * sinV > radius) return false;
        if (p.X * cosH - p.Z * sinH > radius || -p.X * cosH - p.Z * sinH > radius) return false;
        return true;
    }

    void Visit(GameObject go, in Matrix4x4 parent, bool hasParent)
    {
        if (go == null || !go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        t.GetDrawnLocal(alpha, out var lp, out var lr, out var ls);
        var world = Matrix4x4.CreateScale(ls) * Matrix4x4.CreateFromQuaternion(lr) * Matrix4x4.CreateTranslation(lp);
        if (hasParent) world *= parent;

        if (light == null)
        {
            var dl = go.GetComponent<DirectionalLight>();
            if (dl != null && dl.Enabled) light = dl;
        }

        var mr = go.GetComponent<MeshRenderer>();
        if (mr != null && mr.Enabled && mr.Mesh != null && mr.Material != null) Collect(mr, world);

        var tm = go.GetComponent<TextMesh>();
        if (tm != null && tm.Enabled && !string.IsNullOrEmpty(tm.Text))
            texts.Add(new TextItem { Text = tm, Position = t.Position });

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, world, true);
    }

    void Collect(MeshRenderer mr, in Matrix4x4 world)
    {
        var gm = gpu.GetMesh(mr.Mesh);
        if (gm.IsEmpty) return;
        var centre = Vector3.Transform(gm.BoundsCenter, world);
        float radius = gm.BoundsRadius * MaxScale(world) + 0.01f;
        if (!InView(centre, radius))
        {
            CulledCount++;
            return;
        }
        if (mr.FarMesh != null)
        {
            var shown = mr.MeshAt(Vector3.Distance(centre, camPos) - radius);
            if (shown != mr.Mesh)
            {
                var far = gpu.GetMesh(shown);
                if (!far.IsEmpty) gm = far;
            }
        }
        var mat = mr.Material;
        bool seeThrough = mat.Shading == ShadingKind.Water || mat.Color.A < 0.995f;
        var chunks = gm.Chunks;
        if (chunks.Length == 1)
        {
            Add(mr, gm, world, 0, centre, radius, seeThrough);
            return;
        }
        // A big mesh's pieces are sorted on their own: by its centre, the floor under the camera came after the
        // ground it hides, which was shaded only to be painted over.
        float scale = MaxScale(world);
        var bounds = gm.ChunkBounds;
        for (int c = 0; c < chunks.Length; c++)
        {
            var b = bounds[c];
            var chunkCentre = Vector3.Transform(new Vector3(b.X, b.Y, b.Z), world);
            float chunkRadius = b.W * scale + 0.01f;
            if (!InView(chunkCentre, chunkRadius))
            {
                CulledChunks++;
                continue;
            }
            Add(mr, gm, world, c, chunkCentre, chunkRadius, seeThrough);
        }
    }

    void Add(MeshRenderer mr, GpuMesh gm, in Matrix4x4 world, int chunk, Vector3 centre, float radius, bool seeThrough)
    {
        var item = new DrawItem { Renderer = mr, Mesh = gm, World = world, Chunk = chunk };
        if (seeThrough)
        {
            // See-through things are drawn far to near, by their centres.
            item.Key = Vector3.DistanceSquared(centre, camPos);
            transparent.Add(item);
            return;
        }
        // Opaque things go near to far, by the nearest point of their bounds, so software GL's early depth test
        // skips the pixels they hide. The sky's centre is near the camera, so by distance it came first and was
        // shaded under the whole picture: it goes last.
        item.Key = mr.Backdrop ? float.MaxValue : MathF.Max(0f, Vector3.Distance(centre, camPos) - radius);
        opaque.Add(item);
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    void SetFrameUniforms(Vector3 glCamPos, double realSeconds)
    {
        Vector3 dir = DefaultLightDirection, col = Vector3.One, amb = new(0.45f, 0.5f, 0.6f), fog = new(0.75f, 0.9f, 1f);
        Vector2 fogRange = new(1e6f, 2e6f);
        if (light != null)
        {
            var d = light.Direction;
            dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : DefaultLightDirection;
            col = new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0, light.Intensity);
            amb = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            fog = new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B);
            fogRange = new Vector2(light.FogStart, MathF.Max(light.FogEnd, light.FogStart + 0.01f));
        }
        // Ripples only need a smooth clock; wrapping keeps float precision over long sessions.
        float time = (float)(realSeconds % 3600.0);
        shaders.SetFrame(Mirror(dir), col, amb, glCamPos, fog, fogRange, time);
    }

    unsafe void DrawOne(in DrawItem item, ref Material last, double realSeconds)
    {
        var mat = item.Renderer.Material;
        var tex = gpu.GetTexture(mat.MainTexture);
        if (mat != last)
        {
            last = mat;
            var program = shaders.For(mat);
            // Only an overlay's program reads the second texture; left bound, DrawMesh would bind it for every mesh.
            material.Maps[1].Texture = default;
            if (program.IsValid)
            {
                material.Shader = program.Shader;
                program.SetMaterial(Placement(mat, realSeconds), mat.Gloss);
                var overlay = mat.Overlay;
                if (program.HasOverlay && overlay != null)
                {
                    material.Maps[1].Texture = gpu.GetTexture(overlay.MainTexture);
                    var band = mat.OverlayBand;
                    float width = band.Y - band.X;
                    var c = overlay.Color;
                    program.SetOverlay(Placement(overlay, realSeconds), new Vector4(c.R, c.G, c.B, c.A), overlay.Gloss,
                        new Vector2(band.X, MathF.Abs(width) > 1e-6f ? 1f / width : 0f));
                }
            }
            else
            {
                material.Shader = defaultShader;
            }
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = Painter2D.ToRay(mat.Color);
        var chunk = item.Mesh.Chunks[item.Chunk];
        DrawnVertices += chunk.VertexCount;
        DrawCalls++;
        Raylib.DrawMesh(chunk, material, ToGl(item.World));
    }

    static float Wrap(double v) => (float)(v - Math.Floor(v));

    /// <summary>A material's texture scale and offset, its scroll carried on by the real clock.</summary>
    static Vector4 Placement(Material mat, double realSeconds)
    {
        var scroll = mat.TextureScroll;
        float ox = mat.TextureOffset.X + Wrap(scroll.X * realSeconds);
        float oy = mat.TextureOffset.Y + Wrap(scroll.Y * realSeconds);
        return new Vector4(mat.TextureScale.X, mat.TextureScale.Y, ox, oy);
    }

    /// <summary>The 3D texts found by the last <see cref="Draw"/>, as 2D labels at their projected points.</summary>
    public void DrawTexts(Camera cam, int screenHeight)
    {
        if (texts.Count == 0) return;
        // The current tick's camera, not the one drawn between ticks: the interface's markers are laid out from it.
        var labelCamPos = cam.Transform.Position;
        var labelCamInverse = Quaternion.Inverse(cam.Transform.Rotation);
        float tanHalf = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float aspect = screenHeight > 0 ? cam.Aspect : 1f;
        for (int i = 0; i < texts.Count; i++)
        {
            var item = texts[i];
            item.Local = Vector3.Transform(item.Position - labelCamPos, labelCamInverse);
            item.Distance = item.Local.Z;
            texts[i] = item;
        }
        texts.Sort(FarFirst);
        for (int i = 0; i < texts.Count; i++)
        {
            var item = texts[i];
            if (item.Distance <= near) continue;
            // Projected from the current tick, like the name markers of the interface that sit on these labels.
            float screenWidth = screenHeight * aspect;
            var sp = new Vector2(
                (item.Local.X / (item.Distance * tanHalf * aspect) + 1f) * 0.5f * screenWidth,
                (item.Local.Y / (item.Distance * tanHalf) + 1f) * 0.5f * screenHeight);
            var tm = item.Text;
            float size = tm.CharacterSize * screenHeight / (2f * item.Distance * tanHalf);
            // Far labels stay legible and near ones never crowd the screen.
            size = Math.Clamp(size, 14f, Math.Clamp(screenHeight * 0.045f, 20f, 64f));
            if (tm.FontSize > 0) size = tm.FontSize * Canvas.ScaleFor(screenHeight * cam.Aspect, screenHeight);
            var xf = new Xform2D(sp.X, screenHeight - sp.Y);
            float width = text.MeasureLines(tm.Text, size, out int lines);
            float height = TextPainter.BlockHeight(lines, size);
            if (tm.BackgroundColor.A > 0)
            {
                float ph = height + size * 0.35f;
                painter.Fill(xf, width + size * 0.9f, ph, ph * 0.5f, Painter2D.ToRay(tm.BackgroundColor), Painter2D.ToRay(tm.BackgroundColor));
            }
            text.DrawBlock(tm.Text, xf, width, height, size, TextAlign.Center, Painter2D.ToRay(tm.Color), size * 0.08f, Painter2D.ToRay(tm.OutlineColor));
        }
    }

    public unsafe void Dispose()
    {
        if (material.Maps != null) Raylib.MemFree(material.Maps);
        material = default;
    }
}

