using Sizzle.Engine;

namespace Sizzle.Game;

/// <summary>
/// A pest that comes for the food: a crab, a fly or a grabbing hand. The level tells it when the player taps
/// it; each kind decides what a tap does.
/// </summary>
public class Obstacle : Component
{
    /// <summary>The player tapped this pest.</summary>
    public virtual void OnTap()
    {
    }
}
