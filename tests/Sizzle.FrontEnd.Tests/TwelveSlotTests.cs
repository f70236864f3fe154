using System.Globalization;
using System.Text;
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

    /// <summary>The first grill with twelve slots, twelve steaks served quickly, and salt for several of them.</summary>
    private static GameContent TwelveSlots()
    {
        string levels = GameContent.ReadEmbedded(GameContent.LevelsFile)!;
        int at = levels.IndexOf("\"First Grill\"", StringComparison.Ordinal);
        Assert.True(at > 0);
        var slots = new StringBuilder("\"slots\": [");
        for (int i = 0; i < Slots; i++)
        {
            // Four columns of three, the station's width across and its depth back.
            slots.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{{ \"x\": {-4.5 + 3 * (i / 3)}, \"z\": {1.5 * (i % 3)} }}");
        }

        slots.Append(']');
        string head = levels[..at];
        string level = levels[at..];
        level = Replace(level, "\"items\": [\"Steak\", \"Burger\", \"Steak\"]", "\"items\": [" + string.Join(", ", Enumerable.Repeat("\"Steak\"", Slots)) + "]");
        level = Replace(level, "\"serveInterval\": 5", "\"serveInterval\": 0.5");
        level = Replace(level, "\"slots\": [{ \"x\": -3, \"z\": 1 }, { \"x\": 0, \"z\": 1 }, { \"x\": 3, \"z\": 1 }]", slots.ToString());
        level = Replace(level, "{ \"add\": \"Salt\", \"count\": 1 }", "{ \"add\": \"Salt\", \"count\": 8 }");
        string changed = head + level;
        return GameContent.Load(name => name == GameContent.LevelsFile ? changed : GameContent.ReadEmbedded(name));
    }

    private static string Replace(string text, string first, string with)
    {
        int i = text.IndexOf(first, StringComparison.Ordinal);
        Assert.True(i >= 0, $"the content no longer holds {first}");
        return text[..i] + with + text[(i + first.Length)..];
    }

    private static FrontEndPlayer Playing()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: GrillLevel, content: TwelveSlots());
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        Assert.Equal(Slots, p.Level.Slots.Length);
        return p;
    }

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
        FocusOn(p, slot, InputKeys.Left);
        p.RunFor(0.1f);

        Assert.False(asking!.Asking, $"the salt over slot {slot} did not serve its steak");
        p.Key(InputKeys.PutBack);
        Assert.Null(p.Level.PickedAdditional);
    }
}
