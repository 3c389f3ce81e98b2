using System.Numerics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Draws parts <c>from</c> to <c>to</c> (not included) of a canvas, as <see cref="UiSignature"/> numbers them.</summary>
internal delegate void DrawParts(Canvas canvas, int from, int to);

/// <summary>
/// Keeps pictures of the interface canvases' parts that hold still, so a frame lays down a texture instead of shading
/// every shape and letter again. The parts that changed since the last frame (a pulsing coin, a moving name marker)
/// are drawn straight to the window, in their place in the canvas's order: the still parts under them come from one
/// picture, the still parts over them from another. A picture is drawn once its parts have held still for a frame
/// and is reused until they change. Pictures hold premultiplied colour, so translucent shapes blend over the scene as
/// they did when drawn directly.
/// </summary>
internal sealed class UiLayers : IDisposable
{
    sealed class Layer
    {
        public RenderTexture2D Target;
        // The window row the picture's first row shows: a picture holds only the rows from its top band to its bottom one.
        public int Top;
        public int LastSignature;
        // The signature the picture shows; valid only while Drawn.
        public int DrawnSignature;
        public bool Drawn;
        // Frames in a row the parts changed: a picture whose parts keep moving gives its texture back.
        public int Changing;
    }

    sealed class CanvasLayers
    {
        public readonly Layer Under = new() { LastSignature = 1 };
        public readonly Layer Over = new() { LastSignature = 1 };
        public int[] Hashes = Array.Empty<int>();
        public int PartCount = -1;
        public long LastFrame;
    }

    // A canvas not drawn for this many frames gives its pictures back.
    const long StaleFrames = 180;
    // A picture whose parts changed in this many frames in a row gives its texture back: 2 MB at 540 × 960.
    const int MovingFrames = 60;

    readonly Dictionary<Canvas, CanvasLayers> layers = new(ReferenceEqualityComparer.Instance);
    readonly UiShader programs;
    readonly List<Canvas> stale = new();
    readonly List<(float Top, float Bottom)> bands = new();
    long frame;

    public UiLayers(UiShader programs) => this.programs = programs;

    /// <summary>
    /// While a picture is drawn, the window row its first row shows (0 otherwise): a clip set in window rows is moved
    /// up by it.
    /// </summary>
    public int DrawingTop { get; private set; }

    /// <summary>Pictures made since the start, for the log and tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts a frame of interface drawing; frees the pictures of canvases gone from the screen.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var pair in layers)
            if (frame - pair.Value.LastFrame > StaleFrames || pair.Key.GameObject == null || pair.Key.GameObject.IsDestroyed) stale.Add(pair.Key);
        foreach (var canvas in stale)
        {
            if (layers.Remove(canvas, out var kept))
            {
                Release(kept.Under);
                Release(kept.Over);
            }
        }
        stale.Clear();
    }

    /// <summary>
    /// Draws a canvas: the still parts under the first changed one and over the last through their pictures, the
    /// rest straight with <paramref name="draw"/>. The UI shader must be the one in use, in the window's 2D mode.
    /// </summary>
    public void Draw(Canvas canvas, List<UiPart> parts, List<(float Top, float Bottom)> rows, int width, int height, DrawParts draw)
    {
        int count = parts.Count;
        if (!layers.TryGetValue(canvas, out var kept))
        {
            kept = new CanvasLayers();
            layers[canvas] = kept;
        }
        kept.LastFrame = frame;
        if (kept.Hashes.Length < count) Array.Resize(ref kept.Hashes, Math.Max(count, kept.Hashes.Length * 2));
        // The parts that changed since the last frame, from the first to the last; a new set of parts changed whole.
        int first = count, last = -1;
        for (int i = 0; i < count; i++)
        {
            if (kept.PartCount == count && kept.Hashes[i] == parts[i].Hash) continue;
            if (first == count) first = i;
            last = i;
        }
        kept.PartCount = count;
        for (int i = 0; i < count; i++) kept.Hashes[i] = parts[i].Hash;

        Through(kept.Under, canvas, parts, rows, 0, first, width, height, draw);
        if (last >= first) draw(canvas, first, last + 1);
        Through(kept.Over, canvas, parts, rows, Math.Max(first, last + 1), count, width, height, draw);
    }

    /// <summary>Parts <paramref name="from"/> to <paramref name="to"/> through a picture once they held still for a frame.</summary>
    void Through(Layer layer, Canvas canvas, List<UiPart> parts, List<(float Top, float Bottom)> rows, int from, int to, int width, int height, DrawParts draw)
    {
        var signature = new HashCode();
        signature.Add(from);
        signature.Add(to);
        bands.Clear();
        for (int i = from; i < to; i++)
        {
            var part = parts[i];
            signature.Add(part.Hash);
            for (int r = 0; r < part.RowCount; r++) bands.Add(rows[part.FirstRow + r]);
        }
        int hash = signature.ToHashCode();
        bool still = hash == layer.LastSignature;
        layer.LastSignature = hash;
        if (to <= from) return;
        // Nothing on them (a notice board at rest): no picture to keep and nothing to lay down.
        if (bands.Count == 0)
        {
            draw(canvas, from, to);
            return;
        }
        if (!still)
        {
            layer.Drawn = false;
            if (++layer.Changing == MovingFrames) Release(layer);
            draw(canvas, from, to);
            return;
        }
        layer.Changing = 0;
        UiSignature.Merge(bands);
        // Only the rows from the first band to the last: a top bar's picture is a strip, not the whole window.
        int top = Math.Clamp((int)MathF.Floor(bands[0].Top), 0, height - 1);
        int bottom = Math.Clamp((int)MathF.Ceiling(bands[^1].Bottom), top + 1, height);
        if (!layer.Drawn || layer.DrawnSignature != hash || layer.Top != top || layer.Target.Texture.Width != width || layer.Target.Texture.Height != bottom - top)
        {
            if (!Render(layer, canvas, from, to, width, top, bottom, draw))
            {
                draw(canvas, from, to);
                return;
            }
            layer.Drawn = true;
            layer.DrawnSignature = hash;
            Redraws++;
        }
        Composite(layer, bands, width, height);
    }

    bool Render(Layer layer, Canvas canvas, int from, int to, int width, int top, int bottom, DrawParts draw)
    {
        int rows = bottom - top;
        if (layer.Target.Id == 0 || layer.Target.Texture.Width != width || layer.Target.Texture.Height != rows)
        {
            Release(layer);
            layer.Target = ColourTarget(width, rows);
            if (layer.Target.Id == 0) return false;
        }
        layer.Top = top;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(layer.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The parts are laid out in window rows: the picture's first row is the window's row top.
        Rlgl.PushMatrix();
        Rlgl.Translatef(0, -top, 0);
        DrawingTop = top;
        // Colour blends as on the window; coverage adds up, so the layer holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            draw(canvas, from, to);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            DrawingTop = 0;
            Rlgl.PopMatrix();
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
    void Composite(Layer layer, List<(float Top, float Bottom)> rows, int width, int height)
    {
        programs.BeginCopy();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        int pictureRows = layer.Target.Texture.Height;
        for (int i = 0; i < rows.Count; i++)
        {
            float top = MathF.Max(layer.Top, MathF.Floor(rows[i].Top));
            float bottom = MathF.Min(layer.Top + pictureRows, MathF.Ceiling(rows[i].Bottom));
            if (bottom <= top) continue;
            // Render targets are stored bottom row first: a negative height reads them upright.
            var source = new Rectangle(0, pictureRows - (bottom - layer.Top), width, -(bottom - top));
            Raylib.DrawTexturePro(layer.Target.Texture, source, new Rectangle(0, top, width, bottom - top), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        programs.EndCopy(toInterface: true);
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
        foreach (var kept in layers.Values)
        {
            Release(kept.Under);
            Release(kept.Over);
        }
        layers.Clear();
    }
}
