/*
 * Drives a whole headless game through SkinMenuFixture and checks the popup shown on return to the
 * home state when diamonds suffice for skins. The first two tests act by hand, tapping buttons or
 * setting states and then stepping frames, while the last two attach Autoplay and wait for state
 * changes. Diamonds must be added before the game goes back to Home, because the checks look for
 * the popup right after that change. Popups and Pictures read the live scene, so their results
 * hold only for the moment of the call.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The popup that announces newly affordable skins, and the way from it to the skin menu, through the pointer.
public sealed class UnlockPopupTests
{
    /// <summary>
    /// Walks the full path by taps: Home, Custom, back to Home with 450 diamonds, the popup's Go,
    /// Custom again, then the purchase. Skin 5 takes all 450, which is why the balance ends at 0.
    /// </summary>
    [Fact]
    public void ComingHomeWithDiamondsForANewSkinShowsThePopupWhoseGoLeadsToTheMenuWhereTheSkinIsBought()
    {
        using var f = new SkinMenuFixture();
        f.Game.Step(30);
        f.Game.Host.Tap(f.Game.World.UIHome.bCustom);
        Assert.Equal(States.Custom, f.Game.Game.state);
        f.Data.AddDiamonds(450);
        f.Game.Step(TestGame.Frames(1.2f));
        f.Game.Host.Tap(f.Menu.bBack);

        Assert.Equal(States.Home, f.Game.Game.state);
        PopupCharacters popup = Assert.Single(Popups(f));
        // The default of -1 tells a key that was never written from a stored 0. The flag is 0
        // while the popup waits and 1 once Go has been pressed.
        Assert.Equal(0, f.Game.Store.GetInt("CHECKSHOP1", -1));
        Image picture = Assert.Single(Pictures(popup));
        Assert.Same(f.Game.World.ResourcesManager.ironSprite[5], picture.Sprite);

        // A press beside the popup does not start the level behind it.
        f.Game.Step(TestGame.Frames(0.5f));
        f.Game.Host.Tap(new Vector2(270f, 60f));
        Assert.Equal(States.Home, f.Game.Game.state);

        f.Game.Host.Tap(popup.bGo);
        Assert.Equal(States.Custom, f.Game.Game.state);
        // Checked with no frame stepped since the tap, so it relies on Popups leaving out objects
        // whose destruction is still pending.
        Assert.Empty(Popups(f));
        Assert.Equal(1, f.Game.Store.GetInt("CHECKSHOP1", -1));

        f.Game.Step(TestGame.Frames(0.4f));
        f.Game.Host.Tap(f.Cell(5).button);
        Assert.Equal(5, f.Data.GetNumCharacter());
        Assert.Equal(0, f.Data.GetDiamonds());
        // The selection must reach the player's iron in the scene, not just the stored number.
        Assert.Equal(f.Game.World.ResourcesManager.irons[5].Name, f.Game.World.Player.iron!.SceneObject.Name);
    }

    [Fact]
    public void ThePopupPopsInAndItsPicturesFollowOneAnotherEachBurstingWhenItHasGrown()
    {
        using var f = new SkinMenuFixture();
        f.Game.Set(States.Custom);
        f.Data.AddDiamonds(760);
        f.Game.Set(States.Home);
        PopupCharacters popup = Assert.Single(Popups(f));
        List<Image> pictures = Pictures(popup);
        Sprite[] sprites = f.Game.World.ResourcesManager.ironSprite;
        // With 760 diamonds three skins are announced, and the order matters: the timing checks
        // below use a picture's index as its place in the sequence.
        Assert.Equal([sprites[1], sprites[5], sprites[15]], pictures.Select(p => p.Sprite));
        Assert.All(pictures, p => Assert.Equal(p.Sprite!.Size, p.RectTransform.SizeDelta));

        Transform body = popup.content.Transform;
        f.Game.Step();
        Assert.InRange(body.LocalScale.X, 0f, 0.5f);

        // Time from the popup's creation, frame by frame: the body pops in over 0.3 s, picture i grows from
        // i × 0.2 s for 0.35 s and bursts its effect when it has grown.
        float elapsed = HeadlessHost.FrameStep;
        float bodyPeak = 0f;
        // Zero stands for "not seen yet" in both arrays, which works because elapsed is above zero
        // from the start. Only the first frame that meets the condition is recorded.
        var grownAt = new float[3];
        var burstAt = new float[3];
        while (elapsed < 1.2f)
        {
            f.Game.Step();
            elapsed += HeadlessHost.FrameStep;
            bodyPeak = MathF.Max(bodyPeak, body.LocalScale.X);
            for (int i = 0; i < 3; i++)
            {
                Transform picture = pictures[i].Transform;
                // The millisecond of slack absorbs float error in the summed time. Picture 2 must
                // stay at zero scale until about 0.4 s, while picture 0 has no waiting time to
                // check.
                if (elapsed < (i * 0.2f) - 0.001f)
                {
                    Assert.Equal(Vector3.Zero, picture.LocalScale);
                }

                if (grownAt[i] == 0f && picture.LocalScale == Vector3.One)
                {
                    grownAt[i] = elapsed;
                }

                if (burstAt[i] == 0f && picture.SceneObject.GetComponentInChildren<UnlockBurst>() is not null)
                {
                    burstAt[i] = elapsed;
                }
            }

            // One extra frame is allowed for the pop to end, and from then on the scale must be
            // exactly one, with no leftover from the overshoot.
            if (elapsed >= 0.3f + HeadlessHost.FrameStep)
            {
                Assert.Equal(Vector3.One, body.LocalScale);
            }
        }

        Assert.True(bodyPeak > 1.01f, "the body does not overshoot as an elastic pop does");
        for (int i = 0; i < 3; i++)
        {
            // The expected times are 0.35, 0.55 and 0.75 s, each within 0.02 s, so the loop's 1.2
            // s covers them all.
            Assert.InRange(grownAt[i], (i * 0.2f) + 0.35f - 0.02f, (i * 0.2f) + 0.35f + 0.02f);
            Assert.Equal(grownAt[i], burstAt[i], 3);
        }

        // The effects live as long as the popup.
        f.Game.Step(TestGame.Frames(5f));
        Assert.All(pictures, p => Assert.NotNull(p.SceneObject.GetComponentInChildren<UnlockBurst>(includeInactive: true)));
    }

    /// <summary>
    /// The diamonds arrive while a level is being played, so Autoplay has to come home, press Go,
    /// buy and leave the menu by itself. The 600 diamonds less the 450 for skin 5 leave 150.
    /// </summary>
    [Fact]
    public void TheBuiltInPlayerGoesFromThePopupToTheMenuBuysTheSkinAndPlaysOn()
    {
        using var f = new SkinMenuFixture(seed: 2);
        Autoplay.Attach(f.Game.World);
        Assert.True(f.Game.Host.RunUntilState(States.Playing, 60));
        f.Data.AddDiamonds(600);

        Assert.True(f.Game.Host.RunUntil(() => f.Game.Game.state == States.Custom, 8 * 60), "the popup's Go was not pressed");
        Assert.True(f.Game.Host.RunUntilState(States.Playing, 8 * 60), "the menu was not left");
        Assert.True(f.Data.IsUnlockNumCharacter(5));
        Assert.Equal(5, f.Data.GetNumCharacter());
        Assert.Equal(150, f.Data.GetDiamonds());
        Assert.Equal(f.Game.World.ResourcesManager.irons[5].Name, f.Game.World.Player.iron!.SceneObject.Name);
    }

    [Fact]
    public void TheBuiltInPlayerScrollsToASkinBelowTheFold()
    {
        // Marks eleven skins as owned in the store through the fixture's before callback. The key
        // is the skin number between the prefix and a final 1, so skin 3 becomes NUMCHARACTER31.
        using var f = new SkinMenuFixture(seed: 3, before: s =>
        {
            foreach (int skin in new[] { 1, 3, 5, 6, 9, 10, 12, 14, 15, 16, 18 })
            {
                s.SetInt("NUMCHARACTER" + skin + "1", 1);
            }
        });
        Autoplay.Attach(f.Game.World);
        Assert.True(f.Game.Host.RunUntilState(States.Playing, 60));
        f.Data.AddDiamonds(4500);

        Assert.True(f.Game.Host.RunUntil(() => f.Game.Game.state == States.Custom, 8 * 60));
        Assert.True(f.Game.Host.RunUntilState(States.Playing, 10 * 60), "the menu was not left");
        Assert.True(f.Data.IsUnlockNumCharacter(19));
        Assert.Equal(0, f.Data.GetDiamonds());
        // An offset above zero shows that the list really was scrolled to reach skin 19, so the
        // purchase alone is not taken as proof.
        Assert.True(((RectTransform)f.Characters.contentScroll.Transform).AnchoredPosition.Y > 0f);
    }

    /// <summary>
    /// Searches inactive objects too, so a merely hidden popup still counts, but drops those
    /// already marked for destruction.
    /// </summary>
    private static List<PopupCharacters> Popups(SkinMenuFixture f) =>
        f.Game.Host.Scene.FindAll<PopupCharacters>(includeInactive: true).FindAll(p => !p.SceneObject.IsDestroyPending);

    /// <summary>
    /// Returns the images in child order, which the tests take as the order of appearance.
    /// </summary>
    private static List<Image> Pictures(PopupCharacters popup)
    {
        List<Image> pictures = [];
        for (int i = 0; i < popup.characters.Transform.ChildCount; i++)
        {
            pictures.Add(popup.characters.Transform.GetChild(i).SceneObject.GetComponent<Image>()!);
        }

        return pictures;
    }
}
