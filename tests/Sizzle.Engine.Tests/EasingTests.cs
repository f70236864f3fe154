/*
 * Checks the easing curves and the names they are written under. Tests fed by the enum itself
 * cover every curve's end points and name round trip, so a newly added value is tested without
 * editing a table. Fixed tables pin chosen mid values and the exact spelling of names.
 */
using Sizzle.Engine.Tweens;

namespace Sizzle.Engine.Tests;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without tolerance: a plain 1 - 2^(-10t) curve would stop at about 0.99902, so
        // an exponential ease has to land on its end exactly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0..1 hold at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Values follow from the curve formulas, compared to five decimals: EaseInOutQuad at 0.25 is 2
    /// * 0.25² = 0.125, and EaseOutExpo at 0.5 is 1 - 2^-5 = 0.96875. An in curve mirrors its out
    /// curve, so the two bounce values add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.EaseOutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.EaseInSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseInBounce, 0.5f, 0.234375f)]
    public void Known_mid_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Ease_out_back_overshoots_by_about_a_tenth_then_settles()
    {
        float peak = 0f;
        for (int i = 1; i < 100; i++)
        {
            // Sampling in steps of 0.01 comes close enough to the true peak for the range below.
            peak = MathF.Max(peak, Easing.Evaluate(Ease.EaseOutBack, i / 100f));
        }

        // The standard overshoot constant carries the curve about 10 % past its end.
        Assert.InRange(peak, 1.09f, 1.11f);
        // Just before the end the curve is still above 1, so it settles from above.
        Assert.True(Easing.Evaluate(Ease.EaseOutBack, 0.99f) > 1f);
    }

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeOutExpo", Ease.EaseOutExpo)]
    [InlineData("easeOutBack", Ease.EaseOutBack)]
    [InlineData("easeOutSine", Ease.EaseOutSine)]
    [InlineData("easeOutQuad", Ease.EaseOutQuad)]
    [InlineData("easeInQuad", Ease.EaseInQuad)]
    [InlineData("easeInOutCubic", Ease.EaseInOutCubic)]
    public void Authored_names_parse(string name, Ease expected)
    {
        Assert.Equal(expected, Easing.Parse(name));
        // The name is checked in both directions, since a round trip alone would accept any
        // consistent spelling.
        Assert.Equal(name, Easing.Name(expected));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_round_trips_through_its_name(Ease ease) =>
        Assert.Equal(ease, Easing.Parse(Easing.Name(ease)));

    /// <summary>
    /// Names are case-sensitive: easeOutExpo parses, EaseOutExpo does not.
    /// </summary>
    [Theory]
    [InlineData("easeOutWobble")]
    [InlineData("EaseOutExpo")]
    [InlineData("")]
    public void An_unknown_name_is_an_error_that_names_it(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => Easing.Parse(name));
        // The message quotes the rejected name, so a typing error can be found from it.
        Assert.Contains($"'{name}'", error.Message);
        // TryParse reports the same failure by returning false instead of throwing.
        Assert.False(Easing.TryParse(name, out _));
    }
}
