using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Rivals;

/// <summary>
/// Fades a rival as it comes close to the camera, so a rider passing the chase camera does not fill the screen:
/// fully drawn beyond <see cref="ClearMetres"/>, faintest at <see cref="FaintMetres"/> and nearer.
/// </summary>
public sealed class CloseFade : Component, ILateFrameStep
{
    public float ClearMetres = 12f;
    public float FaintMetres = 5f;
    public float FaintestAlpha = 0.2f;

    /// <summary>How much of the rider is drawn in this tick, 0 to 1.</summary>
    public float Opacity { get; private set; } = 1f;

    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Color[] baseColours = Array.Empty<Color>();

    public override void Start()
    {
        var found = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        renderers = found.Where(r => r.Material != null).ToArray();
        baseColours = renderers.Select(r => r.Material.Color).ToArray();
    }

    public void LateUpdate()
    {
        var cam = Host.MainCamera;
        if (cam == null) return;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        float k = Math.Clamp((d - FaintMetres) / MathF.Max(0.01f, ClearMetres - FaintMetres), 0f, 1f);
        float opacity = FaintestAlpha + (1f - FaintestAlpha) * k;
        if (opacity == Opacity) return;
        Opacity = opacity;
        for (int i = 0; i < renderers.Length; i++)
        {
            var c = baseColours[i];
            // Fully drawn gives back the very colour the rider was built with, so it leaves the see-through pass.
            renderers[i].Material.Color = opacity >= 1f ? c : c with { A = c.A * opacity };
        }
    }
}
