using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Draws one frame of the game into the window: the 3D scene through the render camera, the 3D labels, the UI
/// canvases, then the advertisements on top. Call between BeginDrawing and EndDrawing, after InitWindow.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    static readonly Raylib_cs.Color Sky = new(135, 206, 235, 255);

    readonly ILog log;
    readonly GpuCache gpu;
    readonly SceneShaders shaders;
    readonly UiShader uiShader;
    readonly Fonts fonts;
    readonly Painter2D painter;
    readonly TextPainter text;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AdRenderer ads;
    readonly SceneTarget target = new();
    readonly AdaptiveResolution resolution;
    int errors;
    bool firstDrawn;
    bool disposed;

    /// <summary>Loads the shaders and fonts; the window must already be open.</summary>
    /// <param name="softwareGl">Whether the GL rasterises on the CPU, where the scene's resolution adapts from the start.</param>
    public DesktopRenderer(ILog log, bool softwareGl = false)
    {
        this.log = log ?? new MemoryLog();
        gpu = new GpuCache(this.log);
        shaders = new SceneShaders(this.log);
        uiShader = new UiShader();
        if (!uiShader.IsValid) this.log.Error("interface shader failed to build; text falls back to raylib's default shader");
        fonts = new Fonts(this.log, oneChannel: uiShader.IsValid);
        painter = new Painter2D();
        text = new TextPainter(fonts);
        scene = new SceneRenderer(gpu, shaders, text, painter);
        ui = new UiRenderer(gpu, painter, text, uiShader);
        ads = new AdRenderer(painter, text);
        resolution = new AdaptiveResolution(this.log, softwareGl);
    }

    /// <summary>The share of the window's resolution the 3D scene was last drawn at.</summary>
    public float SceneScale => resolution.Scale;

    /// <summary>
    /// False while frames are drawn below the full rate because little moves: their cost then says nothing about
    /// the room a full-rate frame has, so the scene's resolution does not adapt to them.
    /// </summary>
    public bool AtFullRate { get; set; } = true;
    /// <summary>Draw calls of the last frame's 3D scene.</summary>
    public int LastDrawCalls => scene.DrawCalls;
    /// <summary>Vertices sent by the last frame's 3D scene.</summary>
    public int LastDrawnVertices => scene.DrawnVertices;
    /// <summary>A line on what the GPU holds and how often it was filled, for the log.</summary>
    public string Describe() => $"{scene.DrawnCount} drawn ({scene.DrawnVertices} vertices, {scene.DrawCalls} calls), {scene.CulledCount} culled (and {scene.CulledChunks} pieces), {gpu.MeshCount} meshes ({gpu.MeshUploads} uploads), {gpu.TextureCount} textures ({gpu.TextureUploads} uploads), {ui.LayerRedraws} interface layers drawn";

    /// <summary>Readies the scene's meshes for the GPU on all cores, between frames, so the next frame only uploads them.</summary>
    public void PrepareMeshes(GameHost host) => gpu.Prepare(host);

    /// <summary>Clears, draws the scene, the UI and the advertisements for the host's current state.</summary>
    public void Draw(GameHost host)
    {
        if (disposed || host == null) return;
        int width = host.ScreenWidth > 0 ? host.ScreenWidth : Raylib.GetScreenWidth();
        int height = host.ScreenHeight > 0 ? host.ScreenHeight : Raylib.GetScreenHeight();
        double now = host.Time.RealTimeSeconds;
        Camera cam = null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool offscreen = false;
        try
        {
            // Under a full-screen advertisement the scene would be drawn only to be painted over.
            cam = AdRenderer.CoversScreen(host) ? null : host.RenderCamera;
            float scale = resolution.Scale;
            if (cam != null && scale < 1f)
            {
                target.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scale);
                offscreen = target.IsReady;
                if (!offscreen) Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(cam != null ? Painter2D.ToRay(cam.BackgroundColor.WithAlpha(1f)) : Sky);
            if (cam != null) scene.Draw(host, cam, width, height, now);
        }
        catch (Exception ex)
        {
            Report("scene", ex);
        }
        if (offscreen)
        {
            try
            {
                target.End(width, height, uiShader);
            }
            catch (Exception ex)
            {
                Report("scene picture", ex);
            }
        }

        // Flat drawing: shapes come in either winding, so culling is off until the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (uiShader.IsValid) Raylib.BeginShaderMode(uiShader.Shader);
        try
        {
            if (cam != null) scene.DrawTexts(cam, height);
            ui.Draw(host, width, height, now);
        }
        catch (Exception ex)
        {
            Report("interface", ex);
        }
        try
        {
            ads.Draw(host, width, height, now);
        }
        catch (Exception ex)
        {
            Report("advertisement", ex);
        }
        Rlgl.DrawRenderBatchActive();
        if (uiShader.IsValid) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        if (AtFullRate) resolution.EndFrame(started, now);
        if (!firstDrawn)
        {
            firstDrawn = true;
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame of the game drawn {StartClock.Seconds:0.00} s after the start"));
        }
        try
        {
            gpu.EndFrame(host, now);
        }
        catch (Exception ex)
        {
            Report("GPU sweep", ex);
        }
    }

    /// <summary>The window layer's card over everything (the world held while the window was away).</summary>
    public void DrawCard(string line)
    {
        if (disposed) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        try
        {
            if (uiShader.IsValid) Raylib.BeginShaderMode(uiShader.Shader);
            Rlgl.DisableBackfaceCulling();
            var dim = new Raylib_cs.Color(4, 16, 40, 170);
            painter.Rect(0, 0, width, height, dim, dim);
            float unit = MathF.Min(width, height * 0.75f);
            float w = unit * 0.86f, h = MathF.Max(60f, unit * 0.3f);
            var xf = new Xform2D(width * 0.5f, height * 0.5f);
            painter.Shadow(xf.Offset(0, h * 0.05f), w, h, h * 0.3f, h * 0.12f, new Raylib_cs.Color(0, 0, 0, 90));
            painter.Fill(xf, w, h, h * 0.3f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(226, 243, 255, 255));
            float size = text.FitSize(line, MathF.Max(16f, h * 0.24f), w * 0.86f, h * 0.6f);
            text.DrawBlock(line, xf, w * 0.86f, h * 0.6f, size, TextAlign.Center, new Raylib_cs.Color(20, 40, 80, 255), 0, default);
            Rlgl.DrawRenderBatchActive();
            if (uiShader.IsValid) Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
        }
        catch (Exception ex)
        {
            Report("continue card", ex);
        }
    }

    void Report(string part, Exception ex)
    {
        errors++;
        // A fault that repeats every frame would flood the log: the first few, then one in a few hundred.
        if (errors <= 5 || errors % 600 == 0)
            log.Error($"drawing the {part} failed ({errors}): {ex.GetType().Name}: {ex.Message}");
        try
        {
            Raylib.EndScissorMode();
        }
        catch
        {
            // Nothing more to restore.
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene.Dispose();
        ui.Dispose();
        target.Dispose();
        fonts.Dispose();
        shaders.Dispose();
        uiShader.Dispose();
        gpu.Dispose();
    }
}
