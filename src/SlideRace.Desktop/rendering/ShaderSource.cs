namespace SlideRace.Desktop;

/// <summary>The kinds of surface the scene draws, each with its own shader program.</summary>
internal enum SurfaceKind
{
    Unlit,
    /// <summary>Sun and ambient, no highlight.</summary>
    Lit,
    /// <summary>Sun and ambient with a highlight.</summary>
    Gloss,
    Water,
    /// <summary>A glossy floor with running water shaded over a band of it in the same pass.</summary>
    Floor,
}

/// <summary>
/// GLSL of the scene programs. A software GL runs both sides of every branch for every pixel, so each kind of
/// surface gets a program of its own with nothing it does not use; the lighting terms are shared text.
/// </summary>
internal static class ShaderSource
{
    /// <summary>
    /// Positions enter matModel with w = 1 so they take its translation, normals enter matNormal
    /// with w = 0 so they don't. uvTransform holds scale in xy and offset in zw: with (2, 2, 0.5,
    /// 0) a u of 0.25 becomes 1.0.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A surface without a picture of its own samples no texture: a white one times the colour gave the colour, and
    // on a software GL the fetch was most of a matte surface's cost.
    const string BaseColour = """
        #ifdef PLAIN
        #define BASE (colDiffuse * fragColor)
        #else
        #define BASE (texture(texture0, fragUV) * colDiffuse * fragColor)
        #endif

        """;

    /// <summary>
    /// A matte surface's light and fog distance worked out at its vertices: light from a fixed direction over a flat
    /// face is the same at every pixel, and across a curved one it changes smoothly, so each pixel only samples and
    /// tints. Fog starts hundreds of metres out, where triangles are small enough for the distance to interpolate.
    /// </summary>
    public const string VertexLit = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragDistance;
        void main()
        {
            vec3 position = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // Half-Lambert, squared, as the pixel programs' Diffuse.
            float wrap = dot(n, toLight) * 0.5 + 0.5;
            fragLight = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * (wrap * wrap);
            fragDistance = length(viewPos - position);
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Header = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        // Fog start and 1 / (end - start).
        uniform vec2 fogRange;
        uniform float gloss;
        uniform float time;
        out vec4 finalColor;

        vec3 Diffuse(vec3 albedo, vec3 n, float ndl)
        {
            // Half-Lambert, squared: the shadow side keeps some shape instead of going flat.
            float wrap = ndl * 0.5 + 0.5;
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return albedo * (amb + lightColor * (wrap * wrap));
        }

        // The highlight about the half vector h between the light and the eye.
        float SpecularAt(vec3 n, vec3 h, float ndl, float g)
        {
            return pow(max(dot(n, h), 0.0), mix(10.0, 90.0, clamp(g, 0.0, 1.0))) * g * clamp(ndl * 4.0 + 0.2, 0.0, 1.0);
        }

        float Specular(vec3 n, vec3 v, float ndl, float g)
        {
            return SpecularAt(n, normalize(toLight + v), ndl, g);
        }

        vec3 Fog(vec3 color, float dist)
        {
            return mix(color, fogColor, clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0));
        }

        // Water over a surface of normal n: its colour and, in alpha, how much of what is under it it hides.
        vec4 WaterOver(vec4 base, vec3 n, vec3 v, vec3 h, float g)
        {
            // Crossing wave trains tilt the normal so the highlight and the rim shimmer.
            vec2 p = fragPos.xz;
            float wx = sin(p.x * 0.8 + time * 1.6) + 0.6 * sin(p.x * 2.1 - p.y * 1.3 + time * 2.7);
            float wz = cos(p.y * 0.9 + time * 1.2) + 0.6 * cos(p.y * 2.4 + p.x * 0.9 - time * 2.2);
            n = normalize(n + vec3(wx, 0.0, wz) * 0.1);
            float ndl = dot(n, toLight);
            vec3 color = Diffuse(base.rgb, n, ndl) + lightColor * SpecularAt(n, h, ndl, max(g, 0.6));
            float rim = 1.0 - max(dot(n, v), 0.0);
            float fresnel = rim * rim * rim;
            color = mix(color, skyAmbient * 1.9 + vec3(0.1), fresnel * 0.55);
            return vec4(color, base.a * mix(0.82, 1.0, fresnel));
        }

        """;

    public const string Unlit = """
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = BASE;
        }
        """;

    /// <summary>A matte surface, lit at its vertices (<see cref="VertexLit"/>).</summary>
    public const string Lit = """
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = BASE;
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, clamp((fragDistance - fogRange.x) * fogRange.y, 0.0, 1.0)), base.a);
        }
        """;

    public const string Gloss = Header + """
        void main()
        {
            vec4 base = BASE;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            float ndl = dot(n, toLight);
            vec3 color = Diffuse(base.rgb, n, ndl) + lightColor * Specular(n, toEye / max(dist, 0.0001), ndl, gloss);
            finalColor = vec4(Fog(color, dist), base.a);
        }
        """;

    public const string Water = Header + """
        void main()
        {
            vec4 base = BASE;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec4 water = WaterOver(base, n, v, normalize(toLight + v), gloss);
            finalColor = vec4(Fog(water.rgb, dist), water.a);
        }
        """;

    /// <summary>
    /// The trough's floor's vertices: as <see cref="Vertex"/>, and where the running water's band and texture fall,
    /// from the mesh's own coordinates: both are straight functions of them, so they interpolate exactly.
    /// </summary>
    public const string VertexFloor = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        // The water's texture scale and offset, and its band: the floor's u at its left edge and 1 / the band's
        // width in u.
        uniform vec4 overlayUv;
        uniform vec2 overlayBand;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        // Across the band (0 to 1 inside it), then the water's texture coordinates.
        out vec3 fragFilm;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            float across = (vertexTexCoord.x - overlayBand.x) * overlayBand.y;
            fragFilm = vec3(across, vec2(across, vertexTexCoord.y) * overlayUv.xy + overlayUv.zw);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The trough's floor: the glossy surface, and over the band of its u that the running water covers the water as
    /// the see-through film drew it, mixed in by the film's alpha, which is what blending the film on top gave.
    /// </summary>
    public const string Floor = Header + """
        in vec3 fragFilm;
        uniform sampler2D texture1;
        uniform vec4 overlayColor;
        uniform float overlayGloss;
        void main()
        {
            vec4 base = BASE;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 h = normalize(toLight + v);
            float ndl = dot(n, toLight);
            vec3 color = Diffuse(base.rgb, n, ndl) + lightColor * SpecularAt(n, h, ndl, gloss);
            if (fragFilm.x >= 0.0 && fragFilm.x <= 1.0)
            {
                vec4 film = texture(texture1, fragFilm.yz) * overlayColor * fragColor;
                vec4 water = WaterOver(film, n, v, h, overlayGloss);
                color = mix(color, water.rgb, water.a);
            }
            finalColor = vec4(Fog(color, dist), base.a);
        }
        """;

    /// <summary>The vertex program of a kind of surface.</summary>
    public static string VertexOf(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Lit => VertexLit,
        SurfaceKind.Floor => VertexFloor,
        _ => Vertex,
    };

    /// <summary>The fragment program of a kind of surface; a plain one has no picture and samples no texture.</summary>
    public static string Fragment(SurfaceKind kind, bool plain = false) => "#version 330\n" + (plain ? "#define PLAIN\n" : "") + BaseColour + kind switch
    {
        SurfaceKind.Unlit => Unlit,
        SurfaceKind.Gloss => Gloss,
        SurfaceKind.Water => Water,
        SurfaceKind.Floor => Floor,
        _ => Lit,
    };
}
