/*
 * Checks that PNG files below a content root load through Resources once PngSpriteLoader is
 * registered. Each test writes its own files into a temporary folder and asks for them by a path
 * relative to the root, without the extension. xUnit creates a new instance for each test, so
 * folders and resources are not shared.
 */
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Graphics;

public sealed class PngSpriteLoaderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly Resources _resources;

    public PngSpriteLoaderTests()
    {
        _resources = new Resources(_root.Path);
        PngSpriteLoader.Register(_resources);
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void A_png_under_the_content_root_loads_as_a_whole_image_sprite_and_as_a_texture()
    {
        var picture = new Texture2D(5, 3);
        // Marks the last pixel of the last row, so a flipped or shifted image would not pass.
        picture.SetPixel(4, 2, new Color(1f, 0f, 0f, 1f));
        Directory.CreateDirectory(_root["IronSprites"]);
        File.WriteAllBytes(_root["IronSprites/Iron3.png"], PngEncoder.Encode(picture));

        Sprite? sprite = _resources.Load<Sprite>("IronSprites/Iron3");
        Texture2D? texture = _resources.Load<Texture2D>("IronSprites/Iron3");

        Assert.NotNull(sprite);
        Assert.Equal("Iron3", sprite.Name);
        Assert.Equal(new Rect(0, 0, 5, 3), sprite.Rect);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), sprite.Texture.GetPixel(4, 2));
        Assert.NotNull(texture);
    }

    [Fact]
    public void A_broken_png_stops_with_the_file_and_the_reason()
    {
        Directory.CreateDirectory(_root["IronSprites"]);
        // Three bytes are fewer than the eight of a PNG signature.
        File.WriteAllBytes(_root["IronSprites/Iron0.png"], [1, 2, 3]);

        // A series is requested by its prefix, and Iron0 is a member; its failure must surface as
        // a ContentException instead of ending the series quietly.
        ContentException e = Assert.Throws<ContentException>(() => _resources.LoadSeries<Sprite>("IronSprites/Iron"));

        Assert.Contains("Iron0.png", e.Message, StringComparison.Ordinal);
        Assert.Contains("not a PNG file (bad signature)", e.Message, StringComparison.Ordinal);
    }
}
