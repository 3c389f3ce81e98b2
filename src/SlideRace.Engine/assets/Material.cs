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
    /// <summary>
    /// A see-through layer shaded over this surface in the same pass (running water on a floor), or none: one pass
    /// instead of a second surface blended on top. Its texture scale, offset, scroll, colour and gloss apply.
    /// </summary>
    public Material? Overlay { get; set; }
    /// <summary>
    /// The band of this surface's texture u that the overlay covers, from X to Y; the overlay's own u runs 0 to 1
    /// across it and its v is this surface's v.
    /// </summary>
    public Vector2 OverlayBand { get; set; }
}
