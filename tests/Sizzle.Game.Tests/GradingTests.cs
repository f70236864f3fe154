using Sizzle.Game.Cookables;

namespace Sizzle.Game.Tests;

/// <summary>Grades and money at the band edges.</summary>
public class GradingTests
{
    // Bands are in cook times: Good is [min, max).
    [Theory]
    [InlineData(0.29f, 1.0f, 1.3f, CookAmount.Raw, 0)]
    [InlineData(0.30f, 1.0f, 1.3f, CookAmount.Rare, 10)]
    [InlineData(0.59f, 1.0f, 1.3f, CookAmount.Rare, 10)]
    [InlineData(0.60f, 1.0f, 1.3f, CookAmount.Medium, 25)]
    [InlineData(0.99f, 1.0f, 1.3f, CookAmount.Medium, 25)]
    [InlineData(1.00f, 1.0f, 1.3f, CookAmount.Good, 50)] // ratio = min is Good
    [InlineData(1.24f, 1.0f, 1.25f, CookAmount.Good, 50)]
    [InlineData(1.25f, 1.0f, 1.25f, CookAmount.Overcooked, 25)] // ratio = max is Overcooked
    [InlineData(1.49f, 1.0f, 1.25f, CookAmount.Overcooked, 25)]
    [InlineData(1.50f, 1.0f, 1.25f, CookAmount.Burnt, 5)] // 1.2 × max is Burnt
    [InlineData(1.19f, 0.8f, 1.0f, CookAmount.Overcooked, 25)] // a customer's second side
    [InlineData(1.20f, 0.8f, 1.0f, CookAmount.Burnt, 5)]
    [InlineData(1.00f, 1.5f, 2.0f, CookAmount.Medium, 25)] // Medium at a tap needs min above 1
    [InlineData(1.00f, 3.0f, 4.0f, CookAmount.Rare, 10)] // Rare needs min above 1 / 0.6
    public void A_sides_grade_and_money_follow_its_cook_ratio(float ratio, float min, float max, CookAmount grade, int money)
    {
        Assert.Equal(grade, Cookable.Grade(ratio, min, max));
        var probe = new Cookable();
        Assert.Equal((int)grade, probe.GetCookAmountIndex(grade, out int paid));
        Assert.Equal(money, paid);
    }

    [Fact]
    public void A_grade_outside_the_known_ones_pays_like_burnt()
    {
        Assert.Equal(5, new Cookable().GetCookAmountIndex((CookAmount)17, out int money));
        Assert.Equal(5, money);
    }

    [Fact]
    public void A_tap_at_exactly_ratio_one_is_taken_although_the_tick_has_not_shown()
    {
        var game = GameHarness.Open(level: 4);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = game.CookingItem()!;
        Assert.Equal(0f, steak.CookTimer);

        // Frames of 1/64 s add up exactly: 511 frames, then the press lands in the 512th, at 8 s of an 8 s side.
        const float exact = 1f / 64f;
        for (int i = 0; i < 511; i++)
        {
            game.World.World.Step(exact);
        }

        game.World.Pointer.MoveTo(game.World.ScreenPointOf(steak.Transform.Position + new System.Numerics.Vector3(0, 0.2f, 0)));
        game.World.Pointer.Press();
        game.World.World.Step(exact);
        game.World.Pointer.Release();

        Assert.Equal(0f, steak.CookTimer); // the side was taken: the turn restarts the timer
        Assert.True(steak.IsFlipping);
        Assert.Equal(CookAmount.Good, steak.Side1CookAmount);
        Assert.Empty(game.Markers("TickImage"));
    }
}
