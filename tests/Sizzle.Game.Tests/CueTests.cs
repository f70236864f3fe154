using Sizzle.Engine.Scene;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Cues;

namespace Sizzle.Game.Tests;

/// <summary>The rules report what happened as cues, frame by frame, for the listeners around them.</summary>
public class CueTests
{
    /// <summary>Plays with the scripted player until the level index moves on, adding up every frame's cues.</summary>
    private static (Dictionary<CueKind, int> Counts, int Coins) PlayOneLevel(GameHarness game)
    {
        var counts = new Dictionary<CueKind, int>();
        int coins = 0;
        int start = game.Levels.CurrentLevelId;
        for (int frame = 0; frame < 240 * 60 && game.Levels.CurrentLevelId == start; frame++)
        {
            game.World.Step();
            foreach (var cue in game.World.World.Cues.Frame)
            {
                var kind = GameCues.KindOf(cue);
                counts[kind] = counts.GetValueOrDefault(kind) + 1;
                if (kind == CueKind.Coin)
                {
                    coins += cue.Value;
                }
            }
        }

        Assert.NotEqual(start, game.Levels.CurrentLevelId);
        return (counts, coins);
    }

    [Theory]
    [InlineData(CondimentPlay.FirstGrill)]
    [InlineData(CondimentPlay.MorningTan)]
    public void A_level_played_through_reports_each_turn_serve_and_coin_once(int level)
    {
        var game = GameHarness.Open(level: level, seed: 5);
        game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        int items = GameHarness.Twelve.Levels[level].Items.Count;

        var (counts, coins) = PlayOneLevel(game);

        Assert.Equal(1, counts.GetValueOrDefault(CueKind.LevelStarted));
        Assert.Equal(1, counts.GetValueOrDefault(CueKind.LevelCompleted));
        int finished = counts.GetValueOrDefault(CueKind.ItemOffHeat) + counts.GetValueOrDefault(CueKind.ItemLost) +
            counts.GetValueOrDefault(CueKind.CustomerLeft);
        Assert.Equal(items, finished);
        Assert.Equal(game.Game.MoneyAmount, coins);
        Assert.True(counts.GetValueOrDefault(CueKind.RequestServed) <= counts.GetValueOrDefault(CueKind.RequestAsked));
    }

    [Fact]
    public void Cues_last_one_frame_and_nobody_needs_to_drain_them()
    {
        var world = new World();
        world.Step(1f / 60);
        // Raised between two steps (a key pressed before the world steps): read with the frame that follows.
        world.Cues.Raise((int)CueKind.Coin, default, 10);
        Assert.Equal(0, world.Cues.Count);
        world.Step(1f / 60);
        Assert.Equal(10, Assert.Single(world.Cues.Frame.ToArray()).Value);

        world.Step(1f / 60);
        Assert.Equal(0, world.Cues.Count);

        // A frame busier than the queue's first size keeps every cue, in order.
        for (int i = 0; i < 200; i++)
        {
            world.Cues.Raise((int)CueKind.Shake, default, i);
        }

        world.Step(1f / 60);
        Assert.Equal(200, world.Cues.Count);
        Assert.Equal(199, world.Cues.Frame[199].Value);
    }
}
