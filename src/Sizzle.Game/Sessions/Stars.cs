namespace Sizzle.Game.Sessions;

/// <summary>A level's stars: the share of its best possible earnings that the player earned.</summary>
public static class Stars
{
    public const int Most = 3;

    /// <summary>Shares of the best possible earnings for one, two and three stars.</summary>
    public const float OneStarShare = 0.40f;
    public const float TwoStarShare = 0.65f;
    public const float ThreeStarShare = 0.85f;

    /// <summary>0 to 3 stars for <paramref name="earned"/> out of a best of <paramref name="best"/>.</summary>
    public static int For(int earned, int best)
    {
        if (best <= 0 || earned <= 0)
        {
            return 0;
        }

        // Compared in whole numbers of the best so that 85 of 100 is exactly three stars.
        long e = earned;
        return e * 100 >= (long)(ThreeStarShare * 100 + 0.5f) * best ? 3
            : e * 100 >= (long)(TwoStarShare * 100 + 0.5f) * best ? 2
            : e * 100 >= (long)(OneStarShare * 100 + 0.5f) * best ? 1
            : 0;
    }
}
