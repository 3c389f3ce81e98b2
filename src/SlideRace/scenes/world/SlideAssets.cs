using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.Scenes.Content;

namespace SlideRace.Scenes.World;

/// <summary>
/// The world's shared assets, made once per run: the two slide materials and eight slide textures the race controller
/// swaps between, the scenery textures and materials, and a cache of the meshes every build of the world reuses
/// (kept on disk between runs too, when a mesh cache is handed in).
/// </summary>
public sealed class SlideAssets
{
    readonly Dictionary<string, object> cache = new();
    readonly object gate = new();

    public SlideAssets(PictureCache cache = null, MeshCache meshes = null)
    {
        cache ??= PictureCache.None;
        MeshCache = meshes ?? MeshCache.None;
        Slidetex = cache.Get("slide", () => SlideTextures.MakeAll());
        var scenery = cache.Get("scenery", () =>
        {
            var painters = new Func<Picture>[SceneryTextures.Count];
            painters[SceneryTextures.Water] = () => EnvironmentTextures.Water();
            painters[SceneryTextures.Sky] = () =>
            {
                var sky = EnvironmentTextures.Sky(512, 256, Color.FromHex(0x2E8BEA), Color.FromHex(0xCFEFFF));
                // The dome wraps the picture round twice.
                sky.Repeat = true;
                return sky;
            };
            painters[SceneryTextures.Sand] = () => EnvironmentTextures.Sand();
            painters[SceneryTextures.Grass] = () => EnvironmentTextures.Grass();
            painters[SceneryTextures.Tiles] = () => EnvironmentTextures.Tiles();
            painters[SceneryTextures.Wood] = () => EnvironmentTextures.Wood();
            painters[SceneryTextures.CoinFace] = () => EnvironmentTextures.CoinFace();
            painters[SceneryTextures.BoostIcon] = () => EnvironmentTextures.BoostIcon();
            painters[SceneryTextures.HurdleStripes] = () => EnvironmentTextures.HurdleStripes();
            return Painting.SideBySide(painters);
        });
        // Painted once a run and never changed: the renderer's copy is enough once they are on the GPU.
        foreach (var picture in Slidetex.Concat(scenery)) picture.ReleaseAfterUpload = true;
        WaterTexture = scenery[SceneryTextures.Water];
        SkyTexture = scenery[SceneryTextures.Sky];
        Sand = scenery[SceneryTextures.Sand];
        Grass = scenery[SceneryTextures.Grass];
        Tiles = scenery[SceneryTextures.Tiles];
        Wood = scenery[SceneryTextures.Wood];
        CoinFace = scenery[SceneryTextures.CoinFace];
        BoostIcon = scenery[SceneryTextures.BoostIcon];
        HurdleStripes = scenery[SceneryTextures.HurdleStripes];

        WaterFilm = new Material("WaterFilm")
        {
            MainTexture = WaterTexture,
            Color = new Color(0.8f, 0.97f, 1f, 0.45f),
            Shading = ShadingKind.Water,
            Gloss = 0.9f,
            TextureScale = new Vector2(1f, 1f),
            TextureScroll = new Vector2(0f, -1.6f),
        };
        // The running water is shaded in the trough floor's own pass, over the band of the floor it covers.
        SlideMaterial = new[]
        {
            new Material("SlideInner") { MainTexture = Slidetex[SlideTextureIndex.TurquoiseFoam], Gloss = 0.75f, Overlay = WaterFilm, OverlayBand = SlideMeshBuilder.FilmBand },
            new Material("SlideOuter") { MainTexture = Slidetex[SlideTextureIndex.BlueRipples], Gloss = 0.55f },
        };
        PoolWater = new Material("PoolWater")
        {
            MainTexture = WaterTexture,
            Color = new Color(0.85f, 1f, 1f, 0.82f),
            Shading = ShadingKind.Water,
            Gloss = 0.85f,
            TextureScale = new Vector2(4f, 6f),
            TextureScroll = new Vector2(0.02f, 0.035f),
        };
        OpenWater = new Material("OpenWater")
        {
            MainTexture = WaterTexture,
            Color = new Color(0.55f, 0.8f, 0.95f, 0.92f),
            Shading = ShadingKind.Water,
            Gloss = 0.8f,
            TextureScale = new Vector2(60f, 60f),
            TextureScroll = new Vector2(0.01f, 0.006f),
        };
        LakeWater = new Material("LakeWater")
        {
            MainTexture = WaterTexture,
            Color = new Color(0.5f, 0.78f, 0.9f, 0.92f),
            Shading = ShadingKind.Water,
            Gloss = 0.8f,
            TextureScale = new Vector2(12f, 12f),
            TextureScroll = new Vector2(0.008f, 0.005f),
        };
        Foam = new Material("Foam") { Shading = ShadingKind.Unlit, Color = new Color(1f, 1f, 1f, 0.8f) };
        DeckTiles = new Material("DeckTiles") { MainTexture = Tiles, Gloss = 0.25f };
        SandGround = new Material("Sand") { MainTexture = Sand };
        GrassGround = new Material("Grass") { MainTexture = Grass };
        WoodPlanks = new Material("Wood") { MainTexture = Wood, Gloss = 0.1f };
        Painted = new Material("Painted") { Gloss = 0.2f };
        Glossy = new Material("Glossy") { Gloss = 0.7f };
        Glow = new Material("Glow") { Shading = ShadingKind.Unlit };
        Sky = new Material("Sky") { MainTexture = SkyTexture, Shading = ShadingKind.Unlit };
        Clouds = new Material("Clouds") { Shading = ShadingKind.Unlit };
        Haze = new Material("Haze") { Shading = ShadingKind.Unlit, DoubleSided = true, Color = new Color(1, 1, 1, 0.99f) };
        Coin = new Material("Coin") { MainTexture = CoinFace, Gloss = 0.8f };
        Hurdle = new Material("Hurdle") { MainTexture = HurdleStripes, Gloss = 0.35f };
        BoostPad = new Material("BoostPad") { Shading = ShadingKind.Unlit };
        BoostSign = new Material("BoostSign") { MainTexture = BoostIcon, Shading = ShadingKind.Unlit, DoubleSided = true, Color = new Color(1, 1, 1, 0.99f) };
    }

    /// <summary>[0] the trough's inner surface, [1] its outer shell and rim.</summary>
    public Material[] SlideMaterial { get; }
    /// <summary>The eight slide textures "slide_0".."slide_7".</summary>
    public Picture[] Slidetex { get; }

    public Picture WaterTexture { get; }
    public Picture SkyTexture { get; }
    public Picture Sand { get; }
    public Picture Grass { get; }
    public Picture Tiles { get; }
    public Picture Wood { get; }
    public Picture CoinFace { get; }
    public Picture BoostIcon { get; }
    public Picture HurdleStripes { get; }

    /// <summary>The thin running water in the trough (the inner surface's overlay) and off its mouth.</summary>
    public Material WaterFilm { get; }
    public Material PoolWater { get; }
    /// <summary>Sea water, tiled wide.</summary>
    public Material OpenWater { get; }
    public Material LakeWater { get; }
    /// <summary>White foam where the slide's water lands in the pool.</summary>
    public Material Foam { get; }
    public Material DeckTiles { get; }
    public Material SandGround { get; }
    public Material GrassGround { get; }
    public Material WoodPlanks { get; }
    /// <summary>Plain lit surfaces coloured by their vertex colours.</summary>
    public Material Painted { get; }
    public Material Glossy { get; }
    /// <summary>Unlit surfaces coloured by their vertex colours.</summary>
    public Material Glow { get; }
    public Material Sky { get; }
    public Material Clouds { get; }
    /// <summary>The see-through band of haze along the horizon, coloured per theme by its vertex colours.</summary>
    public Material Haze { get; }
    public Material Coin { get; }
    public Material Hurdle { get; }
    public Material BoostPad { get; }
    public Material BoostSign { get; }

    /// <summary>Where the world's meshes are kept between runs.</summary>
    public MeshCache MeshCache { get; }

    /// <summary>
    /// Meshes made under the key once per run, read from the mesh cache when an earlier run made them. Nothing reads
    /// a world mesh once it is built, so the renderer may drop its arrays once it holds its own copy.
    /// </summary>
    public Mesh[] Meshes(string key, Func<Mesh[]> make) => Get(key, () =>
    {
        var meshes = MeshCache.Get(key, () => make());
        foreach (var mesh in meshes)
            if (mesh != null) mesh.ReleaseAfterUpload = true;
        return meshes;
    });

    /// <summary>One mesh made under the key once per run, read from the mesh cache when an earlier run made it.</summary>
    public Mesh Mesh(string key, Func<Mesh> make) => Meshes(key, () => new[] { make() })[0];

    /// <summary>What was made under the key, made by the factory the first time (world meshes are the same every build).</summary>
    public T Get<T>(string key, Func<T> factory) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var found) && found is T hit) return hit;
        }
        var made = factory();
        lock (gate)
        {
            if (cache.TryGetValue(key, out var found) && found is T hit) return hit;
            cache[key] = made;
            return made;
        }
    }
}
