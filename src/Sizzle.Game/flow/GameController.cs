namespace Sizzle.Game;

/// <summary>
/// The game's top-level controller. For now it carries only the flow state that the stand-alone behaviours
/// read; the full controller (prompt, outcome screens, money) grows with the game spine.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    /// <summary>Play is running: levels serve, pests come and taps count only while this is true.</summary>
    public bool GameStarted;
}
