using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Game.Tests.Kit;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.EndToEnd;

// Levels played by hand through the pointer on the real scene: level 5's diamonds and counter, level 2's key.
public sealed class LevelContentsTests
{
    private const float Reach = 0.165f;
    private const int PlayFrames = 90 * 60;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelFiveShowsTheCentreDiamondRevealsHiddenOnesBehindTheIronAndEndsInTheCounterWithItsTwoChoices(bool watch)
    {
        using var ads = new AdGame();
        ads.Store.SetInt("LEVEL1", 5);
        ads.StepUntilReady();
        HeadlessHost host = ads.Host;
        UIGame hud = host.World.UIGame;
        Map map = host.Game.map!;
        Mesh mesh = map.GetComponent<MeshFilter>()!.SharedMesh!;

        // At home: the centre diamond is up at twice its size, every other one hidden, the counter at 0.
        Diamond[] diamonds = map.GetDiamonds();
        Diamond centre = diamonds.Single(d => d.index == -1);
        Assert.True(diamonds.Length > 20);
        Assert.True(centre.rend!.Enabled);
        Assert.Equal(new Vector3(2f), centre.Transform.LocalScale);
        Assert.All(diamonds.Where(d => d != centre), d => Assert.False(d.rend!.Enabled));
        Assert.True(hud.diamondPickedContainer.ActiveInHierarchy);
        Assert.Equal("0", hud.tDiamondPickedText.Content);

        // Each diamond shows itself once its vertex is flat and the iron is out of reach, or once the cloth is flat.
        var shown = new HashSet<Diamond>();
        int shownBehind = 0;
        void Watch()
        {
            float flat = map.Percentage();
            foreach (Diamond d in diamonds)
            {
                if (d == centre || d.SceneObject.IsDestroyed || !d.rend!.Enabled || !shown.Add(d))
                {
                    continue;
                }

                float distance = Vector3.Distance(host.World.Player.Transform.Position, d.Transform.Position);
                if (flat < 1f)
                {
                    Assert.True(distance > Reach, $"a diamond showed up {distance} from the iron");
                    Assert.True(mesh.Vertices[d.index].Y <= 0f, "a diamond showed up over a standing vertex");
                    shownBehind++;
                }
            }
        }

        var hand = new Hand(host);
        hand.Down();
        Assert.Equal(States.Playing, host.Game.state);
        Assert.True(hand.Sweep(map, PlayFrames, Watch));
        Assert.True(shownBehind > 0, "no diamond showed up behind the iron");
        Assert.True(hand.Finish(map, () => host.Game.state != States.Playing, PlayFrames, everyFrame: Watch));
        hand.Up();

        // Every diamond was collected, one count each, and the counter offers its choice.
        Assert.Equal(States.DiamondCounter, host.Game.state);
        Assert.All(diamonds, d => Assert.True(d.SceneObject.IsDestroyed));
        int picked = diamonds.Length;
        Assert.Equal(picked, hud.diamondPicked);
        host.Step();
        Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.tDiamondPickedText.Content);
        Assert.True(hud.bDiamondPicked.SceneObject.ActiveInHierarchy);
        Assert.True(hud.bDiamondPicked.Interactable);
        Assert.False(hud.bNoThanks.SceneObject.ActiveInHierarchy);
        int total = host.World.DataManager.GetDiamonds();

        if (watch)
        {
            host.Tap(hud.bDiamondPicked);
            Assert.True(ads.Overlay.IsShowing);
            Assert.True(host.RunUntil(() => ads.Overlay.Countdown.Content == RewardedVideoOverlay.REWARD_EARNED, AdGame.Frames(ads.Config.rewardedLength) + 5));
            host.Tap(ads.Overlay.CloseButton);
        }
        else
        {
            Assert.True(host.RunUntil(() => hud.bNoThanks.SceneObject.ActiveInHierarchy, AdGame.Frames(2f) + 2));
            host.Tap(hud.bNoThanks);
        }

        // The diamonds are poured into the total, three times over after the video, and the level is won.
        Assert.True(host.RunUntilState(States.WillWinning, AdGame.Frames(6f)));
        Assert.Equal(total + (picked * (watch ? 3 : 1)), host.World.DataManager.GetDiamonds());
        Assert.False(hud.bNoThanks.SceneObject.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => host.World.DataManager.GetLevel() == 6, AdGame.Frames(3f)));
    }

    [Fact]
    public void LevelTwoIsNotWonWhileItsKeyLiesOnItAndTheIronPicksTheKeyUpIntoTheKeyRow()
    {
        using var game = new TestGame(seed: 1, before: s => s.SetInt("LEVEL1", 2));
        game.Step(2);
        Map map = game.Game.map!;
        Key key = map.GetComponentInChildren<Key>()!;
        Vector3 spot = key.Transform.Position;
        Assert.Equal(0, KeysShown(game.World.UIKeys));

        // The key put aside, still on the cloth, out of the iron's way: the cloth is ironed flat and the level goes on.
        key.Transform.Position = new Vector3(1.2f, 0f, 0f);
        var hand = new Hand(game.Host);
        hand.Down();
        Assert.True(hand.Sweep(map, PlayFrames));
        Assert.True(hand.Finish(map, () => map.Percentage() >= 1f, PlayFrames, key: false));
        game.Step(TestGame.Frames(1f));
        Assert.Equal(States.Playing, game.Game.state);
        Assert.True(map.IsKeysAvaiable());

        // Back where it lay, the iron goes over it: one key, and the next check wins; the key flies into the row.
        key.Transform.Position = spot;
        Assert.True(hand.To(new Vector2(spot.X, spot.Z), PlayFrames, () => key.SceneObject.IsDestroyed));
        Assert.Equal(1, game.Data.GetKeys());
        game.Step();
        Assert.Equal(0, KeysShown(game.World.UIKeys));
        Assert.True(game.Host.RunUntilState(States.WillWinning, TestGame.Frames(0.2f)));
        game.Step(TestGame.Frames(KeyFlight.FLIGHT_TIME));
        Assert.Equal(1, KeysShown(game.World.UIKeys));
        hand.Up();
    }

    // Key slots of the in-game row showing their key.
    private static int KeysShown(UIKeys keys)
    {
        Transform row = keys.uiInGameKeys.Transform;
        int shown = 0;
        for (int i = 0; i < row.ChildCount; i++)
        {
            Transform slot = row.GetChild(i);
            if (slot.ChildCount > 0 && slot.GetChild(0).SceneObject.ActiveInHierarchy)
            {
                shown++;
            }
        }

        return shown;
    }
}
