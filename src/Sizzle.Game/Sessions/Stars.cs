namespace Sizzle.Game.Sessions;

/// <summary>A level's stars: the share of its best possible earnings that the player earned.</summary>
public static class Stars
{
    public const int Most = 3;

    /// <summary>Shares of the best possible earnings for one, two and three stars.</summary>
    public const float OneStarShare = 0.40f;
    public const float TwoStarShare = 0.65f;
    public const float ThreeStarShare = 0.85f;

    /// <summary>The share of the best possible earnings, in whole percent, that <paramref name="stars"/> (1 to 3) take.</summary>
    public static int PercentFor(int stars) => stars switch
    {
        1 => (int)(OneStarShare * 100 + 0.5f),
        2 => (int)(TwoStarShare * 100 + 0.5f),
        _ => (int)(ThreeStarShare * 100 + 0.5f),
    };

    /// <summary>The least money that earns <paramref name="stars"/> (1 to 3) of a best of <paramref name="best"/>, as <see cref="For"/> counts it.</summary>
    public static int MoneyFor(int stars, int best)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, Most);
        long need = ((long)PercentFor(stars) * Math.Max(0, best) + 99) / 100;
        return (int)Math.Max(1, need);
    }

    /// <summary>0 to 3 stars for <paramref name="earned"/> out of a best of <paramref name="best"/>.</summary>
    public static int For(int earned, int best)
    {
        if (best <= 0 || earned <= 0)
        {
            return 0;
        }

        // Compared in whole numbers of the best so that 85 of 100 is exactly three stars.
        long e = earned;
        return e * 100 >= (long)PercentFor(3) * best ? 3
            : e * 100 >= (long)PercentFor(2) * best ? 2
            : e * 100 >= (long)PercentFor(1) * best ? 1
            : 0;
    }
}
