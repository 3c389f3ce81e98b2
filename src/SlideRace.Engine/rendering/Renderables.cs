using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>A simpler shape of the same thing, drawn instead of <see cref="Mesh"/> when the camera is far from it; none by default.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>How far the camera must be from the nearest point of the mesh's bounding sphere for <see cref="FarMesh"/> to be drawn.</summary>
    public float FarDistance { get; set; }

    /// <summary>Behind everything else (the sky): drawn after the other solid things, so the pixels they cover are never shaded for it.</summary>
    public bool Backdrop { get; set; }

    /// <summary>The mesh to draw with the camera this far from the nearest point of the mesh's bounding sphere.</summary>
    public Mesh? MeshAt(float distance) => FarMesh != null && distance > FarDistance ? FarMesh : Mesh;
}

/// <summary>Text placed in the 3D world, turned toward the camera.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);
    /// <summary>Backdrop behind the text; clear for none.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;
    /// <summary>
    /// Letter height on screen in the interface's reference pixels (scaled with the screen as a canvas is), whatever
    /// the distance; 0 sizes the text by its distance.
    /// </summary>
    public float FontSize { get; set; }
}

/// <summary>The scene's sun: a directional light along its object's forward axis, with the ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    /// <summary>Distance fog colour and range, for depth; a far start turns it off.</summary>
    public Color FogColor { get; set; } = Color.FromHex(0xBFE6FF);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;

    public Vector3 Direction => Transform.Forward;
}
