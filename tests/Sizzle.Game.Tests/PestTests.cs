using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;
using Sizzle.Game.Pests;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>
/// Pests on the real "First Grill" level (a steak, a burger and a steak; slots at x = -3, 0 and 3, z = 1; plates
/// for each item), set to send the pest kind under test. Pests are tapped through the pointer, with the level's
/// pest step run in the frame of the press as the level's input runs it.
/// </summary>
public class PestTests
{
    private const int FirstGrill = 4;
    private const float Frame = TestWorld.FrameTime;
    private const float Tolerance = 2 * Frame;

    private static readonly PestTemplates Pests = new();

    /// <summary>First Grill set to send <paramref name="kind"/>, with no pest from its timer unless asked.</summary>
    private static GameHarness Open(ObstacleType kind, int count = 0, float interval = 1000, float cookTime = 8)
    {
        var game = GameHarness.Open(level: FirstGrill);
        var level = game.Level;
        level.ObsType = kind;
        level.ObstaclePrefab = Pests.For(kind);
        level.ObstacleCount = count;
        level.ObstacleInterval = interval;
        level.CookTime = cookTime;
        return game;
    }

    /// <summary>Plays until the item served to <paramref name="slot"/> cooks there; it is then the only item in play.</summary>
    private static Cookable CookingIn(GameHarness game, int slot)
    {
        game.OnlySlotFree(slot);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        return game.CookingItem()!;
    }

    /// <summary>Sends one pest now, outside the level's timer, and returns it.</summary>
    private static Obstacle Send(GameHarness game)
    {
        game.Level.ObstacleCount = game.Level.SpawnedObstacleCount + 1;
        game.Level.SpawnObstacle();
        return game.All<Obstacle>().Single(p => !p.IsMovingAway && !p.HasStarted);
    }

    private static void TapPest(GameHarness game, Obstacle pest)
    {
        var collider = pest.GetComponent<Collider>()!;
        game.World.TapOver(pest.Transform.TransformPoint(collider.Center));
    }

    private static bool Consuming(Obstacle pest) => pest switch
    {
        Crab c => c.IsEating,
        Fly f => f.IsEating,
        Hand h => h.IsTaking,
        _ => false,
    };

    private static int Completions(GameHarness game) =>
        game.Analytics.Events.Count(e => e.Status == ProgressionStatus.Complete);

    private static Plate PlateOf(Cookable item) => item.Transform.Parent!.SceneObject.GetComponent<Plate>()!;

    /// <summary>True when the fly's wings swing over the next few frames.</summary>
    private static bool Flapping(GameHarness game, Fly fly)
    {
        var before = fly.LeftWing!.Transform.LocalRotation;
        game.World.Step(3);
        return Rotations.Angle(before, fly.LeftWing.Transform.LocalRotation) > 1f;
    }

    // Untapped, from the spawn, with the item cooking throughout:
    //   crab: arrives 2 s, warning 4.5 s (1 above the crab), eats it 7 s, gone 9 s;
    //   hand: arrives 2 s, warning 4.5 s (x = 1.2, 1 above the hand), takes it 7 s, gone with it 9 s;
    //   fly:  arrives 4.95 s, no warning, eats it 9.95 s, gone 11.95 s.
    [Theory]
    [InlineData(ObstacleType.Crab, 2f, true)]
    [InlineData(ObstacleType.Hand, 2f, true)]
    [InlineData(ObstacleType.Fly, 4.95f, false)]
    public void An_untapped_pest_reaches_its_item_warns_at_half_time_and_ends_it_five_seconds_after_arriving(ObstacleType kind, float arrival, bool warns)
    {
        var game = Open(kind);
        var item = CookingIn(game, 2); // x = 3
        var slot = item.Slot!;
        var pest = Send(game);

        Assert.Equal(arrival, game.RunUntil(() => Consuming(pest), 6), Tolerance);
        var at = pest.Transform.Position;
        var p = item.Transform.Position;
        var expected = kind switch
        {
            ObstacleType.Crab => new Vector3(p.X + 0.9f, -0.375f, p.Z),
            ObstacleType.Hand => new Vector3(p.X + 1, p.Y + 0.5f, p.Z),
            _ => game.Game.Paths[2].Evaluate(pest.Timer),
        };
        Assert.True(Vector3.Distance(expected, at) < 0.01f, $"at {at}, expected {expected}");

        if (warns)
        {
            Assert.Equal(2.5f, game.RunUntil(() => pest.WarningMarker is not null, 3), Tolerance);
            var marker = pest.WarningMarker!;
            var wanted = kind == ObstacleType.Crab ? at + new Vector3(0, 1, 0) : new Vector3(1.2f, at.Y + 1, at.Z);
            var screen = game.Scene.Camera.WorldToScreenPoint(wanted);
            Assert.True(Vector3.Distance(screen, marker.Transform.Position) < 0.5f);
            Assert.NotSame(marker, item.Warning); // the item keeps its own warning
            game.RunUntil(() => !item.ReadyToCook, 2.6f);
        }
        else
        {
            game.RunUntil(() => !item.ReadyToCook, 5.1f);
            Assert.Empty(game.Markers("WarningImage"));
        }

        game.World.Step();
        Assert.True(pest.IsMovingAway);
        Assert.True(slot.IsEmpty);
        Assert.DoesNotContain(item, game.Level.SpawnedCookables);
        Assert.Equal(kind != ObstacleType.Fly, game.Markers("YouLostOneText").Any());
        if (kind == ObstacleType.Hand)
        {
            Assert.Same(pest.Transform, item.Transform.Parent);
            Assert.False(item.TimerSlider!.SceneObject.ActiveSelf);
            Assert.Equal(1, game.Level.TakenPlateCount); // counted at once
            Assert.Equal(2, game.Level.Plates.Count); // its plate went away empty
            Assert.True(pest.GetComponent<Animator>()!.GetBool("grab"));
        }
        else
        {
            Assert.True(item.IsDestroyed); // handed to a plate, which serves it with nothing
            Assert.Equal(0, item.TotalEarnedMoney);
            Assert.Equal(0, game.Level.TakenPlateCount);
        }

        game.RunFor(2 - (2 * Frame));
        Assert.False(pest.SceneObject.IsDestroyed);
        game.World.Step(2);
        Assert.True(pest.SceneObject.IsDestroyed);
        Assert.Equal(kind == ObstacleType.Hand, item.SceneObject.IsDestroyed);
        Assert.True(item.TimerSlider!.SceneObject.IsDestroyed); // the bar, under the shared timer parent, went with its item
        Assert.True(Math.Abs(pest.Transform.Position.X) > 5); // well on its way to x = 10
    }

    // A tap at any moment before the loss: the shared burst jumps to the pest, it leaves to its side at once,
    // its warning (if any) goes, the item cooks on; it is gone 2 s after the first tap, whatever a second does.
    [Theory]
    [InlineData(ObstacleType.Crab, 1f)] // walking in
    [InlineData(ObstacleType.Crab, 5f)] // eating, warning shown
    [InlineData(ObstacleType.Hand, 1f)] // reaching
    [InlineData(ObstacleType.Hand, 5f)] // holding, warning shown
    [InlineData(ObstacleType.Fly, 2f)] // in flight
    [InlineData(ObstacleType.Fly, 7f)] // eating
    public void A_tapped_pest_leaves_at_once_without_a_loss_and_is_gone_two_seconds_after_the_first_tap(ObstacleType kind, float tapAfter)
    {
        var game = Open(kind);
        var item = CookingIn(game, 0); // x = -3: pests leave toward x = -10
        var pest = Send(game);
        game.RunFor(tapAfter);
        bool consuming = Consuming(pest);
        var burst = game.Game.MoveAwayParticle!;

        TapPest(game, pest); // pressed in the first frame, released in the second
        float tapped = game.World.Time - Frame;
        Assert.True(pest.IsMovingAway);
        Assert.True(burst.ActiveSelf);
        Assert.Null(pest.WarningMarker);
        Assert.Empty(game.Markers("WarningImage"));
        if (pest is Fly fly)
        {
            // Still wings once it has landed; flapping on if it never did.
            Assert.Equal(consuming, fly.HasArrived);
            Assert.Equal(!consuming, Flapping(game, fly));
        }
        else
        {
            var anim = pest.GetComponent<Animator>()!;
            Assert.False(anim.GetBool("grab"));
            Assert.Equal(pest is Crab, anim.GetBool("walking"));
        }

        var before = pest.Transform.Position;
        float away = Obstacle.SideOf(before.X) * 10;
        game.World.Step();
        Assert.True(Math.Abs(away - pest.Transform.Position.X) < Math.Abs(away - before.X)); // off toward x = ±10

        game.RunFor(1);
        var second = pest.Transform.Position;
        TapPest(game, pest);
        Assert.True(Vector3.Distance(second, burst.Transform.Position) < 0.2f);

        game.RunUntil(() => pest.SceneObject.IsDestroyed, 2);
        Assert.Equal(2f, game.World.Time - tapped, Tolerance);
        Assert.True(item.ReadyToCook && item.Cooking);
        Assert.Contains(item, game.Level.SpawnedCookables);
        Assert.Equal(0, game.Level.TakenPlateCount);
        Assert.Empty(game.Markers("YouLostOneText"));
    }

    // Cook time 1.5 s a side, the pest sent as the item starts: turned at 1.5 s, done at 3.5 s and taken off
    // then, while the crab eats, the hand holds and the fly is still on its way. The pest leaves in that frame.
    [Theory]
    [InlineData(ObstacleType.Crab)]
    [InlineData(ObstacleType.Hand)]
    [InlineData(ObstacleType.Fly)]
    public void An_item_taken_off_the_heat_sends_its_pest_away_and_is_not_lost(ObstacleType kind)
    {
        var game = Open(kind, cookTime: 1.5f);
        var item = CookingIn(game, 1);
        var pest = Send(game);
        game.TapAtRatio(item, 1f);
        game.RunUntil(() => !item.IsFlipping, 1);
        game.TapAtRatio(item, 1f);
        Assert.True(pest.IsMovingAway);
        if (pest is Crab crab)
        {
            float eaten = crab.EatTimer;
            Assert.InRange(eaten, 1f, 2f); // it had been eating since 2 s
            game.World.Step();
            Assert.Equal(eaten, crab.EatTimer); // and stopped there
        }
        else if (pest is Fly fly)
        {
            Assert.False(fly.HasArrived);
        }

        var plate = PlateOf(item);
        game.RunUntil(() => game.Level.TakenPlateCount == 1, 5);
        Assert.True(plate.Money > 0); // paid for, not lost
        Assert.Empty(game.Markers("YouLostOneText"));
    }

    [Theory]
    [InlineData(ObstacleType.Crab)]
    [InlineData(ObstacleType.Hand)]
    [InlineData(ObstacleType.Fly)]
    public void A_pest_whose_item_is_still_on_its_way_leaves_in_its_first_frame(ObstacleType kind)
    {
        var game = Open(kind);
        game.TapToStart();
        game.RunUntil(() => game.Level.SpawnedCookables.Count == 1, 1);
        var pest = Send(game);
        Assert.False(pest.IsMovingAway);
        game.World.Step();
        Assert.True(pest.IsMovingAway);
        Assert.False(Consuming(pest));
    }

    // Placement by the target's side; x = 0 counts as the right side. A hand from the left is turned 180°.
    [Theory]
    [InlineData(ObstacleType.Crab, 0, -5f, 0f)]
    [InlineData(ObstacleType.Crab, 1, 5f, 0f)]
    [InlineData(ObstacleType.Crab, 2, 5f, 0f)]
    [InlineData(ObstacleType.Hand, 0, -5f, 180f)]
    [InlineData(ObstacleType.Hand, 2, 5f, 0f)]
    public void Crab_and_hand_enter_on_their_items_side_level_with_it(ObstacleType kind, int slot, float x, float yaw)
    {
        var game = Open(kind);
        var item = CookingIn(game, slot);
        var pest = Send(game);
        var p = item.Transform.Position;
        float y = kind == ObstacleType.Crab ? -0.375f : p.Y + 0.5f;
        Assert.Equal(new Vector3(x, y, p.Z), pest.Transform.Position);
        Assert.Equal(yaw, Rotations.Wrap360(pest.Transform.LocalEulerAngles.Y), 1);
    }

    // The fly waits where its template puts it and follows its slot's path: on its first step it has turned at
    // most 5° toward the way from the origin to the path's first point; it eats at the path's end.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fly_follows_the_path_of_its_items_slot_turning_at_most_five_degrees_a_frame(int slot)
    {
        var game = Open(ObstacleType.Fly);
        var item = CookingIn(game, slot);
        var fly = (Fly)Send(game);
        Assert.Equal(PestTemplates.FlyStart, fly.Transform.Position);
        var start = fly.Transform.Rotation;
        game.World.Step();
        var path = game.Game.Paths[slot];
        Assert.True(Vector3.Distance(path.Evaluate(Frame / 5), fly.Transform.Position) < 1e-4f);
        Assert.InRange(Rotations.Angle(start, fly.Transform.Rotation), 4.9f, 5.01f);

        game.RunUntil(() => fly.HasArrived, 5);
        Assert.True(Vector3.Distance(item.Transform.Position + new Vector3(0, 0.55f, 0), fly.Transform.Position) < 0.1f);
        Assert.True(fly.BadParticle!.ActiveSelf);
    }

    // Outline blink: the first flip 0.8 s after the pest starts, then every 0.5 s; the crab starts lit.
    [Theory]
    [InlineData(ObstacleType.Crab, true)]
    [InlineData(ObstacleType.Hand, false)]
    [InlineData(ObstacleType.Fly, false)]
    public void A_pests_outline_blinks_every_half_second_from_0_8_s(ObstacleType kind, bool litAtStart)
    {
        var game = Open(kind);
        CookingIn(game, 1);
        var pest = Send(game);
        var outline = pest.GetComponent<Outline>()!;
        Assert.Equal(litAtStart, outline.Visible);
        var flips = new List<float>();
        bool lit = litAtStart;
        for (int frame = 1; frame <= 150; frame++)
        {
            game.World.Step(); // the first is its start
            if (outline.Visible != lit)
            {
                lit = outline.Visible;
                flips.Add(frame * Frame);
            }
        }

        Assert.Equal(0.8f, flips[0], Tolerance);
        Assert.Equal(4, flips.Count); // 0.8, 1.3, 1.8 and 2.3 s, give or take the frame past each half second
        for (int i = 1; i < flips.Count; i++)
        {
            Assert.Equal(0.5f, flips[i] - flips[i - 1], Tolerance);
        }
    }

    // Hand, 2 pests, every 10 s of play during which no item is on its way (the timer holds while one is).
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void Pests_come_every_interval_of_unhurried_play_up_to_the_budget_and_only_for_items_in_play(int budget, int expected)
    {
        var game = Open(ObstacleType.Hand, count: budget, interval: 10);
        game.TapToStart();
        var seen = new List<Obstacle>();
        var spawnClock = new List<float>();
        float calm = 2 * Frame; // the press and the release
        game.RunUntil(
            () =>
            {
                foreach (var pest in game.All<Obstacle>())
                {
                    if (!seen.Contains(pest))
                    {
                        seen.Add(pest);
                        spawnClock.Add(calm);
                        Assert.Contains(pest.TargetCookable!, game.Level.SpawnedCookables);
                    }
                }

                if (!game.Level.Serving)
                {
                    calm += Frame;
                }

                return game.World.Time > 40;
            },
            41);

        Assert.Equal(expected, seen.Count);
        Assert.Equal(budget, game.Level.SpawnedObstacleCount);
        for (int i = 0; i < spawnClock.Count; i++)
        {
            Assert.Equal(10f * (i + 1), spawnClock[i], 3 * Frame);
        }
    }

    // Two hands for the one item in play, the second sent 1 s after the first: the first takes it at 7 s; the
    // second, holding it since 3 s, lets go in the next frame and takes nothing more.
    [Fact]
    public void A_pest_whose_item_another_pest_has_carried_off_leaves_empty_handed()
    {
        var game = Open(ObstacleType.Hand);
        var item = CookingIn(game, 2);
        var first = Send(game);
        game.RunFor(1);
        var second = (Hand)Send(game);
        game.RunFor(5.5f);
        Assert.True(second.IsTaking);
        game.RunUntil(() => item.Transform.Parent == first.Transform, 1);
        Assert.True(second.IsMovingAway); // in the frame of the take
        Assert.False(second.GetComponent<Animator>()!.GetBool("grab"));
        game.RunFor(3);
        Assert.Equal(1, game.Level.TakenPlateCount);
        Assert.Equal(2, game.Level.Plates.Count);
    }

    [Fact]
    public void Every_level_sends_a_tappable_pest_of_its_kind_and_has_a_fly_path_ending_over_each_slot()
    {
        var game = GameHarness.Open();
        var world = game.World.World;
        foreach (var template in game.Levels.LevelPrefabs)
        {
            var level = world.Instantiate(template).GetComponent<Level>()!;
            var pest = world.Instantiate(level.ObstaclePrefab!);
            var kind = pest.GetComponent<Obstacle>() switch
            {
                Crab => ObstacleType.Crab,
                Hand => ObstacleType.Hand,
                Fly => ObstacleType.Fly,
                _ => (ObstacleType)(-1),
            };
            Assert.Equal(level.ObsType, kind);
            Assert.Equal(Layers.Obstacle, pest.Layer);
            Assert.NotNull(pest.GetComponent<Collider>());
            Assert.NotNull(pest.GetComponent<Outline>());

            Assert.Equal(level.Slots.Length, level.FlyPaths.Length);
            for (int i = 0; i < level.Slots.Length; i++)
            {
                var points = level.FlyPaths[i].Points;
                Assert.Equal(PestTemplates.FlyStart, points[0]);
                Assert.Equal(level.Slots[i].Transform.Position + PestTemplates.FlyEatAbove, points[^1]);
            }

            world.Destroy(level.SceneObject);
            world.Destroy(pest);
        }
    }

    // Once the level's input passes presses on pests to them, the scripted player's press sends each pest away
    // before it reaches its item: crab and hand in view at once, tapped after the reaction time; the fly once it
    // has flown into view.
    [Theory]
    [InlineData(ObstacleType.Crab, 0.7f)]
    [InlineData(ObstacleType.Hand, 0.7f)]
    [InlineData(ObstacleType.Fly, 2.5f)]
    public void The_scripted_player_taps_a_coming_pest_away_before_it_reaches_its_item(ObstacleType kind, float within)
    {
        var game = Open(kind);
        var item = CookingIn(game, 0);
        var player = game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        var pest = Send(game);
        float gone = game.RunUntil(() => pest.IsMovingAway, within);
        Assert.True(gone >= player.PestReaction);
        Assert.True(game.Game.MoveAwayParticle!.ActiveSelf); // a tap, not a lost target
        Assert.False(Consuming(pest));
        Assert.True(item.Cooking);
    }

    [Fact]
    public void A_pest_due_with_no_item_in_play_does_not_come_and_its_spawn_is_used_up()
    {
        var game = Open(ObstacleType.Crab, count: 1);
        game.Level.SpawnObstacle();
        game.Level.SpawnObstacle();
        Assert.Equal(1, game.Level.SpawnedObstacleCount);
        Assert.Empty(game.All<Obstacle>());
    }

    // Each pest takes one item: the level still completes once, when every one of its three items is finished,
    // however the lost one is counted (the hand's at once, the others on their plate).
    [Theory]
    [InlineData(ObstacleType.Crab)]
    [InlineData(ObstacleType.Hand)]
    [InlineData(ObstacleType.Fly)]
    public void A_level_that_loses_an_item_to_a_pest_completes_once_when_its_other_items_are_served(ObstacleType kind)
    {
        var game = Open(kind);
        var victim = CookingIn(game, 1);
        var pest = Send(game);
        foreach (var slot in game.Level.Slots)
        {
            slot.IsEmpty = slot != victim.Slot;
        }

        game.PlayUntil(() => Completions(game) > 0, 60, leave: item => item == victim);
        Assert.Equal(3, game.Level.TakenPlateCount);
        Assert.Empty(game.Level.SpawnedCookables); // nothing left unfinished
        Assert.Empty(game.Level.Plates); // every plate served or slid away empty
        Assert.True(pest.SceneObject.IsDestroyed || pest.IsMovingAway);
        Assert.False(victim.ReadyToCook);
        Assert.Equal(FirstGrill + 1, game.Levels.CurrentLevelId);

        game.RunFor(10);
        Assert.Equal(1, Completions(game));
        Assert.Equal(3, game.Level.TakenPlateCount);
    }
}
