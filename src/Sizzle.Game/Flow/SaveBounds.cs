using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Flow;

/// <summary>
/// The bounds of what the game keeps between runs. The balance and the level index are counted in checked,
/// bounded arithmetic: a sum past a bound stops at the bound instead of wrapping to a negative number, and a
/// saved value past a bound (a hand-edited save) is read as the bound, with one warning.
/// </summary>
public static class SaveBounds
{
    /// <summary>The largest balance either way: nine digits, as many as the counter has room for.</summary>
    public const int MaxMoney = 999_999_999;

    /// <summary>The largest level index: level 1,000,000, far beyond any player's reach.</summary>
    public const int MaxLevelIndex = 999_999;

    /// <summary>A balance plus an amount (either sign), kept within ±<see cref="MaxMoney"/>.</summary>
    public static int AddMoney(int balance, long amount) => (int)Math.Clamp(balance + amount, -MaxMoney, MaxMoney);

    /// <summary>The level index after <paramref name="levelId"/>, at most <see cref="MaxLevelIndex"/>.</summary>
    public static int NextLevel(int levelId) => levelId >= MaxLevelIndex ? MaxLevelIndex : levelId + 1;

    /// <summary>A saved value read within [<paramref name="min"/>, <paramref name="max"/>]; a warning when it was not.</summary>
    public static int Read(World world, string key, int min, int max, string what)
    {
        int stored = world.Preferences.GetInt(key, 0);
        int read = Math.Clamp(stored, min, max);
        if (read != stored)
        {
            world.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "saved {0} {1} is out of range ({2} to {3}); it is read as {4}.", what, stored, min, max, read));
        }

        return read;
    }
}
