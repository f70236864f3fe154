using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Levels;

/// <summary>
/// The running level: its authored tuning, the serving of its items to free slots by level kind, the plates
/// that finished food is served on, the condiment allowance, the pest timer, and the level's end.
/// </summary>
public sealed partial class Level : Component
{
    // The first serve comes this long after play starts.
    public const float FirstServeDelay = 0.1f;

    // Beach: customers walk in from beyond the sides of the station.
    public const float CustomerStartX = 10f;
    public const float CustomerWalkInDuration = 2f;
    public const Ease CustomerWalkInEase = Ease.Linear;
    public const float SunbedYawRight = 200f;
    public const float SunbedYawLeft = 160f;
    public const float LieDownRaise = 0.25f;

    // Grill: the spatula carries the item in and backs away.
    public const float SpatulaStartX = 10f;
    public const float SpatulaArriveDuration = 2f;
    public const Ease SpatulaArriveEase = Ease.EaseOutSine;
    public const float SpatulaBackOff = 6f;
    public const float SpatulaBackOffDuration = 1.5f;
    public const Ease SpatulaBackOffEase = Ease.Linear;

    // Pan: the batter bowl flies in beside the slot, pours, and slides away.
    public static readonly Vector3 BowlHeight = new(0, 1, 0);
    public const float BowlSideOffset = 3f;
    public const float BowlDepthOffset = 0.5f;
    public const float BowlFlightDuration = 1f;
    public const Ease BowlFlightEase = Ease.Linear;
    public const float GrowDelay = 0.3f;
    public const float GrowDuration = 0.7f;
    public const Ease GrowEase = Ease.Linear;
    public const float PancakeScale = 2.2f;
    public const float OmeletteScale = 1.9f;
    public const float BowlLeaveDelay = 0.5f;
    public const float BowlLeaveDuration = 1f;
    public const float BowlLifetimeAfterPour = 2f;

    /// <summary>Parameter map keys of the arrival completions.</summary>
    public const string CookableKey = "cookable";
    public const string SlotKey = "slot";
    public const string SpatulaKey = "spatula";
    public const string BowlKey = "bowl";

    // Authored in the template.
    public Template[] Cookables = [];
    public float CookTime = 10f;
    public float ServeInterval = 5f;
    public int ObstacleCount;
    public Template? ObstaclePrefab;
    public ObstacleType ObsType;
    public float ObstacleInterval;
    public CookingSlot[] Slots = [];
    public Relation[] PossibleRelations = [];
    public AdditionalCountRelation[] AdditionalCounts = [];
    public Template? PlatePrefab;
    public float PlateScale = 1f;
    public Transform? PlateParent;
    public List<Plate> Plates = [];
    public Template? Spatula;
    public bool ShowGrill;

    /// <summary>The sea beyond the sand of a beach level; none at a table.</summary>
    public SceneObject? Sea;

    // Run-time state.
    private float serveCookableTimer;
    private bool serving;
    private float obstacleTimer;
    private int servedCookableCount;
    private bool readyToLevelEnd;
    private int takenPlateCount;
    private List<Cookable> spawnedCookables = [];

    // The batter bowls this level sent to its pans: those still in flight, pouring or leaving go with it.
    private readonly List<SceneObject> sentBowls = [];
    private readonly List<int> freeSlotScratch = [];

    /// <summary>A food kind and the condiments it may ask for.</summary>
    public struct Relation
    {
        public CookableType Cookables;
        public AdditionalType[] Adds;
    }

    /// <summary>A condiment and how many more requests for it this level hands out.</summary>
    public struct AdditionalCountRelation
    {
        public AdditionalType Add;
        public int Count;
    }

    /// <summary>The level kinds, in turn by level index: two beach, two pan and two grill kinds.</summary>
    public const int KindCount = 6;

    /// <summary>The kind of level an index plays: 0–1 beach, 2–3 pan, 4–5 grill.</summary>
    public static int KindOf(int levelId) => ((levelId % KindCount) + KindCount) % KindCount;

    public static bool IsBeachKind(int kind) => kind is 0 or 1;

    public static bool IsPanKind(int kind) => kind is 2 or 3;

    public static bool IsGrillKind(int kind) => kind is 4 or 5;

    /// <summary>The kind of this level, from the current level index.</summary>
    public int Kind => KindOf(LevelController.Instance!.CurrentLevelId);

    public int ServedCookableCount => servedCookableCount;

    public int TakenPlateCount => takenPlateCount;

    public bool Serving => serving;

    public bool ReadyToLevelEnd => readyToLevelEnd;

    public float ObstacleTimer => obstacleTimer;

    /// <summary>The items in play: created and not yet handed to a plate, gone to the sea or carried off.</summary>
    public IReadOnlyList<Cookable> SpawnedCookables => spawnedCookables;

    protected override void Start()
    {
        spawnedCookables = [];
        readyToLevelEnd = false;
        obstacleTimer = 0;
        serveCookableTimer = ServeInterval - FirstServeDelay;
        if (Kind >= 2)
        {
            Plates = [];
            PlacePlates();
        }

        var grill = GameController.Instance!.Grill;
        grill?.SetActive(ShowGrill);
        OnAdditionalAsked(AdditionalType.Syrup);
        SharePestPaths();
    }

    protected override void Update()
    {
        if (!GameController.Instance!.GameStarted)
        {
            return;
        }

        float dt = World.Clock.DeltaTime;
        if (!serving && obstacleTimer < ObstacleInterval)
        {
            obstacleTimer += dt;
            if (obstacleTimer >= ObstacleInterval)
            {
                SpawnObstacle();
                obstacleTimer = 0;
            }
        }

        if (serveCookableTimer < ServeInterval)
        {
            serveCookableTimer += dt;
            if (serveCookableTimer >= ServeInterval && servedCookableCount < Cookables.Length)
            {
                ServeCookable();
                serveCookableTimer = 0;
            }
        }

        PlayerInput();
    }

    /// <summary>A random free slot's index, or −1 when every slot is taken.</summary>
    public int IsAnySlotEmpty()
    {
        freeSlotScratch.Clear();
        for (int i = 0; i < Slots.Length; i++)
        {
            if (Slots[i].IsEmpty)
            {
                freeSlotScratch.Add(i);
            }
        }

        if (freeSlotScratch.Count == 0)
        {
            return -1;
        }

        return freeSlotScratch[World.Random.Range(0, freeSlotScratch.Count)];
    }

    public int GetSlotIndex(CookingSlot slot) => Array.IndexOf(Slots, slot);

    /// <summary>Brings the next item to a random free slot, the way this level's kind does it.</summary>
    public void ServeCookable()
    {
        int i = IsAnySlotEmpty();
        if (i == -1)
        {
            return;
        }

        serving = true;
        int kind = Kind;
        if (IsBeachKind(kind))
        {
            if (World.Log.KeepsDebug)
            {
                World.Log.Debug("served: " + servedCookableCount);
            }

            var customerObj = World.Instantiate(Cookables[servedCookableCount]);
            var customer = customerObj.RequireComponent<Cookable>();
            spawnedCookables.Add(customer);
            servedCookableCount++;
            var slot = Slots[i];
            slot.IsEmpty = false;
            float sx = slot.Transform.Position.X;
            float sz = slot.Transform.Position.Z;
            bool left = sx < 0;
            customerObj.Transform.Position = new Vector3(left ? -CustomerStartX : CustomerStartX, Human.GroundHeight, sz);
            customerObj.Transform.SetForward(left ? Rotations.WorldRight : -Rotations.WorldRight);
            BringHuman(customer, slot);
        }
        else if (IsGrillKind(kind))
        {
            var spatula = World.Instantiate(Spatula!);
            var itemObj = World.Instantiate(Cookables[servedCookableCount], spatula.Transform);
            var item = itemObj.RequireComponent<Cookable>();
            spawnedCookables.Add(item);
            itemObj.Transform.Position = spatula.Transform.Position;
            servedCookableCount++;
            var slot = Slots[i];
            var sp = spatula.Transform.Position;
            spatula.Transform.Position = new Vector3(sp.X, sp.Y, slot.Transform.Position.Z);
            slot.IsEmpty = false;
            if (slot.Transform.Position.X < 0)
            {
                sp = spatula.Transform.Position;
                spatula.Transform.Position = new Vector3(-SpatulaStartX, sp.Y, sp.Z);
                var se = spatula.Transform.LocalEulerAngles;
                spatula.Transform.LocalEulerAngles = new Vector3(se.X, 180f, se.Z);
                var ie = itemObj.Transform.LocalEulerAngles;
                itemObj.Transform.LocalEulerAngles = new Vector3(ie.X, 180f, ie.Z);
            }

            BringCookable(spatula.RequireComponent<Spatula>(), item, slot);
        }
        else
        {
            servedCookableCount++;
            var slot = Slots[i];
            // The pan is taken as its bowl sets off: a serve before the bowl arrives must pick another pan.
            slot.IsEmpty = false;
            var bowl = World.Instantiate(GameController.Instance!.PancakeOmeletteBowl!);
            sentBowls.Add(bowl);
            var sp = slot.Transform.Position;
            float side = sp.X >= 0 ? BowlSideOffset : -BowlSideOffset;
            bowl.Transform.Position = sp + BowlHeight + new Vector3(side, 0, BowlDepthOffset);
            var map = new Dictionary<string, object> { [SlotKey] = slot, [BowlKey] = bowl };
            World.Tweens.MoveTo(bowl, sp + BowlHeight + new Vector3(0, 0, BowlDepthOffset), BowlFlightDuration)
                .SetEase(BowlFlightEase)
                .OnComplete(this, nameof(BowlMoveComplete), BowlMoveComplete, map);
        }
    }

    public void BringHuman(Cookable human, CookingSlot slot)
    {
        human.Slot = slot;
        var sp = slot.Transform.Position;
        var map = new Dictionary<string, object> { [CookableKey] = human, [SlotKey] = slot };
        World.Tweens.MoveTo(human.SceneObject, new Vector3(sp.X, human.Transform.Position.Y, sp.Z), CustomerWalkInDuration)
            .SetEase(CustomerWalkInEase)
            .OnComplete(this, nameof(HumanArrivedAtSunbed), HumanArrivedAtSunbed, map);
    }

    public void BringCookable(Spatula spat, Cookable cookable, CookingSlot slot)
    {
        cookable.Slot = slot;
        var map = new Dictionary<string, object> { [CookableKey] = cookable, [SlotKey] = slot, [SpatulaKey] = spat };
        World.Tweens.MoveTo(spat.SceneObject, slot.Transform.Position, SpatulaArriveDuration)
            .SetEase(SpatulaArriveEase)
            .OnComplete(this, nameof(DropCookable), DropCookable, map);
    }

    /// <summary>The spatula has arrived: the item goes into its slot and starts cooking; the spatula backs away.</summary>
    public void DropCookable(object? parameters)
    {
        var map = (Dictionary<string, object>)parameters!;
        var cookable = (Cookable)map[CookableKey];
        var slot = (CookingSlot)map[SlotKey];
        var spatula = (Spatula)map[SpatulaKey];
        slot.IsEmpty = false;
        if (cookable.IsAlive())
        {
            cookable.Transform.SetParent(null);
            cookable.StartCooking();
        }

        var s = slot.Transform.Position;
        var target = s.X < 0 ? new Vector3(s.X - SpatulaBackOff, s.Y, s.Z) : new Vector3(s.X + SpatulaBackOff, s.Y, s.Z);
        spatula.Transform.SetParent(GameController.Instance!.DestroyParent);
        World.Tweens.MoveTo(spatula.SceneObject, target, SpatulaBackOffDuration).SetEase(SpatulaBackOffEase);
        serving = false;
    }

    /// <summary>A customer reached its sunbed: it lies down and starts tanning.</summary>
    public void HumanArrivedAtSunbed(object? parameters)
    {
        var map = (Dictionary<string, object>)parameters!;
        var customer = (Cookable)map[CookableKey];
        var slot = (CookingSlot)map[SlotKey];
        slot.IsEmpty = false;
        if (customer.IsAlive())
        {
            customer.GetComponent<Animator>()?.SetTrigger("lay");
            float yaw = customer.Transform.Position.X >= 0 ? SunbedYawRight : SunbedYawLeft;
            if (World.Log.KeepsDebug)
            {
                World.Log.Debug(yaw.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            customer.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            customer.Transform.Position += new Vector3(0, LieDownRaise, 0);
            customer.StartCooking();
        }

        serving = false;
    }

    /// <summary>A customer has passed the sea line (or stormed off): pay it and count it.</summary>
    public void ArrivedAtSea(Human human)
    {
        takenPlateCount++;
        GameController.Instance!.AddMoney(human.TotalEarnedMoney, human.Transform.Position + new Vector3(0, 0, -2));
        if (takenPlateCount == Cookables.Length)
        {
            GameController.Instance!.LevelCompleted();
        }
    }

    /// <summary>The bowl is over the slot: the item appears at zero size and grows under it.</summary>
    public void BowlMoveComplete(object? parameters)
    {
        var map = (Dictionary<string, object>)parameters!;
        var slot = (CookingSlot)map[SlotKey];
        var bowl = (SceneObject)map[BowlKey];
        slot.IsEmpty = false;
        var itemObj = World.Instantiate(Cookables[servedCookableCount - 1]);
        itemObj.Transform.Position = slot.Transform.Position;
        var item = itemObj.RequireComponent<Cookable>();
        spawnedCookables.Add(item);
        item.Slot = slot;
        itemObj.Transform.LocalScale = Vector3.Zero;
        float size = item.Type switch
        {
            CookableType.Pancake => PancakeScale,
            CookableType.Omelette => OmeletteScale,
            _ => 1f,
        };
        if (bowl.IsAlive())
        {
            bowl.GetComponent<PancakeBowl>()?.Scale();
        }

        serving = false;
        var next = new Dictionary<string, object> { [BowlKey] = bowl, [CookableKey] = item };
        World.Tweens.ScaleTo(itemObj, new Vector3(size), GrowDuration)
            .SetEase(GrowEase)
            .SetDelay(GrowDelay)
            .OnComplete(this, nameof(PancakeComplete), PancakeComplete, next);
    }

    /// <summary>The item has grown: it starts cooking and the bowl slides away.</summary>
    public void PancakeComplete(object? parameters)
    {
        var map = (Dictionary<string, object>)parameters!;
        var bowl = (SceneObject)map[BowlKey];
        var item = (Cookable)map[CookableKey];
        if (bowl.IsAlive())
        {
            bowl.GetComponent<PancakeBowl>()?.ScaleBack();
        }

        if (item.IsAlive())
        {
            item.StartCooking();
        }

        if (bowl.IsAlive())
        {
            var b = bowl.Transform.Position;
            float side = b.X >= 0 ? BowlSideOffset : -BowlSideOffset;
            World.Tweens.MoveTo(bowl, new Vector3(b.X + side, b.Y, b.Z), BowlLeaveDuration).SetDelay(BowlLeaveDelay);
            World.Destroy(bowl, BowlLifetimeAfterPour);
        }
    }

    public void RemoveSpawnCookable(Cookable cookable) => spawnedCookables.Remove(cookable);

    /// <summary>Requests for a condiment still allowed: the first entry naming it, or 0.</summary>
    public int GetCountOfAdditional(AdditionalType type)
    {
        for (int i = 0; i < AdditionalCounts.Length; i++)
        {
            if (AdditionalCounts[i].Add == type)
            {
                return AdditionalCounts[i].Count;
            }
        }

        return 0;
    }

    /// <summary>One request for a condiment has been opened: lower the first entry naming it.</summary>
    public void OnAdditionalAsked(AdditionalType type)
    {
        for (int i = 0; i < AdditionalCounts.Length; i++)
        {
            if (AdditionalCounts[i].Add == type)
            {
                if (AdditionalCounts[i].Count >= 1)
                {
                    AdditionalCounts[i].Count--;
                }

                return;
            }
        }
    }

    /// <summary>The condiments a kind may ask for: the last relation naming the kind, or none.</summary>
    public AdditionalType[]? RelationFor(CookableType type)
    {
        for (int i = PossibleRelations.Length - 1; i >= 0; i--)
        {
            if (PossibleRelations[i].Cookables == type)
            {
                return PossibleRelations[i].Adds;
            }
        }

        return null;
    }
}
