/*
 * Plays the key chest through a RewardGame: each test seeds three keys, runs one frame, enters the
 * Keys state and then taps and steps. Waits are frame counts derived from the game's own time
 * constants, and many stop one frame short, assert that nothing has happened yet, then take the
 * last frame. Two totals matter throughout: Data holds what is stored, while ShownDiamonds is what
 * the screen has counted up to, and the second trails the first during a payout. Set(States.Home)
 * or the chest's own closing ends a visit.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Rewards;

// The key chest on the real scene: dealing, taps, running out of keys, videos and payouts, by the pointer.
public sealed class KeyChestTests
{
    /// <summary>
    /// Frames from the tap on a gift until its wrapping gives way to its content.
    /// </summary>
    private static readonly int _open = RewardGame.Frames(GiftElement.OPEN_TIME);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryOpeningDealsNineWrappedGiftsInTheGridOneOfThemSpecial(int seed)
    {
        using var game = new RewardGame(seed: seed, before: s => s.SetInt("KEYS1", 3));
        game.Step();
        // Places are taken before the first opening. Each later dealing must give the same places
        // in the same order, which makes a gift's index in the list its place in the grid.
        Vector2[] places = [.. game.Gifts().Select(g => ((RectTransform)g.Transform).AnchoredPosition)];
        Assert.Equal(9, places.Length);
        var specials = new HashSet<int>();
        for (int opening = 0; opening < 4; opening++)
        {
            game.Set(States.Keys);
            game.Step();
            List<GiftElement> gifts = game.Gifts();
            Assert.Equal(places, gifts.Select(g => ((RectTransform)g.Transform).AnchoredPosition));
            // Fails on no special gift as well as on two.
            GiftElement special = Assert.Single(gifts, g => g.type == GiftElement.Type.Special);
            specials.Add(gifts.IndexOf(special));

            // The special gift opens onto the offered skin, at the sprite's own size in the middle.
            Image prize = special.content.GetComponentInChildren<Image>(includeInactive: true)!;
            // The offered skin is compared as the same object, not merely an equal one.
            Assert.Same(game.Keys.specialGiftImage.Sprite, prize.Sprite);
            Assert.Equal(prize.Sprite!.Size, prize.RectTransform.SizeDelta);
            Assert.Equal(Vector2.Zero, prize.RectTransform.AnchoredPosition);
            // The special gift carries no amount. The others must show a number out of their own
            // possibleValues.
            Assert.Equal("", special.number.Content);
            foreach (GiftElement g in gifts)
            {
                Assert.False(g.opened);
                Assert.True(g.gift.ActiveSelf);
                Assert.False(g.content.ActiveSelf || g.diamondFeatureWraper.ActiveSelf || g.specialFeatureWraper.ActiveSelf);
                if (g != special)
                {
                    Assert.Contains(int.Parse(g.number.Content, System.Globalization.CultureInfo.InvariantCulture), g.possibleValues);
                }
            }

            // Going home ends this visit, so the next pass through the loop opens the chest
            // afresh.
            game.Set(States.Home);
        }

        // Four openings that kept one place would leave a single index in the set; two different
        // indexes are enough to pass.
        Assert.True(specials.Count > 1, "the special gift is always in the same place");
    }

    [Fact]
    public void TheChestFadesInAndItsKeyRowFollowsHalfASecondLater()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        UIKeys keys = game.Keys;

        // From the start the key row and the diamond total are up, the chest is not.
        Assert.True(keys.uiInGameKeysContainer.ActiveInHierarchy && keys.uiInGameDiamondsContainer.ActiveInHierarchy);
        Assert.Equal([true, true, true], Slots(keys.uiInGameKeys));
        Assert.False(keys.uiBuyGift.ActiveSelf);
        game.Set(States.Keys);
        Image backdrop = keys.uiBuyGift.GetComponent<Image>()!;
        Assert.True(keys.uiBuyGift.ActiveSelf);
        Assert.False(keys.uiBuyGifSeeAds.SceneObject.ActiveSelf || keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);
        // Checked before any frame has run: the chest is active at once, but its backdrop starts
        // fully transparent.
        Assert.Equal(0f, backdrop.Color.a);

        game.Step(RewardGame.Frames(UIKeys.FADE_IN_TIME));
        Assert.Equal(1f, backdrop.Color.a, 3);
        // The fade's frames are already spent, so they are taken off the delay, and one more is
        // left out to stop just before the key row is due.
        game.Step(RewardGame.Frames(UIKeys.KEYS_ROW_DELAY - UIKeys.FADE_IN_TIME) - 1);
        Assert.False(keys.uiBuyGiftKeysBackground.ActiveSelf);
        game.Step();
        Assert.True(keys.uiBuyGiftKeysBackground.ActiveSelf);
        Assert.All(Slots(keys.uiBuyGiftKeys), shown => Assert.True(shown));
    }

    /// <summary>
    /// The second number is what one tap leaves. With 2 keys the first tap leaves 1 and the second
    /// opens another gift; with 1 key the first tap leaves 0 and the second gift must stay wrapped.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void ATapOpensAWrappedGiftForOneKeyAndIsIgnoredWithoutKeysOrOnAnOpenedGift(int keysHeld, int keysAfter)
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step(RewardGame.Frames(UIKeys.KEYS_ROW_DELAY));
        // The key count is replaced after the chest has been drawn with three keys, so the slots
        // can only be right afterwards if the tap redraws both rows from the store.
        game.Store.SetInt("KEYS1", keysHeld);
        List<GiftElement> gifts = game.Gifts();

        game.Tap(gifts[0]);
        Assert.True(gifts[0].opened);
        Assert.Equal(keysAfter, game.Data.GetKeys());
        Assert.Equal(keysAfter > 0, game.Keys.uiBuyGiftKeysBackground.ActiveSelf);
        // At most two keys remain after a tap, so the third slot is empty in all the rows. With 1
        // key left the expected slots are true, false, false.
        Assert.Equal([keysAfter > 0, keysAfter > 1, false], Slots(game.Keys.uiBuyGiftKeys));
        Assert.Equal([keysAfter > 0, keysAfter > 1, false], Slots(game.Keys.uiInGameKeys));

        // Again on the opened gift: nothing more is spent.
        game.Tap(gifts[0]);
        Assert.Equal(keysAfter, game.Data.GetKeys());

        game.Tap(gifts[1]);
        Assert.Equal(keysAfter > 0, gifts[1].opened);
        // The floor at zero covers the row where the second tap finds no key: the count must stay
        // at 0 and not become -1.
        Assert.Equal(Math.Max(0, keysAfter - 1), game.Data.GetKeys());
    }

    // Played in the window: with the bonus skin's gift open, the banner still said it was hidden in one gift,
    // behind its lock, and offered three more keys for it.
    [Fact]
    public void OnceTheSpecialGiftIsOpenTheBannerSaysTheSkinIsFoundUntilTheNextChest()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step();
        UIKeys keys = game.Keys;
        Assert.Equal(UIKeys.BONUS_HIDDEN, keys.bonusHint!.Content);
        Assert.True(keys.bonusLock!.ActiveInHierarchy);

        // A gift of another type costs a key too but must leave the banner alone; only the special
        // gift changes it.
        game.Tap(game.Gifts().First(g => g.type != GiftElement.Type.Special));
        Assert.Equal(UIKeys.BONUS_HIDDEN, keys.bonusHint.Content);
        game.Tap(game.Gifts().Single(g => g.type == GiftElement.Type.Special));
        Assert.Equal(UIKeys.BONUS_FOUND, keys.bonusHint.Content);
        Assert.False(keys.bonusLock.ActiveInHierarchy);

        // Shows the chest again directly, without leaving the Keys state, so the hint and the lock
        // have to be reset by DisplayBuyGift itself.
        keys.DisplayBuyGift(keys.specialGiftImage.Sprite, () => { });
        Assert.Equal(UIKeys.BONUS_HIDDEN, keys.bonusHint.Content);
        Assert.True(keys.bonusLock.ActiveInHierarchy);
    }

    [Fact]
    public void TheSpecialGiftUnlocksItsSkinAtTheTapAndShowsItWhenItOpens()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step();
        GiftElement special = game.Gifts().Single(g => g.type == GiftElement.Type.Special);
        int diamonds = game.Data.GetDiamonds();
        // The key names before the tap are kept so that the entry added by the tap stands out.
        // Spending a key only rewrites KEYS1, which is already there.
        List<string> before = [.. game.Store.Keys];

        game.Tap(special);
        Assert.Matches("^NUMCHARACTER[0-9]+1$", Assert.Single(game.Store.Keys, k => !before.Contains(k)));
        // The skin is stored while the gift still looks wrapped, so leaving during the animation
        // cannot lose it.
        Assert.True(special.gift.ActiveSelf);

        game.Step(_open);
        Assert.False(special.gift.ActiveSelf);
        Assert.True(special.content.ActiveSelf && special.specialFeatureWraper.ActiveSelf);
        Assert.False(special.diamondFeatureWraper.ActiveSelf);
        Assert.Empty(special.diamondFeatureWraper.GetComponentsInChildren<ParticlesController>(includeInactive: true));
        // Waits half a second beyond the moment when a diamond gift would make the total blink, to
        // show that the special gift pays no diamonds even late.
        game.Step(RewardGame.Frames(GiftElement.BLINK_DELAY + 0.5f));
        Assert.Equal(diamonds, game.Data.GetDiamonds());
    }

    [Fact]
    public void OutOfKeysWithGiftsLeftTheVideoIsOfferedAndTheRefusalTwoSecondsLaterGoesHome()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step(RewardGame.Frames(UIKeys.KEYS_ROW_DELAY));
        List<GiftElement> gifts = game.Gifts();
        // Three taps use up the three keys and leave six gifts wrapped, the situation in which a
        // video is offered.
        game.Tap(gifts[0]);
        game.Tap(gifts[1]);
        game.Tap(gifts[2]);

        UIKeys keys = game.Keys;
        Assert.False(keys.uiBuyGiftKeysBackground.ActiveSelf);
        Assert.True(keys.uiBuyGifSeeAds.SceneObject.ActiveSelf);

        // No ad SDK here: the offer shows, greyed out.
        Assert.False(keys.uiBuyGifSeeAds.Interactable);
        game.Step(RewardGame.Frames(UIKeys.NO_THANKS_DELAY) - 1);
        Assert.False(keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);
        game.Step();
        Assert.True(keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);

        // A tap on the greyed-out offer must do nothing, so the game is still in the Keys state;
        // only the refusal leads home.
        game.Tap(keys.uiBuyGifSeeAds);
        Assert.Equal(States.Keys, game.Game.state);
        game.Tap(keys.uiBuyGiftNoThanks);
        Assert.Equal(States.Home, game.Game.state);
        Assert.False(keys.uiBuyGift.ActiveSelf);
    }

    [Fact]
    public void WithEveryGiftOpenTheChestGoesHomeFourSecondsAfterTheLastTap()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step();

        // The store is topped up before each last key is spent, so the keys run out only at the ninth gift.
        List<GiftElement> gifts = game.Gifts();
        // The keys run 3, 2, 1, then are topped up to 3 before the third, fifth and seventh gifts.
        // That leaves 1 for the ninth, which gets no top-up and ends at 0. Running out earlier
        // would bring up the video offer instead of the closing.
        for (int i = 0; i < gifts.Count; i++)
        {
            if (game.Data.GetKeys() == 1 && i < gifts.Count - 1)
            {
                game.Store.SetInt("KEYS1", 3);
            }

            game.Tap(gifts[i]);
        }

        Assert.Equal(0, game.Data.GetKeys());
        // With no wrapped gift left there is nothing to sell keys for, so neither the offer nor
        // the refusal may appear during the closing delay.
        Assert.False(game.Keys.StayingGift());
        Assert.False(game.Keys.uiBuyGifSeeAds.SceneObject.ActiveSelf);
        game.Step(RewardGame.Frames(UIKeys.CLOSE_DELAY) - 1);
        Assert.Equal(States.Keys, game.Game.state);
        Assert.False(game.Keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);
        game.Step();
        Assert.Equal(States.Home, game.Game.state);
    }

    [Fact]
    public void NineGiftsThreeKeysTwoVideos()
    {
        using var game = new RewardGame(ads: true, before: s => s.SetInt("KEYS1", 3));
        game.Step();
        // The video must be loaded before the keys run out, otherwise the offer would be greyed
        // out.
        game.WaitForVideo();
        game.Set(States.Keys);
        game.Step(RewardGame.Frames(UIKeys.KEYS_ROW_DELAY));
        UIKeys keys = game.Keys;
        List<GiftElement> gifts = game.Gifts();
        // The expected payout is summed from the labels before the first tap. The special gift is
        // left out because its label is empty and would not parse.
        int paid = gifts.Where(g => g.type == GiftElement.Type.Diamond).Sum(g => int.Parse(g.number.Content, System.Globalization.CultureInfo.InvariantCulture));
        int diamonds = game.Data.GetDiamonds();

        // Three keys at the start and three from each of two videos make nine, one per gift. Round
        // 1, for example, taps the gifts at indexes 3, 4 and 5.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 3; i++)
            {
                game.Tap(gifts[(round * 3) + i]);
            }

            Assert.Equal(0, game.Data.GetKeys());
            if (round == 2)
            {
                // After the ninth gift there is no offer to take, and the closing delay is already
                // running, so no further frames may be spent here.
                break;
            }

            // The offer: tapped while the refusal's delay is pending, so that refusal never shows.
            Assert.True(keys.uiBuyGifSeeAds.Interactable);
            game.Tap(keys.uiBuyGifSeeAds);
            game.WatchVideo();
            Assert.Equal(3, game.Data.GetKeys());
            Assert.True(keys.uiBuyGiftKeysBackground.ActiveSelf);
            Assert.False(keys.uiBuyGifSeeAds.SceneObject.ActiveSelf);
            // Runs out the whole delay of the refusal that was pending when the offer was taken;
            // it would appear here if the video had not cancelled it.
            game.Step(RewardGame.Frames(UIKeys.NO_THANKS_DELAY));
            Assert.False(keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);
            // The next round's offer needs another loaded video to be tappable.
            game.WaitForVideo();
        }

        Assert.All(gifts, g => Assert.True(g.opened));
        Assert.False(keys.uiBuyGifSeeAds.SceneObject.ActiveSelf);
        Assert.False(keys.uiBuyGiftNoThanks.SceneObject.ActiveSelf);
        game.Step(RewardGame.Frames(UIKeys.CLOSE_DELAY) - 1);
        Assert.Equal(States.Keys, game.Game.state);
        game.Step();
        Assert.Equal(States.Home, game.Game.state);

        // Every diamond gift paid its value: half at once, half by the particles, all landed by now.
        Assert.Equal(diamonds + paid, game.Data.GetDiamonds());
    }

    /// <summary>
    /// The first row traced: 100 diamonds stored become 170 at the tap, while the screen shows 100,
    /// then 135 when the gift opens, then 170 once the particles have landed. A label that is not a
    /// number pays 0 but still costs its key.
    /// </summary>
    [Theory]
    [InlineData("70", 35)]
    [InlineData("10", 5)]
    [InlineData("oops", 0)]
    public void ADiamondGiftIsStoredAtTheTapThenShowsHalfAtOnceAndHalfAsItsParticlesLandThenTheTotalBlinks(string value, int half)
    {
        using var game = new RewardGame(before: s =>
        {
            s.SetInt("KEYS1", 3);
            s.SetInt("DIAMONDS1", 100);
        });
        game.Step();
        game.Set(States.Keys);
        game.Step();
        GiftElement gift = game.Gifts().First(g => g.type == GiftElement.Type.Diamond);
        // The label is overwritten after the dealing, so the amount paid must come from what the
        // gift shows when it is tapped.
        gift.number.Content = value;
        Animator total = game.Keys.diamondPositionOnUi.GetComponent<Animator>()!;

        // The whole gift and the key it cost are stored at the tap; the total on screen waits for the opening.
        game.Tap(gift);
        Assert.Equal((100 + (2 * half), 2), (game.Data.GetDiamonds(), game.Data.GetKeys()));
        game.Step(_open - 1);
        Assert.Equal(100, game.ShownDiamonds);
        Assert.Equal("100", game.Keys.uiInGameDiamondsText.Content);
        game.Step();
        Assert.True(gift.content.ActiveSelf && gift.diamondFeatureWraper.ActiveSelf);
        Assert.Equal(100 + half, game.ShownDiamonds);
        // One particle stands for one diamond of the second half, so 35 are expected for a gift of
        // 70. Inactive ones are counted too.
        Assert.Equal(half, gift.diamondFeatureWraper.GetComponentsInChildren<ParticlesController>(includeInactive: true).Length);

        // No particle lands before 2.2 s; the last has landed by 3.0 s, when the total blinks.
        game.Step(RewardGame.Frames(2.2f) - 2);
        Assert.Equal(100 + half, game.ShownDiamonds);
        // The previous wait ended two frames before 2.2 s; this one ends a single frame before the
        // blink. Neither the trigger nor the state may be set yet.
        game.Step(RewardGame.Frames(GiftElement.BLINK_DELAY - 2.2f) + 1);
        Assert.False(total.IsTriggerSet(GiftElement.BLINK_TRIGGER) || total.IsInState(GiftElement.BLINK_TRIGGER));
        game.Step();
        Assert.True(total.IsTriggerSet(GiftElement.BLINK_TRIGGER));
        // The trigger has only been set so far; the animator needs frames to take it and enter the
        // blinking state.
        game.Step(2);
        Assert.Equal(100 + (2 * half), game.ShownDiamonds);
        Assert.Equal(100 + (2 * half), game.Data.GetDiamonds());
        Assert.True(total.IsInState(GiftElement.BLINK_TRIGGER));
        // Landed particles are removed from the gift, so none remain to pay a second time.
        Assert.Empty(gift.diamondFeatureWraper.GetComponentsInChildren<ParticlesController>(includeInactive: true));
    }

    [Fact]
    public void TheGiftOpeningAnimationPlaysThroughTheAnimator()
    {
        using var game = new RewardGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);
        game.Step();
        // The gift is taken by place and not by type, since the opening animation is expected
        // whatever it holds.
        GiftElement gift = game.Gifts()[4];
        Animator animator = gift.GetComponent<Animator>()!;
        Assert.True(animator.IsInState("Idle"));
        game.Tap(gift);
        // The state changes with the tap itself, before any frame has run.
        Assert.True(animator.IsInState(GiftElement.OPEN_STATE));
        Transform lid = gift.gift.Transform.Find("Lid")!;
        // Measured two frames before the opening ends, because the wrapping that holds the lid is
        // switched off when it does.
        game.Step(_open - 2);
        Assert.True(lid.LocalPosition.Y > 100f, "the lid does not fly off");
    }

    // Whether each key slot of the row shows its key.
    private static bool[] Slots(SceneObject row) =>
        [.. Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.Transform.GetChild(i).GetChild(0).SceneObject.ActiveSelf)];
}
