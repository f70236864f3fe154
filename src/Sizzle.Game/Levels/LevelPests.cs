using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Pests;

namespace Sizzle.Game.Levels;

public sealed partial class Level
{
    // A lost item's empty plate slides off the back of the row.
    public static readonly Vector3 StolenPlateSlide = new(0, 0, 10);
    public const float StolenPlateSlideDuration = 2f;

    /// <summary>The fly paths of this level's slots, one per slot in slot order; shared through the game controller.</summary>
    public BezierPath[] FlyPaths = [];

    private int spawnedObstacleCount;

    /// <summary>Pest spawns attempted so far, whether or not a pest came.</summary>
    public int SpawnedObstacleCount => spawnedObstacleCount;

    /// <summary>Hands this level's fly paths to the game controller, where the flies look them up.</summary>
    private void SharePestPaths()
    {
        if (FlyPaths.Length > 0)
        {
            GameController.Instance!.Paths = FlyPaths;
        }
    }

    /// <summary>Sends a pest for an item in play, on the pest timer, up to the level's budget.</summary>
    public void SpawnObstacle()
    {
        if (spawnedObstacleCount >= ObstacleCount)
        {
            return;
        }

        switch (ObsType)
        {
            case ObstacleType.Fly:
                SpawnFly();
                break;
            case ObstacleType.Hand:
                SpawnHand();
                break;
            default:
                SpawnCrab();
                break;
        }

        spawnedObstacleCount++;
    }

    /// <summary>A crab on its item's side, on the ground, level with the item in depth.</summary>
    public void SpawnCrab()
    {
        if (!MakePest<Crab>(out var crab, out var target))
        {
            return;
        }

        var t = target.Transform.Position;
        crab.Transform.Position = new Vector3(Obstacle.SideOf(t.X) * Obstacle.EnterX, Crab.GroundHeight, t.Z);
        crab.MoveToTarget(target);
    }

    /// <summary>A hand on its item's side, half a unit above it, turned round when it reaches to its right.</summary>
    public void SpawnHand()
    {
        if (!MakePest<Hand>(out var hand, out var target))
        {
            return;
        }

        var t = target.Transform.Position;
        hand.Transform.Position = new Vector3(Obstacle.SideOf(t.X) * Obstacle.EnterX, t.Y + Hand.ReachHeight, t.Z);
        if (t.X > hand.Transform.Position.X)
        {
            hand.Transform.LocalEulerAngles = Hand.TurnedRound;
        }

        hand.MoveToTarget(target);
    }

    /// <summary>A fly where its template puts it, on the flight path of its item's slot.</summary>
    public void SpawnFly()
    {
        if (!MakePest<Fly>(out var fly, out var target))
        {
            return;
        }

        fly.TargetCookable = target;
        int index = target.Slot is null ? -1 : GetSlotIndex(target.Slot);
        if (index != -1)
        {
            fly.MoveToTarget(target, index);
        }
    }

    /// <summary>A copy of the pest template and a random item in play for it; nothing when no item is in play.</summary>
    private bool MakePest<T>(out T pest, out Cookable target) where T : Obstacle
    {
        pest = null!;
        target = null!;
        if (spawnedCookables.Count == 0 || ObstaclePrefab is null)
        {
            return false;
        }

        var obj = World.Instantiate(ObstaclePrefab);
        var component = obj.GetComponent<T>();
        if (component is null)
        {
            // A template of another kind than the level's: nothing comes.
            World.Destroy(obj);
            return false;
        }

        pest = component;
        target = spawnedCookables[World.Random.Range(0, spawnedCookables.Count)];
        GameCues.Raise(World, CueKind.PestArrived, target.Transform.Position, (int)ObsType);
        return true;
    }

    /// <summary>A pest has carried an item off: it counts as finished, and its slot is free again.</summary>
    public void CookableMissed(Cookable cookable)
    {
        takenPlateCount++;
        GameCues.Raise(World, CueKind.ItemLost, cookable.Transform.Position);
        if (cookable.Slot is not null)
        {
            cookable.Slot.IsEmpty = true;
        }

        if (takenPlateCount == Cookables.Length)
        {
            GameController.Instance!.LevelCompleted();
        }
    }

    /// <summary>The plate a carried-off item would have filled slides away empty.</summary>
    public void CookableStolen()
    {
        var plate = GetFirstEmptyPlate();
        if (plate is null)
        {
            return;
        }

        plate.IsAssigned = true;
        plate.Taken = true;
        World.Tweens.MoveTo(plate.SceneObject, plate.Transform.Position + StolenPlateSlide, StolenPlateSlideDuration);
        Plates.Remove(plate);
        if (!readyToLevelEnd)
        {
            ShiftPlates();
        }
    }

    /// <summary>
    /// The pest step of the player's press: a ray from the main camera through the pointer, against the pests'
    /// layer only; a pest hit is told it was tapped. True when the ray met a pest, so the press goes no further.
    /// </summary>
    internal bool TapPestUnderPointer()
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(World.Pointer.Position);
        if (!World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.Of(Layers.Obstacle)))
        {
            return false;
        }

        hit.Object.GetComponent<Obstacle>()?.OnTap();
        return true;
    }
}
