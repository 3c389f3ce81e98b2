using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>One scene program: sun with a soft wrap, sky/ground ambient, texture × colour × vertex colour, fog, and the kind's own extras.</summary>
internal sealed class SceneShader : IDisposable
{
    readonly int locUv, locToLight, locLightColor, locSky, locGround, locViewPos, locFogColor, locFogRange, locGloss, locTime;
    readonly int locOverlayUv, locOverlayColor, locOverlayGloss, locOverlayBand;

    public SceneShader(SurfaceKind kind, bool plain = false)
    {
        Kind = kind;
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.VertexOf(kind), ShaderSource.Fragment(kind, plain));
        locUv = Raylib.GetShaderLocation(Shader, "uvTransform");
        locToLight = Raylib.GetShaderLocation(Shader, "toLight");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locSky = Raylib.GetShaderLocation(Shader, "skyAmbient");
        locGround = Raylib.GetShaderLocation(Shader, "groundAmbient");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locGloss = Raylib.GetShaderLocation(Shader, "gloss");
        locTime = Raylib.GetShaderLocation(Shader, "time");
        locOverlayUv = Raylib.GetShaderLocation(Shader, "overlayUv");
        locOverlayColor = Raylib.GetShaderLocation(Shader, "overlayColor");
        locOverlayGloss = Raylib.GetShaderLocation(Shader, "overlayGloss");
        locOverlayBand = Raylib.GetShaderLocation(Shader, "overlayBand");
    }

    /// <summary>Whether the program shades an overlay in the surface's pass, from the material's second texture.</summary>
    public bool HasOverlay => Kind == SurfaceKind.Floor;

    public SurfaceKind Kind { get; }

    public Shader Shader;

    /// <summary>True when the driver compiled and linked the program.</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Per-frame light, camera and fog; the direction is the way the light travels, in the mirrored world.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange, float time)
    {
        if (Kind == SurfaceKind.Unlit) return;
        float len = lightDir.Length();
        var toLight = len > 1e-6f ? -lightDir / len : Vector3.UnitY;
        // Sky light from above is a touch cooler, bounce light from the ground warmer and dimmer.
        var sky = ambient * new Vector3(0.85f, 0.88f, 0.95f);
        var ground = ambient * new Vector3(0.62f, 0.56f, 0.5f);
        var fog = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
        Raylib.SetShaderValue(Shader, locToLight, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, lightColor * 0.72f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogRange, fog, ShaderUniformDataType.Vec2);
        if (Kind == SurfaceKind.Water || Kind == SurfaceKind.Floor) Raylib.SetShaderValue(Shader, locTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>Per-material texture placement and highlight; the program must be the one in use.</summary>
    public void SetMaterial(Vector4 uvTransform, float gloss)
    {
        Raylib.SetShaderValue(Shader, locUv, uvTransform, ShaderUniformDataType.Vec4);
        if (Kind != SurfaceKind.Unlit && Kind != SurfaceKind.Lit) Raylib.SetShaderValue(Shader, locGloss, gloss, ShaderUniformDataType.Float);
    }

    /// <summary>The overlay's texture placement, colour, gloss and band (its start and 1 / its width in the surface's u).</summary>
    public void SetOverlay(Vector4 uvTransform, Vector4 color, float gloss, Vector2 band)
    {
        if (!HasOverlay) return;
        Raylib.SetShaderValue(Shader, locOverlayUv, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locOverlayColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locOverlayGloss, gloss, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locOverlayBand, band, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
