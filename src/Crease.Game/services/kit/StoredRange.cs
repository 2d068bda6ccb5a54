using System.Globalization;
using Crease.Engine.Diagnostics;

namespace Quazel.GameUtils;

/// <summary>
/// Stored values read into their valid ranges: a value edited by hand, or written by a build with other rules,
/// is used as its nearest valid value, with one warning a run naming the key.
/// </summary>
internal sealed class StoredRange
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary><paramref name="value"/>, read under <paramref name="key"/>, clamped to <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Clamp(string key, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        int used = Math.Clamp(value, min, max);
        Warn(key, value, "is out of its range " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture)
            + "; " + used.ToString(CultureInfo.InvariantCulture) + " is used");
        return used;
    }

    /// <summary>Says once a run that the value stored under <paramref name="key"/> is not used as it is.</summary>
    public void Warn(string key, int value, string why)
    {
        if (_warned.Add(key))
        {
            Log.Warning("The stored " + key + " (" + value.ToString(CultureInfo.InvariantCulture) + ") " + why + ".");
        }
    }

    /// <summary><paramref name="count"/> + 1, or <paramref name="count"/> itself at the largest int: a count never wraps round.</summary>
    public static int Saturated(int count) => count == int.MaxValue ? count : count + 1;
}
