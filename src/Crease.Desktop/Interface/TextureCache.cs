using Raylib_cs;
using EngineTexture = Crease.Engine.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Crease.Desktop.Interface;

/// <summary>
/// The GPU copies of the engine's textures: uploaded at first use from their RGBA pixels, uploaded again when
/// the texture's <see cref="EngineTexture.Version"/> moves on (a video frame), with mipmaps so that sprites
/// drawn smaller than their pixels stay smooth. Textures not drawn for a while are released.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private const int SweepInterval = 120;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evicted = [];
    private readonly List<MipChains> _chains = [];
    private long _frame;

    /// <summary>A cache that uploads the chains in <paramref name="chains"/> as they are, where it has them (it takes them over).</summary>
    public TextureCache(MipChains? chains = null)
    {
        if (chains is not null)
        {
            Adopt(chains);
        }
    }

    public int Count => _entries.Count;

    /// <summary>Uploads the chains in <paramref name="chains"/> as they are where it has them, besides those it had (it takes them over).</summary>
    public void Adopt(MipChains chains)
    {
        ArgumentNullException.ThrowIfNull(chains);
        if (!_chains.Contains(chains))
        {
            _chains.Add(chains);
        }
    }

    /// <summary>
    /// Keeps of what was made or uploaded from <paramref name="early"/> only what <paramref name="scene"/> is for
    /// too: any other texture goes up at first use with mipmaps made by the GPU, as it would have without the early
    /// chains, so that it looks the same to the pixel.
    /// </summary>
    public void Narrow(MipChains early, MipChains scene)
    {
        ArgumentNullException.ThrowIfNull(early);
        ArgumentNullException.ThrowIfNull(scene);
        foreach (KeyValuePair<EngineTexture, Entry> pair in _entries)
        {
            if (early.IsFor(pair.Key) && !scene.IsFor(pair.Key))
            {
                _evicted.Add(pair.Key);
            }
        }

        foreach (EngineTexture texture in _evicted)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }

        _evicted.Clear();
        early.Keep(scene.IsFor);
    }

    /// <summary>
    /// Uploads chains of <paramref name="chains"/> (adopting them) ahead of their first use, until none is left
    /// or the <see cref="System.Diagnostics.Stopwatch"/> passes <paramref name="until"/>; true when none is left.
    /// </summary>
    public bool Preload(MipChains chains, long until)
    {
        Adopt(chains);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            if (!chains.TryTakeAny(out EngineTexture texture, out Image chain))
            {
                return true;
            }

            if (_entries.ContainsKey(texture))
            {
                Raylib.UnloadImage(chain);
                continue;
            }

            _entries.Add(texture, new Entry { Gpu = Upload(chain), Version = texture.Version, LastUsed = _frame });
        }

        return false;
    }

    /// <summary>
    /// Makes the mipmaps of a throwaway texture whose sides are not powers of two: the software renderer builds
    /// the program for those at its first such texture (75–100 ms), which would otherwise be in the first game
    /// frame's uploads. Call it while nothing is drawn, as during the loading screen.
    /// </summary>
    public static void WarmMipmaps()
    {
        // 6 × 10 halves to odd sides (3 × 5), as most pictures' chains do.
        Image image = Raylib.GenImageColor(6, 10, Color.White);
        GpuTexture gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.UnloadTexture(gpu);
    }

    /// <summary>Uploads performed during the current frame.</summary>
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        Uploads = 0;
        if (_frame % SweepInterval != 0)
        {
            return;
        }

        foreach (KeyValuePair<EngineTexture, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                _evicted.Add(pair.Key);
            }
        }

        foreach (EngineTexture texture in _evicted)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }

        _evicted.Clear();
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, current with its pixels.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Gpu = TryTakeChain(texture, out Image chain) ? Upload(chain) : Upload(texture), Version = texture.Version };
            _entries.Add(texture, entry);
            Uploads++;
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                GpuTexture gpu = entry.Gpu;
                if (gpu.Mipmaps > 1)
                {
                    Raylib.GenTextureMipmaps(ref gpu);
                }

                entry.Gpu = gpu;
            }
            else
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
            }

            entry.Version = texture.Version;
            Uploads++;
        }

        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
        foreach (MipChains chains in _chains)
        {
            chains.Dispose();
        }

        _chains.Clear();
    }

    private bool TryTakeChain(EngineTexture texture, out Image chain)
    {
        foreach (MipChains chains in _chains)
        {
            if (chains.TryTake(texture, out chain))
            {
                return true;
            }
        }

        chain = default;
        return false;
    }

    /// <summary>A raylib picture over <paramref name="data"/>, the RGBA pixels of a texture the size of <paramref name="texture"/>.</summary>
    internal static Image RgbaImage(byte* data, EngineTexture texture) => new()
    {
        Data = data,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static GpuTexture Upload(EngineTexture texture)
    {
        GpuTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            gpu = Raylib.LoadTextureFromImage(RgbaImage(pixels, texture));
        }

        Raylib.GenTextureMipmaps(ref gpu);
        return Settle(gpu);
    }

    // A picture that has its smaller sizes already: they go up with it.
    private static GpuTexture Upload(Image chain)
    {
        GpuTexture gpu = Raylib.LoadTextureFromImage(chain);
        Raylib.UnloadImage(chain);
        return Settle(gpu);
    }

    private static GpuTexture Settle(GpuTexture gpu)
    {
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private sealed class Entry
    {
        public GpuTexture Gpu { get; set; }

        public int Version { get; set; }

        public long LastUsed { get; set; }
    }
}
