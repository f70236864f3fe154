/*
 * Plays levels through key commands to show that turning, serving, shooing and putting back need
 * no mouse. PlayByKeys is the player: on each pass it looks at the level's state, picks one action
 * and sends its key until a new result appears. The other tests start a level, wait with
 * WaitForRequest or RunUntil for the situation they need, and check one rule of the hand that
 * holds a condiment or moves the focus. The helpers at the end read the station: items that are
 * done or asking, visible condiments, pests and slot numbers.
 */
using System.Numerics;
using Sizzle.Engine.Storage;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>A player without a mouse: every action of a level through the keys alone, the pointer never moved.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// A level of each station with its pests, played to its result by keys alone: items turned and taken off by
    /// their slot keys, requests served by picking up the asked condiment and bringing it over the slot, pests
    /// tapped away by the shoo key. The recording holds no pointer event and replays to the same end.
    /// </summary>
    [Theory]
    [InlineData(1)] // Crab Cove: a beach, ice cream and drinks, a crab
    [InlineData(3)] // Omelette Rush: a pan, syrup, salt and mushrooms, a fly
    [InlineData(5)] // a grill with a hand
    public void A_level_of_each_station_is_played_to_its_result_by_keys_alone(int level)
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: level, record: true);
        // Added up frame by frame, because the cues are read from the current frame's list; a look
        // after the level would miss them.
        int shooed = 0;
        p.Framed += () => shooed += Count(p, CueKind.PestShooed);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        Assert.True(p.Game.GameStarted);

        var result = PlayByKeys(p);

        // These guard against an empty pass: a level that asked for nothing, or sent no pest,
        // would reach its result without trying those keys.
        Assert.True(result.RequestsAsked > 0, "the level asked for nothing");
        Assert.True(result.RequestsServed > 0, $"served none of {result.RequestsAsked} requests");
        Assert.True(shooed > 0, "no pest was tapped away");
        Assert.Equal(0, result.Lost);

        var recording = p.Recording();
        // Checked on the recorded input itself, so a helper that quietly clicked would be found
        // out.
        Assert.All(recording.Frames, f => Assert.False(f.Input.Pressed || f.Input.Down || f.Input.Released));
        Assert.Contains(recording.Frames, f => f.Input.Has(InputKeys.Condiment));
        // The replay gets a store of its own, so the money compared below was earned in the replay
        // and not read from the first run.
        var replayed = new MemoryPreferenceStore();
        var replayer = FrontEndPlayer.Replay(recording, replayed);
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        Assert.Equal(p.Preferences.GetInt(GameController.MoneyKey), replayed.GetInt(GameController.MoneyKey));
    }

    [Fact]
    public void A_sprinkled_condiment_serves_while_over_the_asking_item_and_goes_back_to_its_place_by_key()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 3);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        // Leaves out the butter, ice cream and drinks, so that what remains is a condiment that
        // serves while held over the item.
        var (item, condiment) = WaitForRequest(p, c => c.Type != AdditionalType.Butter && c is not Icecream and not Drink);
        var home = condiment.Transform.Position;
        PickUp(p, condiment);
        Assert.Same(condiment, p.Level.PickedAdditional);
        // A held condiment is lifted to the drag height of its type, compared to three decimals.
        Assert.Equal(Game.Levels.Level.DragHeightOf(condiment.Type), condiment.Transform.Position.Y, 3);

        p.Key(InputFrame.SlotKey(SlotNumber(p, item)));
        // The slot key brings the condiment over the item; the short run gives it time to serve,
        // with no Confirm sent.
        p.RunFor(0.1f);
        Assert.False(item.Asking, "held over the asking item, it did not serve");
        // Serving does not use up the hand: the condiment stays held until it is put back.
        Assert.Same(condiment, p.Level.PickedAdditional);

        p.Key(InputKeys.PutBack);
        p.RunFor(0.05f);
        Assert.Null(p.Level.PickedAdditional);
        Assert.False(p.Front.Host.Hand.Active);
        // Compared exactly, so it must return to its own place and not merely near it.
        Assert.Equal(home, condiment.Transform.Position);
    }

    [Fact]
    public void Ice_cream_held_over_an_asking_customer_serves_only_when_let_go_and_put_back_serves_nothing()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 1);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        var (item, condiment) = WaitForRequest(p, c => c is Icecream or Drink);
        var home = condiment.Transform.Position;
        PickUp(p, condiment);
        p.Key(InputFrame.SlotKey(SlotNumber(p, item)));
        // Five times as long as a sprinkled condiment is given in the test above, and still no
        // serving, since this kind waits to be let go.
        p.RunFor(0.5f);
        Assert.True(item.Asking, "served while merely held");

        // Put back: carried home first, so the release over nothing serves nothing.
        p.Key(InputKeys.PutBack);
        p.RunFor(0.05f);
        Assert.True(item.Asking, "put back, yet it served");
        Assert.Equal(home, condiment.Transform.Position);

        // The same customer again, now with Confirm in place of PutBack: the way of letting go is
        // the only difference between serving and not.
        PickUp(p, condiment);
        p.Key(InputFrame.SlotKey(SlotNumber(p, item)));
        p.Key(InputKeys.Confirm);
        Assert.False(item.Asking, "let go over the asking customer, it did not serve");
        Assert.Equal(home, condiment.Transform.Position);
    }

    [Fact]
    public void The_condiment_key_again_puts_the_held_one_back_and_takes_the_next_from_the_left()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 3);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        var shown = Condiments(p).OrderBy(c => c.Transform.Position.X).ToList();
        // With a single condiment, the next one and the same one could not be told apart.
        Assert.True(shown.Count >= 2);

        var taken = new List<Additional?>();
        // One press more than there are condiments, to see the wrap: with three, four presses take
        // the first, second, third and first again.
        for (int i = 0; i <= shown.Count; i++)
        {
            p.Key(InputKeys.Condiment);
            p.RunFor(0.05f);
            taken.Add(p.Level.PickedAdditional);
        }

        // Round the station and back to the first.
        Assert.Equal([.. shown, shown[0]], taken);
    }

    [Fact]
    public void A_mouse_press_while_the_keys_hold_a_condiment_lets_it_go_and_the_press_itself_picks_nothing()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 3);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        var condiment = Condiments(p).OrderBy(c => c.Transform.Position.X).First();
        var home = condiment.Transform.Position;
        p.Key(InputKeys.Condiment);
        Assert.Same(condiment, p.Level.PickedAdditional);

        // The mouse pressed over the very condiment: the keys let go, and the press must be let go before it counts.
        p.MoveTo(p.OnScreen(home + new Vector3(0, KeyHand.CondimentGrip, 0)));
        // The press and then a frame with the button still held: the second would show a condiment
        // picked up by the mouse after the keys let go.
        p.Frame(new InputFrame { Pressed = true, Down = true });
        p.Frame(new InputFrame { Down = true });
        Assert.False(p.Front.Host.Hand.Active);
        Assert.Null(p.Level.PickedAdditional);
        Assert.Equal(home, condiment.Transform.Position);
    }

    [Fact]
    public void Left_and_right_move_the_focus_round_the_slots_and_confirm_taps_the_focused_item()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 3);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        var hand = p.Front.Host.Hand;
        int slots = p.Level.Slots.Length;
        // Focus 0 means no slot; slots count from 1 at the left. With five slots the presses below
        // go 0, Left to 5, Right to 1, Left to 5, Left to 4.
        Assert.Equal(0, hand.Focus);
        p.Key(InputKeys.Left);
        Assert.Equal(slots, hand.Focus);
        p.Key(InputKeys.Right);
        Assert.Equal(1, hand.Focus);
        p.Key(InputKeys.Left);
        p.Key(InputKeys.Left);
        Assert.Equal(slots - 1, hand.Focus);

        // Waits for an item whose first side is done, as one already turned would be taken off by
        // a tap and not flipped.
        p.RunUntil(() => Done(p).Any(i => !i.IsFlipped));
        var item = Done(p).First(i => !i.IsFlipped);
        int number = SlotNumber(p, item);
        // Right goes round the slots, so the loop reaches the item's number from any focus.
        while (hand.Focus != number)
        {
            p.Key(InputKeys.Right);
        }

        p.Key(InputKeys.Confirm);
        // The turn may be under way or already over when Key returns, so either state counts.
        Assert.True(item.IsFlipping || item.IsFlipped, "Confirm did not turn the focused item over");
    }

    /// <summary>Plays by keys until the level's result shows, as a player who sees the station decides.</summary>
    private static LevelResult PlayByKeys(FrontEndPlayer p, float limit = 240f)
    {
        // The result from before play is remembered, so only a different one ends the loop.
        var before = p.Session.LastResult;
        // Each pass adds one frame's time to t, whatever the pass did.
        for (float t = 0; t < limit; t += FrontEndPlayer.FrameTime)
        {
            if (p.Session.LastResult != before && p.Session.LastResult is not null)
            {
                return p.Session.LastResult;
            }

            // Before the start or after the end there is nothing to do by key; frames run on until
            // the result is there.
            if (!p.Game.GameStarted)
            {
                p.Frame();
                continue;
            }

            // Pests come first, but only with an empty hand. The order of these branches is the
            // player's strategy: shoo, then turn or take off what is done, then serve.
            if (FirstComing(p) && p.Level.PickedAdditional is null)
            {
                p.Key(InputKeys.Shoo);
                continue;
            }

            // One key does both jobs: the slot key turns an item whose first side is done and
            // takes off one done on both.
            if (p.Level.PickedAdditional is null && Done(p).FirstOrDefault() is { } done)
            {
                p.Key(InputFrame.SlotKey(SlotNumber(p, done)));
                continue;
            }

            // Serves only if a visible condiment matches the bubble; otherwise the pass falls
            // through to a plain frame.
            if (p.Level.PickedAdditional is null && Asking(p).FirstOrDefault() is { } asking && ShownBy(p, asking) is { } wanted)
            {
                Serve(p, asking, wanted);
                continue;
            }

            p.Frame();
        }

        Assert.Fail($"no result within {limit} s of play by keys");
        // Assert.Fail throws, but the compiler still asks for a return on this path.
        return null!;
    }

    private static void Serve(FrontEndPlayer p, Cookable item, Additional condiment)
    {
        PickUp(p, condiment);
        // PickUp can give up without the condiment. Serving then would bring the wrong one or
        // none, so the pass ends and the main loop looks again.
        if (p.Level.PickedAdditional != condiment)
        {
            return;
        }

        p.Key(InputFrame.SlotKey(SlotNumber(p, item)));
        p.RunFor(0.1f);
        // Let go over it: the ice cream and the drink serve now; a shaker or the butter has served already.
        p.Key(InputKeys.Confirm);
    }

    /// <summary>The condiment key until the keys hold this one.</summary>
    private static void PickUp(FrontEndPlayer p, Additional condiment)
    {
        // Each press moves on to the next condiment. Twelve presses bound the search, and running
        // out is no failure here: the callers check what is held.
        for (int i = 0; i < 12 && p.Level.PickedAdditional != condiment; i++)
        {
            p.Key(InputKeys.Condiment);
        }
    }

    /// <summary>
    /// True while a pest has set out and is not yet leaving; one already tapped away must not be
    /// shooed again.
    /// </summary>
    private static bool FirstComing(FrontEndPlayer p)
    {
        foreach (var pest in StationView.Of(p.Front.World).Pests)
        {
            if (pest.HasStarted && !pest.IsMovingAway)
            {
                return true;
            }
        }

        return false;
    }

    private static (Cookable Item, Additional Condiment) WaitForRequest(FrontEndPlayer p, Func<Additional, bool> kind)
    {
        (Cookable, Additional)? found = null;
        p.PlayUntil(() =>
        {
            // The cast to a nullable pair makes FirstOrDefault give null when nothing matches; a
            // plain tuple would give a pair of nulls that looks like a find.
            found = Asking(p).Select(i => (i, ShownBy(p, i))).Where(x => x.Item2 is not null && kind(x.Item2)).Select(x => ((Cookable, Additional)?)(x.i, x.Item2!)).FirstOrDefault();
            return found is not null;
        });
        return found!.Value;
    }

    /// <summary>
    /// A cook ratio of 1 or more means the side facing down is done. Items in mid-turn are left
    /// out, and ToList fixes the choice before a key changes the level.
    /// </summary>
    private static IEnumerable<Cookable> Done(FrontEndPlayer p) =>
        p.Level.SpawnedCookables.Where(i => !i.IsDestroyed && i.ReadyToCook && !i.IsFlipping && i.cookRatio >= 1).ToList();

    /// <summary>
    /// Asking alone is not enough: the bubble's picture must be visible too, as the player goes by
    /// what it shows, and ShownBy reads its name.
    /// </summary>
    private static IEnumerable<Cookable> Asking(FrontEndPlayer p) =>
        p.Level.SpawnedCookables.Where(i => !i.IsDestroyed && i.ReadyToCook && i.Asking && i.ActiveSprite is { ActiveInHierarchy: true }).ToList();

    private static List<Additional> Condiments(FrontEndPlayer p)
    {
        var all = new List<Additional>();
        p.Front.World.FindAll(all);
        // FindAll may bring condiments that this level does not show, so only the active ones are
        // kept.
        return all.Where(c => c.IsActiveAndEnabled).ToList();
    }

    /// <summary>The condiment whose picture the item's bubble shows.</summary>
    private static Additional? ShownBy(FrontEndPlayer p, Cookable item) =>
        Condiments(p).FirstOrDefault(c => p.Game.GetBubble(c.Type) is { } shows && shows.Name == item.ActiveSprite!.Name && c.CookablesToPour.Contains(item.Type));

    /// <summary>
    /// Turns an item into the number its slot key goes by, counted from 1 at the left, by asking
    /// the game's own left-to-right order for each number in turn.
    /// </summary>
    private static int SlotNumber(FrontEndPlayer p, Cookable item)
    {
        for (int n = 1; n <= p.Level.Slots.Length; n++)
        {
            if (GameKeys.SlotFromLeft(p.Level.Slots, n) == item.Slot)
            {
                return n;
            }
        }

        throw new InvalidOperationException("the item stands in no slot");
    }

    private static int Count(FrontEndPlayer p, CueKind kind)
    {
        int n = 0;
        // Only the present frame's cues are here, so a total needs one call per frame, as the
        // Framed handler makes.
        foreach (var cue in p.Front.World.Cues.Frame)
        {
            if (GameCues.KindOf(cue) == kind)
            {
                n++;
            }
        }

        return n;
    }
}
