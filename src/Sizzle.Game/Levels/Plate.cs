using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Levels;

/// <summary>A plate in the serving row: it takes one item, is served with side dishes at the head of the row, and slides away.</summary>
public sealed class Plate : Component
{
    // A plate knows it heads the row when its world x is below this.
    public const float HeadOfRowX = 0.01f;
    public const float SideDishPopDuration = 0.3f;
    public const Ease SideDishPopEase = Ease.EaseOutBack;

    public bool IsAssigned;
    public bool IsEmpty = true;
    public bool Takeable;
    public bool Taken;
    public int Money;
    public CookableType CookableType;
    public SceneObject? Beans;
    public SceneObject? PotatoMash;
    public SceneObject? FrenchFries;
    public SceneObject? BurgerBread1;
    public SceneObject? BurgerBread2;
    public SceneObject? HotDogBread;
    public SceneObject? BurgerPos;
    public SceneObject? SteakPos;
    public SceneObject? HotDogPos;
    public SceneObject? CenterPos;

    protected override void Update()
    {
        if (!Taken && !Takeable && !IsEmpty && Transform.Position.X < HeadOfRowX)
        {
            Takeable = true;
            LevelController.Instance!.CurrentLevel?.TakePlateRoutine(this);
        }
    }

    /// <summary>The anchor where food of this plate's kind comes to rest. A sausage rests in the middle.</summary>
    public SceneObject? GetTargetPos() => CookableType switch
    {
        CookableType.Steak => SteakPos,
        CookableType.Burger => BurgerPos,
        CookableType.Pancake or CookableType.Omelette or CookableType.Sausage => CenterPos,
        CookableType.HotDog => HotDogPos,
        _ => null,
    };

    /// <summary>Pops up the side dishes of the food on the plate.</summary>
    public void ShowSideDish()
    {
        switch (CookableType)
        {
            case CookableType.Steak:
                PopIn(Beans, 0f);
                PopIn(PotatoMash, 0.2f);
                break;
            case CookableType.Burger:
                PopIn(BurgerBread1, 0.2f);
                PopIn(BurgerBread2, 0f);
                PopIn(FrenchFries, 0.4f);
                break;
            case CookableType.HotDog:
                PopIn(HotDogBread, 0f);
                break;
        }
    }

    private void PopIn(SceneObject? dish, float delay)
    {
        if (dish is null)
        {
            return;
        }

        var scale = dish.Transform.LocalScale;
        dish.Transform.LocalScale = System.Numerics.Vector3.Zero;
        dish.SetActive(true);
        World.Tweens.ScaleTo(dish, scale, SideDishPopDuration).SetEase(SideDishPopEase).SetDelay(delay);
    }
}
