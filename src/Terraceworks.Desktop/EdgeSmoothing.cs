using System.Numerics;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// Smooths the world's jagged edges in one full-screen pass: where a pixel's neighbourhood has
/// contrast, it is averaged along the edge's direction, found from its diagonal neighbours; pixels
/// without contrast are copied through unchanged. Under a software GL this replaces multisampling,
/// which costs every pixel of every frame; run over the cached static layer once the camera stands
/// still, a still camera gets it for nothing.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    /// <summary>
    /// "0" or "off" turns the pass off (for comparing pictures and frame times); "layer" smooths the
    /// static layer alone; "moving" adds a pass each frame over the screen tiles under the moving
    /// things; "every-frame" runs it over the whole world each frame. Unset: the static layer, once
    /// the camera stands still, and the moving things' rims softened by a fringe drawn along them
    /// (<see cref="MovingFringe"/>). Both per-frame passes wait for the world to be drawn before the
    /// interface, which a software GL pays for; the fringe reads nothing back.
    /// </summary>
    public const string ENV_VAR = "TW_EDGE_SMOOTHING";

    // A triangle that covers the viewport, made from the vertex number: no buffers to keep.
    private const string VERTEX = @"#version 330
void main() {
    vec2 p = vec2(float((gl_VertexID & 1) << 2) - 1.0, float((gl_VertexID & 2) << 1) - 1.0);
    gl_Position = vec4(p, 0.0, 1.0);
}";

    // Rectangles of the screen given in pixels (origin bottom left), for the pass over the moving things alone.
    private const string RECT_VERTEX = @"#version 330
layout(location = 0) in vec2 vertexPosition;
uniform vec2 texel;
void main() { gl_Position = vec4(vertexPosition * texel * 2.0 - 1.0, 0.0, 1.0); }";

    // Two taps near the pixel along the edge, two further out (up to SPAN pixels); the far pair is
    // dropped when it strays out of the neighbourhood's range. No search along the edge: a software
    // GL runs every branch for every pixel of a block, so the reads are the cost (nine a pixel).
    // The neighbourhood is read by whole texels, so a flat area comes out bit for bit.
    private const string FRAGMENT = @"#version 330
uniform sampler2D source;
uniform vec2 texel;
out vec4 finalColor;
const float EDGE_MIN = 0.0312;
const float EDGE_REL = 0.125;
const float REDUCE_MUL = 0.125;
const float REDUCE_MIN = 1.0 / 128.0;
const float SPAN = 8.0;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main() {
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 top = textureSize(source, 0) - 1;
    vec3 c = texelFetch(source, p, 0).rgb;
    float m = luma(c);
    float nw = luma(texelFetch(source, clamp(p + ivec2(-1, 1), ivec2(0), top), 0).rgb);
    float ne = luma(texelFetch(source, clamp(p + ivec2(1, 1), ivec2(0), top), 0).rgb);
    float sw = luma(texelFetch(source, clamp(p + ivec2(-1, -1), ivec2(0), top), 0).rgb);
    float se = luma(texelFetch(source, clamp(p + ivec2(1, -1), ivec2(0), top), 0).rgb);
    float lo = min(m, min(min(nw, ne), min(sw, se)));
    float hi = max(m, max(max(nw, ne), max(sw, se)));
    // Nothing to smooth: the pixel as it was. (A discard here would save nothing: a software GL
    // runs the rest for the whole block anyway, and the target would need a copy first.)
    if (hi - lo < max(EDGE_MIN, hi * EDGE_REL)) { finalColor = vec4(c, 1.0); return; }

    vec2 uv = gl_FragCoord.xy * texel;
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.25 * REDUCE_MUL, REDUCE_MIN);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -SPAN, SPAN) * texel;
    vec3 near = 0.5 * (textureLod(source, uv - dir / 6.0, 0.0).rgb + textureLod(source, uv + dir / 6.0, 0.0).rgb);
    vec3 far = 0.5 * near + 0.25 * (textureLod(source, uv - dir * 0.5, 0.0).rgb + textureLod(source, uv + dir * 0.5, 0.0).rgb);
    float l = luma(far);
    finalColor = vec4(l < lo || l > hi ? near : far, 1.0);
}";

    private const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801;
    private const int GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    private const int GL_LINEAR = 0x2601, GL_CLAMP_TO_EDGE = 0x812F;

    private readonly Shader m_shader, m_rectShader;
    private readonly int m_sourceLoc, m_texelLoc, m_rectTexelLoc;
    private readonly uint m_vao;

    /// <summary>On unless the environment turns it off; never with multisampling, which smooths edges itself.</summary>
    public static bool Wanted(bool multisampled) => Wanted(multisampled, Environment.GetEnvironmentVariable(ENV_VAR));

    public static bool Wanted(bool multisampled, string setting)
    {
        if (multisampled) return false;
        var v = setting?.Trim();
        return !(v == "0" || string.Equals(v, "off", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The whole world each frame, moving things too: asked for in the environment, as it costs the pass every frame.</summary>
    public static bool WantedEveryFrame() => WantedEveryFrame(Environment.GetEnvironmentVariable(ENV_VAR));

    public static bool WantedEveryFrame(string setting) =>
        string.Equals(setting?.Trim(), "every-frame", StringComparison.OrdinalIgnoreCase);

    /// <summary>The moving things too, over the tiles they cover each frame: asked for in the environment, as it costs a wait every frame.</summary>
    public static bool WantedMoving() => WantedMoving(Environment.GetEnvironmentVariable(ENV_VAR));

    public static bool WantedMoving(string setting) =>
        string.Equals(setting?.Trim(), "moving", StringComparison.OrdinalIgnoreCase);

    /// <summary>The moving things' rims softened by a fringe: unless the environment asks for one of the other choices.</summary>
    public static bool WantedRims() => WantedRims(Environment.GetEnvironmentVariable(ENV_VAR));

    public static bool WantedRims(string setting)
    {
        var v = setting?.Trim();
        return !(v == "0" || string.Equals(v, "off", StringComparison.OrdinalIgnoreCase) || string.Equals(v, "layer", StringComparison.OrdinalIgnoreCase) ||
                 WantedMoving(v) || WantedEveryFrame(v));
    }

    public EdgeSmoothing()
    {
        m_shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        m_sourceLoc = Raylib.GetShaderLocation(m_shader, "source");
        m_texelLoc = Raylib.GetShaderLocation(m_shader, "texel");
        Raylib.SetShaderValue(m_shader, m_sourceLoc, 0, ShaderUniformDataType.Int);
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.DisableVertexArray();
        m_rectShader = Raylib.LoadShaderFromMemory(RECT_VERTEX, FRAGMENT);
        m_rectTexelLoc = Raylib.GetShaderLocation(m_rectShader, "texel");
        Raylib.SetShaderValue(m_rectShader, Raylib.GetShaderLocation(m_rectShader, "source"), 0, ShaderUniformDataType.Int);
    }

    /// <summary>False when the driver refused the shader (the library then hands back its default one).</summary>
    public bool Usable => m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault() && m_vao != 0 && m_texelLoc >= 0;

    /// <summary>False when the driver refused the rectangles' shader: the moving things then stay as drawn.</summary>
    public bool RectsUsable => Usable && m_rectShader.Id != 0 && m_rectShader.Id != Rlgl.GetShaderIdDefault() && m_rectTexelLoc >= 0;

    /// <summary>The pass reads the source between texels when it re-samples along an edge.</summary>
    public static void PrepareSource(uint texture)
    {
        Rlgl.TextureParameters(texture, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        Rlgl.TextureParameters(texture, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        Rlgl.TextureParameters(texture, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
        Rlgl.TextureParameters(texture, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
    }

    /// <summary>
    /// Draws the source, smoothed, over the whole of the framebuffer bound now, which has the
    /// source's size. Returns with depth test and writes on, as the world's drawing expects.
    /// </summary>
    public void Apply(uint sourceTexture, int width, int height)
    {
        Draw(m_shader, m_texelLoc, sourceTexture, width, height, m_vao, 3);
    }

    /// <summary>
    /// As <see cref="Apply"/>, over the triangles of a vertex array (two floats a vertex, in pixels)
    /// instead of the whole framebuffer; the rest of it is left as it is.
    /// </summary>
    public void ApplyRects(uint sourceTexture, int width, int height, uint vertexArray, int vertexCount) =>
        Draw(m_rectShader, m_rectTexelLoc, sourceTexture, width, height, vertexArray, vertexCount);

    private static void Draw(Shader shader, int texelLoc, uint sourceTexture, int width, int height, uint vertexArray, int vertexCount)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        // Whichever way the world's faces are culled, the covering triangles must not be.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, width, height);
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Rlgl.EnableShader(shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(sourceTexture);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(0, vertexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (m_rectShader.Id != 0 && m_rectShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(m_rectShader);
        if (m_vao != 0) Rlgl.UnloadVertexArray(m_vao);
        if (m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(m_shader);
    }
}
