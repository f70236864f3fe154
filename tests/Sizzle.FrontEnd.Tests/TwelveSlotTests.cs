/*
 * Plays a grill level of twelve slots through the front end by key presses, to show that the slots
 * without a number key can still be worked. TwelveSlots puts a level of its own into the embedded
 * content, Playing opens that level and starts it, and FocusOn steps the hand's focus to a wanted
 * slot. Each test waits for a steak in the right state, then acts on it with keys and checks that
 * same steak.
 */
using Sizzle.Game.Condiments;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>A station of twelve slots, as content allows: the slots past the ninth, which have no number key, reached by Left and Right.</summary>
public sealed class TwelveSlotTests
{
    private const int Slots = 12;
    private const int GrillLevel = 4;

    /// <summary>
    /// The first grill with twelve slots, twelve steaks served quickly, no pests and salt for several of them:
    /// written out here, so that the shipped level's tuning never moves the test.
    /// </summary>
    private static GameContent TwelveSlots()
    {
        var content = GameContent.LoadEmbedded();
        var levels = content.Levels.ToList();
        var grill = levels[GrillLevel];
        // GrillLevel is only a position in the shipped list, so a reordered list stops the test
        // here instead of replacing some other level.
        Assert.Equal("First Grill", grill.Name);
        levels[GrillLevel] = new LevelData
        {
            Name = grill.Name,
            Items = [.. Enumerable.Repeat(CookableType.Steak, Slots)],
            CookTime = 8,
            ServeInterval = 0.5f,
            // Four columns of three, the station's width across and its depth back.
            Slots = [.. Enumerable.Range(0, Slots).Select(i => new SlotData { X = -4.5f + 3 * (i / 3), Z = 1.5f * (i % 3) })],
            Pest = new PestData { Kind = ObstacleType.Hand, Count = 0, Interval = 12 },
            PossibleRelations = [new RelationData { Cookable = CookableType.Steak, Adds = [AdditionalType.Salt, AdditionalType.BlackPepper, AdditionalType.Thyme] }],
            AdditionalCounts = [new AdditionalCountData { Add = AdditionalType.Salt, Count = 8 }, new AdditionalCountData { Add = AdditionalType.BlackPepper, Count = 1 }],
            ShowGrill = true,
        };
        return content.WithLevels(levels);
    }

    private static FrontEndPlayer Playing()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: GrillLevel, content: TwelveSlots());
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        Assert.Equal(Slots, p.Level.Slots.Length);
        return p;
    }

    /// <summary>
    /// Twelve presses go once round the station. A focus that never reaches the slot ends the loop
    /// and fails at the assert, rather than pressing keys for ever.
    /// </summary>
    private static void FocusOn(FrontEndPlayer p, int slot, InputKeys way)
    {
        for (int i = 0; i < Slots && p.Front.Host.Hand.Focus != slot; i++)
        {
            p.Key(way);
        }

        Assert.Equal(slot, p.Front.Host.Hand.Focus);
    }

    [Fact]
    public void The_eleventh_slots_item_is_turned_by_Right_and_Enter()
    {
        var p = Playing();
        // The steak must be at rest with its bar full, a ratio of 1 or more. It is fetched before
        // the focus moves, so the last assert looks at this very steak.
        p.RunUntil(() => GameKeys.ItemInSlot(p.Level, 11) is { IsFlipping: false, cookRatio: >= 1 });
        var item = GameKeys.ItemInSlot(p.Level, 11)!;

        FocusOn(p, 11, InputKeys.Right);
        p.Key(InputKeys.Confirm);

        Assert.True(item.IsFlipping || item.IsFlipped, "Enter did not turn the eleventh slot's item over");
    }

    [Fact]
    public void The_salt_is_carried_by_Left_round_to_an_asking_steak_past_the_ninth_slot_and_serves_it()
    {
        var p = Playing();
        Cookable? asking = null;
        int slot = 0;
        p.PlayUntil(() =>
        {
            // Slots count from one here, so 12, 11 and 10 are tried in that order. The first
            // asking steak is kept with its number for the steps after the wait.
            for (int n = Slots; n >= 10; n--)
            {
                if (GameKeys.ItemInSlot(p.Level, n) is { Asking: true } item)
                {
                    (asking, slot) = (item, n);
                    return true;
                }
            }

            return false;
        });

        for (int i = 0; i < 8 && p.Level.PickedAdditional is not Salt; i++)
        {
            p.Key(InputKeys.Condiment);
        }

        Assert.IsType<Salt>(p.Level.PickedAdditional);
        // No Confirm follows: the salt serves by being held over the steak for a moment.
        FocusOn(p, slot, InputKeys.Left);
        p.RunFor(0.1f);

        Assert.False(asking!.Asking, $"the salt over slot {slot} did not serve its steak");
        p.Key(InputKeys.PutBack);
        Assert.Null(p.Level.PickedAdditional);
    }
}
