using System.Globalization;
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Engine.UI;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Services;

namespace Sizzle.Game.Flow;

/// <summary>
/// The game's top-level controller: waits for the first tap, shows a level's outcome and its buttons, hands
/// over to the level controller for the next level or a replay, keeps the money balance (saved as "money"),
/// reports level starts and completions, shows the feedback markers, and holds the scene's shared references.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    public const string MoneyKey = "money";
    public const string LevelCountPrefix = "LEVEL ";

    // Every element this controller shows pops in from half size.
    public static readonly Vector3 PopInStartScale = new(0.5f);
    public const float PopInDuration = 0.4f;
    public const Ease PopInEase = Ease.EaseOutBack;

    // Blinks of the screen markers.
    public const float TickBlinkShare = 0.25f;
    public const float WarningBlinkHalfPeriod = 0.2f;

    // Flow state.
    public bool GameStarted;
    private bool readyToStart;

    // Money.
    public int MoneyAmount;
    public UiText? MoneyAmountText;

    // Screen elements.
    public SceneObject? TapToStartText;
    public SceneObject? LevelCompletedText;
    public UiButton? NextLevelButton;
    public SceneObject? FailedText;
    public UiButton? PlayAgainButton;
    public UiText? LevelCountText;
    public ParticleEffect? LevelEndConfetti;

    // Shared references for the rest of the game.
    public Transform? Canvas;
    public Template? TickImage;
    public Template? WarningImage;
    public Template? NotReadyText;
    public Template? YouLostOneText;
    public Template? MoneyPrefab;
    public Template?[] Bubbles = new Template?[9];
    public Transform? BubbleParent;
    public Transform? TimerParent;
    public Transform? DestroyParent;
    public SceneObject? Grill;
    public Template? PancakeOmeletteBowl;
    public BezierPath[] Paths = [];
    public SceneObject? IceCreamParticle;
    public SceneObject? DrinkParticle;
    public SceneObject? MoveAwayParticle;
    public Color OutlineGreen = new(0.2f, 0.95f, 0.3f);
    public Color OutlineRed = new(1f, 0.15f, 0.1f);

    // The balance the money text was last made for, none before the first.
    private int? shownMoney;

    /// <summary>True while the tap-to-start prompt waits for a press.</summary>
    public bool ReadyToStart => readyToStart;

    protected override void Awake()
    {
        StationView.Of(World).Enter(this);
        if (NextLevelButton is not null)
        {
            NextLevelButton.Clicked += NextLevelButtonClick;
        }

        if (PlayAgainButton is not null)
        {
            PlayAgainButton.Clicked += PlayAgainButtonClick;
        }
    }

    protected override void Start()
    {
        GameStarted = false;
        readyToStart = true;
        MoneyAmount = SaveBounds.Read(World, MoneyKey, -SaveBounds.MaxMoney, SaveBounds.MaxMoney, "balance");
        SetMoneyText();
    }

    protected override void Update()
    {
        if (World.Pointer.Pressed)
        {
            StartLevel();
        }
    }

    /// <summary>The player's answer to the start prompt (a press anywhere, or a key): play begins. Nothing happens unless the prompt waits.</summary>
    public void StartLevel()
    {
        if (!readyToStart || GameStarted)
        {
            return;
        }

        GameStarted = true;
        readyToStart = false;
        TapToStartText?.SetActive(false);
        VelbrinSDK.TrackLevelEvents(VelbrinSDK.LevelEvents.Start, LevelController.Instance!.CurrentLevelId + 1);
        GameCues.Raise(World, CueKind.LevelStarted, Vector3.Zero, LevelController.Instance!.CurrentLevelId);
    }

    /// <summary>
    /// Hides the start prompt while a screen covers the station (<paramref name="hidden"/>); uncovered, the prompt
    /// shows again only if it still waits for its press (ready to start, play not begun).
    /// </summary>
    public void HidePrompt(bool hidden) => TapToStartText?.SetActive(!hidden && readyToStart && !GameStarted);

    /// <summary>The running level is over: report it, celebrate, advance and offer the next level.</summary>
    public void LevelCompleted()
    {
        var levels = LevelController.Instance!;
        VelbrinSDK.TrackLevelEvents(VelbrinSDK.LevelEvents.Complete, levels.CurrentLevelId + 1);
        GameCues.Raise(World, CueKind.LevelCompleted, Vector3.Zero, levels.CurrentLevelId);
        if (LevelEndConfetti is not null)
        {
            LevelEndConfetti.SceneObject.SetActive(true);
            LevelEndConfetti.Play();
        }

        levels.LevelCompleted();
        GameStarted = false;
        ShowAnimatedUIElement(LevelCompletedText);
        ShowAnimatedUIElement(NextLevelButton?.SceneObject);
    }

    /// <summary>The failure outcome; no rule of the game leads here, but the screen and its replay exist.</summary>
    public void GameOver()
    {
        GameStarted = false;
        ShowAnimatedUIElement(FailedText);
        ShowAnimatedUIElement(PlayAgainButton?.SceneObject);
    }

    public void NextLevelButtonClick()
    {
        LevelController.Instance!.NextLevel();
        Reset();
    }

    public void PlayAgainButtonClick()
    {
        var levels = LevelController.Instance!;
        if (levels.CurrentLevel.IsAlive())
        {
            World.Destroy(levels.CurrentLevel!.SceneObject);
        }

        levels.InstantiateNewLevel(levels.CurrentLevelId);
        Reset();
    }

    /// <summary>Back to the tap-to-start screen.</summary>
    public void Reset()
    {
        LevelEndConfetti?.SceneObject.SetActive(false);
        FailedText?.SetActive(false);
        PlayAgainButton?.SceneObject.SetActive(false);
        NextLevelButton?.SceneObject.SetActive(false);
        LevelCompletedText?.SetActive(false);
        ShowAnimatedUIElement(TapToStartText);
        ClearDestroyObjects();
        readyToStart = true;
    }

    /// <summary>Destroys every object parked under the destroy parent (customers, used spatulas).</summary>
    public void ClearDestroyObjects()
    {
        if (DestroyParent is null)
        {
            return;
        }

        for (int i = 0; i < DestroyParent.ChildCount; i++)
        {
            World.Destroy(DestroyParent.GetChild(i).SceneObject);
        }
    }

    public void SetLevelCountText()
    {
        if (LevelCountText is not null)
        {
            LevelCountText.Text = LevelCountPrefix + (LevelController.Instance!.CurrentLevelId + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddMoney(int moneyAmount, Vector3 pos)
    {
        MoneyAmount = SaveBounds.AddMoney(MoneyAmount, moneyAmount);
        GameCues.Raise(World, CueKind.Coin, pos, moneyAmount);
        SetMoneyText();
        World.Preferences.SetInt(MoneyKey, MoneyAmount);
        World.Preferences.Flush();
        ShowMoney(true, moneyAmount, pos);
    }

    public void LoseMoney(int moneyAmount, Vector3 pos)
    {
        MoneyAmount = SaveBounds.AddMoney(MoneyAmount, -(long)moneyAmount);
        SetMoneyText();
        World.Preferences.SetInt(MoneyKey, MoneyAmount);
        World.Preferences.Flush();
        ShowMoney(false, moneyAmount, pos);
    }

    private void SetMoneyText()
    {
        // The text is made anew only when the balance shown changes (a customer leaving angry pays nothing).
        if (MoneyAmountText is not null && shownMoney != MoneyAmount)
        {
            shownMoney = MoneyAmount;
            MoneyAmountText.Text = MoneyAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pops an element in: from half size to full over 0.4 s with a slight overshoot.</summary>
    public void ShowAnimatedUIElement(SceneObject? uiElement)
    {
        if (uiElement is null)
        {
            return;
        }

        uiElement.Transform.LocalScale = PopInStartScale;
        uiElement.SetActive(true);
        World.Tweens.ScaleTo(uiElement, Vector3.One, PopInDuration).SetEase(PopInEase);
    }

    /// <summary>A blinking tick over a world point, gone after <paramref name="showDuration"/> seconds.</summary>
    public SceneObject? ShowTick(Cookable? cookable, Vector3 pos, float showDuration)
    {
        var marker = MakeMarker(TickImage, pos);
        if (marker is null)
        {
            return null;
        }

        marker.SetActive(true);
        World.Destroy(marker, showDuration);
        Blink(marker, showDuration * TickBlinkShare);
        return marker;
    }

    /// <summary>A warning over a world point that blinks every 0.4 s; recorded as the item's warning.</summary>
    public SceneObject? ShowWarning(Cookable? cookable, Vector3 pos, float showDuration)
    {
        var marker = MakeMarker(WarningImage, pos);
        if (marker is null)
        {
            return null;
        }

        marker.SetActive(true);
        if (cookable is not null)
        {
            cookable.Warning = marker;
        }

        World.Destroy(marker, showDuration);
        Blink(marker, WarningBlinkHalfPeriod);
        return marker;
    }

    public void ShowNotReadyText(Cookable? cookable, Vector3 pos, float showDuration) => ShowTextMarker(NotReadyText, pos, showDuration);

    public void ShowYouLostOneText(Cookable? cookable, Vector3 pos, float showDuration) => ShowTextMarker(YouLostOneText, pos, showDuration);

    /// <summary>The request bubble template of a condiment, or none.</summary>
    public Template? GetBubble(AdditionalType type)
    {
        int index = type switch
        {
            AdditionalType.IceCream => 0,
            AdditionalType.Drink => 1,
            AdditionalType.Syrup => 2,
            AdditionalType.Butter => 3,
            AdditionalType.Mushroom => 4,
            AdditionalType.Pepper => 5,
            AdditionalType.Salt => 6,
            AdditionalType.BlackPepper => 7,
            AdditionalType.Thyme => 8,
            _ => -1,
        };
        return index >= 0 && index < Bubbles.Length ? Bubbles[index] : null;
    }

    /// <summary>A floating money amount at a world point.</summary>
    public void ShowMoney(bool earn, int amount, Vector3 pos)
    {
        if (MoneyPrefab is null)
        {
            return;
        }

        var popup = World.Instantiate(MoneyPrefab);
        popup.Transform.Position = pos;
        popup.GetComponent<Money>()?.EarnOrLose(earn, amount);
    }

    private void ShowTextMarker(Template? template, Vector3 pos, float showDuration)
    {
        var marker = MakeMarker(template, pos);
        if (marker is null)
        {
            return;
        }

        marker.SetActive(true);
        World.Destroy(marker, showDuration);
    }

    private SceneObject? MakeMarker(Template? template, Vector3 pos)
    {
        if (template is null || Canvas is null)
        {
            return null;
        }

        var marker = World.Instantiate(template, Canvas);
        var camera = World.MainCamera;
        if (camera is not null)
        {
            marker.Transform.Position = camera.WorldToScreenPoint(pos);
        }

        var image = marker.GetComponent<UiImage>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(0);
        }

        return marker;
    }

    private void Blink(SceneObject marker, float halfPeriod)
    {
        var fade = marker.GetComponent<FadeImage>();
        if (fade is null)
        {
            return;
        }

        World.Tweens.Value(marker, 0f, 1f, halfPeriod)
            .SetEase(Ease.Linear)
            .SetPingPong()
            .OnUpdate(fade, fade.ChangeAlpha);
    }
}
