/*
 * Checks how the catalogue picks the cloth, the obstacle and the iron for a level, a player's
 * sample and the debugging overrides. Each test builds its own CatalogueFixture, sets the level or
 * an override, and calls the catalogue directly. Rules that involve chance are checked by repeated
 * calls on a seeded generator, either as shares within a tolerance or as names that must or must
 * not turn up. Where the number of draws matters, a twin generator with the same seed is advanced
 * by hand and its next value compared.
 */
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;

namespace Crease.Game.Tests.Catalogue;

public sealed class ResourcesManagerTests
{
    /// <summary>
    /// The sample that lets a player meet obstacles; the tests below show that null, an empty
    /// string or another sample's name gives none.
    /// </summary>
    private const string Obstacles = "obstaclesv2";

    [Fact]
    public void CreationLoadsTheFourSeriesInOrder()
    {
        // The counts tell the series apart in the messages, except that models and pictures of
        // irons share one count.
        using var f = new CatalogueFixture(maps: 4, obstacles: 2, irons: 5);

        Assert.Equal(
            [
                "[Maps/Map] : 4 SceneTemplate load !",
                "[Irons/Iron] : 5 SceneTemplate load !",
                "[IronSprites/Iron] : 5 Sprite load !",
                "[Obstacles/Obstacle] : 2 SceneTemplate load !",
            ],
            f.LogLines.Messages.Where(m => m.StartsWith('[')));
        Assert.Equal(["Iron0", "Iron1", "Iron2", "Iron3", "Iron4"], f.Catalogue.irons.Select(t => t.Name));
        Assert.Equal(["Iron0", "Iron1", "Iron2", "Iron3", "Iron4"], f.Catalogue.ironSprite.Select(s => s.Name));
    }

    [Fact]
    public void AuthoredLevelsGetTheirClothAndTheFirstRandomClothAvoidsTheLastAuthoredIndex()
    {
        // The authored cloth C and the pool's Map2 are different templates. What links them is the
        // index 2, which the catalogue remembers from level 3 and avoids on its next draw.
        using var f = new CatalogueFixture(maps: 8);
        f.Catalogue.firstsMaps = [CatalogueFixture.Named("A"), CatalogueFixture.Named("B"), CatalogueFixture.Named("C")];

        for (int replay = 0; replay < 3; replay++)
        {
            // Going round three times shows that an authored level gives the same cloth whatever
            // was built before it.
            foreach ((int level, string cloth) in new[] { (1, "A"), (2, "B"), (3, "C") })
            {
                f.Level = level;
                Assert.Equal(cloth, f.Catalogue.GetCurrentMap()!.Name);
            }
        }

        // After level 3 the last index is 2, so level 4 never draws Map2 (short of ten draws in a row on it).
        var seen = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            // Level 3 is built again before each draw to put the remembered index back to 2;
            // otherwise the previous random cloth would be the one avoided.
            f.Level = 3;
            f.Catalogue.GetCurrentMap();
            f.Level = 4;
            string cloth = f.Catalogue.GetCurrentMap()!.Name;
            Assert.NotEqual("Map2", cloth);
            seen.Add(cloth);
        }

        // With 400 draws over seven clothes, each of them is practically certain to turn up, so
        // the exact set can be compared.
        Assert.Equal(["Map0", "Map1", "Map3", "Map4", "Map5", "Map6", "Map7"], seen.Order());
    }

    [Fact]
    public void EveryBuildBeyondTheAuthoredLevelsDrawsAClothOtherThanThePreviousOne()
    {
        // The level stays at 4, so each call stands for a retry of the same level. With three
        // clothes a repeat would take eleven draws in a row on the previous one, one chance in
        // 3^11 = 177147 per call, and the fixed seed makes the draws the same on each run.
        using var f = new CatalogueFixture(maps: 3);
        f.Catalogue.firstsMaps = [CatalogueFixture.Named("A")];
        f.Level = 4;

        string previous = f.Catalogue.GetCurrentMap()!.Name;
        for (int retry = 0; retry < 300; retry++)
        {
            string cloth = f.Catalogue.GetCurrentMap()!.Name;
            Assert.NotEqual(previous, cloth);
            previous = cloth;
        }
    }

    [Fact]
    public void ASingleClothInThePoolIsReturnedByTheEleventhDraw()
    {
        // With one cloth in the pool, avoiding the previous one is impossible. The redraws must
        // therefore stop at a limit instead of looping for ever.
        using var f = new CatalogueFixture(maps: 1, seed: 5);
        var twin = new RandomSource(5);
        f.Level = 7;

        Assert.Equal("Map0", f.Catalogue.GetCurrentMap()!.Name);
        Assert.Equal("Map0", f.Catalogue.GetCurrentMap()!.Name);
        Assert.Equal("Map0", f.Catalogue.GetCurrentMap()!.Name);

        // One draw for the first cloth (it differs from −1), then ten misses and the eleventh draw, twice.
        for (int i = 0; i < 1 + 11 + 11; i++)
        {
            twin.NextUInt();
        }

        // The next values agree when the catalogue has advanced its generator by 23 steps, the
        // same as the twin; changing the redraw limit or adding a draw elsewhere breaks this.
        Assert.Equal(twin.NextUInt(), f.Random.NextUInt());
    }

    [Fact]
    public void AForcedClothReplacesAuthoredAndRandomOnesWithoutADraw()
    {
        using var f = new CatalogueFixture(maps: 4, seed: 9);
        var twin = new RandomSource(9);
        f.Catalogue.firstsMaps = [CatalogueFixture.Named("A")];
        // 3 is the last index of a pool of four. Level 1 would otherwise give the authored A, and
        // levels 2 and 50 a random cloth.
        f.Debug.FORCE_MAP = 3;

        foreach (int level in new[] { 1, 2, 50 })
        {
            f.Level = level;
            Assert.Equal("Map3", f.Catalogue.GetCurrentMap()!.Name);
        }

        // The twin has not been advanced, so equal values mean that forcing a cloth left the
        // random sequence untouched.
        Assert.Equal(twin.NextUInt(), f.Random.NextUInt());
    }

    [Fact]
    public void AForcedClothBeyondThePoolIsIgnoredWithAWarning()
    {
        using var f = new CatalogueFixture(maps: 4);
        f.Catalogue.firstsMaps = [CatalogueFixture.Named("A")];
        // The pool's indices run from 0 to 3, so 4 is the first one outside it. The choice then
        // falls back to the authored cloth of level 1.
        f.Debug.FORCE_MAP = 4;
        f.Level = 1;

        Assert.Equal("A", f.Catalogue.GetCurrentMap()!.Name);
        Assert.Contains(f.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("FORCE_MAP 4", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyPoolGivesNoClothBeyondTheAuthoredLevels()
    {
        // Authored levels don't depend on the pool, so level 1 still has its cloth; level 2 needs
        // a draw from nothing and gets null, which callers must expect.
        using var f = new CatalogueFixture(maps: 0);
        f.Catalogue.firstsMaps = [CatalogueFixture.Named("A")];
        f.Level = 1;
        Assert.Equal("A", f.Catalogue.GetCurrentMap()!.Name);
        f.Level = 2;
        Assert.Null(f.Catalogue.GetCurrentMap());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(50)]
    public void NoObstacleOnTheFirstTenLevelsNorOnBonusLevels(int level)
    {
        // Levels 1, 2 and 9 are among the first ten; the others listed are multiples of five, the
        // bonus levels. Fifty calls rule out an obstacle that comes only by chance.
        using var f = new CatalogueFixture();
        f.Level = level;
        for (int i = 0; i < 50; i++)
        {
            Assert.Null(f.Catalogue.GetObstacle(Obstacles));
        }
    }

    [Theory]
    [InlineData(11, "Obstacle0")]
    [InlineData(21, "Obstacle1")]
    [InlineData(31, "Obstacle2")]
    [InlineData(41, "Obstacle0")]
    [InlineData(61, "Obstacle2")]
    public void EveryLevelAfterATenthIntroducesTheNextKindInTurn(int level, string kind)
    {
        // The kind is (level / 10 − 1) mod 3 in whole numbers: level 41 gives 3 mod 3 = 0, and
        // level 61 gives 5 mod 3 = 2. Twenty equal results show that no chance is involved on
        // these levels.
        using var f = new CatalogueFixture(obstacles: 3);
        f.Level = level;
        for (int i = 0; i < 20; i++)
        {
            SceneObject obstacle = f.Catalogue.GetObstacle(Obstacles)!;
            Assert.Equal(kind, obstacle.Name);
            Assert.Same(f.Game.Transform, obstacle.Transform.Parent);
        }
    }

    [Theory]
    [InlineData(12, new[] { 0.5, 0.5, 0, 0 })]
    [InlineData(19, new[] { 0.5, 0.5, 0, 0 })]
    [InlineData(22, new[] { 0.5, 0.25, 0.25, 0 })]
    [InlineData(39, new[] { 0.5, 1 / 6.0, 1 / 6.0, 1 / 6.0 })]
    [InlineData(47, new[] { 0.5, 0.25, 0.125, 0.125 })]
    public void OtherLevelsDrawAnObstacleHalfTheTimeAmongTheKindsIntroducedSoFar(int level, double[] expected)
    {
        // expected: none, then each of the three kinds. Level 47 draws r in [0, 4), and r mod 3 folds 3 onto kind 0.
        const int draws = 8000;
        // The number of kinds to draw from is the level divided by ten: level 22 has two, so each
        // gets half of 0.5, and level 39 has three, so each gets a sixth.
        using var f = new CatalogueFixture(obstacles: 3, seed: level);
        f.Level = level;
        var counts = new int[4];
        for (int i = 0; i < draws; i++)
        {
            SceneObject? obstacle = f.Catalogue.GetObstacle(Obstacles);
            // Slot 0 counts the calls that gave nothing; otherwise the last digit of the name
            // picks the slot, so Obstacle2 goes to slot 3. This holds for up to ten kinds.
            counts[obstacle is null ? 0 : 1 + (obstacle.Name[^1] - '0')]++;
        }

        for (int k = 0; k < 4; k++)
        {
            // Five standard deviations of a share measured over 8000 draws is under 0.03.
            Assert.InRange(counts[k] / (double)draws, expected[k] - 0.03, expected[k] + 0.03);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void AForcedObstacleComesOnEveryLevelThatMayHaveOne(int level)
    {
        // Unforced, levels 1 and 7 would have no obstacle, level 11 would have Obstacle0 and level
        // 12 one only half the time. Kind 2 is not introduced before level 31.
        using var f = new CatalogueFixture(obstacles: 3);
        f.Debug.FORCE_OBSTACLE = 2;
        f.Level = level;
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("Obstacle2", f.Catalogue.GetObstacle(Obstacles)!.Name);
        }
    }

    [Theory]
    [InlineData(5, Obstacles)]
    [InlineData(20, Obstacles)]
    [InlineData(3, null)]
    [InlineData(12, "lowerironstrength")]
    [InlineData(11, "")]
    public void AForcedObstacleStillSkipsBonusLevelsAndPlayersOutsideTheSample(int level, string? sample)
    {
        // Index 0 exists in the series, so a null here comes from the level or the sample. Levels
        // 5 and 20 have the right sample but are bonus levels; the other rows pair a level that
        // may have an obstacle with a wrong or missing sample.
        using var f = new CatalogueFixture(obstacles: 3);
        f.Debug.FORCE_OBSTACLE = 0;
        f.Level = level;
        Assert.Null(f.Catalogue.GetObstacle(sample));
    }

    [Fact]
    public void WithoutAnABTestingManagerThePlayerIsInNoSampleAndMeetsNoObstacle()
    {
        using var f = new CatalogueFixture(obstacles: 3);
        f.Debug.FORCE_OBSTACLE = 0;
        // Level 11 brings an obstacle to a player in the right sample, so the null result below
        // comes from the missing sample.
        f.Level = 11;
        Assert.Null(f.Game.qzManager.GetABTestingPlayerSample());
        Assert.Null(f.Catalogue.GetObstacle());
    }

    [Theory]
    [InlineData(11, -1)]
    [InlineData(12, -1)]
    [InlineData(21, -1)]
    [InlineData(3, 0)]
    [InlineData(12, 0)]
    public void AnEmptyObstacleSeriesGivesNoObstacle(int level, int forced)
    {
        // A forced value of −1 means nothing is forced, so the first three rows take the ordinary
        // paths. Forced index 0 is already out of range here, and a remainder by a count of zero
        // would throw.
        using var f = new CatalogueFixture(obstacles: 0);
        f.Debug.FORCE_OBSTACLE = forced;
        f.Level = level;
        for (int i = 0; i < 20; i++)
        {
            Assert.Null(f.Catalogue.GetObstacle(Obstacles));
        }
    }

    [Fact]
    public void AForcedObstacleBeyondTheSeriesIsIgnoredWithAWarning()
    {
        using var f = new CatalogueFixture(obstacles: 2);
        // Two obstacles have indices 0 and 1, so 2 is out of range and the ordinary rules apply:
        // none on level 3, the first kind on level 11.
        f.Debug.FORCE_OBSTACLE = 2;
        f.Level = 3;
        Assert.Null(f.Catalogue.GetObstacle(Obstacles));
        f.Level = 11;
        Assert.Equal("Obstacle0", f.Catalogue.GetObstacle(Obstacles)!.Name);
        Assert.Contains(f.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("FORCE_OBSTACLE 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "Iron0")]
    [InlineData(5, "Iron5")]
    [InlineData(22, "Iron22")]
    [InlineData(23, "Iron0")]
    [InlineData(27, "Iron4")]
    [InlineData(1000, "Iron11")]
    public void TheChosenSkinGivesItsModelWrappingRoundTheCount(int chosen, string model)
    {
        // The index is the chosen number modulo 23: 27 gives 4, and 1000 − 43 × 23 = 11.
        using var f = new CatalogueFixture(irons: 23);

        // A skin is chosen once owned; one chosen but not owned counts as none chosen.
        f.Data.UnlockNumCharacter(chosen);
        f.Data.SetNumCharacter(chosen);
        Assert.Equal(model, f.Catalogue.GetIron().Name);
    }

    [Fact]
    public void AForcedIronWinsOverTheChosenSkin()
    {
        using var f = new CatalogueFixture(irons: 23);
        f.Data.SetNumCharacter(4);
        f.Debug.FORCE_IRON = 17;
        Assert.Equal("Iron17", f.Catalogue.GetIron().Name);
    }

    [Fact]
    public void WithoutAChosenSkinEachModelIsARandomUnlockedSkin()
    {
        using var f = new CatalogueFixture(irons: 23);
        // Before anything is unlocked, skin 0 is the only one available, so each draw gives it.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal("Iron0", f.Catalogue.GetIron().Name);
        }

        f.Data.UnlockNumCharacter(3);
        f.Data.UnlockNumCharacter(22);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            string name = f.Catalogue.GetIron().Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        // The names sort as text, which puts Iron22 before Iron3.
        Assert.Equal(["Iron0", "Iron22", "Iron3"], counts.Keys.Order());
        // Three skins share 3000 draws, about 1000 each with a standard deviation near 26, so 150
        // leaves more than five deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 1000 - 150, 1000 + 150));
        // Drawing a model must not store it as the player's choice; −1 still means that none is
        // chosen.
        Assert.Equal(-1, f.Data.GetNumCharacter());
    }

    [Fact]
    public void ARandomIronIsDrawnOverThePicturesIndices()
    {
        // Four pictures have indices 0 to 3, so the unlocked skin 9 is never drawn, while 0,
        // available from the start, and 2 are.
        using var f = new CatalogueFixture(irons: 4);
        f.Data.UnlockNumCharacter(2);
        f.Data.UnlockNumCharacter(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(f.Catalogue.GetRandomIron());
        }

        Assert.Equal([0, 2], seen.Order());
    }
}
