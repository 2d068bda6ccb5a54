using Raylib_cs;
using EngineTexture = Crease.Engine.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Crease.Desktop.Interface;

/// <summary>
/// The GPU copies of the engine's textures: uploaded at first use from their RGBA pixels, uploaded again when
/// the texture's <see cref="EngineTexture.Version"/> moves on (a video frame), with mipmaps so that sprites
/// drawn smaller than their pixels stay smooth. The mipmaps are made on the CPU, never by the GPU: the software
/// renderer builds a program for those at its first use (65–115 ms each). Textures not drawn for a while are released.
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
    /// Uploads chains of <paramref name="chains"/> (adopting them) ahead of their first use, until none is left
    /// or the <see cref="System.Diagnostics.Stopwatch"/> passes <paramref name="until"/>; true when none is left.
    /// </summary>
    public bool Preload(MipChains chains, long until)
    {
        Adopt(chains);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            if (!UploadOne(chains))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Uploads one of the adopted chains that no frame has asked for yet, so that what the first frames left for
    /// later goes up a picture a frame instead of all at once where it first shows; false when none is left.
    /// </summary>
    public bool UploadAhead()
    {
        foreach (MipChains chains in _chains)
        {
            if (UploadOne(chains))
            {
                Uploads++;
                return true;
            }
        }

        return false;
    }

    // Uploads one chain of chains for a texture that has no copy yet (a chain for one that has is dropped);
    // false when none is left.
    private bool UploadOne(MipChains chains)
    {
        while (chains.TryTakeAny(out EngineTexture texture, out Image chain))
        {
            if (_entries.ContainsKey(texture))
            {
                Raylib.UnloadImage(chain);
                continue;
            }

            _entries.Add(texture, new Entry { Gpu = Upload(chain), Version = texture.Version, LastUsed = _frame });
            return true;
        }

        return false;
    }

    /// <summary>Counts <paramref name="texture"/> as drawn this frame without uploading it: a copy it has is kept, none is made.</summary>
    public void Touch(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out Entry? entry))
        {
            entry.LastUsed = _frame;
        }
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
            // A new chain, made here: the GPU's own mipmaps would cost the software renderer a program of its own.
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(texture);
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

    private static GpuTexture Upload(EngineTexture texture) => Upload(MipChains.Make(texture));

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
