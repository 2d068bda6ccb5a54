using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Input;
using Crease.Engine.Mathematics;
using Crease.Engine.Particles;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;
using WololoWorld;

namespace Quazel;

/// <summary>
/// The composition root: builds the long-lived scene of the game in one creation batch (so every component
/// exists before any wakes), and wires the references between components the way an editor would. The
/// executable and the tests build the same scene; only the services differ.
/// </summary>
public static class GameSceneBuilder
{
    private const string AuthoredPath = "Authored/Level";
    private const string KeyPath = "Templates/Key";
    private const string DiamondPath = "Templates/Diamond";
    private const string TablePath = "Templates/Table";
    private const string ObstacleLinePath = "Templates/ObstacleLine";

    // The camera looks along +z from behind the cloth and above it, tilted down: on a portrait 9:16 screen the
    // whole iron area (x ±0.38, z ±0.8) with the iron at any corner facing any way lies between the HUD's rows
    // under the bar (the lives, the bonus counter: down to a quarter of the height) and the boost at the bottom;
    // the view is as high at every aspect, so a wider window only adds table at the sides. Levelled on a win it
    // faces the cloth standing 1.75 ahead, 1.6 tall in a view 2.1 high.
    private const float CameraFieldOfView = 62f;
    private static readonly Vector3 _cameraPosition = new(0f, 2.16f, -1.18f);
    private static readonly Vector3 _cameraAngle = new(59.2f, 0f, 0f);
    private static readonly Vector3 _lightAngle = new(50f, -30f, 0f);

    /// <summary>Registers <paramref name="services"/> in <paramref name="scene"/> and builds the game in it.</summary>
    public static GameWorld Build(Scene scene, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);
        scene.SetService(services.Store);
        scene.SetService(services.Resources);
        scene.SetService(services.Random);
        scene.SetService(services.Device);
        scene.SetService(services.Config);
        scene.SetService(services.Debug);
        GameEffects.ReserveBuffers();
        if (services.AdSdk is { } adSdk)
        {
            scene.SetService(adSdk);
        }

        if (services.Haptics is { } haptics)
        {
            scene.SetService(haptics);
        }

        if (services.Browser is { } browser)
        {
            scene.SetService(browser);
        }

        ServiceKitBuilder.RegisterServices(scene, services);
        GameSounds.Register(scene, services.Resources);

        services.Config.Device = services.Device;
        InputSystem.Install(scene);
        Tweens.For(scene);

        GameWorld world;
        using (scene.Batch())
        {
            world = Compose(scene, services.Config, services.Resources);
        }

        ServiceKitBuilder.AttachVideo(world, services);

        // An ad SDK that draws in the scene (the stand-in shows its video there) draws above every screen: it joins last.
        if (services.AdSdk is ISceneAttachable inScene)
        {
            inScene.Attach(scene);
        }
        return world;
    }

    private static GameWorld Compose(Scene scene, QZConfig config, Resources resources)
    {
        Game game = scene.CreateObject("Game").AddComponent<Game>();

        // The table stays at the scene root: the level's objects under the controller come and go, it does not.
        SceneObject table = scene.Instantiate(Require(resources, TablePath));
        Wololo cube = ServiceKitBuilder.AddCube(scene);

        // The service hub finds its managers below it when it wakes.
        SceneObject hubObject = KitPopupsBuilder.CreateHubObject(scene);
        QZManager hub = hubObject.AddComponent<QZManager>();
        hub.qzConfig = config;
        DataManager data = scene.CreateObject("DataManager", hubObject.Transform).AddComponent<DataManager>();
        AdsManager ads = scene.CreateObject("AdsManager", hubObject.Transform).AddComponent<AdsManager>();
        ads.qzManager = hub;
        ads.qzConfig = config;
        ABTestingManager abTesting = scene.CreateObject("ABTestingManager", hubObject.Transform).AddComponent<ABTestingManager>();
        abTesting.qzManager = hub;
        abTesting.qzConfig = config;
        scene.CreateObject("VibrationManager", hubObject.Transform).AddComponent<VibrationManager>();
        scene.CreateObject("SoundManager", hubObject.Transform).AddComponent<SoundManager>();
        KitPopupsBuilder.Build(scene, hubObject, hub, config);
        ServiceKit kit = ServiceKitBuilder.AddManagers(scene, hubObject.Transform, hub, config);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = _cameraPosition;
        cameraObject.Transform.LocalEulerAngles = _cameraAngle;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        Cam cam = cameraObject.AddComponent<Cam>();
        cam.game = game;
        cam.cam = camera;

        SceneObject lightObject = scene.CreateObject("Directional Light");
        lightObject.Transform.LocalEulerAngles = _lightAngle;
        Light light = lightObject.AddComponent<Light>();
        Lighter lighter = lightObject.AddComponent<Lighter>();
        lighter.game = game;
        lighter.l = light;

        Player player = scene.CreateObject("Player").AddComponent<Player>();
        player.game = game;
        player.pSmoke = BuildSteam(scene, player.Transform);
        player.SceneObject.AddComponent<IronSteam>().player = player;

        ResourcesManager catalogue = scene.CreateObject("ResourcesManager").AddComponent<ResourcesManager>();
        catalogue.game = game;
        catalogue.firstsMaps = LoadAuthoredLevels(resources);
        catalogue.key = Require(resources, KeyPath);
        catalogue.diamond = Require(resources, DiamondPath);
        catalogue.obstacleIntermediateLine = Require(resources, ObstacleLinePath);
        catalogue.mat = new Material("Cloth", Color.White, ShadingKind.Cloth);
        catalogue.popUpCharacters = SkinMenuBuilder.PopupTemplate();
        catalogue.mcCharacter = SkinMenuBuilder.CellTemplate();
        catalogue.FXUnlockItem = SkinMenuBuilder.UnlockEffectTemplate();

        Canvas canvas = UIFactory.CreateCanvas(scene);
        Transform root = canvas.Transform;
        UIGame hud = HudBuilder.BuildHud(scene, root, game);

        // The big gift lies under the key chest's layer, whose diamond total stays in view over it.
        UIBigGift bigGift = BigGiftBuilder.Build(scene, root, game);
        UIKeys keys = KeyChestBuilder.Build(scene, root, game, hub);
        UIHome home = HomeScreensBuilder.BuildHome(scene, root, game, resources);
        UtilsAds utilsAds = ServiceKitBuilder.WireCrossPromotion(home.ads, hub, config);
        UIWinning winning = HomeScreensBuilder.BuildWinning(scene, root, game);
        UILosing losing = HomeScreensBuilder.BuildLosing(scene, root, game);
        MenuCustom menu = SkinMenuBuilder.BuildMenu(scene, root, game, catalogue.mcCharacter, out Characters characters);

        game.player = player;
        game.cam = cam;
        game.resourcesManager = catalogue;
        game.uiHome = home;
        game.uiGame = hud;
        game.uiKey = keys;
        game.uiWinning = winning;
        game.uiLosing = losing;
        game.uiBigGift = bigGift;
        game.uiCustom = menu;
        game.qzManager = hub;

        return new GameWorld
        {
            Scene = scene,
            Game = game,
            Player = player,
            Cam = cam,
            Light = light,
            Table = table,
            ResourcesManager = catalogue,
            QZManager = hub,
            DataManager = data,
            AdsManager = ads,
            Canvas = canvas,
            UIHome = home,
            UIGame = hud,
            UIKeys = keys,
            UIWinning = winning,
            UILosing = losing,
            UIBigGift = bigGift,
            MenuCustom = menu,
            Characters = characters,
            RequestManager = kit.RequestManager,
            AnalyticsManager = kit.AnalyticsManager,
            AttributionManager = kit.AttributionManager,
            SocialSdkManager = kit.SocialSdkManager,
            UtilsAds = utilsAds,
            Wololo = cube,
        };
    }

    // Soft white steam puffing up from under the soleplate while the iron is lifted; it stays where it was
    // puffed as the iron moves, and drifts upwards whichever way the iron is tilted.
    private static ParticleSystem BuildSteam(Scene scene, Transform player)
    {
        SceneObject steam = scene.CreateObject("Smoke", player);
        steam.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        steam.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        ParticleSystem smoke = steam.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.Looping = true;
        smoke.Duration = 1f;
        smoke.Shape = ParticleShape.Cone;
        smoke.ShapeRadius = 0.1f;
        smoke.ShapeAngle = 40f;
        smoke.EmissionRate = 40f;
        smoke.MaxParticles = 96;
        smoke.StartLifetime = new ParticleRange(0.7f, 1.2f);
        smoke.StartSpeed = new ParticleRange(0.1f, 0.2f);
        smoke.StartSize = new ParticleRange(0.04f, 0.07f);
        smoke.StartColor = new Color(1f, 1f, 1f, 0.5f);
        smoke.Gravity = new Vector3(0f, 0.25f, 0f);
        smoke.SizeOverLifetimeStart = 0.6f;
        smoke.SizeOverLifetimeEnd = 2.2f;
        smoke.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        return smoke;
    }

    // The authored levels "Authored/Level1", "Authored/Level2", … up to the first missing number.
    private static SceneTemplate[] LoadAuthoredLevels(Resources resources)
    {
        List<SceneTemplate> levels = [];
        for (int level = 1; resources.Load<SceneTemplate>(AuthoredPath + level.ToString(CultureInfo.InvariantCulture)) is { } cloth; level++)
        {
            levels.Add(cloth);
        }

        return [.. levels];
    }

    private static SceneTemplate Require(Resources resources, string path) =>
        resources.Load<SceneTemplate>(path) ?? throw new ContentException(resources.FilePath<SceneTemplate>(path), "the file is missing");
}
