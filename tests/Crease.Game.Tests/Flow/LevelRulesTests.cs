/*
 * Checks which level numbers bring a bonus, a key or the big gift, and that a debug override stays
 * within its own game. The table needs no running game; the second test keeps two alive at once
 * and lays the same small cloth in both.
 */
using Crease.Game.Tests.Ironing;
using Quazel;

namespace Crease.Game.Tests.Flow;

public sealed class LevelRulesTests
{
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    [InlineData(4, false, true, false)]
    [InlineData(5, true, false, false)]
    [InlineData(6, false, true, true)]
    [InlineData(10, true, false, false)]
    [InlineData(12, false, true, true)]
    [InlineData(15, true, false, true)]
    [InlineData(30, true, false, true)]
    public void EachLevelNumberDecidesBonusKeyAndBigGift(int level, bool bonus, bool key, bool bigGift)
    {
        // The rules overlap: 15 and 30 are bonus levels that also open the big gift, while 10 is
        // even yet has no key.
        Assert.Equal((bonus, key, bigGift), (LevelRules.IsBonusLevel(level), LevelRules.HasKey(level), LevelRules.OpensBigGift(level)));
    }

    [Fact]
    public void TwoGamesSideBySideKeepTheirOwnOverrides()
    {
        using TestGame forced = MapTests.Start(1, out _);
        using TestGame plain = MapTests.Start(1, out _);
        forced.Debug.FORCE_KEY = true;

        Map withKey = ClothFixture.Lay(forced, ClothFixture.Small());
        Map withoutKey = ClothFixture.Lay(plain, ClothFixture.Small());

        Assert.True(withKey.IsKeysAvaiable());
        Assert.False(withoutKey.IsKeysAvaiable());
        Assert.False(plain.Debug.FORCE_KEY);
    }
}
