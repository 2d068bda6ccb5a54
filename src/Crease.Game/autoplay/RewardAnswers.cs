using Crease.Engine;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// How the built-in player answers the rewarded video, the key chest and the big gift, by what they show: a
/// video is watched to its end and then closed; at the chest it opens wrapped gifts while the key row shows a
/// key, then takes the video offer when one is ready, else the refusal; the big gift is opened with a video
/// when one is ready, else refused.
/// </summary>
internal static class RewardAnswers
{
    /// <summary>The close button of a rewarded video once its reward is earned; asked before every screen's answers.</summary>
    public static void AddVideo(Autoplay autoplay, Scene scene)
    {
        RewardedVideoOverlay? overlay = scene.FindFirst<RewardedVideoOverlay>(includeInactive: true);
        if (overlay is not null)
        {
            autoplay.AddAnswer(() => overlay.IsShowing && overlay.Countdown.Content == RewardedVideoOverlay.REWARD_EARNED ? overlay.CloseButton : null);
        }
    }

    public static void AddScreens(Autoplay autoplay, GameWorld world)
    {
        UIKeys keys = world.UIKeys;
        autoplay.AddAnswer(() => keys.uiBuyGift.ActiveInHierarchy ? WrappedGift(keys) : null);
        autoplay.AddAnswer(() => keys.uiBuyGift.ActiveInHierarchy ? keys.uiBuyGifSeeAds : null);
        autoplay.AddAnswer(() => keys.uiBuyGift.ActiveInHierarchy ? keys.uiBuyGiftNoThanks : null);
        UIBigGift bigGift = world.UIBigGift;
        autoplay.AddAnswer(() => bigGift.getReward);
        autoplay.AddAnswer(() => bigGift.notThanks);
    }

    // The first gift still wrapped, while the chest's key row shows a key to open it with.
    private static Button? WrappedGift(UIKeys keys)
    {
        if (!keys.uiBuyGiftKeysBackground.ActiveInHierarchy || !ShowsKey(keys.uiBuyGiftKeys.Transform))
        {
            return null;
        }

        Transform grid = keys.uiBuyGiftGift.Transform;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            SceneObject cell = grid.GetChild(i).SceneObject;
            if (!cell.IsDestroyPending && cell.GetComponent<GiftElement>() is { opened: false } gift && gift.gift.ActiveInHierarchy)
            {
                return cell.GetComponent<Button>();
            }
        }

        return null;
    }

    private static bool ShowsKey(Transform slots)
    {
        for (int i = 0; i < slots.ChildCount; i++)
        {
            Transform slot = slots.GetChild(i);
            if (slot.ChildCount > 0 && slot.GetChild(0).SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}
