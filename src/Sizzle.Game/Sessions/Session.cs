using Sizzle.Engine.Scene;
using Sizzle.Game.Content;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Sessions;

/// <summary>
/// What lives around the levels: the running level's tally and the result it ends in, the stars and bests
/// kept across runs, the first-time hints, and the level map's choice. It listens to the rules' cues and never
/// changes a rule: the host (the window, a headless run, a test) calls <see cref="AfterStep()"/> after every
/// <see cref="World.Step"/>, while the frame's cues are there to read.
/// </summary>
public sealed class Session
{
    private readonly World world;
    private readonly GameScene scene;
    private readonly int[] bestOfTemplate;

    // The tally of the level in play.
    private bool counting;
    private int levelId;
    private bool replay;
    private int money;
    private int good;
    private int off;
    private int burnt;
    private int lost;
    private int asked;
    private int served;
    private float slowest = 1f;

    public Session(World world, GameScene scene, GameContent content)
    {
        this.world = world;
        this.scene = scene;
        Progress = new Progress(world.Preferences);
        Hints = new Hints(world.Preferences);
        bestOfTemplate = new int[content.Levels.Count];
        for (int i = 0; i < bestOfTemplate.Length; i++)
        {
            bestOfTemplate[i] = BestEarnings.Of(content.Levels[i], content);
        }
    }

    /// <summary>The session over a world that the game's scene was built in.</summary>
    public static Session Of(World world, GameContent content)
    {
        var game = world.FindFirst<GameController>() ?? throw new InvalidOperationException("The world holds no game controller.");
        var levels = world.FindFirst<LevelController>() ?? throw new InvalidOperationException("The world holds no level controller.");
        return new Session(world, new GameScene(game, levels, world.MainCamera!), content);
    }

    /// <summary>The game's scene this session listens to.</summary>
    public GameScene Scene => scene;

    public Progress Progress { get; }

    public Hints Hints { get; }

    /// <summary>The result of the level completed last in this run, or none yet.</summary>
    public LevelResult? LastResult { get; private set; }

    /// <summary>Raised once per completed level, in the frame it completes.</summary>
    public event Action<LevelResult>? LevelFinished;

    /// <summary>Raised with the level's index when its tally begins (its first press), in that frame.</summary>
    public event Action<int>? LevelBegan;

    /// <summary>
    /// The assist's game speed (0.5 to 1) that the host scales the world's time by; a level played at less than
    /// full speed is marked as assisted in its result.
    /// </summary>
    public float GameSpeed { get; set; } = 1f;

    /// <summary>The furthest level index reached, as saved.</summary>
    public int ReachedLevelId => scene.Levels.ReachedLevelId;

    /// <summary>True while a level's tally is being counted: from its first press to its completion.</summary>
    public bool Counting => counting;

    /// <summary>The money the level in play has earned so far (its result's, once it is completed).</summary>
    public int LevelMoney => money;

    /// <summary>The best possible earnings of the level in play (or just completed).</summary>
    public int LevelBest => BestPossible(levelId);

    /// <summary>True while the level in play (or just completed) is an earlier one replayed from the map.</summary>
    public bool Replaying => counting ? replay : LastResult?.Replay ?? false;

    /// <summary>The best possible earnings of the level at an index.</summary>
    public int BestPossible(int levelId)
    {
        int t = scene.Levels.TemplateIndexOf(levelId);
        return t >= 0 && t < bestOfTemplate.Length ? bestOfTemplate[t] : 0;
    }

    /// <summary>Reads the frame just stepped.</summary>
    public void AfterStep() => AfterStep(world.Clock.DeltaTime);

    /// <summary>As <see cref="AfterStep()"/>, with the real time of the frame for the hint on screen (the world's clock may be held under it).</summary>
    public void AfterStep(float hintSeconds)
    {
        if (counting && GameSpeed < slowest)
        {
            slowest = GameSpeed;
        }

        foreach (var cue in world.Cues.Frame)
        {
            switch (GameCues.KindOf(cue))
            {
                case CueKind.LevelStarted:
                    Begin(cue.Value);
                    break;
                case CueKind.Coin when counting:
                    money += cue.Value;
                    break;
                case CueKind.ItemGraded when counting:
                    switch (ItemGrades.VerdictOf(cue.Value))
                    {
                        case ItemVerdict.Good:
                            good++;
                            break;
                        case ItemVerdict.Off:
                            off++;
                            break;
                        default:
                            burnt++;
                            break;
                    }

                    break;
                case CueKind.CustomerLeft when counting:
                    burnt++;
                    break;
                case CueKind.ItemLost when counting:
                    lost++;
                    break;
                case CueKind.RequestAsked when counting:
                    asked++;
                    break;
                case CueKind.RequestServed when counting:
                    served++;
                    break;
                case CueKind.LevelCompleted when counting:
                    Finish();
                    break;
            }
        }

        Hints.Observe(world, hintSeconds);
    }

    private void Begin(int id)
    {
        counting = true;
        levelId = id;
        replay = id < scene.Levels.ReachedLevelId;
        money = good = off = burnt = lost = asked = served = 0;
        slowest = GameSpeed;
        LevelBegan?.Invoke(id);
    }

    private void Finish()
    {
        counting = false;
        int best = BestPossible(levelId);
        int stars = Stars.For(money, best);
        bool newBest = Progress.Record(levelId, stars, money);
        LastResult = new LevelResult
        {
            LevelId = levelId,
            Money = money,
            BestPossible = best,
            Good = good,
            Off = off,
            Burnt = burnt,
            Lost = lost,
            RequestsAsked = asked,
            RequestsServed = served,
            Stars = stars,
            NewBest = newBest,
            Assisted = slowest < 1f,
            SlowestSpeed = slowest,
            Replay = replay,
        };
        LevelFinished?.Invoke(LastResult);
    }

    /// <summary>
    /// The level map's choice: builds a fresh copy of the level at <paramref name="id"/> (0 to the furthest
    /// reached) and waits for the first tap, as a replay does. Its money is credited as usual; completing an
    /// earlier level never lowers the saved level. Refused (false) while a level is being played. The window
    /// hands the choice to the world as <see cref="InputFrame.ChosenLevel"/> instead, so that it is recorded.
    /// </summary>
    public bool PlayLevel(int id)
    {
        if (!Choose(scene.Game, scene.Levels, id))
        {
            return false;
        }

        counting = false;
        return true;
    }

    /// <summary>True when <see cref="PlayLevel"/> would take <paramref name="id"/> now.</summary>
    public bool CanPlayLevel(int id) => CanChoose(scene.Game, scene.Levels, id);

    /// <summary>Back to the furthest level reached, after replays from the map.</summary>
    public bool ContinueAtReached() => PlayLevel(scene.Levels.ReachedLevelId);

    /// <summary>A level the map may choose: none is being played and it is one reached so far.</summary>
    public static bool CanChoose(GameController game, LevelController levels, int id) =>
        !game.GameStarted && id >= 0 && id <= levels.ReachedLevelId;

    /// <summary>Builds the level at <paramref name="id"/> afresh, waiting for the first tap; false (and nothing changed) when it cannot be chosen now.</summary>
    public static bool Choose(GameController game, LevelController levels, int id)
    {
        if (!CanChoose(game, levels, id))
        {
            return false;
        }

        levels.CurrentLevelId = id;
        game.PlayAgainButtonClick();
        return true;
    }
}
