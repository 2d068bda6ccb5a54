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

    // Pixels around a changed one whose smoothing reads it.
    private const int Reach = 8;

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
    private RenderTexture2D _output;
    private PixelRect _keptEdges;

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
    /// from the bottom left; empty: nowhere). With <paramref name="changed"/> (where the scene differs from the last
    /// frame's; null: anywhere) the smoothed frame is kept in a texture of its own, and only what those pixels
    /// reach is smoothed again before it is copied to the screen.
    /// </summary>
    public void End((int X, int Y, int Width, int Height) edges, PixelAreas? changed = null)
    {
        Raylib.EndTextureMode();
        int width = _target.Texture.Width, height = _target.Texture.Height;
        var smoothed = new PixelRect(edges.X, edges.Y, edges.Width, edges.Height);

        // Every pixel is written whole: blending would only read the screen back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!_smooth || smoothed.IsEmpty)
        {
            Draw(_copy, _target.Texture, width, height);
            Rlgl.EnableColorBlend();
            _keptEdges = default;
            return;
        }

        if (_output.Id == 0 || _output.Texture.Width != width || _output.Texture.Height != height)
        {
            if (_output.Id != 0)
            {
                Raylib.UnloadRenderTexture(_output);
            }

            _output = Raylib.LoadRenderTexture(width, height);
            changed = null;
        }

        Raylib.BeginTextureMode(_output);
        var whole = new PixelRect(0, 0, width, height);
        bool all = changed is null || smoothed != _keptEdges;

        // The scene is copied first, then smoothed: a pixel ends up smoothed where it lies within the edges and
        // copied elsewhere whatever the order (both read the scene only), and the copies, which wait for what is
        // drawn into the target before them, wait once.
        if (all)
        {
            Copy(whole);
            Smooth(whole, smoothed);
        }
        else
        {
            foreach (PixelRect rect in changed!.Rects)
            {
                Copy(Reached(rect, width, height));
            }

            foreach (PixelRect rect in changed.Rects)
            {
                Smooth(Reached(rect, width, height), smoothed);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _keptEdges = smoothed;
        Draw(_copy, _output.Texture, width, height);
        Rlgl.EnableColorBlend();
    }

    // The pixels whose smoothing reads a pixel of rect: a smoothed pixel reads the scene up to 5 pixels away
    // (its taps along the edge, filtered).
    private static PixelRect Reached(PixelRect rect, int width, int height)
    {
        int x0 = Math.Max(rect.X - Reach, 0), y0 = Math.Max(rect.Y - Reach, 0);
        int x1 = Math.Min(rect.X + rect.Width + Reach, width), y1 = Math.Min(rect.Y + rect.Height + Reach, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    // The scene within rect into the kept output (bound): a framebuffer copy, a plain memory copy on the software
    // renderer. Its alpha may differ from the copy shader's 1, which nothing reads: the smoothing and the copy to
    // the screen take the colour only.
    private void Copy(PixelRect rect)
    {
        if (!rect.IsEmpty)
        {
            FramebufferCopy.Copy(_target.Id, _output.Id, rect, FramebufferCopy.Color);
        }
    }

    // The scene smoothed into the kept output (bound), within rect where it lies within edges.
    private void Smooth(PixelRect rect, PixelRect edges)
    {
        int x0 = Math.Max(rect.X, edges.X), y0 = Math.Max(rect.Y, edges.Y);
        int x1 = Math.Min(rect.X + rect.Width, edges.X + edges.Width), y1 = Math.Min(rect.Y + rect.Height, edges.Y + edges.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        int width = _target.Texture.Width, height = _target.Texture.Height;
        Scissor(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, texel, ShaderUniformDataType.Vec2);
        Raylib.EndShaderMode();
        Draw(_shader, _target.Texture, width, height);
    }

    private static void Scissor(PixelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
    }

    // The shaders read the texel under the pixel they write, so the picture lands where it lies in the texture.
    private static void Draw(Shader shader, Texture2D texture, int width, int height)
    {
        Raylib.BeginShaderMode(shader);

        // Render textures are upside down to raylib's 2D drawing.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_output.Id != 0)
        {
            Raylib.UnloadRenderTexture(_output);
            _output = default;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        Raylib.UnloadShader(_copy);
        Raylib.UnloadShader(_shader);
    }
}
