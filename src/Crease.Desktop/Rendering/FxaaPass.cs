using System.Numerics;
using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Fast approximate anti-aliasing of the 3D scene: the scene (with its particles) is drawn into a texture of the
/// window's size, which is then copied to the screen, and over the part where the cloth and what stands on it
/// lie, drawn through a shader that blends across the edges it finds in the brightness. On the software
/// renderer a smoothed pixel costs several plain ones, so the table around is only copied. The UI is drawn
/// afterwards, straight to the screen, and stays sharp.
/// </summary>
internal sealed unsafe class FxaaPass : IDisposable
{
    // After Timothy Lottes' FXAA (the compact variant): the edge direction from the four diagonal neighbours,
    // two or four taps along it, the wider blend kept unless it leaves the local range of brightness. The pass
    // covers the window pixel for pixel, so a pixel reads its own texel.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            // The neighbours are read unfiltered, which the software renderer does at a fraction of a filtered
            // read; a pixel without contrast around it is left as it is.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 luma = vec3(0.299, 0.587, 0.114);
            vec3 rgbM = texelFetch(texture0, at, 0).rgb;
            float lumaNW = dot(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb, luma);
            float lumaNE = dot(texelFetch(texture0, at + ivec2(1, 1), 0).rgb, luma);
            float lumaSW = dot(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb, luma);
            float lumaSE = dot(texelFetch(texture0, at + ivec2(1, -1), 0).rgb, luma);
            float lumaM = dot(rgbM, luma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.04, lumaMax * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            // Along the edge, in the texture's own frame (y up, as the window's pixel coordinates).
            vec2 dir = vec2((lumaNW + lumaNE) - (lumaSW + lumaSE), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb
                + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, luma);
            finalColor = vec4(lumaB < lumaMin || lumaB > lumaMax ? rgbA : rgbB, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Shader _copy;
    private readonly int _texel;
    private readonly bool _smooth;
    private RenderTexture2D _target;

    /// <summary>A pass that smooths, or (<paramref name="smooth"/> false) only copies the scene to the screen.</summary>
    public FxaaPass(bool smooth = true)
    {
        _smooth = smooth;
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The FXAA shader did not compile (see the log).");
        }

        _copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
        if (_copy.Id == 0 || _copy.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The copy shader did not compile (see the log).");
        }

        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>The render target the scene is drawn into (0 before the first <see cref="Begin"/>).</summary>
    public uint Framebuffer => _target.Id;

    /// <summary>Starts drawing the scene into the texture, made anew when the window's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }

        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Ends the scene's drawing and puts it on the screen, smoothed within <paramref name="edges"/> (window pixels
    /// from the bottom left; empty: nowhere).
    /// </summary>
    public void End((int X, int Y, int Width, int Height) edges)
    {
        Raylib.EndTextureMode();
        int width = _target.Texture.Width, height = _target.Texture.Height;

        // Every pixel is written whole: blending would only read the screen back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Draw(_copy, width, height);
        if (_smooth && edges.Width > 0 && edges.Height > 0)
        {
            Raylib.BeginScissorMode(edges.X, height - edges.Y - edges.Height, edges.Width, edges.Height);
            var texel = new Vector2(1f / width, 1f / height);
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _texel, texel, ShaderUniformDataType.Vec2);
            Raylib.EndShaderMode();
            Draw(_shader, width, height);
            Raylib.EndScissorMode();
        }

        Rlgl.EnableColorBlend();
    }

    private void Draw(Shader shader, int width, int height)
    {
        Raylib.BeginShaderMode(shader);

        // Render textures are upside down to raylib's 2D drawing.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        Raylib.UnloadShader(_copy);
        Raylib.UnloadShader(_shader);
    }
}
