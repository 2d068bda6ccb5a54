namespace Quazel;

/// <summary>
/// What a level number decides, each rule stated once: which levels are bonus levels, which carry a key, and
/// after which the big gift comes. Level numbers start at 1.
/// </summary>
public static class LevelRules
{
    /// <summary>Every fifth level: diamonds under the wrinkles, no key and no obstacle, ended through the diamond counter.</summary>
    public static bool IsBonusLevel(int level) => level % 5 == 0;

    /// <summary>A key lies on the even levels that are not bonus levels (2, 4, 6, 8, 12, …).</summary>
    public static bool HasKey(int level) => level % 2 == 0 && !IsBonusLevel(level);

    /// <summary>The big gift follows a level whose stored number, once a win has advanced it, is divisible by 3.</summary>
    public static bool OpensBigGift(int level) => level % 3 == 0;
}
