/*
 * Wraps one GLSL program that draws lit, unlit and water surfaces, choosing between them by an
 * integer uniform. The constructor compiles it and looks up the uniform locations, which SetFrame
 * and SetMaterial then write through. SetFrame carries what a whole frame shares, SetMaterial what
 * differs between draws; both leave their values in the program until the next call. An OpenGL
 * context must be current for construction, the setters and Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>The scene shader: sun with a soft wrap, sky/ground ambient, texture × colour × vertex colour, gloss, fog, unlit and water modes.</summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>
    /// Takes neither shading branch in FragmentSource. The numbers of these three constants are
    /// repeated there as literals, so change both together.
    /// </summary>
    public const int ShadingLit = 0;
    /// <summary>
    /// The fragment stage returns before any lighting, so gloss, fog and the frame's light have no
    /// effect.
    /// </summary>
    public const int ShadingUnlit = 1;
    /// <summary>
    /// Raises gloss to at least 0.6, so the highlight block, which also holds the rim and alpha
    /// steps, runs even for a material with gloss 0.
    /// </summary>
    public const int ShadingWater = 2;

    /// <summary>
    /// The attribute names and mvp, matModel and matNormal, like texture0 and colDiffuse in the
    /// fragment text, are the ones raylib looks up by default and fills itself. Renaming one cuts
    /// that link without a compile error.
    /// </summary>
    const string VertexSource = """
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

    // Written for software GL too: the costly parts (highlight, ripples, fog) sit behind per-draw branches.
    const string FragmentSource = """
        #version 330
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
        uniform vec2 fogRange;
        uniform float gloss;
        uniform int shading;
        uniform float time;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (shading == 1) { finalColor = base; return; }

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);

            if (shading == 2)
            {
                // Crossing wave trains tilt the normal so the highlight and the rim shimmer.
                vec2 p = fragPos.xz;
                float wx = sin(p.x * 0.8 + time * 1.6) + 0.6 * sin(p.x * 2.1 - p.y * 1.3 + time * 2.7);
                float wz = cos(p.y * 0.9 + time * 1.2) + 0.6 * cos(p.y * 2.4 + p.x * 0.9 - time * 2.2);
                n = normalize(n + vec3(wx, 0.0, wz) * 0.1);
            }

            float ndl = dot(n, toLight);
            // Half-Lambert, squared: the shadow side keeps some shape instead of going flat.
            float wrap = ndl * 0.5 + 0.5;
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (amb + lightColor * (wrap * wrap));
            float alpha = base.a;

            float g = shading == 2 ? max(gloss, 0.6) : gloss;
            if (g > 0.001)
            {
                vec3 v = toEye / max(dist, 0.0001);
                vec3 h = normalize(toLight + v);
                float specular = pow(max(dot(n, h), 0.0), mix(10.0, 90.0, clamp(g, 0.0, 1.0))) * g * clamp(ndl * 4.0 + 0.2, 0.0, 1.0);
                color += lightColor * specular;
                if (shading == 2)
                {
                    float rim = 1.0 - max(dot(n, v), 0.0);
                    float fresnel = rim * rim * rim;
                    color = mix(color, skyAmbient * 1.9 + vec3(0.1), fresnel * 0.55);
                    alpha = base.a * mix(0.82, 1.0, fresnel);
                }
            }

            if (dist > fogRange.x)
            {
                float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, fog);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// A struct, so a copy held elsewhere keeps the old id after Dispose resets this field.
    /// </summary>
    public Shader Shader;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, and OpenGL ignores
    /// writes to -1. A misspelt name therefore shows up as a missing effect, not as an error.
    /// </summary>
    readonly int locUv, locToLight, locLightColor, locSky, locGround, locViewPos, locFogColor, locFogRange, locGloss, locShading, locTime;

    /// <summary>
    /// A failed compile doesn't throw: raylib hands back its default program, which IsValid tells
    /// apart by id.
    /// </summary>
    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        locUv = Raylib.GetShaderLocation(Shader, "uvTransform");
        locToLight = Raylib.GetShaderLocation(Shader, "toLight");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locSky = Raylib.GetShaderLocation(Shader, "skyAmbient");
        locGround = Raylib.GetShaderLocation(Shader, "groundAmbient");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locGloss = Raylib.GetShaderLocation(Shader, "gloss");
        locShading = Raylib.GetShaderLocation(Shader, "shading");
        locTime = Raylib.GetShaderLocation(Shader, "time");
    }

    /// <summary>True when the driver compiled and linked the program.</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Per-frame light, camera and fog; the direction is the way the light travels, in the mirrored world.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange, float time)
    {
        float len = lightDir.Length();
        // The shader wants the unit vector towards the sun, hence the negation: (0, -2, 0) becomes
        // (0, 1, 0). A direction too short to normalise counts as a sun straight overhead, which
        // keeps NaN out of the lighting.
        var toLight = len > 1e-6f ? -lightDir / len : Vector3.UnitY;
        // Sky light from above is a touch cooler, bounce light from the ground warmer and dimmer.
        var sky = ambient * new Vector3(0.85f, 0.88f, 0.95f);
        // The shader blends the two by the normal's y: an upward face gets sky, a downward one
        // ground, a wall the mean. With ambient (1, 1, 1) a wall's red term is (0.85 + 0.62) / 2 =
        // 0.735.
        var ground = ambient * new Vector3(0.62f, 0.56f, 0.5f);
        Raylib.SetShaderValue(Shader, locToLight, toLight, ShaderUniformDataType.Vec3);
        // The scaled colour feeds both the diffuse term and the highlight, so the 0.72 dims them
        // together.
        Raylib.SetShaderValue(Shader, locLightColor, lightColor * 0.72f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locGround, ground, ShaderUniformDataType.Vec3);
        // Must be in the same space as matModel's output, because the shader subtracts the two for
        // fog distance and highlight.
        Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        // Start and end distance here, whereas ShaderSource.Header expects the start and 1 / (end
        // - start). With (50, 150) a fragment at distance 100 is half fogged; the same fog there
        // would be (50, 0.01).
        Raylib.SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Call before each draw whose values differ from the last, or it inherits them. uvTransform is
    /// scale in xy and offset in zw, shading one of the Shading constants. A gloss of 0.001 or less
    /// skips the highlight on lit surfaces.
    /// </summary>
    public void SetMaterial(Vector4 uvTransform, float gloss, int shading)
    {
        Raylib.SetShaderValue(Shader, locUv, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locGloss, gloss, ShaderUniformDataType.Float);
        // Sent as Int because the uniform is declared int; OpenGL rejects a float upload to it.
        Raylib.SetShaderValue(Shader, locShading, shading, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        // Clearing the id makes a second Dispose do nothing and turns IsValid false.
        Shader = default;
    }
}
