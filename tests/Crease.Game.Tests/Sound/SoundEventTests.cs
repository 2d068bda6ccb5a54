/*
 * Plays the real game through a table of named events and checks that each one's sound reaches a
 * recording audio device. A theory row looks up its sound, level and action by name, builds a
 * fresh fixture that stores the level and attaches the device before the game starts, empties the
 * recording, runs the action and steps one frame. A second test takes three diamonds in quick
 * succession and compares the pitches recorded. Static helpers at the end bring about the ironing
 * and the pickups.
 */
using System.Numerics;
using Crease.Engine.Audio;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Sound;

// Each event of the game starts its own sound through the scene's mixer, as a recording device hears it.
public sealed class SoundEventTests
{
    // What makes each event happen, on the real game at Home on the given level.
    private static readonly Dictionary<string, (string Sound, int Level, Action<PlayerFixture> Happen)> _events = new()
    {
        ["the iron lands"] = (SoundManager.IRON_LAND, 1, f => f.TouchAndLand()),
        ["a wrinkle is pressed flat"] = (SoundManager.FLATTEN, 1, f => Iron(f, 30)),
        ["an obstacle hits the iron"] = (SoundManager.HIT, 1, f => { f.TouchAndLand(); f.Hit(); }),
        ["the boost starts"] = (SoundManager.BOOST, 1, f => { f.TouchAndLand(); f.Player.TriggerBoost(); }),
        ["a key is taken"] = (SoundManager.KEY, 2, f => { f.Game.Set(States.Playing); TakeKey(f); }),
        ["a diamond is taken"] = (SoundManager.DIAMOND, 5, f => { f.Game.Set(States.Playing); TakeDiamond(f); }),
        ["diamonds pour into the total"] = (SoundManager.DIAMOND_TICK, 5, f => { f.Game.World.UIGame.diamondPicked = 9; f.Game.World.UIGame.DecreaseDiamondCounter(); }),
        ["the key chest gives a gift"] = (SoundManager.CHEST_GIFT, 1, f => { f.Game.Data.AddKeys(3); f.Game.Set(States.Keys); f.Step(60); f.Game.World.UIKeys.GetComponentInChildren<GiftElement>()!.Unwrap(); }),
        ["the big gift opens"] = (SoundManager.BIG_GIFT, 1, f => { f.Game.Set(States.BigGift); f.Step(60); f.Game.World.UIBigGift.GiftOpened(); }),
        ["the level is won"] = (SoundManager.WIN, 1, f => f.Game.Set(States.WillWinning)),
        ["the level is lost"] = (SoundManager.LOSE, 1, f => f.Game.Set(States.Losing)),
        ["a button is clicked"] = (SoundManager.CLICK, 1, f => f.Game.Host.Tap(f.Game.World.UIHome.bSettings)),
        ["a popup opens"] = (SoundManager.POPUP, 1, f => f.Game.Host.Tap(f.Game.World.UIHome.bSettings)),
    };

    /// <summary>
    /// Hands the test runner just the names, which are plain strings it can show per case; the test
    /// looks up the level and action itself.
    /// </summary>
    public static TheoryData<string> Events => [.. _events.Keys];

    [Theory]
    [MemberData(nameof(Events))]
    public void TheEventStartsItsSound(string what)
    {
        (string sound, int level, Action<PlayerFixture> happen) = _events[what];
        var device = new RecordingAudioDevice();
        using var f = new PlayerFixture(beforeStart: g =>
        {
            g.Store.SetInt("LEVEL1", level);
            AudioMixer.Of(g.Host.Scene).Attach(device);
        });
        // Drops whatever starting the game has already played, so the device's list holds sounds
        // from the action onwards.
        device.Plays.Clear();

        happen(f);
        f.Step();

        // Looks for the sound among others, since one action can start several: the same tap on
        // the settings button serves both the click row and the popup row.
        Assert.Contains(sound, device.Plays.Select(p => p.Name));
        Assert.True(AudioMixer.Of(f.Game.Host.Scene).PlayCount(sound) > 0);
    }

    [Fact]
    public void DiamondsTakenInAQuickSeriesChimeHigherAndHigher()
    {
        var device = new RecordingAudioDevice();
        using var f = new PlayerFixture(beforeStart: g =>
        {
            g.Store.SetInt("LEVEL1", 5);
            AudioMixer.Of(g.Host.Scene).Attach(device);
        });
        f.Game.Set(States.Playing);
        for (int i = 0; i < 3; i++)
        {
            TakeDiamond(f);
            // With the step inside TakeDiamond, seven frames pass between one take and the next.
            f.Step(6);
        }

        float[] pitches = [.. device.Plays.Where(p => p.Name == SoundManager.DIAMOND).Select(p => p.Pitch)];
        // One play per take has to be recorded before the pitches can be compared pairwise.
        Assert.Equal(3, pitches.Length);
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(", ", pitches));
    }

    // Lands the iron and drags it across the cloth for some frames.
    private static void Iron(PlayerFixture f, int frames)
    {
        f.TouchAndLand();
        for (int i = 0; i < frames; i++)
        {
            // Zigzags upwards: ten frames right, ten left, so 30 frames go 120 right, 120 back,
            // 120 right and 180 up.
            f.Drag(new Vector2(i % 20 < 10 ? 12f : -12f, 6f));
        }
    }

    private static void TakeKey(PlayerFixture f)
    {
        Key key = f.Game.Game.map!.GetComponentInChildren<Key>()!;
        // Puts the player on the key itself; the step that follows lets the game notice the
        // contact.
        f.Player.Transform.Position = key.Transform.Position;
        f.Step();
    }

    private static void TakeDiamond(PlayerFixture f)
    {
        Diamond diamond = f.Game.Game.map!.GetComponentInChildren<Diamond>()!;
        // Unlike TakeKey this calls the pickup directly, with the renderer switched on before each
        // take, even if the search returns the same diamond again.
        diamond.rend!.Enabled = true;
        diamond.Take();
        f.Step();
    }
}
