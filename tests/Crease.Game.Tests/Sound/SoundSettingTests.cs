using System.Numerics;
using Crease.Engine.Audio;
using Crease.Engine.Storage;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Sound;

// The settings popup's sound switch and volume slider: pressed like a player presses them, kept in the player
// store ("SOUND1", "SOUNDVOLUME1") and applied to the mixer at once and at the next start.
public sealed class SoundSettingTests
{
    [Fact]
    public void TheSoundButtonSwitchesSoundOffAndOnShowsItAndARestartKeepsIt()
    {
        var store = new MemoryKeyValueStore();
        using (var game = new TestGame(store))
        {
            PopupSetting popup = Open(game);
            AudioMixer mixer = AudioMixer.Of(game.Host.Scene);
            Assert.True(popup.buttonSoundEffect.SceneObject.ActiveInHierarchy);
            Assert.Equal("ON", popup.soundState!.Content);
            Assert.True(mixer.Enabled);

            Press(game, popup.buttonSoundEffect);
            Assert.Equal(0, store.GetInt("SOUND1", -1));
            Assert.Equal("OFF", popup.soundState.Content);
            Assert.Equal(PopupSetting.TRACK_OFF, popup.soundTrack!.Color);
            Assert.False(mixer.Enabled);
            game.Step(15);
            Assert.Equal(-PopupSetting.KNOB_TRAVEL, popup.soundKnob!.AnchoredPosition.X, 0.01f);

            // Switched off, nothing starts: not even the next button's click.
            int played = mixer.SoundsPlayed;
            Press(game, popup.buttonVibration);
            Assert.Equal(played, mixer.SoundsPlayed);
            Press(game, popup.buttonVibration);
        }

        using (var again = new TestGame(store))
        {
            again.Step();
            Assert.False(AudioMixer.Of(again.Host.Scene).Enabled);
            PopupSetting popup = Open(again);
            Assert.Equal("OFF", popup.soundState!.Content);

            // Switched back on, the switch's own click is heard.
            Press(again, popup.buttonSoundEffect);
            Assert.Equal(1, store.GetInt("SOUND1", -1));
            Assert.True(AudioMixer.Of(again.Host.Scene).Enabled);
            Assert.True(AudioMixer.Of(again.Host.Scene).PlayCount(SoundManager.CLICK) > 0);
        }
    }

    [Fact]
    public void TheVolumeSliderFollowsTheFingerSetsTheMasterVolumeAndARestartKeepsIt()
    {
        var store = new MemoryKeyValueStore();
        using (var game = new TestGame(store))
        {
            PopupSetting popup = Open(game);
            Slider slider = popup.volumeSlider!;
            AudioMixer mixer = AudioMixer.Of(game.Host.Scene);
            Assert.Equal(QZDataManager.DEFAULT_SOUNDVOLUME, slider.Value, 3);
            Assert.Equal(QZDataManager.DEFAULT_SOUNDVOLUME, mixer.MasterVolume, 3);

            // A tap a quarter of the way along sets a quarter.
            Crease.Engine.Graphics.Rect bar = ((RectTransform)slider.Transform).GetScreenRect();
            float y = bar.Y + (bar.Height / 2f);
            game.Host.Tap(new Vector2(bar.X + (bar.Width * 0.25f), y));
            Assert.Equal(0.25f, slider.Value, 2);
            Assert.Equal(0.25f, store.GetFloat("SOUNDVOLUME1", -1f), 2);
            Assert.Equal(0.25f, mixer.MasterVolume, 2);

            // A drag follows the finger, past the end of the bar too, and stays where it was let go.
            game.Host.Press(new Vector2(bar.X + (bar.Width * 0.5f), y));
            game.Step();
            Assert.Equal(0.5f, slider.Value, 2);
            game.Host.MoveTo(new Vector2(bar.X + bar.Width + 80f, y + 120f));
            game.Step();
            Assert.Equal(1f, slider.Value);
            game.Host.MoveTo(new Vector2(bar.X + (bar.Width * 0.6f), y));
            game.Step();
            game.Host.Release();
            game.Step(5);
            Assert.Equal(0.6f, slider.Value, 2);
            Assert.Equal(0.6f, knobShare(popup), 2);
            Assert.Equal(0.6f, store.GetFloat("SOUNDVOLUME1", -1f), 2);
            Assert.True(popup.SceneObject.ActiveInHierarchy);

            // Flung out of the window in one frame (the desktop cuts the drag there), it still reaches the end.
            game.Host.Press(new Vector2(bar.X + (bar.Width * 0.4f), y));
            game.Step();
            game.Host.MoveTo(new Vector2(-500f, y));
            game.Host.Pointer.Cancel();
            game.Step(5);
            Assert.Equal((0f, 0f), (slider.Value, store.GetFloat("SOUNDVOLUME1", -1f)));

            // A drag cut without a last move (the window lost focus) stays at its last point.
            game.Host.Press(new Vector2(bar.X + (bar.Width * 0.6f), y));
            game.Step();
            game.Host.Pointer.Cancel();
            game.Step(5);
            Assert.Equal(0.6f, slider.Value, 2);
            Assert.Equal(0.6f, store.GetFloat("SOUNDVOLUME1", -1f), 2);
        }

        using var again = new TestGame(store);
        again.Step();
        Assert.Equal(0.6f, AudioMixer.Of(again.Host.Scene).MasterVolume, 2);
        Assert.Equal(0.6f, Open(again).volumeSlider!.Value, 2);

        static float knobShare(PopupSetting popup)
        {
            Slider s = popup.volumeSlider!;
            return (s.Knob!.AnchoredPosition.X / ((RectTransform)s.Transform).Size.X) + 0.5f;
        }
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, QZDataManager.DEFAULT_SOUNDVOLUME)]
    public void AStoredVolumeOutOfRangeReadsAsTheNearestBound(float stored, float read)
    {
        using var game = new TestGame(before: s => s.SetFloat("SOUNDVOLUME1", stored));
        game.Step();
        Assert.Equal(read, game.Data.GetSoundVolume());
        Assert.Equal(read, AudioMixer.Of(game.Host.Scene).MasterVolume);
    }

    private static PopupSetting Open(TestGame game)
    {
        game.Step(30);
        game.Host.Tap(game.World.UIHome.bSettings);
        game.Step(30);
        PopupSetting popup = game.World.QZManager.popupSettings!;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        return popup;
    }

    private static void Press(TestGame game, Button button)
    {
        game.Host.Tap(button);
        game.Step();
    }
}
