using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// The flat-drawing shader for rlgl's batch. Texture u at or beyond 2 marks distance-field text: u = atlas u + 2k,
/// with k = 1 for the letters and k = 2 + n for an outline n/200 field units wide. Below that it draws pictures and
/// shapes as texture × colour, so text, outlines and shapes share one batch.
/// </summary>
internal sealed class UiShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // The mip level follows the unbroken coordinate: next to an edge, a neighbouring pixel's coordinate falls
            // a hair outside 0..1, and a jump of k between neighbours would pick the smallest mip level and draw a
            // faint line along a picture's left edge. The quarter keeps k steady half a picture's width either side.
            vec2 du = dFdx(fragUV);
            vec2 dv = dFdy(fragUV);
            float k = floor(fragUV.x * 0.5 + 0.25);
            vec2 uv = vec2(fragUV.x - 2.0 * k, fragUV.y);
            if (k < 0.5) { finalColor = textureGrad(texture0, uv, du, dv) * fragColor; return; }
            // Sharper mip levels than the default choice: averaged distances make thin strokes vanish at small sizes.
            // The distance is in red (a one-channel field, alpha 1) or in alpha (white grey-alpha): the smaller.
            vec4 field = textureGrad(texture0, uv, du * 0.4, dv * 0.4);
            float d = min(field.r, field.a);
            float aa = max(fwidth(d) * 0.6, 0.004);
            // Small text gets a little bolder so its strokes survive.
            float edge = 0.5 - max(k - 2.0, 0.0) / 200.0 - clamp(aa * 0.35, 0.0, 0.06);
            finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(edge - aa, edge + aa, d));
        }
        """;

    // Laying a kept picture down: the texel as it stands, without the colour and vertex colour raylib's own
    // program multiplies in, which over every pixel of the window was a tenth of the stretch's cost.
    const string CopyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUV;
        void main()
        {
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string CopyFragmentSource = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragUV);
        }
        """;

    public Shader Shader;
    /// <summary>Draws a picture's texels unchanged (white, untinted quads only): the scene's stretch and the kept interface pictures.</summary>
    public Shader Copy;

    public UiShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Copy = Raylib.LoadShaderFromMemory(CopyVertexSource, CopyFragmentSource);
    }

    public bool IsValid => Valid(Shader);

    public bool CopyIsValid => Valid(Copy);

    static bool Valid(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws what the batch holds, then goes on with the picture program, or raylib's own without it.</summary>
    public void BeginCopy()
    {
        Rlgl.DrawRenderBatchActive();
        if (CopyIsValid) Raylib.BeginShaderMode(Copy);
    }

    /// <summary>Draws the copied pictures, then goes back to the interface program (or raylib's own).</summary>
    public void EndCopy(bool toInterface)
    {
        Rlgl.DrawRenderBatchActive();
        if (!CopyIsValid) return;
        if (toInterface && IsValid) Raylib.BeginShaderMode(Shader);
        else Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        if (Copy.Id != 0) Raylib.UnloadShader(Copy);
        Shader = default;
        Copy = default;
    }
}
