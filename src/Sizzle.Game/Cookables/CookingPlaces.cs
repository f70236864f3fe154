using Sizzle.Engine.Scene;

namespace Sizzle.Game.Cookables;

/// <summary>A place at the station that takes one item at a time.</summary>
public sealed class CookingSlot : Component
{
    /// <summary>The level's record of whether the slot can take the next item.</summary>
    public bool IsEmpty = true;
}

/// <summary>Names a part of a station in a level; no rule looks it up.</summary>
public class CookingArea : Component
{
}

/// <summary>The grill's cooking area.</summary>
public sealed class Grill : CookingArea
{
}

/// <summary>A pan's cooking area.</summary>
public sealed class Pan : CookingArea
{
}

/// <summary>A sunbed on the beach.</summary>
public sealed class SunBed : CookingArea
{
}

/// <summary>The tool that carries a grill item to its slot.</summary>
public sealed class Spatula : Component
{
}
