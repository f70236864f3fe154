using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>A marker that tags an object as something to collect; it has no behaviour of its own.</summary>
public sealed class Collectible : Component
{
}
