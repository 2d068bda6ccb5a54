using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>The pieces of one colour of gift box: the body, the lid, and the dark mouth of an opened box; all sliceable.</summary>
internal sealed class GiftArt
{
    public GiftArt(Color top, Color bottom, Color edge, string name)
    {
        Body = SpriteFactory.RoundedRect(96, 96, 18f, top, bottom, 5f, edge, 10f, Shade(edge, 0.8f), "gift-body-" + name);
        Lid = SpriteFactory.RoundedRect(96, 64, 16f, Lighter(top), top, 5f, edge, 8f, edge, "gift-lid-" + name);
        Inside = SpriteFactory.RoundedRect(96, 48, 16f, Shade(edge, 0.6f), Shade(bottom, 0.55f), 4f, edge, name: "gift-inside-" + name);
    }

    public Sprite Body { get; }

    public Sprite Lid { get; }

    public Sprite Inside { get; }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.25f);
}
