using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>A grill level played through the pointer, from the first tap to its end.</summary>
public class GrillLevelTests
{
    // "First Grill": a steak, a burger and a steak on three slots; cook time 8 s, a serve every 5 s.
    private const int FirstGrill = 4;

    private static int Count<T>(GameHarness game) where T : class => game.All<T>().Count();

    [Fact]
    public void Items_come_on_spatulas_to_free_slots_the_first_a_tenth_of_a_second_after_the_tap()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.RunFor(3);
        Assert.Equal(0, Count<Spatula>(game)); // nothing is served before the first tap

        game.TapToStart();
        // Timeline from the tap: 0.1 s first serve; 2.1 s it arrives; 5.1 s the second serve.
        game.RunUntil(() => Count<Spatula>(game) == 1, 0.2f);
        var item = game.Level.SpawnedCookables[0];
        Assert.IsType<Steak>(item);
        Assert.NotNull(item.Transform.Parent); // riding on its spatula
        Assert.False(item.Slot!.IsEmpty);
        Assert.False(item.ReadyToCook);

        float arrival = game.RunUntil(() => item.ReadyToCook, 2.1f);
        Assert.InRange(arrival, 1.9f, 2.05f);
        Assert.Null(item.Transform.Parent);
        Assert.True(item.Cooking);
        Assert.True(item.TimerSlider!.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(item.Slot.Transform.Position, item.Transform.Position) < 0.01f);

        game.RunFor(3.2f);
        Assert.Equal(2, game.Level.ServedCookableCount);
        Assert.IsType<Burger>(game.Level.SpawnedCookables[1]);
        Assert.NotSame(item.Slot, game.Level.SpawnedCookables[1].Slot);
    }

    [Fact]
    public void A_spatula_for_a_left_slot_comes_from_the_left_turned_round_and_backs_off_outward()
    {
        var game = GameHarness.Open(level: FirstGrill);
        var left = game.Level.Slots.First(s => s.Transform.Position.X < 0);
        foreach (var s in game.Level.Slots)
        {
            s.IsEmpty = s == left;
        }

        game.TapToStart();
        game.RunUntil(() => Count<Spatula>(game) == 1, 0.2f);
        var spatula = game.All<Spatula>().Single();
        Assert.InRange(spatula.Transform.Position.X, -10f, -9.8f); // it set off from x = -10 this frame
        Assert.Equal(180f, spatula.Transform.LocalEulerAngles.Y, 1);

        game.RunFor(2.1f + 1.6f);
        Assert.Equal(left.Transform.Position.X - 6f, spatula.Transform.Position.X, 2);
        Assert.Same(game.Game.DestroyParent, spatula.Transform.Parent);
    }

    [Fact]
    public void A_side_shows_its_tick_then_warning_and_red_outline_then_steam()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = game.CookingItem()!;
        var outline = steak.GetComponent<Outline>()!;

        game.CookUntil(steak, 0.99f);
        Assert.Empty(game.Markers("TickImage"));
        game.RunUntil(() => steak.cookRatio > 1.0f, 0.1f);
        game.World.Step();
        Assert.Single(game.Markers("TickImage"));
        Assert.Equal(game.Game.OutlineGreen, outline.OutlineColor);
        Assert.True(outline.Visible);

        game.RunUntil(() => steak.cookRatio > 1.3f, 3);
        game.World.Step();
        Assert.NotNull(steak.Warning);
        Assert.Equal(game.Game.OutlineRed, outline.OutlineColor);
        Assert.Null(steak.Steam);

        game.RunUntil(() => steak.cookRatio > 1.44f, 3);
        game.World.Step();
        Assert.True(steak.Steam.IsAlive() && steak.Steam!.ActiveInHierarchy);
        var steam = steak.Steam;

        // The outline blinks: it toggles every half second.
        bool before = outline.Visible;
        game.RunFor(0.55f);
        Assert.NotEqual(before, outline.Visible);

        // Steam is made once per item, even when side 2 burns too.
        game.TapItem(steak);
        game.RunFor(0.6f);
        game.CookUntil(steak, 1.5f);
        Assert.Same(steam, steak.Steam);

        // Off the heat, the steam goes with the item rather than staying hidden where it burnt.
        game.TapItem(steak);
        game.World.Step();
        Assert.True(steam!.IsDestroyed);
    }

    [Fact]
    public void A_tap_before_the_side_is_done_shows_not_ready_and_changes_nothing()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = game.CookingItem()!;
        game.CookUntil(steak, 0.5f);
        float cooked = steak.CookTimer;

        game.TapItem(steak);

        Assert.Single(game.Markers("NotReadyText"));
        Assert.False(steak.IsFlipping);
        Assert.False(steak.IsFlipped);
        Assert.True(steak.CookTimer > cooked); // still cooking the same side
        game.RunFor(1.05f);
        Assert.Empty(game.Markers("NotReadyText"));
    }

    [Fact]
    public void A_press_away_from_the_item_holds_its_bar_and_stages_for_that_frame()
    {
        // The same play twice; in the second, the player presses on the bare table in the very frame the side
        // gets done. That press is not the item's, so the item's step ends early and its tick comes a frame later.
        Assert.Equal(FramesUntilTick(pressAway: false) + 1, FramesUntilTick(pressAway: true));
    }

    private static int FramesUntilTick(bool pressAway)
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = game.CookingItem()!;
        float step = TestWorld.FrameTime / steak.CookTime;
        game.RunUntil(() => steak.cookRatio > 1f - step, 20); // the next frame takes the side past done

        if (pressAway)
        {
            game.World.PressOver(new Vector3(-6, 0, -2));
        }
        else
        {
            game.World.Step();
        }

        int frames = 1;
        for (; game.Markers("TickImage").Count() == 0 && frames < 10; frames++)
        {
            game.World.Step();
        }

        return frames;
    }

    [Fact]
    public void Two_taps_turn_the_item_over_and_take_it_off_onto_the_head_plate_which_is_served_and_paid()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = (Steak)game.CookingItem()!;

        game.CookUntil(steak, 1.1f);
        game.TapItem(steak);
        Assert.Equal(CookAmount.Good, steak.Side1CookAmount);
        Assert.Same(steak.Materials[3], steak.Side1!.Material);
        Assert.True(steak.IsFlipping);

        // Timeline of the turn: lift 0.25 s, settle 0.25 s, turn 0.5 s; timers stand still meanwhile.
        game.RunFor(0.25f);
        Assert.True(steak.IsFlipping);
        Assert.Equal(0f, steak.CookTimer);
        game.TapItem(steak); // ignored while turning
        Assert.False(steak.IsFlipped);
        game.RunFor(0.3f);
        Assert.True(steak.IsFlipped);
        Assert.Equal(180f, steak.Transform.EulerAngles.Z, 1);

        game.CookUntil(steak, 1.31f);
        int before = game.Game.MoneyAmount;
        var head = game.Level.Plates[0];
        game.TapItem(steak);
        Assert.Equal(CookAmount.Overcooked, steak.Side2CookAmount);
        Assert.Same(steak.BackMaterials[4], steak.Side2!.Material);
        Assert.Equal(75, steak.TotalEarnedMoney);
        Assert.True(head.IsAssigned);
        Assert.Equal(75, head.Money);
        Assert.True(steak.Slot!.IsEmpty);
        Assert.DoesNotContain(steak, game.Level.SpawnedCookables);
        game.World.Step();
        Assert.True(steak.IsDestroyed); // the food rides on; its cooking component is gone

        // The food glides to the steak's place on the plate, then the plate is served with its sides.
        var food = steak.SceneObject;
        game.RunUntil(() => head.Beans!.ActiveSelf, 4);
        Assert.True(Vector3.Distance(head.SteakPos!.Transform.Position, food.Transform.Position) < 0.1f);
        Assert.True(head.PotatoMash!.Transform.LocalScale.X < 0.01f); // the mash follows 0.2 s later
        Assert.Equal(before, game.Game.MoneyAmount);
        game.RunFor(0.25f);
        Assert.True(head.PotatoMash.ActiveSelf && head.PotatoMash.Transform.LocalScale.X > 0.01f);

        float paid = game.RunUntil(() => game.Game.MoneyAmount == before + 75, 1);
        Assert.InRange(paid + 0.25f, 0.78f, 0.84f);
        Assert.Equal(before + 75, game.World.Preferences.GetInt("money"));
        Assert.Equal(before + 75, game.World.Preferences.Flushed["money"]);
        Assert.Equal((before + 75).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.MoneyAmountText!.Text);
        Assert.DoesNotContain(head, game.Level.Plates);

        var popup = game.All<Money>().Single();
        Assert.Equal("+75", popup.EarnMoney!.Text);
        Assert.True(popup.EarnMoney.SceneObject.ActiveSelf);
        Assert.False(popup.LoseMoney!.SceneObject.ActiveSelf);
        float y = popup.Transform.Position.Y;
        game.RunFor(0.5f);
        Assert.Equal(y + 0.75f, popup.Transform.Position.Y, 1);
        game.RunFor(0.55f);
        Assert.True(popup.IsDestroyed);

        // The served plate slides 10 units back; the rest of the row moves up one place.
        game.RunFor(2);
        Assert.Equal(LevelTemplates.PlateRowPosition.Z + 10f, head.Transform.Position.Z, 1);
        Assert.Equal(0f, game.Level.Plates[0].Transform.Position.X, 2);
    }

    [Fact]
    public void The_level_completes_exactly_once_after_its_last_plate_and_reports_the_completed_level()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        int completions = 0;
        game.Game.NextLevelButton!.SceneObject.SetActive(false);
        PlayWell(game, () =>
        {
            if (game.Game.NextLevelButton.SceneObject.ActiveSelf && completions == 0)
            {
                completions++;
            }
        });

        Assert.False(game.Game.GameStarted);
        Assert.Equal(FirstGrill + 1, game.Levels.CurrentLevelId);
        Assert.Equal(FirstGrill + 1, game.World.Preferences.Flushed[LevelController.CurrentLevelKey]);
        Assert.Equal("LEVEL 5", game.Game.LevelCountText!.Text); // still the finished level's number
        Assert.True(game.Game.LevelCompletedText!.ActiveSelf);
        Assert.True(game.Game.LevelEndConfetti!.SceneObject.ActiveSelf);
        Assert.Equal(300, game.Game.MoneyAmount); // three items, Good on both sides

        var events = game.Analytics.Events;
        Assert.Equal(2, events.Count);
        Assert.Equal(("level0005", ProgressionStatus.Start), (events[0].Name, events[0].Status));
        Assert.Equal(("level0005", ProgressionStatus.Complete), (events[1].Name, events[1].Status));

        // More play does not complete it again; a press does not restart play.
        game.RunFor(5);
        game.TapToStart();
        Assert.False(game.Game.GameStarted);
        Assert.Equal(2, game.Analytics.Events.Count);
        Assert.Equal(FirstGrill + 1, game.Levels.CurrentLevelId);
    }

    [Fact]
    public void Next_level_replaces_the_finished_level_and_clears_what_was_parked_and_replay_rebuilds_the_same_one()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        PlayWell(game);
        var finished = game.Level;
        Assert.NotEmpty(game.Game.DestroyParent!.Children); // the used spatulas

        game.World.TapAt(game.Game.NextLevelButton!.ScreenPosition);
        Assert.True(finished.IsDestroyed);
        Assert.Empty(game.Game.DestroyParent.Children);
        Assert.Equal("LEVEL 6", game.Game.LevelCountText!.Text);
        Assert.Equal(5, game.Level.Kind);
        Assert.True(game.Game.TapToStartText!.ActiveSelf);
        Assert.False(game.Game.NextLevelButton.SceneObject.ActiveSelf);
        Assert.False(game.Game.GameStarted);

        game.TapToStart();
        Assert.Equal("level0006", game.Analytics.Events[^1].Name);

        // The failure screen's replay rebuilds the same level; the index and the balance stay.
        int money = game.Game.MoneyAmount;
        game.RunFor(3);
        game.Game.GameOver();
        game.RunFor(0.5f);
        var failed = game.Level;
        game.World.TapAt(game.Game.PlayAgainButton!.ScreenPosition);
        Assert.True(failed.IsDestroyed);
        Assert.NotSame(failed, game.Level);
        Assert.Equal(5, game.Levels.CurrentLevelId);
        Assert.Equal(money, game.Game.MoneyAmount);
        Assert.Equal(0, game.Level.ServedCookableCount);
    }

    [Fact]
    public void Two_items_finished_close_together_are_served_in_turn_after_the_row_shifts()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.Level.SpawnedCookables.Count == 2 && game.Level.SpawnedCookables[1].ReadyToCook, 10);
        var first = game.Level.SpawnedCookables[0];
        var second = game.Level.SpawnedCookables[1];
        foreach (var item in new[] { first, second })
        {
            game.CookUntil(item, 1.05f);
            game.TapItem(item);
            game.RunFor(0.6f);
        }

        game.CookUntil(second, 1.05f);
        game.TapItem(first);
        game.TapItem(second);
        var plateA = game.Level.Plates[0];
        var plateB = game.Level.Plates[1];
        Assert.True(plateA.IsAssigned && plateB.IsAssigned);

        game.RunUntil(() => plateA.Taken, 4);
        float servedA = game.World.Time;
        game.RunUntil(() => plateB.Taken, 4);
        Assert.True(game.World.Time - servedA >= 0.8f + 0.9f, "the second plate waits for the row to shift");
    }

    /// <summary>Plays the current grill level as a careful player: every side is taken at a Good ratio.</summary>
    private static void PlayWell(GameHarness game, Action? eachFrame = null)
    {
        game.RunUntil(() =>
        {
            eachFrame?.Invoke();
            foreach (var item in game.Level.SpawnedCookables.ToList())
            {
                if (item.ReadyToCook && !item.IsFlipping && item.cookRatio >= 1.1f)
                {
                    game.TapItem(item);
                }
            }

            return !game.Game.GameStarted && game.Game.NextLevelButton!.SceneObject.ActiveSelf;
        }, 90);
    }
}
