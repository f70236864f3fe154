/*
 * Turns normalised time into eased progress, and translates between curves and the names authored
 * content uses. A table of names is built once from the enum, with each curve's number as its
 * index; naming a curve is a lookup in it and parsing is a search whose index is cast back to the
 * enum. A tween calls Evaluate with its elapsed share of the duration and scales its change by the
 * result. Nothing here changes after the table is built, so calls don't affect one another.
 */
namespace Sizzle.Engine.Tweens;

/// <summary>Easing curves by their standard names.</summary>
public enum Ease
{
    /// <summary>
    /// A new member needs its own case in Evaluate, and its identifier also becomes its authored
    /// name, so renaming one changes what Parse accepts.
    /// </summary>
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInQuart,
    EaseOutQuart,
    EaseInOutQuart,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInExpo,
    EaseOutExpo,
    EaseInOutExpo,
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseInBounce,
    EaseOutBounce,
    EaseOutElastic,
}

/// <summary>
/// The easing curves: each maps the normalised time 0..1 to progress, starting exactly at 0 and ending
/// exactly at 1 (the back and elastic curves overshoot in between). Authored content names them in camelCase
/// ("linear", "easeOutExpo", "easeOutBack", ...).
/// </summary>
public static class Easing
{
    /// <summary>How far the back curves pull past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Equals BounceSpan squared, so the first arc, 7.5625·t², reaches exactly 1 at t = 1/2.75;
    /// change the two together or the arcs no longer meet.
    /// </summary>
    private const float BounceStrength = 7.5625f;
    private const float BounceSpan = 2.75f;
    /// <summary>
    /// Multiplies 10t − 0.75 inside the sine, so one full swing takes 0.3 of the normalised time.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    private static readonly string[] Names = MakeNames();

    /// <summary>The standard camelCase name of <paramref name="ease"/>, as authored content writes it.</summary>
    public static string Name(Ease ease) =>
        (uint)ease < (uint)Names.Length
            ? Names[(int)ease]
            : throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve.");

    /// <summary>The curve named <paramref name="name"/> ("linear", "easeOutExpo", ...).</summary>
    /// <exception cref="ArgumentException">No curve has that name.</exception>
    public static Ease Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryParse(name, out var ease))
        {
            return ease;
        }

        throw new ArgumentException(
            $"Unknown easing '{name}'. Known easings: {string.Join(", ", Names)}.", nameof(name));
    }

    /// <summary>The curve named <paramref name="name"/>, or false when no curve has that name.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // The match is ordinal, so "EaseOutExpo" is not found where "easeOutExpo" is; a null name
        // equals no entry and ends as false.
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                ease = (Ease)i;
                return true;
            }
        }

        // The default is Linear, a valid curve, so only the return value tells a failure from a
        // parsed "linear".
        ease = default;
        return false;
    }

    /// <summary>The progress of <paramref name="ease"/> at normalised time <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN also lands here and gives 0. The exact ends matter for
        // the exponential curves: EaseInExpo's formula would give 2^-10, about 0.001, at t = 0.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.EaseInQuad:
                return t * t;
            case Ease.EaseOutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.EaseInOutQuad:
                // The second half is the first turned about (0.5, 0.5): t = 0.25 gives 0.125 and t
                // = 0.75 gives 0.875. The cubic and quartic versions work alike.
                return t < 0.5f ? 2f * t * t : 1f - (Pow2(-2f * t + 2f) / 2f);
            case Ease.EaseInCubic:
                return t * t * t;
            case Ease.EaseOutCubic:
                return 1f - Pow3(1f - t);
            case Ease.EaseInOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Pow3(-2f * t + 2f) / 2f);
            case Ease.EaseInQuart:
                return Pow2(t * t);
            case Ease.EaseOutQuart:
                return 1f - Pow2(Pow2(1f - t));
            case Ease.EaseInOutQuart:
                return t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(-2f * t + 2f)) / 2f);
            case Ease.EaseInSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.EaseOutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.EaseInOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.EaseInExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.EaseOutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.EaseInOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) / 2f
                    : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.EaseInBack:
                // The subtracted square outweighs the cube early on, so progress dips below 0: at
                // t = 0.5 it is about −0.088.
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.EaseOutBack:
                return 1f + ((BackOvershoot + 1f) * Pow3(t - 1f)) + (BackOvershoot * Pow2(t - 1f));
            case Ease.EaseInOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * (((BackOvershootInOut + 1f) * 2f * t) - BackOvershootInOut) / 2f
                    : ((Pow2(2f * t - 2f) * (((BackOvershootInOut + 1f) * (2f * t - 2f)) + BackOvershootInOut)) + 2f) / 2f;
            case Ease.EaseInBounce:
                // Ease-out bounce reversed in both time and progress, so the small bounces come
                // first.
                return 1f - BounceOut(1f - t);
            case Ease.EaseOutBounce:
                return BounceOut(t);
            case Ease.EaseOutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod)) + 1f;
            default:
                // Reached only for t strictly between 0 and 1, as the ends return before the curve
                // is looked at.
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve.");
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float BounceOut(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceStrength * t * t;
        }

        if (t < 2f / BounceSpan)
        {
            // Centres t on the second arc, which spans 1/2.75 to 2/2.75. At either edge the offset
            // is 0.5/2.75, giving 0.25 + 0.75 = 1, so neighbouring arcs join at 1; the later arcs
            // follow the same pattern with smaller dips.
            t -= 1.5f / BounceSpan;
            return (BounceStrength * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return (BounceStrength * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceSpan;
        return (BounceStrength * t * t) + 0.984375f;
    }

    private static string[] MakeNames()
    {
        var values = Enum.GetValues<Ease>();
        var names = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // GetValues returns the values in ascending order, so this check rules out gaps and
            // duplicates, either of which would make the casts between index and curve pick the
            // wrong name.
            if ((int)values[i] != i)
            {
                throw new InvalidOperationException("Easing curves are numbered 0, 1, 2, ... in order.");
            }

            string pascal = values[i].ToString();
            names[i] = char.ToLowerInvariant(pascal[0]) + pascal[1..];
        }

        return names;
    }
}
