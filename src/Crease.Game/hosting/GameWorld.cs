using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Engine.UI;
using Quazel.GameUtils;
using WololoWorld;

namespace Quazel;

/// <summary>The long-lived objects of the game scene, as the builder wired them: what tests and the platform reach for.</summary>
public sealed class GameWorld
{
    public required Scene Scene { get; init; }

    public required Game Game { get; init; }

    public required Player Player { get; init; }

    public required Cam Cam { get; init; }

    public required Light Light { get; init; }

    /// <summary>The table under the cloth.</summary>
    public required SceneObject Table { get; init; }

    public required ResourcesManager ResourcesManager { get; init; }

    public required QZManager QZManager { get; init; }

    public required DataManager DataManager { get; init; }

    public required AdsManager AdsManager { get; init; }

    public required Canvas Canvas { get; init; }

    public required UIHome UIHome { get; init; }

    public required UIGame UIGame { get; init; }

    public required UIKeys UIKeys { get; init; }

    public required UIWinning UIWinning { get; init; }

    public required UILosing UILosing { get; init; }

    public required UIBigGift UIBigGift { get; init; }

    public required MenuCustom MenuCustom { get; init; }

    public required Characters Characters { get; init; }

    public required RequestManager RequestManager { get; init; }

    public required AnalyticsManager AnalyticsManager { get; init; }

    public required AttributionManager AttributionManager { get; init; }

    public required SocialSdkManager SocialSdkManager { get; init; }

    /// <summary>The request side of the home screen's cross-promotion view (<see cref="UIHome.ads"/>).</summary>
    public required UtilsAds UtilsAds { get; init; }

    /// <summary>The two-material cube standing on the table.</summary>
    public required Wololo Wololo { get; init; }
}
