using Sizzle.Engine.Rendering;

namespace Sizzle.Game.Cookables;

/// <summary>A steak: its second side has looks of its own.</summary>
public sealed class Steak : Cookable
{
    /// <summary>The six looks of the second side, by grade.</summary>
    public List<Material> BackMaterials = [];

    protected override void Start()
    {
        base.Start();
        Type = CookableType.Steak;
    }

    protected override IReadOnlyList<Material> SecondSideLooks() => BackMaterials;
}

/// <summary>A burger patty.</summary>
public sealed class Burger : Cookable
{
    protected override void Start()
    {
        base.Start();
        Type = CookableType.Burger;
    }
}

/// <summary>A sausage.</summary>
public sealed class Sausage : Cookable
{
    protected override void Start()
    {
        base.Start();
        Type = CookableType.Sausage;
    }
}

/// <summary>A hot dog sausage, served in its bun.</summary>
public sealed class HotDog : Cookable
{
    protected override void Start()
    {
        base.Start();
        Type = CookableType.HotDog;
    }
}

/// <summary>A pancake. It knows its kind from creation, because the batter bowl reads it at once.</summary>
public sealed class Pancake : Cookable
{
    protected override void Awake()
    {
        base.Awake();
        Type = CookableType.Pancake;
    }
}

/// <summary>An omelette. It knows its kind from creation, because the batter bowl reads it at once.</summary>
public sealed class Omelette : Cookable
{
    protected override void Awake()
    {
        base.Awake();
        Type = CookableType.Omelette;
    }
}
