using System.Numerics;
using Crease.Engine;
using Crease.Engine.Hosting;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// The real game at Home on a screen of the given size, with a finger that presses, drags and lifts like a
// player's, and an obstacle stand-in that touches the iron on demand.
internal sealed class PlayerFixture : IDisposable
{
    // Landing and lifting take 0.125 s: at 60 frames a second the tween ends in the eighth frame after the
    // one that started it.
    public const int AnimationFrames = 8;

    // Where the iron starts, 0.8 of the way to the near edge.
    public const float StartZ = -0.8f * Player.LIMIT_V;

    private readonly GameHost _host;
    private Vector2 _finger;
    private SceneObject? _obstacle;

    public PlayerFixture(int screenWidth = 540, int screenHeight = 960, Action<TestGame>? beforeStart = null, float frameStep = HeadlessHost.FrameStep)
    {
        Game = new TestGame();
        _host = new GameHost(Game.Host.Scene, frameStep);
        FrameStep = frameStep;
        Screen.Of(Game.Host.Scene).SetSize(screenWidth, screenHeight);
        Center = new Vector2(screenWidth / 2f, screenHeight / 2f);
        beforeStart?.Invoke(Game);
        Step();

        // The skin menu opened at start closes over 0.3 s; until then it covers the screen.
        Step((int)MathF.Ceiling(0.5f / frameStep));
        Assert.Equal(States.Home, Game.Game.state);
    }

    public TestGame Game { get; }

    public float FrameStep { get; }

    // Frames from the one that starts a landing or lift to the one that ends it, at this frame rate.
    public int LandingFrames => (int)MathF.Ceiling((0.125f / FrameStep) - 1e-3f);

    public Player Player => Game.World.Player;

    public Vector2 Center { get; }

    public float Height => Player.Transform.Position.Y;

    public Vector3 Position => Player.Transform.Position;

    // Scene units of iron movement per pixel of drag on this screen.
    public float Speed => 2688f / Screen.Of(Game.Host.Scene).Height * 0.00175f;

    public void Step(int frames = 1) => _host.RunFrames(frames);

    public void Touch()
    {
        _finger = Center;
        Game.Host.Press(_finger);
        Step();
    }

    public void TouchAndLand()
    {
        Touch();
        Step(LandingFrames);
        Assert.True(Player.IsDown());
        Assert.Equal(0f, Height);
    }

    // Moves the finger by `pixels` (x right, y up, as the gesture reports it) and lets one frame see it.
    public void Drag(Vector2 pixels)
    {
        _finger += new Vector2(pixels.X, -pixels.Y);
        Game.Host.MoveTo(_finger);
        Step();
    }

    public void Lift()
    {
        Game.Host.Release();
        Step();
    }

    // An obstacle touches the iron where it is now: the contact is reported in the next frame.
    public void Hit(string tag = "Obstacle")
    {
        if (_obstacle is null)
        {
            _obstacle = Game.Host.Scene.CreateObject("Obstacle stand-in", active: false);
            _obstacle.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        }

        _obstacle.Tag = tag;
        _obstacle.Transform.Position = Position;
        _obstacle.SetActive(true);
        Step();
        _obstacle.SetActive(false);
    }

    public Renderer[] IronRenderers() => Player.iron!.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);

    public bool IronShown()
    {
        Renderer[] renderers = IronRenderers();
        Assert.NotEmpty(renderers);
        bool shown = renderers[0].Enabled;
        Assert.All(renderers, r => Assert.Equal(shown, r.Enabled));
        return shown;
    }

    public void Dispose() => Game.Dispose();
}
