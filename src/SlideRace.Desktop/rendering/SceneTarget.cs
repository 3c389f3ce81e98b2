using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// An off-screen picture for the 3D scene at a share of the window's resolution, stretched over the window
/// afterwards; the interface is then drawn at full resolution on top. Made at the drawn size: a target at the
/// window's size drawn into a corner was cleared whole every frame, four times the pixels at half scale.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    RenderTexture2D target;
    int drawWidth, drawHeight;

    /// <summary>Starts drawing into the target at the given scale of the window's drawing size.</summary>
    public void Begin(int windowWidth, int windowHeight, float scale)
    {
        drawWidth = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        drawHeight = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (target.Id == 0 || target.Texture.Width != drawWidth || target.Texture.Height != drawHeight)
        {
            Release();
            target = Raylib.LoadRenderTexture(drawWidth, drawHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>True when the target could be made (a driver without framebuffer objects draws straight to the window).</summary>
    public bool IsReady => target.Id != 0;

    /// <summary>Ends drawing into the target and stretches the drawn corner over the window.</summary>
    public void End(int windowWidth, int windowHeight, UiShader programs)
    {
        Raylib.EndTextureMode();
        // Render targets are stored bottom row first: a negative height reads the corner upright.
        var source = new Rectangle(0, 0, drawWidth, -drawHeight);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Rlgl.DisableDepthTest();
        // The picture covers the window: blending it over the old contents would only cost a read per pixel.
        programs.BeginCopy();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        programs.EndCopy(toInterface: false);
        Rlgl.EnableColorBlend();
    }

    void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
