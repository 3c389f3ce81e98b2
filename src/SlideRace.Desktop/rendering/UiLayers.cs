using System.Numerics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Keeps a picture of each interface canvas that holds still, so a frame lays down one texture instead of shading
/// every shape and letter again. A canvas whose drawing changed since the last frame (a moving name marker, a
/// pulsing count) is drawn straight to the window; once it has held still for a frame it is drawn once into its
/// layer and the layer is reused until its signature changes. Layers hold premultiplied colour, so translucent
/// shapes blend over the scene as they did when drawn directly.
/// </summary>
internal sealed class UiLayers : IDisposable
{
    sealed class Layer
    {
        public RenderTexture2D Target;
        public int LastSignature;
        // The signature the picture shows; valid only while Drawn.
        public int DrawnSignature;
        public bool Drawn;
        public long LastFrame;
        // Frames in a row the canvas changed: one that keeps moving (the name markers) gives its picture back.
        public int Changing;
    }

    // A canvas not drawn for this many frames gives its layer back.
    const long StaleFrames = 180;
    // A canvas that changed in this many frames in a row gives its picture back: 2 MB at 540 × 960.
    const int MovingFrames = 60;

    readonly Dictionary<Canvas, Layer> layers = new(ReferenceEqualityComparer.Instance);
    readonly List<Canvas> stale = new();
    long frame;

    /// <summary>Layers made since the start, for the log and tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts a frame of interface drawing; frees the layers of canvases gone from the screen.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var pair in layers)
            if (frame - pair.Value.LastFrame > StaleFrames || pair.Key.GameObject == null || pair.Key.GameObject.IsDestroyed) stale.Add(pair.Key);
        foreach (var canvas in stale)
        {
            if (layers.Remove(canvas, out var layer)) Release(layer);
        }
        stale.Clear();
    }

    /// <summary>
    /// Draws a canvas through its layer when it held still, else straight with <paramref name="draw"/>; the UI shader
    /// must be the one in use, in the window's 2D mode.
    /// </summary>
    public void Draw(Canvas canvas, int signature, List<(float Top, float Bottom)> rows, int width, int height, Action<Canvas> draw)
    {
        // Nothing on it (a notice board at rest): no picture to keep and nothing to lay down.
        if (rows.Count == 0)
        {
            draw(canvas);
            return;
        }
        if (!layers.TryGetValue(canvas, out var layer))
        {
            layer = new Layer { LastSignature = signature ^ 1 };
            layers[canvas] = layer;
        }
        layer.LastFrame = frame;
        bool still = signature == layer.LastSignature;
        layer.LastSignature = signature;
        if (!still)
        {
            layer.Drawn = false;
            if (++layer.Changing == MovingFrames) Release(layer);
            draw(canvas);
            return;
        }
        layer.Changing = 0;
        if (!layer.Drawn || layer.DrawnSignature != signature || layer.Target.Texture.Width != width || layer.Target.Texture.Height != height)
        {
            if (!Render(layer, canvas, width, height, draw))
            {
                draw(canvas);
                return;
            }
            layer.Drawn = true;
            layer.DrawnSignature = signature;
            Redraws++;
        }
        Composite(layer, rows, width, height);
    }

    static bool Render(Layer layer, Canvas canvas, int width, int height, Action<Canvas> draw)
    {
        if (layer.Target.Id == 0 || layer.Target.Texture.Width != width || layer.Target.Texture.Height != height)
        {
            Release(layer);
            layer.Target = ColourTarget(width, height);
            if (layer.Target.Id == 0) return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(layer.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the window; coverage adds up, so the layer holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            draw(canvas);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
        return true;
    }

    /// <summary>A render target with a colour picture and no depth buffer: flat drawing never tests depth.</summary>
    static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture != 0 && Rlgl.FramebufferComplete(fbo)) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Lays the layer's bands over the window: only the rows the canvas draws on.</summary>
    static void Composite(Layer layer, List<(float Top, float Bottom)> rows, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < rows.Count; i++)
        {
            float top = MathF.Max(0f, MathF.Floor(rows[i].Top));
            float bottom = MathF.Min(height, MathF.Ceiling(rows[i].Bottom));
            if (bottom <= top) continue;
            // Render targets are stored bottom row first: a negative height reads them upright.
            var source = new Rectangle(0, height - bottom, width, -(bottom - top));
            Raylib.DrawTexturePro(layer.Target.Texture, source, new Rectangle(0, top, width, bottom - top), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    static void Release(Layer layer)
    {
        if (layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
        layer.Target = default;
        layer.Drawn = false;
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) Release(layer);
        layers.Clear();
    }
}
