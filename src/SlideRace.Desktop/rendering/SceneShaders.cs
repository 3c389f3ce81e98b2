using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>The scene's programs, one per kind of surface, built once when the renderer starts.</summary>
internal sealed class SceneShaders : IDisposable
{
    // Below this a highlight would not show, so the surface takes the cheaper matte program.
    const float MatteGloss = 0.001f;

    readonly SceneShader[] programs;

    public SceneShaders(ILog log)
    {
        var kinds = Enum.GetValues<SurfaceKind>();
        programs = new SceneShader[kinds.Length];
        foreach (var kind in kinds)
        {
            var program = new SceneShader(kind);
            if (!program.IsValid) log.Error($"the {kind.ToString().ToLowerInvariant()} scene shader failed to build; those surfaces draw with raylib's default shader");
            programs[(int)kind] = program;
        }
    }

    /// <summary>The kind of surface a material draws as.</summary>
    public static SurfaceKind KindOf(Material material) => material.Shading switch
    {
        ShadingKind.Unlit => SurfaceKind.Unlit,
        ShadingKind.Water => SurfaceKind.Water,
        _ when material.Overlay != null => SurfaceKind.Floor,
        _ => material.Gloss > MatteGloss ? SurfaceKind.Gloss : SurfaceKind.Lit,
    };

    public SceneShader this[SurfaceKind kind] => programs[(int)kind];

    /// <summary>Sets the frame's light, camera and fog on every program.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange, float time)
    {
        foreach (var program in programs)
            if (program.IsValid) program.SetFrame(lightDir, lightColor, ambient, viewPos, fogColor, fogRange, time);
    }

    public void Dispose()
    {
        foreach (var program in programs) program.Dispose();
    }
}
