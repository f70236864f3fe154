using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using static Sizzle.Game.Tests.CondimentPlay;

namespace Sizzle.Game.Tests;

/// <summary>Condiments dragged over the food through the pointer: serving requests, pieces, budgets.</summary>
public class CondimentTests
{
    private static bool Within(Vector3 a, Vector3 b, float reach) => MathF.Abs(a.X - b.X) <= reach && MathF.Abs(a.Z - b.Z) <= reach;

    private static void AssertServedOnce(Cookable item)
    {
        Assert.False(item.Asking);
        Assert.True(item.HasAsked);
        Assert.Null(item.ActiveSprite);
        Assert.Equal(Cookable.RequestMoney, item.RequestMoneyEarned);
    }

    [Theory]
    [InlineData(FirstGrill, AdditionalType.Salt)]
    [InlineData(FirstGrill, AdditionalType.BlackPepper)]
    [InlineData(SteakhouseNight, AdditionalType.Thyme)]
    [InlineData(BackyardBarbecue, AdditionalType.Pepper)]
    [InlineData(OmeletteRush, AdditionalType.Mushroom)]
    [InlineData(PancakeBreakfast, AdditionalType.Syrup)]
    [InlineData(PancakeBreakfast, AdditionalType.Butter)]
    [InlineData(SteakhouseNight, AdditionalType.Butter)]
    public void Held_over_an_asking_item_a_condiment_serves_the_request_once_for_ten(int level, AdditionalType type)
    {
        var item = AskingItem(level, type, out var game);
        var bubble = item.ActiveSprite!;
        Assert.True(bubble.ActiveSelf);

        game.HoldSpoutOver(game.Condiment(type), item);
        AssertServedOnce(item);
        Assert.False(bubble.ActiveSelf);
        game.RunFor(0.5f); // still held over it
        game.Release();
        game.RunFor(0.5f);
        AssertServedOnce(item);
    }

    // Bubbles live at the top of the scene: a closed one must not stay there, hidden, for the rest of the game.
    [Theory]
    [InlineData(true)] // served: salt held over the steak
    [InlineData(false)] // let go: the request closes on its own after its time
    public void A_closed_request_leaves_no_bubble_behind(bool served)
    {
        var item = AskingItem(FirstGrill, AdditionalType.Salt, out var game);
        var bubble = item.ActiveSprite!;
        if (served)
        {
            game.HoldSpoutOver(game.Condiment(AdditionalType.Salt), item);
            game.Release();
        }
        else
        {
            item.HideAskInterval = 1;
            game.RunUntil(() => !item.Asking, 2);
        }

        game.World.Step();
        Assert.True(bubble.IsDestroyed);
        Assert.Null(item.ActiveSprite);
        Assert.Equal(served ? Cookable.RequestMoney : 0, item.RequestMoneyEarned);
    }

    [Fact]
    public void An_open_bubble_goes_with_its_item_when_the_item_is_served()
    {
        var item = AskingItem(FirstGrill, AdditionalType.Salt, out var game);
        var bubble = item.ActiveSprite!;
        game.TapAtRatio(item, 1);
        game.RunUntil(() => !item.IsFlipping, 1);
        game.TapAtRatio(item, 1); // off the heat with the request still open: hidden, then gone with the item
        game.World.Step();
        Assert.True(bubble.IsDestroyed);
        Assert.Equal(0, item.RequestMoneyEarned);
    }

    [Fact]
    public void The_ten_for_a_served_request_is_part_of_what_the_item_earns_when_it_is_taken_off()
    {
        var item = AskingItem(FirstGrill, AdditionalType.Salt, out var game);
        game.HoldSpoutOver(game.Condiment(AdditionalType.Salt), item);
        game.Release();
        game.TapAtRatio(item, 1);
        game.RunUntil(() => !item.IsFlipping, 1);
        game.TapAtRatio(item, 1);
        Assert.Equal(item.Side1Money + item.Side2Money + Cookable.RequestMoney, item.TotalEarnedMoney);
    }

    [Theory]
    [InlineData(AdditionalType.IceCream)]
    [InlineData(AdditionalType.Drink)]
    public void Ice_cream_and_drink_serve_an_asking_customer_only_when_let_go_over_it_with_their_effect(AdditionalType type)
    {
        var customer = AskingItem(MorningTan, type, out var game);
        var condiment = game.Condiment(type);
        var rest = condiment.Transform.Position;
        var effect = type == AdditionalType.IceCream ? game.Game.IceCreamParticle! : game.Game.DrinkParticle!;

        game.HoldSpoutOver(condiment, customer);
        game.RunFor(0.5f);
        Assert.True(customer.Asking);
        Assert.False(effect.ActiveSelf);

        game.Release();
        AssertServedOnce(customer);
        Assert.Equal(rest, condiment.Transform.Position);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(customer.Transform.Position + new Vector3(0, 1, 0), effect.Transform.Position);
    }

    // Nothing is served: an item that is not asking, or an asking item of a kind the condiment does not serve.
    // Butter spreads on any item of its kinds all the same.
    [Theory]
    [InlineData(FirstGrill, AdditionalType.Salt, false, true, false)]
    [InlineData(FirstGrill, AdditionalType.Salt, true, false, false)]
    [InlineData(PancakeBreakfast, AdditionalType.Butter, false, true, true)]
    [InlineData(PancakeBreakfast, AdditionalType.Butter, true, false, false)]
    [InlineData(MorningTan, AdditionalType.Drink, true, false, false)]
    [InlineData(MorningTan, AdditionalType.IceCream, false, true, false)]
    public void A_condiment_over_an_item_that_is_not_asking_or_not_of_its_kinds_serves_nothing(int level, AdditionalType type, bool asking, bool servesKind, bool spreads)
    {
        var item = AskingItem(level, asking ? type : null, out var game);
        var condiment = game.Condiment(type);
        if (!servesKind)
        {
            condiment.CookablesToPour.Remove(item.Type);
        }

        game.HoldSpoutOver(condiment, item);
        game.RunFor(0.3f);
        game.Release();
        game.RunFor(0.1f);

        Assert.Equal(asking, item.Asking);
        Assert.Equal(0, item.RequestMoneyEarned);
        Assert.Empty(game.Pieces());
        Assert.Equal(spreads, game.ButterPieces().Count > 0);
        Assert.False(game.Game.IceCreamParticle!.ActiveSelf || game.Game.DrinkParticle!.ActiveSelf);
    }

    // The shower: ten passes round a ring of radius 0.4 one unit above the item (the mushroom: above its slot),
    // N pieces a pass, each within 0.1 of its ring point in x and z.
    [Theory]
    [InlineData(FirstGrill, AdditionalType.Salt, 10, false)]
    [InlineData(BackyardBarbecue, AdditionalType.Pepper, 3, false)]
    [InlineData(OmeletteRush, AdditionalType.Mushroom, 10, true)]
    [InlineData(PancakeBreakfast, AdditionalType.Syrup, 10, false)]
    public void A_serving_showers_ten_passes_of_pieces_round_a_ring_over_the_item(int level, AdditionalType type, int perPass, bool aroundSlot)
    {
        var item = AskingItem(level, type, out var game);
        var slot = item.Slot!.Transform.Position;
        item.Transform.Position = slot + new Vector3(0.3f, 0, 0); // off its slot, so the two centres differ
        var centre = (aroundSlot ? slot : item.Transform.Position) + new Vector3(0, 1, 0);

        game.HoldSpoutOver(game.Condiment(type), item);
        game.RunFor(0.31f); // the ten passes, a fiftieth of a second apart, are made; nothing has landed yet
        var pieces = game.Pieces();
        Assert.Equal(10 * perPass, pieces.Count);
        for (int i = 1; i <= 10; i++)
        {
            float angle = i * MathF.Tau / 10;
            var ringPoint = centre + new Vector3(0.4f * MathF.Cos(angle), 0, 0.4f * MathF.Sin(angle));
            Assert.Equal(perPass, pieces.Count(p => Within(p.Position, ringPoint, 0.1f + 1e-4f)));
        }

        Assert.All(pieces, p => Assert.InRange(p.Position.Y, item.Transform.Position.Y + 0.3f, centre.Y));
    }

    // Pieces that land on the item ride on it; leaves and syrup give up their physics, flakes and slices keep
    // theirs held still; salt and black pepper grains are gone within a second of their first touch.
    [Theory]
    [InlineData(FirstGrill, AdditionalType.Salt, true, true)]
    [InlineData(FirstGrill, AdditionalType.BlackPepper, true, true)]
    [InlineData(SteakhouseNight, AdditionalType.Thyme, false, false)]
    [InlineData(PancakeBreakfast, AdditionalType.Syrup, false, false)]
    [InlineData(BackyardBarbecue, AdditionalType.Pepper, true, false)]
    [InlineData(OmeletteRush, AdditionalType.Mushroom, true, false)]
    public void Pieces_stick_to_the_item_they_land_on_and_grains_melt_away(int level, AdditionalType type, bool keepsBody, bool vanishes)
    {
        var item = AskingItem(level, type, out var game);
        game.HoldSpoutOver(game.Condiment(type), item);
        game.Release();
        game.RunFor(0.48f); // landed on the item, and no grain is half a second past its first touch

        var stuck = game.Pieces().Where(p => p.Parent == item.Transform).ToList();
        Assert.NotEmpty(stuck);
        foreach (var piece in stuck)
        {
            var body = piece.SceneObject.GetComponent<Rigidbody>();
            Assert.Equal(keepsBody, body is not null && !body.IsDestroyed);
            Assert.Equal(keepsBody, piece.SceneObject.GetComponent<Collider>() is { IsDestroyed: false });
            Assert.True(!keepsBody || body!.IsKinematic);
        }

        var placed = stuck.Select(p => p.LocalPosition).ToList();
        game.RunFor(2f);
        if (vanishes)
        {
            Assert.Empty(game.Pieces());
        }
        else
        {
            Assert.All(stuck, p => Assert.False(p.SceneObject.IsDestroyed));
            Assert.Equal(placed, stuck.Select(p => p.LocalPosition));
            Assert.All(stuck, p => Assert.Same(item.Transform, p.Parent));
        }
    }

    [Fact]
    public void A_sprinkled_condiment_serves_one_item_per_hold_and_serves_again_after_a_drop()
    {
        var first = AskingItem(FirstGrill, AdditionalType.Salt, out var game, 0, 2);
        var g = game;
        g.RunUntil(() => g.Level.SpawnedCookables.Count == 2 && g.Level.SpawnedCookables[1].ReadyToCook, 8);
        var second = g.Level.SpawnedCookables[1];
        second.HideAskInterval = 60;
        g.RunUntil(() => second.Asking, 10);
        var salt = g.Condiment(AdditionalType.Salt);

        g.HoldSpoutOver(salt, first);
        Assert.False(first.Asking);
        Assert.True(salt.IsPoured);
        g.HoldSpoutOver(salt, second, 20);
        g.RunFor(0.3f);
        Assert.True(second.Asking);
        Assert.True(salt.IsPoured);
        Assert.Equal(0, second.RequestMoneyEarned);

        g.Release();
        Assert.False(salt.IsPoured);
        g.HoldSpoutOver(salt, second);
        AssertServedOnce(second);
    }

    [Fact]
    public void A_resting_condiment_whose_spout_is_over_an_asking_item_serves_it_untouched()
    {
        var item = AskingItem(FirstGrill, AdditionalType.BlackPepper, out var game);
        var pepper = game.Condiment(AdditionalType.BlackPepper);
        pepper.Transform.Position = item.Transform.Position + new Vector3(0, 3, 0);
        game.World.Step();
        AssertServedOnce(item);
        Assert.Null(game.Level.PickedAdditional);
    }

    // Pour steps against the hold's budget: one piece a step (syrup: ten), then one step that ticks when the
    // item asks and spends the budget to -1, then nothing until the drop refills it.
    [Theory]
    [InlineData(FirstGrill, AdditionalType.Salt, true, 50, 1, 50)]
    [InlineData(FirstGrill, AdditionalType.Salt, false, 50, 1, 50)]
    [InlineData(PancakeBreakfast, AdditionalType.Syrup, true, 500, 10, 300)]
    public void Pour_steps_spend_the_budget_then_tick_once_when_asking_and_a_drop_refills_it(int level, AdditionalType type, bool asking, int budget, int perStep, int afterDrop)
    {
        var game = GameHarness.Open(level: level);
        game.World.Step(); // the level's condiments start
        var condiment = (SprinkledAdditional)game.Condiment(type);
        Assert.Equal(budget, condiment.MaxPourAmount);
        for (int i = 0; i < budget / perStep; i++)
        {
            condiment.Pour(asking);
        }

        game.World.Step();
        Assert.Equal(budget, game.Pieces().Count);
        Assert.Equal(0, condiment.MaxPourAmount);
        Assert.Empty(game.Markers("TickImage"));
        condiment.Pour(asking);
        game.World.Step();
        Assert.Equal(-1, condiment.MaxPourAmount);
        Assert.Equal(asking ? 1 : 0, game.Markers("TickImage").Count());
        condiment.Pour(asking);
        game.World.Step();
        Assert.Equal(budget, game.Pieces().Count);
        Assert.Equal(asking ? 1 : 0, game.Markers("TickImage").Count());

        condiment.Drop();
        Assert.Equal(afterDrop, condiment.MaxPourAmount);
    }

    [Fact]
    public void Butter_puts_one_piece_a_frame_at_its_spout_up_to_its_budget_per_hold_and_each_melts_away()
    {
        var item = AskingItem(PancakeBreakfast, AdditionalType.Butter, out var game);
        var butter = (Butter)game.Condiment(AdditionalType.Butter);
        butter.MaxPourAmount = butter.PourAmount = 5;

        game.HoldSpoutOver(butter, item);
        AssertServedOnce(item);
        var first = game.ButterPieces().Single();
        float madeAt = game.World.Time;
        Assert.Same(item.Transform, first.Transform.Parent);
        Assert.True(Vector3.Distance(butter.SpoutPosition, first.Transform.Position) < 1e-3f); // up at the spout, not on the item
        var size = first.Transform.LocalScale;
        game.World.Step(10);
        Assert.Equal(5, game.ButterPieces().Count);

        game.Release();
        game.HoldSpoutOver(butter, item);
        game.World.Step(10);
        Assert.Equal(10, game.ButterPieces().Count);
        Assert.Equal(Cookable.RequestMoney, item.RequestMoneyEarned);

        game.RunUntil(() => game.World.Time - madeAt >= 0.95f, 1);
        Assert.Equal(size, first.Transform.LocalScale);
        game.RunUntil(() => game.World.Time - madeAt >= 1.75f - 1e-4f, 1);
        Assert.Equal(size.X / 2, first.Transform.LocalScale.X, 0.02f);
        game.RunUntil(() => first.IsDestroyed, 1);
        Assert.Equal(2.5f, game.World.Time - madeAt, 0.02f);
    }
}
