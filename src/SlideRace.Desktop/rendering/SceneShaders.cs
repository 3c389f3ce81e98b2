using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The scene's programs, one per kind of surface and, but for the floor, a plain one for surfaces without a picture,
/// built once when the renderer starts.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    // Below this a highlight would not show, so the surface takes the cheaper matte program.
    const float MatteGloss = 0.001f;

    readonly SceneShader[] programs;

    public SceneShaders(ILog log)
    {
        var kinds = Enum.GetValues<SurfaceKind>();
        programs = new SceneShader[kinds.Length * 2];
        foreach (var kind in kinds)
        {
            for (int plain = 0; plain < 2; plain++)
            {
                if (plain == 1 && kind == SurfaceKind.Floor) continue;
                var program = new SceneShader(kind, plain == 1);
                if (!program.IsValid) log.Error($"the {(plain == 1 ? "plain " : "")}{kind.ToString().ToLowerInvariant()} scene shader failed to build; those surfaces draw with raylib's default shader");
                programs[(int)kind * 2 + plain] = program;
            }
        }
    }

    /// <summary>The program a material draws with.</summary>
    public SceneShader For(Material material)
    {
        var kind = KindOf(material);
        // The floor always has its picture; without one it is drawn plain white, as the white texture gave.
        bool plain = material.MainTexture == null && kind != SurfaceKind.Floor;
        return programs[(int)kind * 2 + (plain ? 1 : 0)];
    }

    /// <summary>The kind of surface a material draws as.</summary>
    public static SurfaceKind KindOf(Material material) => material.Shading switch
    {
        ShadingKind.Unlit => SurfaceKind.Unlit,
        ShadingKind.Water => SurfaceKind.Water,
        _ when material.Overlay != null => SurfaceKind.Floor,
        // A two-sided matte surface is lit per pixel, where the side facing the camera is known: no highlight at gloss 0.
        _ => material.Gloss > MatteGloss || material.DoubleSided ? SurfaceKind.Gloss : SurfaceKind.Lit,
    };

    /// <summary>Sets the frame's light, camera and fog on every program.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange, float time)
    {
        foreach (var program in programs)
            if (program != null && program.IsValid) program.SetFrame(lightDir, lightColor, ambient, viewPos, fogColor, fogRange, time);
    }

    public void Dispose()
    {
        foreach (var program in programs) program?.Dispose();
    }
}
