using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Pests;

namespace Sizzle.Game.Tests;

/// <summary>The view of the station that the window draws and sounds from, in the real game.</summary>
public class StationViewTests
{
    [Theory]
    [InlineData(0, StationKind.Beach)]
    [InlineData(1, StationKind.Beach)]
    [InlineData(2, StationKind.Pan)]
    [InlineData(3, StationKind.Pan)]
    [InlineData(4, StationKind.Grill)]
    [InlineData(5, StationKind.Grill)]
    public void The_station_is_the_one_each_level_kind_is_played_at(int level, StationKind station)
    {
        var game = GameHarness.Open(level: level);
        game.World.Step(2);

        var view = StationView.Of(game.World.World);
        Assert.Equal(station, view.Station);
        Assert.False(view.CompletionShowing);
        Assert.Empty(Listed(view.ItemsCooking));
        Assert.Empty(Listed(view.Pests));
    }

    [Theory]
    [InlineData(7)] // crabs on the beach, then the pans
    [InlineData(9)] // flies at the pans, then the grill
    [InlineData(11)] // hands at the grill, then the beach again
    public void Every_frame_the_view_holds_what_a_walk_of_the_scene_finds_through_a_level_its_pests_and_the_next_level(int level)
    {
        var game = GameHarness.Open(level: level, seed: 5);
        var world = game.World.World;
        var view = StationView.Of(world);
        var stations = new HashSet<StationKind>();
        bool completionSeen = false;
        bool pestsSeen = false;
        bool carriedOffSeen = false;
        game.World.AfterEachStep = () =>
        {
            var cooking = Listed(view.ItemsCooking);
            var pests = Listed(view.Pests);
            Same(Walked<Cookable>(world, c => c.Cooking), cooking);
            Same(Walked<Obstacle>(world, _ => true), pests);
            Assert.Equal(StationByName(world), view.Station);
            Assert.Equal(game.Game.NextLevelButton!.SceneObject.ActiveInHierarchy, view.CompletionShowing);

            stations.Add(view.Station);
            completionSeen |= view.CompletionShowing;
            pestsSeen |= pests.Count > 0;
            carriedOffSeen |= cooking.Exists(item => !game.Level.SpawnedCookables.Contains(item));
        };

        game.TapToStart();
        game.PlayUntil(() => view.CompletionShowing, 240, leave: IsTargeted);
        game.RunFor(0.5f);
        game.World.TapAt(game.Game.NextLevelButton!.ScreenPosition);
        game.RunFor(1);
        game.TapToStart();
        game.RunFor(8);

        Assert.Equal(2, stations.Count); // the finished level's station until the next replaces it
        Assert.True(completionSeen);
        Assert.True(pestsSeen);
        if (level == 11)
        {
            // A hand pulls back with its item still on the heat: out of the level's items, still sizzling.
            Assert.True(carriedOffSeen, "a hand carried an item off");
        }

        bool IsTargeted(Cookable item) => Walked<Obstacle>(world, p => p.TargetCookable == item).Count > 0;
    }

    private static List<Cookable> Listed(StationView.CookingItems items)
    {
        var list = new List<Cookable>();
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static List<Obstacle> Listed(StationView.PestsInPlay pests)
    {
        var list = new List<Obstacle>();
        foreach (var pest in pests)
        {
            list.Add(pest);
        }

        return list;
    }

    /// <summary>What the window used to find by walking every component of the scene.</summary>
    private static List<T> Walked<T>(World world, Func<T, bool> keep) where T : Component
    {
        var list = new List<T>();
        foreach (var component in world.Components)
        {
            if (component is T found && found.IsActiveAndEnabled && keep(found))
            {
                list.Add(found);
            }
        }

        return list;
    }

    /// <summary>What the window used to find by the objects' names: the beach has the sea, a grill level shows the grill.</summary>
    private static StationKind StationByName(World world) =>
        world.FindObject("Sea") is { ActiveInHierarchy: true } ? StationKind.Beach
        : world.FindObject("Grill") is { ActiveInHierarchy: true } ? StationKind.Grill
        : StationKind.Pan;

    /// <summary>The same members, each once, in whatever order.</summary>
    private static void Same<T>(List<T> walked, List<T> viewed)
    {
        Assert.Equal(walked.Count, viewed.Count);
        Assert.True(new HashSet<T>(viewed).SetEquals(walked), $"the view holds {string.Join(", ", viewed)}; the scene {string.Join(", ", walked)}");
    }
}
