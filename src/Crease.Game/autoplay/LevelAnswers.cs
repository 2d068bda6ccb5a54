using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// How the built-in player answers what a level offers, by what it shows. Each boost offer is taken one time in
/// two, and each diamond counter is tripled with a video one time in two (its button is pressed once a video is
/// ready), else left to its "no thanks". The choices are drawn as the buttons come up from a source of the
/// player's own, seeded from the game's random source without drawing from it (so that a session it plays replays
/// without it), so that a seed repeats them. While a rewarded video is on
/// screen the cloth counts as hidden.
/// </summary>
internal static class LevelAnswers
{
    /// <summary>Adds the counter's video and the boost; asked before the counter's refusal.</summary>
    public static void Add(Autoplay autoplay, GameWorld world)
    {
        RandomSource game = world.Scene.GetService<RandomSource>() ?? new RandomSource(0);
        RandomSource random = game.Derive(0xA070);
        UIGame hud = world.UIGame;
        autoplay.AddAnswer(new Choice(hud.bDiamondPicked, random).Button);
        autoplay.AddAnswer(new Choice(hud.bBoost, random).Button);
        RewardedVideoOverlay? overlay = world.Scene.FindFirst<RewardedVideoOverlay>(includeInactive: true);
        if (overlay is not null)
        {
            autoplay.AddCover(() => overlay.IsShowing);
        }
    }

    // A button pressed or passed over, drawn each time it comes up.
    private sealed class Choice(Button button, RandomSource random)
    {
        private bool _up;
        private bool _press;

        public Button? Button()
        {
            if (!button.SceneObject.ActiveInHierarchy)
            {
                _up = false;
                return null;
            }

            if (!_up)
            {
                _up = true;
                _press = random.Range(0, 2) == 0;
            }

            return _press ? button : null;
        }
    }
}
