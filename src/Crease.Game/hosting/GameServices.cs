using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Media;
using Crease.Engine.Net;
using Crease.Engine.Storage;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// What the platform hands the game: the device's key-value store, the content, the random source, the
/// device and the kit's configuration. The executable passes real ones; tests pass fakes.
/// </summary>
public sealed class GameServices
{
    public required IKeyValueStore Store { get; init; }

    /// <summary>The content, with its loaders registered (see <see cref="GameContent.Open"/>).</summary>
    public required Resources Resources { get; init; }

    public required RandomSource Random { get; init; }

    public required IDevice Device { get; init; }

    public required QZConfig Config { get; init; }

    /// <summary>The debugging overrides of this game; neutral unless a development run sets them.</summary>
    public DebugOverrides Debug { get; init; } = new();

    /// <summary>The ad-mediation SDK; null on a platform without one (rewarded videos stay off).</summary>
    public IAdSdk? AdSdk { get; init; }

    /// <summary>The web client of the game service's requests; null on a platform without one (every request then fails).</summary>
    public WebClient? Web { get; init; }

    /// <summary>The analytics SDK; null when the platform has none (progression events are not sent).</summary>
    public IAnalyticsSdk? AnalyticsSdk { get; init; }

    /// <summary>The install-attribution SDK; null when the platform has none.</summary>
    public IAttributionSdk? AttributionSdk { get; init; }

    /// <summary>The social-network SDK; null when the platform has none (the social manager stays off silently).</summary>
    public ISocialSdk? SocialSdk { get; init; }

    /// <summary>Makes the decoder of a video player in the scene; null on a platform that plays no video.</summary>
    public Func<IVideoPlayer>? VideoPlayers { get; init; }

    /// <summary>The device's haptics; null on a device without them (no pulse plays).</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The device's web browser; null where none can be opened (pages are not shown).</summary>
    public IBrowser? Browser { get; init; }
}
