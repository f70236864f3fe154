using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Levels;

public sealed partial class Level
{
    // The plate row: one place every 3.6 units (times the level's plate scale), the head at x = 0.
    public const float PlateSpacing = 3.6f;
    public const float PlateHeight = 0.15f;
    public const float FoodToPlateSpeed = 6f;
    public const float ServePause = 0.8f;
    public static readonly Vector3 ServedPlateSlide = new(0, 0, 10);
    public const float ServedPlateSlideDuration = 2f;
    public static readonly Vector3 MoneyPopupRaise = new(0, 1, 0);
    public const float ShiftDuration = 1f;
    public const Ease ShiftEase = Ease.EaseOutQuad;

    /// <summary>Plates served whose pay is still in their serving pause: that money is due whatever happens next.</summary>
    private readonly List<Plate> unpaidPlates = [];

    /// <summary>The local place of the plate at an index of the row.</summary>
    public Vector3 PlatePlace(int index) => new(index * PlateSpacing * PlateScale, PlateHeight, 0);

    /// <summary>Lays one plate per item.</summary>
    public void PlacePlates()
    {
        if (PlatePrefab is null || PlateParent is null)
        {
            return;
        }

        for (int i = 0; i < Cookables.Length; i++)
        {
            var plate = World.Instantiate(PlatePrefab, PlateParent);
            plate.Transform.LocalPosition = PlatePlace(i);
            Plates.Add(plate.RequireComponent<Plate>());
        }
    }

    /// <summary>The first plate no food has been sent to, or none.</summary>
    public Plate? GetFirstEmptyPlate()
    {
        for (int i = 0; i < Plates.Count; i++)
        {
            if (!Plates[i].IsAssigned)
            {
                return Plates[i];
            }
        }

        return null;
    }

    /// <summary>Food off the heat: free its slot and carry it onto the first free plate.</summary>
    public void CookableCooked(Cookable cookable, int money)
    {
        if (cookable.Slot is not null)
        {
            cookable.Slot.IsEmpty = true;
        }

        var plate = GetFirstEmptyPlate();
        if (plate is null)
        {
            return;
        }

        plate.IsAssigned = true;
        plate.Money = money;
        plate.CookableType = cookable.Type;
        cookable.Transform.SetParent(plate.Transform);
        cookable.SceneObject.AddComponent<MoveToTarget>().Move(FoodToPlateSpeed, plate);
        RemoveSpawnCookable(cookable);
        World.Destroy(cookable);
    }

    /// <summary>The food has arrived on its plate.</summary>
    public void MovePlate(object? param)
    {
        if (param is Plate plate)
        {
            plate.IsEmpty = false;
        }
    }

    /// <summary>Moves every remaining plate up one place.</summary>
    public void ShiftPlates()
    {
        for (int i = 0; i < Plates.Count; i++)
        {
            World.Tweens.MoveTo(Plates[i].SceneObject, PlatePlace(i), ShiftDuration, local: true).SetEase(ShiftEase);
        }
    }

    public void TakePlateRoutine(Plate plate) => StartRoutine(TakePlate(plate));

    /// <summary>Serves the plate at the head of the row: side dishes now, then slide away and pay.</summary>
    public IEnumerator<Wait> TakePlate(Plate plate)
    {
        takenPlateCount++;
        if (takenPlateCount == Cookables.Length)
        {
            readyToLevelEnd = true;
        }

        plate.ShowSideDish();
        plate.Taken = true;
        unpaidPlates.Add(plate);
        yield return Wait.ForSeconds(ServePause);

        unpaidPlates.Remove(plate);
        var position = plate.Transform.Position;
        World.Tweens.MoveTo(plate.SceneObject, position + ServedPlateSlide, ServedPlateSlideDuration);
        Plates.Remove(plate);
        GameCues.Raise(World, CueKind.PlateServed, position, plate.Money);
        GameController.Instance!.AddMoney(plate.Money, position + MoneyPopupRaise);
        if (readyToLevelEnd)
        {
            GameController.Instance!.LevelCompleted();
        }
        else
        {
            ShiftPlates();
        }
    }
}
