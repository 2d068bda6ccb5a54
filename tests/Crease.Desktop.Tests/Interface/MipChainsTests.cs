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
        Assert.True(chains.TryTake(late, out chain));
        Raylib_cs.Raylib.UnloadImage(chain);
    }
}
