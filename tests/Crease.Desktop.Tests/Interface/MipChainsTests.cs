using Crease.Desktop.Interface;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.UI;

namespace Crease.Desktop.Tests.Interface;

// The chains are made on other threads before the window's first frame: only what that frame draws, and only
// as long as the pixels are those they were made from.
public sealed class MipChainsTests
{
    [Fact]
    public void ChainsAreMadeForActiveImagesAndTakenOnceWhileThePixelsStandStill()
    {
        var scene = new Scene();
        Canvas canvas = UIFactory.CreateCanvas(scene);
        var shown = new Texture2D(64, 32);
        var changed = new Texture2D(16, 16);
        var hidden = new Texture2D(8, 8);
        UIFactory.CreateImage(canvas.RectTransform, "shown", Sprite.Create(shown));
        UIFactory.CreateImage(canvas.RectTransform, "shown twice", Sprite.Create(shown));
        UIFactory.CreateRawImage(canvas.RectTransform, "video", changed);
        UIFactory.CreateImage(canvas.RectTransform, "hidden", Sprite.Create(hidden)).SceneObject.SetActive(false);

        using MipChains chains = MipChains.Prepare(scene);
        changed.MarkChanged();

        Assert.True(chains.TryTake(shown, out Raylib_cs.Image chain));
        Assert.Equal((64, 32, 7), (chain.Width, chain.Height, chain.Mipmaps));
        Raylib_cs.Raylib.UnloadImage(chain);
        Assert.False(chains.TryTake(shown, out _));
        Assert.False(chains.TryTake(changed, out _));
        Assert.False(chains.TryTake(hidden, out _));
    }

    [Fact]
    public void ASceneLeavesToEarlyChainsWhatTheyHaveAndTheEarlyOnesTheSceneDoesNotDrawCanBeLetGo()
    {
        var scene = new Scene();
        Canvas canvas = UIFactory.CreateCanvas(scene);
        var early = new Texture2D(16, 16);
        var late = new Texture2D(8, 8);
        var unused = new Texture2D(4, 4);
        UIFactory.CreateImage(canvas.RectTransform, "read ahead", Sprite.Create(early));
        UIFactory.CreateImage(canvas.RectTransform, "painted", Sprite.Create(late));

        using MipChains ahead = MipChains.Prepare([early, unused]);
        using MipChains chains = MipChains.Prepare(scene, ahead);

        Assert.Equal((true, true, false), (chains.IsFor(early), chains.IsFor(late), chains.IsFor(unused)));
        Assert.False(chains.TryTake(early, out _));
        ahead.Keep(chains.IsFor);
        Assert.False(ahead.TryTake(unused, out _));
        Assert.True(ahead.TryTakeAny(out Texture2D taken, out Raylib_cs.Image chain));
        Assert.Same(early, taken);
        Raylib_cs.Raylib.UnloadImage(chain);
        Assert.False(ahead.TryTakeAny(out _, out _));

        // The window asks every frame until none is left, so asking allocates nothing, found or not.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool none = ahead.TryTakeAny(out _, out _);
        bool found = chains.TryTakeAny(out taken, out chain);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((false, true, 0L), (none, found, allocated));
        Assert.Same(late, taken);
        Raylib_cs.Raylib.UnloadImage(chain);
    }

    // The smaller sizes as the GPU makes them (checked against llvmpipe's own: within 1 at the first smaller
    // size): a row of pixels (grey levels, alpha 255 unless given) and the grey levels of the next size.
    public static TheoryData<byte[], byte[], byte[]> Halvings => new()
    {
        // Even: the mean of two, rounded.
        { new byte[] { 10, 20, 200, 101 }, new byte[] { }, new byte[] { 15, 151 } },
        // Odd: a bilinear sample at the smaller pixel's centre (3 → 1: the middle one; 5 → 2: at 0.75 and 3.25).
        { new byte[] { 0, 90, 250 }, new byte[] { }, new byte[] { 90 } },
        { new byte[] { 0, 100, 200, 40, 80 }, new byte[] { }, new byte[] { 75, 50 } },
        // Colours not weighted by alpha: white beside clear black is half grey, half clear.
        { new byte[] { 255, 0 }, new byte[] { 255, 0 }, new byte[] { 128 } },
    };

    [Theory]
    [MemberData(nameof(Halvings))]
    public unsafe void TheNextSizeIsMadeAsTheGpuMakesIt(byte[] row, byte[] alpha, byte[] expected)
    {
        var rgba = new byte[row.Length * 4];
        for (int i = 0; i < row.Length; i++)
        {
            rgba[(i * 4) + 0] = rgba[(i * 4) + 1] = rgba[(i * 4) + 2] = row[i];
            rgba[(i * 4) + 3] = alpha.Length > 0 ? alpha[i] : (byte)255;
        }

        Raylib_cs.Image chain = MipChains.Make(rgba, row.Length, 1);
        try
        {
            byte* next = (byte*)chain.Data + rgba.Length;
            var seen = new byte[expected.Length];
            for (int i = 0; i < seen.Length; i++)
            {
                seen[i] = next[i * 4];
                Assert.Equal(next[i * 4], next[(i * 4) + 2]);
                Assert.Equal(alpha.Length > 0 ? (byte)128 : (byte)255, next[(i * 4) + 3]);
            }

            Assert.Equal(expected, seen);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(chain);
        }
    }

    [Fact]
    public unsafe void EverySmallerSizeDownToOnePixelFollowsTheOneBefore()
    {
        // 75 × 43: 37 × 21, 18 × 10, 9 × 5, 4 × 2, 2 × 1, 1 × 1, laid out one after another as the upload reads them.
        var rgba = new byte[75 * 43 * 4];
        rgba.AsSpan().Fill(200);
        Raylib_cs.Image chain = MipChains.Make(rgba, 75, 43);
        try
        {
            Assert.Equal((75, 43, 7), (chain.Width, chain.Height, chain.Mipmaps));
            int bytes = (75 * 43) + (37 * 21) + (18 * 10) + (9 * 5) + (4 * 2) + (2 * 1) + 1;
            Assert.Equal(200, ((byte*)chain.Data)[(bytes * 4) - 1]);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(chain);
        }
    }
}
