using System.Numerics;

namespace SlideRace.Engine;

/// <summary>A camera: perspective with a vertical field of view; the window draws through the active one with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Drawing priority: the active camera with the highest depth is the one shown.</summary>
    public float Depth { get; set; }
    /// <summary>Colour behind everything (the sky's horizon colour, usually).</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex(0x87CEEB);

    int ScreenWidth => Host?.ScreenWidth ?? 1080;
    int ScreenHeight => Host?.ScreenHeight ?? 1920;

    public float Aspect => ScreenHeight > 0 ? ScreenWidth / (float)ScreenHeight : 1f;

    /// <summary>A world point in the camera's own frame: x to its right, y up, z forward.</summary>
    public Vector3 WorldToCameraLocal(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>World → viewport: x and y 0..1 across the view from the bottom left, z the distance in front (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraLocal(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
        float nx = p.X / (z * tan * Aspect);
        float ny = p.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, p.Z);
    }

    /// <summary>Viewport → screen pixels (origin bottom left); z passes through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
}
