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

    /// <summary>Chains for the textures of every image and raw image active in <paramref name="scene"/>, made in parallel.</summary>
    public static MipChains Prepare(Scene scene)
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

        var chains = new MipChains();
        Parallel.ForEach(textures, texture =>
        {
            if (texture.Width > 0 && texture.Height > 0 && texture.Pixels.Length >= texture.Width * texture.Height * 4)
            {
                chains._chains[texture] = Make(texture);
            }
        });
        return chains;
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

    private static Chain Make(EngineTexture texture)
    {
        int bytes = texture.Width * texture.Height * 4;
        byte* data = (byte*)Raylib.MemAlloc((uint)bytes);
        texture.Pixels[..bytes].CopyTo(new Span<byte>(data, bytes));
        Image image = TextureCache.RgbaImage(data, texture);
        Raylib.ImageMipmaps(&image);
        return new Chain(image, texture.Version);
    }

    private readonly record struct Chain(Image Image, int Version);
}
