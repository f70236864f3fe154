using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Engine.UI;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Cookables;

/// <summary>
/// An item on the heat: a food or a sunbathing customer. It cooks the side facing the heat, fills its timer
/// bar, shows a tick when the side is done, a warning and a red outline as it overcooks and steam when it
/// burns; a tap on a done side turns it over, a second tap takes it off the heat. It may ask once for a
/// condiment. Its single exit from the heat is <see cref="GoToDestination"/>.
/// </summary>
public class Cookable : Component
{
    // Feedback stages of the side facing the heat, as cook ratios.
    public const float DoneRatio = 1f;
    public const float WarningRatio = 1.3f;
    public const float SteamRatio = 1.44f;

    // The player's tap.
    public const float TapRayLength = 100f;
    public const float NotReadyShowDuration = 1f;
    public const float NotReadySideOffset = 0.2f;
    public const float NotReadyHeight = 1f;

    // The turn-over: a lift and a half turn.
    public const float LiftHeight = 1f;
    public const float LiftDuration = 0.25f;
    public const Ease LiftEase = Ease.EaseOutQuad;
    public const Ease SettleEase = Ease.EaseInQuad;
    public const float TurnDuration = 0.5f;
    public const Ease TurnEase = Ease.Linear;

    // A customer rolls over onto this yaw, by its side of the station.
    public const float CustomerRollYawRight = -31f;
    public const float CustomerRollYawLeft = -71f;

    // A customer's second side is graded against fixed bounds.
    public const float CustomerSide2Min = 0.8f;
    public const float CustomerSide2Max = 1.0f;

    // Markers and effects.
    public const float TickShowDuration = 2f;
    public const float WarningShowDuration = 100f;
    public const float OutlineBlinkInterval = 0.5f;
    public static readonly Vector3 SteamOffset = new(0, 0.2f, 0);

    // The timer bar stands beside the item, a little further back for a customer.
    public const float TimerSideOffset = 1f;
    public const float TimerHeight = 1f;
    public const float CustomerTimerDepth = 0.7f;

    // Condiment requests.
    public const float AskIntervalMinPerItem = 0.5f;
    public const float AskIntervalMaxPerItem = 0.75f;
    public const int RequestMoney = 10;
    public static readonly Vector3 BubbleOffset = new(1, 1, 0.5f);

    public const float BubblePopDuration = 0.3f;
    public const Ease BubblePopEase = Ease.EaseOutBack;

    public CookableType Type;
    public float CookTime;
    public CookAmount Side1CookAmount;
    public CookAmount Side2CookAmount;
    public int Side1MaterialIndex;
    public int Side2MaterialIndex;
    private bool flipping;
    protected bool flipped;
    public List<Material> Materials = [];
    public CustomSlider? TimerSlider;
    public Renderer? Side1;
    public Renderer? Side2;
    protected float cookTimer;
    public List<AdditionalType> Additionals = [];
    public List<SceneObject> AdditionalSprites = [];
    public SceneObject? ActiveSprite;
    public SceneObject? Warning;
    public bool ReadyToCook;
    public float MinCookTime;
    public float MaxCookTime;
    private Vector3 initialPosition;
    public float AskInterval;
    protected float askTimer;
    public bool Asking;
    private bool asked;
    public float HideAskInterval = 5f;
    private float hideAskTimer;
    public int TotalEarnedMoney;
    protected int side1Money;
    protected int side2Money;
    protected int addMoney;
    public CookingSlot? Slot;
    public bool Cooking;
    public Template? SteamPrefab;
    public SceneObject? Steam;
    public Outline? Outline;
    private bool showOutline;
    private float outlineTimer;
    private bool cooked;
    private bool burned;
    private bool warned;

    /// <summary>The cook ratio of the side facing the heat: 0 when it starts, 1 when it is done.</summary>
    public float cookRatio => cookTimer / CookTime;

    /// <summary>True while the item turns over; timers stand still and taps are ignored.</summary>
    public bool IsFlipping => flipping;

    /// <summary>True once side 1 is finished and side 2 faces the heat.</summary>
    public bool IsFlipped => flipped;

    /// <summary>True once the item has made its one request.</summary>
    public bool HasAsked => asked;

    /// <summary>Seconds cooked on the side facing the heat.</summary>
    public float CookTimer => cookTimer;

    public int Side1Money => side1Money;

    public int Side2Money => side2Money;

    /// <summary>Money earned by served condiment requests.</summary>
    public int RequestMoneyEarned => addMoney;

    protected bool IsCustomer => Type == CookableType.Human;

    protected override void Awake() => StationView.Of(World).Enter(this);

    protected override void Start()
    {
        initialPosition = Transform.Position;
        Cooking = false;
        ReadyToCook = false;
        Asking = false;
        var level = LevelController.Instance!.CurrentLevel;
        int itemCount = level is null ? 0 : level.Cookables.Length;
        AskInterval = World.Random.Range(AskIntervalMinPerItem, AskIntervalMaxPerItem) * itemCount;
        outlineTimer = 0;
        Steam = null;
        Outline = SceneObject.GetComponentInChildren<Outline>(includeInactive: true);
        cooked = false;
        burned = false;
        warned = false;
        if (level is not null)
        {
            CookTime = level.CookTime;
        }
    }

    protected override void Update()
    {
        if (!ReadyToCook)
        {
            return;
        }

        if (showOutline)
        {
            OutlineBlink();
        }
        else if (Outline is { Visible: true })
        {
            HideOutline();
        }

        float dt = World.Clock.DeltaTime;
        if (!flipping)
        {
            cookTimer += dt;
            if (Asking)
            {
                hideAskTimer += dt;
                if (hideAskTimer > HideAskInterval)
                {
                    StopAsking();
                }
            }
            else if (!asked)
            {
                askTimer += dt;
                if (askTimer > AskInterval)
                {
                    AskForAdditional();
                    askTimer = 0;
                }
            }
        }

        // A press that is not on this item ends its step for the frame: the bar and the stages wait a frame.
        if (World.Pointer.Pressed && !flipping && !HandleTap())
        {
            return;
        }

        if (TimerSlider.IsAlive())
        {
            TimerSlider!.Value = MathF.Min(cookRatio, 1f);
            TimerSlider.SetHandlePosition();
        }

        if (cookRatio > DoneRatio && !cooked)
        {
            cooked = true;
            ShowDoneTick();
        }

        if (cookRatio > WarningRatio && !warned)
        {
            warned = true;
            ShowWarning();
        }

        if (cookRatio > SteamRatio && !burned)
        {
            burned = true;
            if (!IsCustomer)
            {
                ShowSteam();
            }
        }
    }

    /// <summary>The item's answer to a press; false when the press is not on this item (a pest, elsewhere).</summary>
    private bool HandleTap()
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return true;
        }

        var ray = camera.ScreenPointToRay(World.Pointer.Position);
        if (World.Physics.Raycast(ray, out _, TapRayLength, LayerMask.Of(Layers.Obstacle)))
        {
            return false;
        }

        if (!World.Physics.Raycast(ray, out var hit, TapRayLength, LayerMask.Of(Layers.Cookable)) || hit.Object != SceneObject)
        {
            return false;
        }

        if (cookRatio < DoneRatio)
        {
            var p = Transform.Position;
            float side = p.X >= 0 ? -NotReadySideOffset : NotReadySideOffset;
            GameController.Instance!.ShowNotReadyText(this, new Vector3(p.X + side, p.Y + NotReadyHeight, p.Z), NotReadyShowDuration);
            return true;
        }

        if (Warning.IsAlive())
        {
            World.Destroy(Warning!);
        }

        HideOutline();
        if (!flipped)
        {
            FirstTap();
        }
        else
        {
            SecondTap();
        }

        return true;
    }

    private void FirstTap()
    {
        Side1CookAmount = SetCookAmount(Side1CookAmount, MinCookTime, MaxCookTime);
        int index = GetCookAmountIndex(Side1CookAmount, out side1Money);
        if (!IsCustomer)
        {
            Side1MaterialIndex = index;
            if (Side1 is not null && index < Materials.Count)
            {
                Side1.Material = Materials[index];
            }

            cookTimer = 0;
            flipping = true;
            initialPosition = Transform.Position;
            LiftAndTurn();
        }
        else
        {
            cookTimer = 0;
            flipping = true;
            GetComponent<Animator>()?.SetTrigger("roll");
            float yaw = Transform.Position.X >= 0 ? CustomerRollYawRight : CustomerRollYawLeft;
            Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            World.Tweens.RotateTo(SceneObject, new Vector3(0, yaw, 0), TurnDuration)
                .SetEase(TurnEase)
                .OnComplete(this, nameof(FlipComplete), FlipComplete);
        }

        cooked = false;
        burned = false;
        warned = false;
        GameCues.Raise(World, CueKind.ItemTurned, Transform.Position, side1Money);
    }

    private void SecondTap()
    {
        Cooking = false;
        if (!IsCustomer)
        {
            TimerSlider?.SceneObject.SetActive(false);
            Side2CookAmount = SetCookAmount(Side2CookAmount, MinCookTime, MaxCookTime);
            int index = GetCookAmountIndex(Side2CookAmount, out side2Money);
            Side2MaterialIndex = index;
            var looks = SecondSideLooks();
            if (Side2 is not null && index < looks.Count)
            {
                Side2.Material = looks[index];
            }

            LiftAndTurn();
        }
        else
        {
            Side2CookAmount = SetCookAmount(Side2CookAmount, CustomerSide2Min, CustomerSide2Max);
            GetCookAmountIndex(Side2CookAmount, out side2Money);
            TimerSlider?.SceneObject.SetActive(false);
            if (Side2 is not null)
            {
                Side2.Color = SkinColorAt(cookRatio);
            }
        }

        GameCues.Raise(World, CueKind.ItemGraded, Transform.Position, ItemGrades.Pack(this));
        GameCues.Raise(World, CueKind.ItemOffHeat, Transform.Position, side1Money + side2Money + addMoney);
        GoToDestination(false);
    }

    /// <summary>The looks of the second side by grade; a steak has its own.</summary>
    protected virtual IReadOnlyList<Material> SecondSideLooks() => Materials;

    /// <summary>A customer's skin colour at a cook ratio; foods have none.</summary>
    protected virtual Color SkinColorAt(float ratio) => Color.White;

    private void LiftAndTurn()
    {
        var tweens = World.Tweens;
        tweens.MoveTo(SceneObject, Transform.Position + new Vector3(0, LiftHeight, 0), LiftDuration)
            .SetEase(LiftEase)
            .OnComplete(this, nameof(MoveDown), MoveDown);
        float z = Transform.LocalEulerAngles.Z;
        tweens.RotateTo(SceneObject, new Vector3(0, 0, z + 180f), TurnDuration)
            .SetEase(TurnEase)
            .OnComplete(this, nameof(FlipComplete), FlipComplete);
    }

    /// <summary>Sets the item cooking in its slot: the timer bar shows and the heat is on.</summary>
    public void StartCooking()
    {
        ShowTimer();
        Cooking = true;
        ReadyToCook = true;
    }

    /// <summary>The grade of the side for the current cook ratio, against the Good band [min, max).</summary>
    public virtual CookAmount SetCookAmount(CookAmount cookAmount, float min, float max) => Grade(cookRatio, min, max);

    /// <summary>The grade of a cook ratio against the Good band [min, max).</summary>
    public static CookAmount Grade(float ratio, float min, float max)
    {
        if (ratio < 0.3f * min)
        {
            return CookAmount.Raw;
        }

        if (ratio < 0.6f * min)
        {
            return CookAmount.Rare;
        }

        if (ratio < min)
        {
            return CookAmount.Medium;
        }

        if (ratio < max)
        {
            return CookAmount.Good;
        }

        return ratio < 1.2f * max ? CookAmount.Overcooked : CookAmount.Burnt;
    }

    /// <summary>The money of a grade, and the index of its look.</summary>
    public virtual int GetCookAmountIndex(CookAmount cookAmount, out int money)
    {
        switch (cookAmount)
        {
            case CookAmount.Raw:
                money = 0;
                return 0;
            case CookAmount.Rare:
                money = 10;
                return 1;
            case CookAmount.Medium:
                money = 25;
                return 2;
            case CookAmount.Good:
                money = 50;
                return 3;
            case CookAmount.Overcooked:
                money = 25;
                return 4;
            default:
                money = 5;
                return 5;
        }
    }

    /// <summary>No kind changes its look here; the looks follow the grades at the taps.</summary>
    public virtual void SetMaterial()
    {
    }

    /// <summary>The end of a turn-over.</summary>
    public void FlipComplete()
    {
        flipping = false;
        flipped = true;
        cookTimer = 0;
    }

    /// <summary>The end of the lift: settle back to where the item lay.</summary>
    public void MoveDown() =>
        World.Tweens.MoveTo(SceneObject, initialPosition, LiftDuration).SetEase(SettleEase);

    /// <summary>Puts the timer bar beside the item under the shared timer parent and shows it.</summary>
    public void ShowTimer()
    {
        if (!TimerSlider.IsAlive())
        {
            return;
        }

        var bar = TimerSlider!.Transform;
        bar.SetParent(GameController.Instance!.TimerParent);
        bar.LocalScale = Vector3.One;
        var p = Transform.Position;
        float depth = IsCustomer ? CustomerTimerDepth : 0f;
        float side = p.X >= 0 ? TimerSideOffset : -TimerSideOffset;
        bar.Position = new Vector3(p.X + side, p.Y + TimerHeight, p.Z + depth);
        bar.LocalEulerAngles = new Vector3(bar.LocalEulerAngles.X, 0, 0);
        bar.SceneObject.SetActive(true);
    }

    /// <summary>Suppresses the done tick for the side now facing the heat.</summary>
    public void CookedAndReady() => cooked = true;

    public void ShowDoneTick()
    {
        GameController.Instance!.ShowTick(this, Transform.Position, TickShowDuration);
        ShowGreenOutline();
    }

    public void ShowWarning()
    {
        GameController.Instance!.ShowWarning(this, Transform.Position, WarningShowDuration);
        ShowRedOutline();
    }

    public void ShowSteam()
    {
        if (Steam is not null || IsCustomer || SteamPrefab is null)
        {
            return;
        }

        Steam = World.Instantiate(SteamPrefab, Transform.Position + SteamOffset);
        Steam.SetActive(true);
    }

    public void HideSteam()
    {
        if (Steam.IsAlive())
        {
            Steam!.SetActive(false);
        }
    }

    public void ShowGreenOutline() => ShowOutline(GameController.Instance!.OutlineGreen);

    public void ShowRedOutline() => ShowOutline(GameController.Instance!.OutlineRed);

    private void ShowOutline(Color color)
    {
        if (Outline is not null)
        {
            Outline.OutlineColor = color;
            Outline.Visible = true;
        }

        showOutline = true;
    }

    public void HideOutline()
    {
        if (Outline is not null)
        {
            Outline.Visible = false;
        }

        showOutline = false;
    }

    public void OutlineBlink()
    {
        outlineTimer += World.Clock.DeltaTime;
        if (outlineTimer > OutlineBlinkInterval)
        {
            outlineTimer = 0;
            if (Outline is not null)
            {
                Outline.Visible = !Outline.Visible;
            }
        }
    }

    /// <summary>Tries to open this item's one condiment request, within the level's allowance.</summary>
    public void AskForAdditional()
    {
        var level = LevelController.Instance!.CurrentLevel;
        if (level is null)
        {
            return;
        }

        int attempts = level.AdditionalCounts.Length;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var adds = level.RelationFor(Type);
            if (adds is null || adds.Length == 0)
            {
                return;
            }

            var add = adds[World.Random.Range(0, adds.Length)];
            if (level.GetCountOfAdditional(add) == 0)
            {
                continue;
            }

            if (add == AdditionalType.None)
            {
                return;
            }

            ShowAdditionalBubble(add);
            Asking = true;
            asked = true;
            level.OnAdditionalAsked(add);
            GameCues.Raise(World, CueKind.RequestAsked, Transform.Position, (int)add);
            return;
        }
    }

    /// <summary>Opens the request's bubble for a condiment, if this item has a bubble for it.</summary>
    public void ShowAdditionalBubble(AdditionalType type)
    {
        Asking = true;
        for (int i = 0; i < Additionals.Count; i++)
        {
            if (Additionals[i] != type)
            {
                continue;
            }

            var template = GameController.Instance!.GetBubble(type);
            if (template is null)
            {
                continue;
            }

            var bubble = World.Instantiate(template, Transform.Position + BubbleOffset);
            var scale = bubble.Transform.LocalScale;
            bubble.Transform.LocalScale = Vector3.Zero;
            bubble.SetActive(true);
            World.Tweens.ScaleTo(bubble, scale, BubblePopDuration).SetEase(BubblePopEase);
            ActiveSprite = bubble;
        }
    }

    /// <summary>Closes the request without money.</summary>
    public void StopAsking()
    {
        hideAskTimer = 0;
        Asking = false;
        if (ActiveSprite.IsAlive() && ActiveSprite!.ActiveSelf)
        {
            CloseBubble();
            GameCues.Raise(World, CueKind.RequestClosed, Transform.Position);
        }
    }

    /// <summary>A condiment served the request: 10 more money while the bubble still shows.</summary>
    public void HideAdditionalBubble()
    {
        if (ActiveSprite.IsAlive() && ActiveSprite!.ActiveSelf)
        {
            addMoney += RequestMoney;
            CloseBubble();
            GameCues.Raise(World, CueKind.RequestServed, Transform.Position, RequestMoney);
        }
    }

    /// <summary>
    /// A closed request's bubble is hidden and, as nothing shows it again, goes at the end of the frame: bubbles
    /// live at the top of the scene, and a hidden one kept would stay for the rest of the game.
    /// </summary>
    private void CloseBubble()
    {
        ActiveSprite!.SetActive(false);
        World.Destroy(ActiveSprite);
        ActiveSprite = null;
    }

    /// <summary>A condiment was poured on the item; the request is over.</summary>
    public virtual void AdditionalPoured(AdditionalType add) => Asking = false;

    /// <summary>Moves the item's bubble objects under the shared bubble parent.</summary>
    public void ChangeBubbleParents()
    {
        var parent = GameController.Instance!.BubbleParent;
        for (int i = 0; i < AdditionalSprites.Count; i++)
        {
            var sprite = AdditionalSprites[i].Transform;
            sprite.SetParent(parent);
            if (IsCustomer)
            {
                sprite.LocalEulerAngles = new Vector3(sprite.LocalEulerAngles.X, 0, 0);
            }
        }
    }

    public virtual void OnFail()
    {
    }

    /// <summary>The single exit from the heat: reckon the earnings, clear the feedback and hand the item over.</summary>
    public virtual void GoToDestination(bool fail)
    {
        ReadyToCook = false;
        TotalEarnedMoney = fail ? 0 : side1Money + side2Money + addMoney;
        if (ActiveSprite.IsAlive())
        {
            if (ActiveSprite!.ActiveSelf)
            {
                GameCues.Raise(World, CueKind.RequestClosed, Transform.Position);
            }

            ActiveSprite.SetActive(false);
        }

        if (Steam.IsAlive())
        {
            Steam!.SetActive(false);
        }

        if (TimerSlider.IsAlive())
        {
            TimerSlider!.SceneObject.SetActive(false);
            World.Destroy(TimerSlider.SceneObject);
        }

        var level = LevelController.Instance!.CurrentLevel!;
        if (!IsCustomer)
        {
            level.CookableCooked(this, TotalEarnedMoney);
            return;
        }

        level.RemoveSpawnCookable(this);
        if (Slot is not null)
        {
            Slot.IsEmpty = true;
        }

        if (this is Human human)
        {
            human.LeaveTheHeat(fail);
        }
    }

    public void CalculateEarnedMoney() => TotalEarnedMoney = side1Money + side2Money + addMoney;

    public void AddMoney(int amount) => addMoney += amount;

    /// <summary>Hides the timer bar and the request bubble (the hand takes the item with it).</summary>
    public void RemoveSprites()
    {
        TimerSlider?.SceneObject.SetActive(false);
        if (ActiveSprite.IsAlive())
        {
            ActiveSprite!.SetActive(false);
        }
    }

    /// <summary>
    /// The item's warning, its bubble and its steam live at the top of the scene and its timer bar under the
    /// shared timer parent; they go with the item (an item a hand carries off keeps its bar hidden until then).
    /// </summary>
    protected override void OnDestroy()
    {
        StationView.Of(World).Leave(this);
        if (Warning.IsAlive())
        {
            World.Destroy(Warning!);
            HideOutline();
        }

        if (ActiveSprite.IsAlive())
        {
            World.Destroy(ActiveSprite!);
        }

        if (Steam.IsAlive())
        {
            World.Destroy(Steam!);
        }

        if (TimerSlider.IsAlive())
        {
            World.Destroy(TimerSlider!.SceneObject);
        }
    }

    /// <summary>Projects a world point for a screen-space rectangle.</summary>
    public static Vector3 WorldToScreenSpace(Vector3 worldPos, Camera cam, UiElement? area)
    {
        var screen = cam.WorldToScreenPoint(worldPos);
        if (area is null)
        {
            return new Vector3(screen.X, screen.Y, 0);
        }

        var local = area.Transform.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector3(local.X, local.Y, 0);
    }
}
