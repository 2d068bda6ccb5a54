using System.Collections.Concurrent;
using Crease.Engine;
using Crease.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using UIImage = Crease.Engine.UI.Image;
using EngineTexture = Crease.Engine.Graphics.Texture2D;

namespace Crease.Desktop.Interface;

/// <summary>
/// Pictures with their smaller sizes made ahead, on other threads, for the textures that a scene's first
/// frame draws: the first frame then only uploads them, where making the sizes on the window's thread (the
/// software renderer does it pixel by pixel) took most of its time. A chain is taken once, when its texture
/// is first uploaded, and only while the texture's pixels are those it was made from.
/// </summary>
internal sealed unsafe class MipChains : IDisposable
{
    private readonly ConcurrentDictionary<EngineTexture, Chain> _chains = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineTexture> _madeFor = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineTexture> _for = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Chains for the textures of every image and raw image active in <paramref name="scene"/>, made in parallel;
    /// those <paramref name="made"/> was made for are left to it.
    /// </summary>
    public static MipChains Prepare(Scene scene, MipChains? made = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (UIImage image in scene.FindAll<UIImage>())
        {
            if (image.Sprite is { } sprite)
            {
                textures.Add(sprite.Texture);
            }
        }

        foreach (RawImage raw in scene.FindAll<RawImage>())
        {
            if (raw.Texture is { } texture)
            {
                textures.Add(texture);
            }
        }

        var covered = new HashSet<EngineTexture>(textures, ReferenceEqualityComparer.Instance);
        if (made is not null)
        {
            textures.ExceptWith(made._madeFor);
        }

        MipChains chains = Prepare(textures);
        chains._for.UnionWith(covered);
        return chains;
    }

    /// <summary>Chains for <paramref name="textures"/>, made in parallel.</summary>
    public static MipChains Prepare(IEnumerable<EngineTexture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var chains = new MipChains();
        chains._madeFor.UnionWith(textures);
        chains._for.UnionWith(chains._madeFor);
        Parallel.ForEach(chains._madeFor, texture =>
        {
            if (texture.Width > 0 && texture.Height > 0 && texture.Pixels.Length >= texture.Width * texture.Height * 4)
            {
                chains._chains[texture] = new Chain(Make(texture), texture.Version);
            }
        });
        return chains;
    }

    /// <summary>Whether these chains are meant for <paramref name="texture"/> (for a scene: whether its first frame draws it).</summary>
    public bool IsFor(EngineTexture texture) => _for.Contains(texture);

    /// <summary>Frees the chains still here whose texture <paramref name="keep"/> refuses.</summary>
    public void Keep(Func<EngineTexture, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        foreach (EngineTexture texture in _chains.Keys)
        {
            if (!keep(texture) && _chains.TryRemove(texture, out Chain chain))
            {
                Raylib.UnloadImage(chain.Image);
            }
        }
    }

    /// <summary>Takes any chain still here, with the texture it was made for; false when none is left.</summary>
    public bool TryTakeAny(out EngineTexture texture, out Image image)
    {
        // Called every frame until none is left: the set's own enumerator allocates nothing, where the
        // dictionary's key list is a new copy each time.
        foreach (EngineTexture key in _madeFor)
        {
            texture = key;
            if (TryTake(key, out image))
            {
                return true;
            }
        }

        texture = null!;
        image = default;
        return false;
    }

    /// <summary>Takes the chain made for <paramref name="texture"/> as it is now; false when there is none.</summary>
    public bool TryTake(EngineTexture texture, out Image image)
    {
        image = default;
        if (!_chains.TryRemove(texture, out Chain chain))
        {
            return false;
        }

        if (chain.Version != texture.Version)
        {
            Raylib.UnloadImage(chain.Image);
            return false;
        }

        image = chain.Image;
        return true;
    }

    public void Dispose()
    {
        foreach (Chain chain in _chains.Values)
        {
            Raylib.UnloadImage(chain.Image);
        }

        _chains.Clear();
    }

    /// <summary>
    /// <paramref name="texture"/>'s pixels as they are now with their smaller sizes, made on the CPU (the caller
    /// unloads it): uploaded so, the software renderer never builds its mipmap programs.
    /// </summary>
    internal static Image Make(EngineTexture texture) =>
        Make(texture.Pixels[..(texture.Width * texture.Height * 4)], texture.Width, texture.Height);

    /// <summary>
    /// RGBA pixels <paramref name="width"/> × <paramref name="height"/> with their smaller sizes down to 1 × 1, each
    /// made from the one before as the GPU's own mipmaps are: every pixel a bilinear sample of the larger size at
    /// its centre (for an even side the mean of two), the colours not weighted by alpha.
    /// </summary>
    internal static Image Make(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = 1, bytes = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * 4;
        }

        byte* data = (byte*)Raylib.MemAlloc((uint)bytes);
        rgba.CopyTo(new Span<byte>(data, width * height * 4));
        byte* from = data;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* to = from + (w * h * 4);
            Halve(from, w, h, to, nw, nh);
            from = to;
            w = nw;
            h = nh;
        }

        return new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static void Halve(byte* from, int w, int h, byte* to, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            // The smaller pixel's centre in the larger picture's pixels, edges clamped.
            float sy = (((y + 0.5f) * h) / nh) - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float fy = sy - y0;
            int y1 = Math.Min(y0 + 1, h - 1);
            y0 = Math.Max(y0, 0);
            for (int x = 0; x < nw; x++)
            {
                float sx = (((x + 0.5f) * w) / nw) - 0.5f;
                int x0 = (int)MathF.Floor(sx);
                float fx = sx - x0;
                int x1 = Math.Min(x0 + 1, w - 1);
                x0 = Math.Max(x0, 0);
                byte* a = from + (((y0 * w) + x0) * 4), b = from + (((y0 * w) + x1) * 4);
                byte* c = from + (((y1 * w) + x0) * 4), d = from + (((y1 * w) + x1) * 4);
                byte* o = to + (((y * nw) + x) * 4);
                for (int k = 0; k < 4; k++)
                {
                    float top = a[k] + ((b[k] - a[k]) * fx);
                    float bottom = c[k] + ((d[k] - c[k]) * fx);
                    o[k] = (byte)((top + ((bottom - top) * fy)) + 0.5f);
                }
            }
        }
    }

    private readonly record struct Chain(Image Image, int Version);
}
