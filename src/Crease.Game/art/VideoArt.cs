using Crease.Engine.Graphics;

namespace Quazel;

/// <summary>
/// The pictures of the simulated ad SDK's rewarded video (Screens/Video/): the "Ad" badge, the close button's
/// disc, the video's screen, the star turning behind the iron and the iron's shadow.
/// </summary>
internal sealed class VideoArt
{
    public VideoArt(Func<string, Sprite> load)
    {
        Badge = load("Video/Badge");
        CloseDisc = load("Video/CloseDisc");
        Screen = load("Video/Screen");
        Star = load("Video/Star");
        Shadow = load("Video/Shadow");
    }

    public Sprite Badge { get; }

    public Sprite CloseDisc { get; }

    public Sprite Screen { get; }

    public Sprite Star { get; }

    public Sprite Shadow { get; }
}
