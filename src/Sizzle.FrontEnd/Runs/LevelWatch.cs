using System.Globalization;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;
using Sizzle.Game.Pests;

namespace Sizzle.FrontEnd.Runs;

/// <summary>
/// Follows one level frame by frame through the rules' own state: which items came and how each left the heat,
/// which pests came and which were tapped away, which plates took food, and the invariants of slots and plates.
/// It only reads; nothing here changes the game.
/// </summary>
internal sealed class LevelWatch
{
    private readonly World world;
    private readonly Level level;
    private readonly List<Tracked> items = [];
    private readonly HashSet<Cookable> known = [];
    private readonly List<PestSeen> pests = [];
    private readonly HashSet<Obstacle> knownPests = [];
    private readonly Dictionary<Plate, Cookable> plateFood = [];
    private readonly List<Obstacle> pestScratch = [];
    private readonly List<string> violations;
    private int pestSpawnsSeen;

    public LevelWatch(World world, Level level, List<string> violations)
    {
        this.world = world;
        this.level = level;
        this.violations = violations;
    }

    /// <summary>Items that left the heat, and of those the ones that earned nothing by failing.</summary>
    public int Exited { get; private set; }

    public int Lost { get; private set; }

    /// <summary>The money the items that finished well are owed: what their plates or their walk to the sea pay.</summary>
    public long Owed { get; private set; }

    public int PestsSpawned => pests.Count;

    public int PestsTapped { get; private set; }

    /// <summary>Requests opened and requests served, over every item the level brought.</summary>
    public int RequestsAsked
    {
        get
        {
            int n = 0;
            foreach (var t in items)
            {
                n += t.Item.HasAsked ? 1 : 0;
            }

            return n;
        }
    }

    public int RequestsServed
    {
        get
        {
            int n = 0;
            foreach (var t in items)
            {
                n += t.Item.RequestMoneyEarned / Cookable.RequestMoney;
            }

            return n;
        }
    }

    /// <summary>Reads the frame just stepped.</summary>
    public void Observe()
    {
        var spawned = level.SpawnedCookables;
        for (int i = 0; i < spawned.Count; i++)
        {
            if (known.Add(spawned[i]))
            {
                items.Add(new Tracked(spawned[i]));
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            ObserveItem(items[i]);
        }

        CheckSlots();
        FindNewPests();
        for (int i = 0; i < pests.Count; i++)
        {
            ObservePest(pests[i]);
        }
    }

    private void ObserveItem(Tracked t)
    {
        var item = t.Item;
        if (t.Exited)
        {
            return;
        }

        if (item.ReadyToCook)
        {
            t.WasOnHeat = true;
            return;
        }

        if (!t.WasOnHeat)
        {
            return;
        }

        // Off the heat this frame. An item a pest took still says it cooks (only the player's second tap
        // stops that); a burnt customer storms off under an angry bubble. Either way it earns nothing.
        t.Exited = true;
        Exited++;
        bool lost = item.Cooking || item is Human { AngryBubble: not null };
        if (lost)
        {
            Lost++;
        }
        else
        {
            Owed += item.TotalEarnedMoney;
        }

        if (item is not Human && item.Transform.Parent?.SceneObject.GetComponent<Plate>() is { } plate)
        {
            if (plateFood.TryGetValue(plate, out var other) && other != item)
            {
                Violation($"a plate was given a second item ({Describe(item)} after {Describe(other)})");
            }

            plateFood[plate] = item;
        }
    }

    /// <summary>A slot holds at most one item on the heat, and is never marked free while one cooks there.</summary>
    private void CheckSlots()
    {
        var slots = level.Slots;
        for (int s = 0; s < slots.Length; s++)
        {
            var slot = slots[s];
            int onHeat = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i].Item;
                if (item.ReadyToCook && !item.IsDestroyed && item.Slot == slot)
                {
                    onHeat++;
                }
            }

            if (onHeat > 1)
            {
                Violation($"slot {s} holds {onHeat} items on the heat at once");
            }
            else if (onHeat == 1 && slot.IsEmpty)
            {
                Violation($"slot {s} was freed while its item still cooked");
            }
        }
    }

    /// <summary>Looks for the pests of a spawn only in the frames where the level spawned one.</summary>
    private void FindNewPests()
    {
        if (level.SpawnedObstacleCount == pestSpawnsSeen)
        {
            return;
        }

        pestSpawnsSeen = level.SpawnedObstacleCount;
        pestScratch.Clear();
        world.FindAll(pestScratch);
        for (int i = 0; i < pestScratch.Count; i++)
        {
            if (knownPests.Add(pestScratch[i]))
            {
                pests.Add(new PestSeen(pestScratch[i]));
            }
        }
    }

    private void ObservePest(PestSeen p)
    {
        if (p.Left || !p.Pest.IsMovingAway)
        {
            return;
        }

        // It has turned to leave. With its item still cooking, it left because the player tapped it: after
        // taking an item, or when its item is gone, the item is off the heat.
        p.Left = true;
        if (p.Pest.TargetCookable is { IsDestroyed: false, Cooking: true, ReadyToCook: true })
        {
            PestsTapped++;
        }
    }

    private void Violation(string message)
    {
        if (!violations.Contains(message))
        {
            violations.Add(message);
        }
    }

    private static string Describe(Cookable item) => string.Create(CultureInfo.InvariantCulture, $"{item.Type} '{item.SceneObject.Name}'");

    private sealed class Tracked(Cookable item)
    {
        public Cookable Item { get; } = item;

        public bool WasOnHeat { get; set; }

        public bool Exited { get; set; }
    }

    private sealed class PestSeen(Obstacle pest)
    {
        public Obstacle Pest { get; } = pest;

        public bool Left { get; set; }
    }
}
