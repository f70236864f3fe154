namespace Sizzle.Game.Cookables;

/// <summary>What is cooking: a sunbathing customer or one of the foods.</summary>
public enum CookableType
{
    Human = 0,
    Steak = 1,
    Burger = 2,
    Sausage = 3,
    Pancake = 4,
    Omelette = 5,
    HotDog = 6,
}

/// <summary>The doneness grade of one side.</summary>
public enum CookAmount
{
    Raw = 0,
    Rare = 1,
    Medium = 2,
    Good = 3,
    Overcooked = 4,
    Burnt = 5,
}

/// <summary>The condiments an item can ask for.</summary>
public enum AdditionalType
{
    None = 0,
    IceCream = 1,
    Butter = 2,
    Salt = 3,
    BlackPepper = 4,
    Syrup = 5,
    Mushroom = 6,
    Pepper = 7,
    Thyme = 8,
    Drink = 9,
}

/// <summary>The pests.</summary>
public enum ObstacleType
{
    Crab = 0,
    Hand = 1,
    Fly = 2,
}

/// <summary>The scene's physics layers, one per kind of thing a ray looks for.</summary>
public static class Layers
{
    /// <summary>Food items and customers.</summary>
    public const int Cookable = 6;

    /// <summary>Condiments that can be picked up.</summary>
    public const int Additional = 7;

    /// <summary>The drag surface over the table.</summary>
    public const int DragSurface = 8;

    /// <summary>Pests.</summary>
    public const int Obstacle = 10;
}
