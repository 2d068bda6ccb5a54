using Quazel.GameUtils;

namespace Quazel;

/// <summary>The reporting managers of the service kit, as <see cref="ServiceKitBuilder"/> put them under the hub.</summary>
internal sealed record ServiceKit(
    RequestManager RequestManager,
    AnalyticsManager AnalyticsManager,
    AttributionManager AttributionManager,
    SocialSdkManager SocialSdkManager);
