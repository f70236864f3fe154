using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.Game.Tests.Sessions;

public sealed class GameKeysTests
{
    [Fact]
    public void Confirm_answers_the_start_prompt_and_then_the_next_level_button()
    {
        var game = HostHarness.Open(level: 0);
        game.Key(InputKeys.Confirm);
        Assert.True(game.Game.GameStarted);
        Assert.Single(game.Analytics.Events);

        game.Game.LevelCompleted();
        game.RunFor(1);
        Assert.True(game.Game.NextLevelButton!.IsActiveAndEnabled);
        game.Key(InputKeys.Confirm);
        Assert.Equal(1, game.World.FindFirst<LevelController>()!.CurrentLevelId);
        Assert.False(game.Game.NextLevelButton.IsActiveAndEnabled);
        Assert.True(game.Game.ReadyToStart);
    }

    [Fact]
    public void Slots_are_numbered_from_the_left_across_both_rows()
    {
        // Seven slots in two rows: the back row's slots fall between the front row's.
        var game = HostHarness.Open(level: 11);
        var xs = Enumerable.Range(1, 7).Select(n => GameKeys.SlotFromLeft(game.Level.Slots, n)!.Transform.Position.X).ToArray();
        Assert.Equal([-4f, -2.75f, -1.5f, 0f, 1.5f, 2.75f, 4f], xs);
        Assert.Null(GameKeys.SlotFromLeft(game.Level.Slots, 8));
    }

    [Theory]
    [InlineData(CondimentPlay.MorningTan)] // a customer lying on a sunbed
    [InlineData(CondimentPlay.PancakeBreakfast)] // a pancake in its pan
    [InlineData(CondimentPlay.FirstGrill)] // a steak on the grill
    public void A_number_key_taps_the_item_in_that_slot_as_a_tap_would(int level)
    {
        var game = HostHarness.Open(level: level);
        game.Key(InputKeys.Confirm);
        var item = game.FirstCookingItem();
        int number = Enumerable.Range(1, 9).First(n => GameKeys.SlotFromLeft(game.Level.Slots, n) == item.Slot);
        Assert.Same(item, GameKeys.ItemInSlot(game.Level, number));

        // Not done yet: the key gets the same "not ready" answer as a tap, and the item stays as it is.
        Assert.Null(game.World.FindObject("NotReadyText"));
        game.Key(InputFrame.SlotKey(number));
        Assert.NotNull(game.World.FindObject("NotReadyText"));
        Assert.False(item.IsFlipping);
        Assert.False(game.World.Pointer.IsDown);

        game.RunUntil(() => item.cookRatio >= 1, 30);
        game.Key(InputKeys.Slot9); // an empty slot number: nothing happens
        Assert.False(item.IsFlipping);
        game.Key(InputFrame.SlotKey(number));
        Assert.True(item.IsFlipping);
    }
}
