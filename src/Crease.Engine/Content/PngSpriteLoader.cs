using Crease.Engine.Graphics;

namespace Crease.Engine.Content;

/// <summary>
/// Makes PNG files loadable through <see cref="Resources"/>: as a <see cref="Sprite"/> covering the whole
/// image ("IronSprites/Iron3" is <c>IronSprites/Iron3.png</c>) and as a <see cref="Texture2D"/> for raw images.
/// </summary>
public static class PngSpriteLoader
{
    /// <summary>Registers the ".png" loaders for <see cref="Sprite"/> and <see cref="Texture2D"/> with <paramref name="resources"/>.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register<Sprite>(".png", LoadSprite);
        resources.Register<Texture2D>(".png", PngDecoder.DecodeFile);
    }

    /// <summary>Reads the PNG file at <paramref name="path"/> as a sprite named after the file.</summary>
    /// <exception cref="PngFormatException">The file is not a PNG the decoder reads.</exception>
    public static Sprite LoadSprite(string path) => Sprite.Create(PngDecoder.DecodeFile(path));
}
