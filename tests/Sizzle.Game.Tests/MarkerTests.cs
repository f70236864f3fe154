/*
 * Calls the opened game's Show methods with fixed lifetimes, then steps game time and compares
 * what is left with the expected timeline. Blinks are read as image alpha at their peaks and lows,
 * so each RunFor has to land on such a moment and carries on from the one before. Expiry shows as
 * IsDestroyed or as an empty list of named markers. Bubbles and the money popup need no time to
 * pass and are checked straight after the call.
 */
using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Tests;

/// <summary>The blinking tick and warning, the text flashes, the bubbles and the money popup.</summary>
public class MarkerTests
{
    /// <summary>
    /// Reads the image on the marker object itself; a marker without a UiImage of its own fails the
    /// test here instead of passing as 0.
    /// </summary>
    private static float Alpha(SceneObject marker) => marker.GetComponent<UiImage>()!.Color.A;

    [Fact]
    public void A_tick_blinks_twice_in_its_lifetime_over_the_point_it_marks()
    {
        var game = GameHarness.Open();
        var at = new Vector3(2, 0, 1);
        var tick = game.Game.ShowTick(null, at, 2)!;
        // The tick hangs on the canvas, so the world point has to go through the scene's camera
        // before the two positions can be compared.
        var screen = game.Scene.Camera.WorldToScreenPoint(at);
        Assert.Equal(screen.X, tick.Transform.Position.X, 2);
        Assert.Equal(screen.Y, tick.Transform.Position.Y, 2);
        Assert.Same(game.Game.Canvas, tick.Transform.Parent);

        // Timeline: in by 0.5 s, out by 1 s, in by 1.5 s, gone at 2 s.
        game.RunFor(0.5f);
        Assert.Equal(1f, Alpha(tick), 1);
        game.RunFor(0.5f);
        Assert.Equal(0f, Alpha(tick), 1);
        game.RunFor(0.5f);
        Assert.Equal(1f, Alpha(tick), 1);
        Assert.False(tick.IsDestroyed);
        game.RunFor(0.5f);
        Assert.True(tick.IsDestroyed);
    }

    [Fact]
    public void A_warning_blinks_every_four_tenths_and_stays_until_its_owner_ends_it()
    {
        var game = GameHarness.Open(level: 4);
        var cookable = game.World.World.CreateObject("item").AddComponent<Steak>();
        // Two warnings on one item, lasting 100 s and 10 s. After 0.2 + 0.2 + 20 = 20.4 s the
        // second has run out and the first has not, even though the item's Warning no longer
        // points to the first.
        var first = game.Game.ShowWarning(cookable, Vector3.Zero, 100)!;
        var second = game.Game.ShowWarning(cookable, Vector3.One, 10)!;
        Assert.Same(second, cookable.Warning); // the later one is the item's

        game.RunFor(0.2f);
        Assert.Equal(1f, Alpha(first), 1);
        game.RunFor(0.2f);
        Assert.Equal(0f, Alpha(first), 1);
        game.RunFor(20);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        game.World.World.Destroy(first);
        // The step after Destroy lets the world carry the removal out before it is checked.
        game.World.Step();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Text_flashes_show_for_their_time_and_bubbles_come_by_condiment()
    {
        var game = GameHarness.Open();
        game.Game.ShowNotReadyText(null, Vector3.Zero, 1);
        game.Game.ShowYouLostOneText(null, Vector3.Zero, 0.5f);
        Assert.Single(game.Markers("NotReadyText"));
        Assert.Single(game.Markers("YouLostOneText"));
        game.RunFor(0.5f);
        Assert.Empty(game.Markers("YouLostOneText"));
        Assert.Single(game.Markers("NotReadyText"));

        // None has no bubble. The other kinds are tied to places in Bubbles, so reordering that
        // array would show the wrong condiment.
        Assert.Null(game.Game.GetBubble(AdditionalType.None));
        Assert.Same(game.Game.Bubbles[0], game.Game.GetBubble(AdditionalType.IceCream));
        Assert.Same(game.Game.Bubbles[8], game.Game.GetBubble(AdditionalType.Thyme));
        Assert.Same(game.Game.Bubbles[7], game.Game.GetBubble(AdditionalType.BlackPepper));
    }

    /// <summary>
    /// The sign comes from the earn flag alone and the amount follows as it is, so earning -5 reads
    /// "+-5" and earning nothing still gets its plus.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "+0")]
    [InlineData(true, -5, "+-5")]
    [InlineData(false, 12, "-12")]
    public void A_money_popup_shows_its_sign_and_amount(bool earn, int amount, string text)
    {
        var game = GameHarness.Open();
        game.Game.ShowMoney(earn, amount, new Vector3(1, 2, 3));
        var popup = game.All<Money>().Single();
        var shown = earn ? popup.EarnMoney! : popup.LoseMoney!;
        var hidden = earn ? popup.LoseMoney! : popup.EarnMoney!;
        Assert.Equal(text, shown.Text);
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), popup.Transform.Position);
    }
}
