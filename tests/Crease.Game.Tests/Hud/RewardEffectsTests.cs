/*
 * Checks what the player sees of a reward: diamond particles that fly to the total, and the small
 * and big stars. The particle test stores the diamonds first, announces them as on the way and
 * then follows the particles frame by frame until they are destroyed, comparing the shown total
 * with the number landed. The star tests set a state and read which objects are active.
 */
using System.Numerics;
using Crease.Engine.UI;
using Quazel;

namespace Crease.Game.Tests.Hud;

public sealed class RewardEffectsTests
{
    [Fact]
    public void EachDiamondParticleBringsOneStoredDiamondToTheTotalWhenItLandsWhereTheTotalWasWhenItAppeared()
    {
        using var game = new TestGame();
        game.Step(TestGame.Frames(0.5f));
        UIKeys keys = game.World.UIKeys;
        RectTransform target = (RectTransform)keys.diamondPositionOnUi.Transform;
        Vector3 landing = target.Position;
        int total = game.Data.GetDiamonds();

        // Stored as a gift stores them, before its particles fly.
        const int Count = 12;
        game.Data.AddDiamonds(Count);
        // Holds the shown total back by what is still flying: with 12 sent it stays at the old
        // total, and after 5 landings it reads 5 more, while the stored total has all 12 from the
        // start.
        keys.diamondsOnTheWay.Send(Count);
        RectTransform burst = UIFactory.CreateUIObject(game.Host.Scene, "Burst", game.World.UIGame.Transform);
        var particles = new List<ParticlesController>();
        for (int i = 0; i < Count; i++)
        {
            RectTransform gem = UIFactory.CreateUIObject(game.Host.Scene, "DiamondParticle", burst);
            gem.SceneObject.AddComponent<Image>();
            ParticlesController p = gem.SceneObject.AddComponent<ParticlesController>();
            p.game = game.Game;
            particles.Add(p);
        }

        // Hidden until its start delay (0.4 to 0.8 s) has passed, then shown at a whole angle.
        game.Step();
        Assert.All(particles, p => Assert.False(p.SceneObject.ActiveSelf));
        // With the step above this ends one frame short of 0.4 s, the shortest delay, so none may
        // show yet; the next run goes just past 0.8 s, the longest.
        game.Step(TestGame.Frames(0.4f) - 2);
        Assert.All(particles, p => Assert.False(p.SceneObject.ActiveSelf));
        game.Step(TestGame.Frames(0.4f) + 2);
        Assert.All(particles, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.All(particles, p => Assert.Equal(MathF.Round(p.Transform.LocalEulerAngles.Z), p.Transform.LocalEulerAngles.Z, 1e-3f));

        // The total moves away; the particles still fly to where it was.
        target.AnchoredPosition += new Vector2(-600f, -900f);
        var last = new Dictionary<ParticlesController, Vector3>();
        var landedAt = new Dictionary<ParticlesController, int>();
        // The count goes on from the frames already run, so that landing times are measured from
        // the creation of the particles and include their start delay.
        for (int frame = TestGame.Frames(0.8f) + 1; frame <= TestGame.Frames(3.2f); frame++)
        {
            foreach (ParticlesController p in particles)
            {
                if (!p.SceneObject.IsDestroyed)
                {
                    // Noted before the step, because a particle that lands is destroyed in it.
                    // What remains is the place one frame before landing, hence the tolerance of 2
                    // below.
                    last[p] = p.Transform.Position;
                }
            }

            game.Step();
            int landed = 0;
            foreach (ParticlesController p in particles)
            {
                if (p.SceneObject.IsDestroyed)
                {
                    landed++;
                    // TryAdd keeps the first frame in which the particle was found gone; later
                    // frames find it gone again and must not overwrite that.
                    landedAt.TryAdd(p, frame);
                }
            }

            // Landed is counted anew over all particles each frame, so it is the sum so far and
            // not the landings of this frame.
            Assert.Equal(total + landed, keys.ShownDiamonds);
            Assert.Equal(total + Count, game.Data.GetDiamonds());
        }

        Assert.Equal(Count, landedAt.Count);
        Assert.All(landedAt.Values, f => Assert.InRange(f, TestGame.Frames(2.2f) - 1, TestGame.Frames(3f) + 1));
        Assert.All(last.Values, p => Assert.True(Vector3.Distance(p, landing) < 2f, $"{p} is not at {landing}"));
        Assert.Equal(total + Count, game.Store.GetInt("DIAMONDS1"));
    }

    [Fact]
    public void ASmallStarShowsLitOrUnlitAndTellsItsAnimator()
    {
        using var game = new TestGame();
        game.Step();
        SmallStars star = HudBuilder.CreateSmallStar(game.Host.Scene, game.World.UIGame.Transform, "Star", 120f);
        game.Step();
        Assert.True(star.disableStar.ActiveSelf);
        Assert.False(star.enableStar.ActiveSelf);

        star.SetActive(true);
        Assert.True(star.enableStar.ActiveSelf);
        Assert.False(star.disableStar.ActiveSelf);
        Assert.True(star.animator.GetBool(SmallStars.STARS_ANIMATION));
        // The two star objects and the animator's flag change within the call, but the animator's
        // state is read after a frame has run.
        game.Step();
        Assert.True(star.animator.IsInState("On"));

        star.SetActive(false);
        Assert.False(star.enableStar.ActiveSelf);
        Assert.True(star.disableStar.ActiveSelf);
        Assert.False(star.animator.GetBool("Stars"));

        // Hiding acts on the whole star object, whereas SetActive swaps the lit and unlit objects
        // inside it.
        star.Hide();
        Assert.False(star.SceneObject.ActiveSelf);
        star.Display();
        Assert.True(star.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(7, new[] { true, true, true })]
    public void TheStarRowShowsTheFirstStars(int nb, bool[] shown)
    {
        using var game = new TestGame();
        game.Step();
        BigStars stars = game.World.UIGame.bigStars!;
        // Numbers outside 0 to 3 are accepted: -1 lights none, like 0, and 7 lights all three,
        // like 3.
        stars.SetNbStars(nb);
        Assert.Equal(shown, new[] { stars.start1.ActiveSelf, stars.start2.ActiveSelf, stars.start3.ActiveSelf });
    }
}
