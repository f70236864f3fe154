using Sizzle.Game.Cookables;

namespace Sizzle.Game.Cues;

/// <summary>How a finished item did, as the result screen counts it.</summary>
public enum ItemVerdict
{
    /// <summary>Both sides as well done as the item's cook bands allow.</summary>
    Good,

    /// <summary>Under- or overcooked on a side, burnt on neither.</summary>
    Off,

    /// <summary>Burnt on a side (or a customer who burnt and walked off).</summary>
    Burnt,
}

/// <summary>
/// The grades of an item's two sides and the best grade each side could have had, packed into a cue's value.
/// A side is tapped at a cook ratio of 1 or more, so its best grade is the one at the first ratio that is both
/// done and inside its Good band: Good for every food, but Overcooked for a customer's second side, whose band
/// (0.8 to 1.0) ends where a tap may begin.
/// </summary>
public static class ItemGrades
{
    private const int Bits = 3;
    private const int Mask = (1 << Bits) - 1;

    // Money by grade is the rules' own table; the base item answers for every kind, as none has one of its own.
    private static readonly Cookable MoneyTable = new();

    /// <summary>The grades of a finished item, with the best grade of each side's band.</summary>
    public static int Pack(Cookable item)
    {
        var (min2, max2) = Side2Band(item.Type, item.MinCookTime, item.MaxCookTime);
        return Pack(item.Side1CookAmount, item.Side2CookAmount, BestGrade(item.MinCookTime, item.MaxCookTime), BestGrade(min2, max2));
    }

    public static int Pack(CookAmount side1, CookAmount side2, CookAmount best1, CookAmount best2) =>
        (int)side1 | ((int)side2 << Bits) | ((int)best1 << (2 * Bits)) | ((int)best2 << (3 * Bits));

    public static (CookAmount Side1, CookAmount Side2, CookAmount Best1, CookAmount Best2) Unpack(int value) =>
        ((CookAmount)(value & Mask), (CookAmount)((value >> Bits) & Mask), (CookAmount)((value >> (2 * Bits)) & Mask), (CookAmount)((value >> (3 * Bits)) & Mask));

    /// <summary>The verdict on an item from its packed grades.</summary>
    public static ItemVerdict VerdictOf(int packed)
    {
        var (s1, s2, b1, b2) = Unpack(packed);
        if (s1 == CookAmount.Burnt || s2 == CookAmount.Burnt)
        {
            return ItemVerdict.Burnt;
        }

        return s1 == b1 && s2 == b2 ? ItemVerdict.Good : ItemVerdict.Off;
    }

    /// <summary>The Good band of the second side: a customer's own, a food's the same as its first side.</summary>
    public static (float Min, float Max) Side2Band(CookableType type, float min, float max) =>
        type == CookableType.Human ? (Cookable.CustomerSide2Min, Cookable.CustomerSide2Max) : (min, max);

    /// <summary>The best grade a side graded against the band [min, max) can get from a tap (at a ratio of 1 or more).</summary>
    public static CookAmount BestGrade(float min, float max) => Cookable.Grade(MathF.Max(Cookable.DoneRatio, min), min, max);

    /// <summary>The money the rules pay for a grade.</summary>
    public static int MoneyOf(CookAmount grade)
    {
        MoneyTable.GetCookAmountIndex(grade, out int money);
        return money;
    }
}
