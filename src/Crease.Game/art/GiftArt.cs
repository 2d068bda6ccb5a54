using Crease.Engine.Graphics;

namespace Quazel;

/// <summary>The pieces of one colour of gift box (Screens/Chest/Gift&lt;colour&gt;*): the body, the lid, and the dark mouth of an opened box; all sliceable.</summary>
internal sealed class GiftArt
{
    public GiftArt(Func<string, Sprite> load, string colour)
    {
        Body = load("Chest/Gift" + colour + "Body");
        Lid = load("Chest/Gift" + colour + "Lid");
        Inside = load("Chest/Gift" + colour + "Inside");
    }

    public Sprite Body { get; }

    public Sprite Lid { get; }

    public Sprite Inside { get; }
}
