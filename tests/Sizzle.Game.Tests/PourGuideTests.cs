using System.Numerics;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using static Sizzle.Game.Tests.CondimentPlay;

namespace Sizzle.Game.Tests;

/// <summary>The line and spot that show where a held condiment is over.</summary>
public class PourGuideTests
{
    [Fact]
    public void A_held_condiment_shows_a_line_down_from_its_spout_green_over_an_item_and_none_once_let_go()
    {
        var steak = AskingItem(FirstGrill, asks: null, out var game);
        var guide = Assert.Single(game.All<PourGuide>());
        var salt = game.Condiment(AdditionalType.Salt);
        Assert.False(guide.Line!.Visible);

        // Over the table: a pale spot on the table straight below the spout.
        game.PickUp(salt);
        game.DragBy(new Vector3(0.5f, 0, 0));
        var spout = salt.SpoutPosition;
        Assert.True(guide.Line.Visible && guide.Spot!.Visible);
        Assert.Equal(PourGuide.Idle, guide.Spot.Color);
        Assert.Equal(new Vector2(spout.X, spout.Z), new Vector2(guide.Spot.Transform.Position.X, guide.Spot.Transform.Position.Z));
        Assert.Equal(spout.Y - guide.Spot.Transform.Position.Y + PourGuide.SpotLift, guide.Line.Size.Y, 3);

        // Over the steak: green, and the spot lies on the steak, above the table.
        game.HoldSpoutOver(salt, steak);
        Assert.Equal(PourGuide.OverItem, guide.Spot.Color);
        Assert.True(guide.Spot.Transform.Position.Y > steak.Transform.Position.Y);

        game.Release();
        game.RunFor(TestWorld.FrameTime);
        Assert.False(guide.Line.Visible || guide.Spot.Visible);
    }
}
