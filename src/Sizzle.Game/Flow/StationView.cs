using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Pests;

namespace Sizzle.Game.Flow;

/// <summary>Which station a level is played at, as the player sees it.</summary>
public enum StationKind
{
    Beach,
    Pan,
    Grill,
}

/// <summary>
/// What is on the station now, for those who draw it and sound it (the window's wings, the sizzle, the
/// plain-shape pests): they ask here rather than walk the scene's components or look objects up by name. One
/// view per world, kept by the world. The items and pests enter it themselves when they wake and leave it when
/// they go, so a pest leaving after its level has been replaced and an item a hand carries off still on the
/// heat are counted as long as they are there; the controllers enter it when they wake. Asking allocates
/// nothing: the lists are read through enumerators that are values, skipping what is inactive or disabled.
/// </summary>
public sealed class StationView
{
    private readonly List<Cookable> items = [];
    private readonly List<Obstacle> pests = [];
    private GameController? game;
    private LevelController? levels;

    /// <summary>The view of the station in <paramref name="world"/>.</summary>
    public static StationView Of(World world) => world.GetState<StationView>();

    /// <summary>
    /// The station on show: the beach while the running level's sea shows, the grill while the game's grill
    /// shows, the pans otherwise (also before the first level is built).
    /// </summary>
    public StationKind Station =>
        levels?.CurrentLevel is { IsDestroyed: false, Sea.ActiveInHierarchy: true } ? StationKind.Beach
        : game is { IsDestroyed: false, Grill.ActiveInHierarchy: true } ? StationKind.Grill
        : StationKind.Pan;

    /// <summary>True while the finished level's screen shows, with its button to the next level.</summary>
    public bool CompletionShowing => game is { IsDestroyed: false, NextLevelButton.IsActiveAndEnabled: true };

    /// <summary>The items on the heat now, customers tanning on their sunbeds among them.</summary>
    public CookingItems ItemsCooking => new(items);

    /// <summary>The pests in play now: on their way in, at their item, or on their way out.</summary>
    public PestsInPlay Pests => new(pests);

    internal void Enter(Cookable item) => items.Add(item);

    internal void Leave(Cookable item) => items.Remove(item);

    internal void Enter(Obstacle pest) => pests.Add(pest);

    internal void Leave(Obstacle pest) => pests.Remove(pest);

    internal void Enter(GameController controller) => game = controller;

    internal void Enter(LevelController controller) => levels = controller;

    /// <summary>The items on the heat, for a <c>foreach</c>.</summary>
    public readonly struct CookingItems(List<Cookable> all)
    {
        public Enumerator GetEnumerator() => new(all);

        public struct Enumerator(List<Cookable> all)
        {
            private int index = -1;

            public readonly Cookable Current => all[index];

            public bool MoveNext()
            {
                while (++index < all.Count)
                {
                    if (all[index] is { Cooking: true, IsActiveAndEnabled: true })
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }

    /// <summary>The pests in play, for a <c>foreach</c>.</summary>
    public readonly struct PestsInPlay(List<Obstacle> all)
    {
        public Enumerator GetEnumerator() => new(all);

        public struct Enumerator(List<Obstacle> all)
        {
            private int index = -1;

            public readonly Obstacle Current => all[index];

            public bool MoveNext()
            {
                while (++index < all.Count)
                {
                    if (all[index].IsActiveAndEnabled)
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }
}
