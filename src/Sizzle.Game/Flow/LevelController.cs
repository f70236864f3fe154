using Sizzle.Engine.Scene;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Flow;

/// <summary>
/// The sequence of levels: the authored templates in play order, the player's level index (saved as
/// "currentLevel"), and the level copy now running.
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    public const string CurrentLevelKey = "currentLevel";

    public Template[] LevelPrefabs = [];
    public int CurrentLevelId;
    public Level? CurrentLevel;
    private Level? prevLevel;
    private int levelCount;
    private int reachedLevelId;

    /// <summary>The level that was just completed, kept until the next one replaces it.</summary>
    public Level? PrevLevel => prevLevel;

    /// <summary>
    /// The furthest level index reached, the one saved as "currentLevel". It equals <see cref="CurrentLevelId"/>
    /// except while an earlier level is replayed from the level map: completing that replay never lowers it.
    /// </summary>
    public int ReachedLevelId => reachedLevelId;

    /// <summary>The level number the player sees and analytics receive.</summary>
    public int LevelNumber => CurrentLevelId + 1;

    protected override void Awake()
    {
        StationView.Of(World).Enter(this);

        // Only a damaged save holds an index out of range; it is read as the nearest one rather than fail.
        CurrentLevelId = SaveBounds.Read(World, CurrentLevelKey, 0, SaveBounds.MaxLevelIndex, "level index");
        reachedLevelId = CurrentLevelId;
        levelCount = LevelPrefabs.Length;
    }

    protected override void Start() => InstantiateNewLevel(CurrentLevelId);

    /// <summary>The template index that a level index plays.</summary>
    public int TemplateIndexOf(int levelId) => levelCount == 0 ? -1 : levelId - levelCount * (levelId / levelCount);

    /// <summary>Builds a fresh copy of the template for a level index and makes it the running level.</summary>
    public void InstantiateNewLevel(int levelId)
    {
        GameController.Instance?.SetLevelCountText();
        int index = TemplateIndexOf(levelId);
        if (index < 0)
        {
            World.Log.Error("there are no level templates to build a level from.");
            return;
        }

        var copy = World.Instantiate(LevelPrefabs[index]);
        CurrentLevel = copy.RequireComponent<Level>();
        copy.Transform.SetParent(Transform);
        copy.SetActive(true);
    }

    /// <summary>The running level is complete: advance the index and save the furthest reached at once.</summary>
    public void LevelCompleted()
    {
        prevLevel = CurrentLevel;
        CurrentLevelId = SaveBounds.NextLevel(CurrentLevelId);
        reachedLevelId = Math.Max(reachedLevelId, CurrentLevelId);
        World.Preferences.SetInt(CurrentLevelKey, reachedLevelId);
        World.Preferences.Flush();
    }

    /// <summary>Replaces the completed level by the next one.</summary>
    public void NextLevel()
    {
        if (prevLevel.IsAlive())
        {
            prevLevel!.SceneObject.SetActive(false);
            World.Destroy(prevLevel.SceneObject);
        }

        InstantiateNewLevel(CurrentLevelId);
        CurrentLevel?.SceneObject.SetActive(true);
    }
}
