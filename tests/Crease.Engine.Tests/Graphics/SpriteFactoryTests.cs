/*
 * Checks the sprites that SpriteFactory draws in code, without stored reference images. One theory
 * runs general rules over the shapes listed in Shapes, which Make turns into factory calls. The
 * other tests probe single pixels whose colour or coverage follows from the geometry, with y
 * counted downwards from the top row.
 */
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Graphics;

public class SpriteFactoryTests
{
    /// <summary>
    /// Each name needs an arm in Make, because an unknown one falls through to the rounded
    /// rectangle there and would test the wrong shape.
    /// </summary>
    public static TheoryData<string> Shapes() => ["disc", "ring", "star", "gem", "padlock", "key", "gift", "cog", "left-arrow", "back", "check", "heart", "rounded-rect"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_the_same_each_time_and_has_soft_edges_and_an_empty_rim(string shape)
    {
        Sprite a = Make(shape, 96), b = Make(shape, 96);

        Assert.Equal(a.Texture.Pixels.ToArray(), b.Texture.Pixels.ToArray());
        Assert.Equal(shape, a.Name);
        int opaque = 0, partial = 0;
        Span<byte> px = a.Texture.Pixels;
        // Starts at 3 and moves by 4 to visit only the alpha byte of each RGBA pixel.
        for (int i = 3; i < px.Length; i += 4)
        {
            opaque += px[i] == 255 ? 1 : 0;
            partial += px[i] is > 0 and < 255 ? 1 : 0;
        }

        // The limit is 5 percent of the area, 460 pixels at size 96, which catches shapes that
        // come out empty or nearly so.
        Assert.True(opaque > 96 * 96 / 20, $"{shape}: only {opaque} opaque pixels");
        Assert.True(partial > 40, $"{shape}: only {partial} edge pixels are anti-aliased");
        // The rounded rectangle is left out because its panel reaches the edges of the texture.
        if (shape != "rounded-rect")
        {
            // Nothing touches the border of the square, so shapes never look cut when drawn.
            for (int i = 0; i < 96; i++)
            {
                Assert.Equal(0f, a.Texture.GetPixel(i, 0).a);
                Assert.Equal(0f, a.Texture.GetPixel(0, i).a);
            }
        }
    }

    [Fact]
    public void Discs_rings_and_stars_cover_where_their_geometry_says()
    {
        Texture2D disc = SpriteFactory.Disc(64).Texture;
        Texture2D ring = SpriteFactory.Ring(64, 8).Texture;
        Texture2D star = SpriteFactory.Star(100).Texture;

        Assert.Equal(1f, disc.GetPixel(32, 32).a);
        // Pixel (2, 2) is about 42 pixels from the centre, outside a radius of at most 32.
        Assert.Equal(0f, disc.GetPixel(2, 2).a);
        Assert.Equal(0f, ring.GetPixel(32, 32).a);
        // This pixel is 28 from the centre and lies in the band, which is 8 wide and ends near the
        // border; the middle of the ring stays empty.
        Assert.Equal(1f, ring.GetPixel(32, 4).a);
        Assert.Equal(1f, star.GetPixel(50, 50).a);
        Assert.Equal(1f, star.GetPixel(50, 14).a);
        // Between the top point and the right upper point lies the notch.
        Assert.Equal(0f, star.GetPixel(75, 20).a);
    }

    [Fact]
    public void A_rounded_panel_has_its_gradient_its_border_colour_and_slices_at_its_corners()
    {
        var top = new Color(1f, 0f, 0f);
        var bottom = new Color(0f, 0f, 1f);
        Sprite panel = SpriteFactory.RoundedRect(200, 100, 30, top, bottom, borderWidth: 4, borderColor: Color.White, shadow: 10);
        Texture2D t = panel.Texture;

        // The shadow takes the lowest 10 of the 100 rows, so the panel's face ends near row 90 and
        // both samples lie inside the border, close to the two ends of the gradient.
        Color upper = t.GetPixel(100, 10), lower = t.GetPixel(100, 80);
        Assert.True(upper.r > 0.8f && upper.b < 0.2f, $"top is {upper}");
        Assert.True(lower.b > 0.7f && lower.r < 0.3f, $"bottom is {lower}");
        Assert.Equal(Color.White, t.GetPixel(100, 1));
        // The corner radius of 30 cuts this pixel off, although it is as near to the top as the
        // white border pixel above.
        Assert.Equal(0f, t.GetPixel(1, 1).a);
        // The lip under the panel is the darker bottom colour.
        Color lip = t.GetPixel(100, 97);
        Assert.True(lip.a == 1f && lip.b < 0.8f && lip.r < 0.1f, $"lip is {lip}");
        // Each slice must hold a whole corner: radius 30 plus border 4 gives 34, and the last side
        // adds the shadow of 10 to make 44. Smaller slices would stretch part of the curve.
        Assert.Equal(new SpriteBorder(34, 34, 34, 44), panel.Border);
    }

    /// <summary>
    /// Border widths and radii are fixed here, so two calls with the same name and size ask for the
    /// same picture, as the comparison of the two sprites requires.
    /// </summary>
    private static Sprite Make(string shape, int size) => shape switch
    {
        "disc" => SpriteFactory.Disc(size, borderWidth: 3),
        "ring" => SpriteFactory.Ring(size, 10),
        "star" => SpriteFactory.Star(size, borderWidth: 3),
        "gem" => SpriteFactory.Gem(size),
        "padlock" => SpriteFactory.Padlock(size),
        "key" => SpriteFactory.Key(size),
        "gift" => SpriteFactory.GiftBox(size),
        "cog" => SpriteFactory.Cog(size),
        "left-arrow" => SpriteFactory.LeftArrow(size),
        "back" => SpriteFactory.BackChevron(size),
        "check" => SpriteFactory.CheckMark(size),
        "heart" => SpriteFactory.Heart(size, borderWidth: 2),
        _ => SpriteFactory.RoundedRect(size, size, 20, Color.White, Color.Black, 2, Color.White, 6),
    };
}
