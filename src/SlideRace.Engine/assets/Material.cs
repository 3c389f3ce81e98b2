using System.Numerics;

namespace SlideRace.Engine;

/// <summary>How a surface is shaded.</summary>
public enum ShadingKind
{
    /// <summary>Lit by the scene's directional light and ambient.</summary>
    Lit,
    /// <summary>Shown at its own colour, for sky, glow and effects.</summary>
    Unlit,
    /// <summary>Lit, with moving ripples and a glossy highlight.</summary>
    Water,
}

/// <summary>A shared surface description: colour, texture and how it is shaded.</summary>
public sealed class Material
{
    public Material(string name = "") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>The main texture; none draws the plain colour.</summary>
    public Picture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Texture scroll in UV units per second of real time, for running water.</summary>
    public Vector2 TextureScroll { get; set; }
    public ShadingKind Shading { get; set; } = ShadingKind.Lit;
    /// <summary>Glossiness of the highlight, 0 for matte.</summary>
    public float Gloss { get; set; }
    /// <summary>Draw both faces of each triangle.</summary>
    public bool DoubleSided { get; set; }
}
