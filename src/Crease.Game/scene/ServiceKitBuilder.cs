using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Media;
using Crease.Engine.Rendering;
using Quazel.GameUtils;
using WololoWorld;

namespace Quazel;

/// <summary>
/// The scene builder's part for the service kit's reporting side: the platform's web client and SDKs as scene
/// services, the request, analytics, attribution and social managers under the hub, the cross-promotion view's
/// request side and video player, and the two-material cube standing on the table.
/// </summary>
internal static class ServiceKitBuilder
{
    // The cube, flattened into a box of starch, rests on the table at the cloth's far left corner: beyond the
    // iron's reach, in view below the HUD's rows, clear of the home screen's buttons. Its mesh's origin is a corner.
    private static readonly Vector3 _cubeScale = new(0.2f, 0.08f, 0.13f);
    private static readonly Vector3 _cubePosition = new(-0.72f, -0.005f, 1.02f);
    private static readonly Vector3 _cubeAngle = new(0f, -18f, 0f);
    private static readonly Color _cubeWarm = new(1f, 0.55f, 0.2f, 1f);
    private static readonly Color _cubeTeal = new(0.13f, 0.66f, 0.66f, 1f);

    /// <summary>Registers the web client and the SDKs the platform gave.</summary>
    public static void RegisterServices(Scene scene, GameServices services)
    {
        if (services.Web is { } web)
        {
            scene.SetService(web);
        }

        if (services.AnalyticsSdk is { } analytics)
        {
            scene.SetService(analytics);
        }

        if (services.AttributionSdk is { } attribution)
        {
            scene.SetService(attribution);
        }

        if (services.SocialSdk is { } social)
        {
            scene.SetService(social);
        }
    }

    /// <summary>Adds the four managers below the hub, so that it finds them when it wakes.</summary>
    public static ServiceKit AddManagers(Scene scene, Transform hubObject, QZManager hub, QZConfig config)
    {
        RequestManager requests = scene.CreateObject("RequestManager", hubObject).AddComponent<RequestManager>();
        requests.config = config;
        requests.qzManager = hub;
        AnalyticsManager analytics = scene.CreateObject("AnalyticsManager", hubObject).AddComponent<AnalyticsManager>();
        analytics.qzManager = hub;
        AttributionManager attribution = scene.CreateObject("AttributionManager", hubObject).AddComponent<AttributionManager>();
        attribution.qzConfig = config;
        SocialSdkManager social = scene.CreateObject("SocialSdkManager", hubObject).AddComponent<SocialSdkManager>();
        social.qzConfig = config;
        return new ServiceKit(requests, analytics, attribution, social);
    }

    /// <summary>Gives the home screen's cross-promotion view its request side and its video player.</summary>
    public static UtilsAds WireCrossPromotion(Ads ads, QZManager hub, QZConfig config)
    {
        SceneObject view = ads.SceneObject;
        UtilsAds utils = view.AddComponent<UtilsAds>();
        utils.ads = ads;
        utils.qzManager = hub;
        VideoPlayer player = view.AddComponent<VideoPlayer>();
        player.IsLooping = true;
        ads.utilsAds = utils;
        ads.config = config;
        ads.videoPlayer = player;
        return utils;
    }

    /// <summary>Gives the cross-promotion view's player the platform's decoder (none: the view stays hidden).</summary>
    public static void AttachVideo(GameWorld world, GameServices services) =>
        world.UIHome.ads.videoPlayer.Backend = services.VideoPlayers?.Invoke();

    /// <summary>The decorative cube on the table, at the scene root like the table.</summary>
    public static Wololo AddCube(Scene scene)
    {
        SceneObject cube = scene.CreateObject("Wololo");
        cube.Transform.Position = _cubePosition;
        cube.Transform.LocalEulerAngles = _cubeAngle;
        cube.Transform.LocalScale = _cubeScale;
        cube.AddComponent<MeshFilter>();
        cube.AddComponent<MeshRenderer>();
        Wololo wololo = cube.AddComponent<Wololo>();
        wololo.mat1 = new Material("Wololo.Warm", _cubeWarm);
        wololo.mat2 = new Material("Wololo.Teal", _cubeTeal);
        return wololo;
    }
}
