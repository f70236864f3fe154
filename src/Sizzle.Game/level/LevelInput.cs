namespace Sizzle.Game;

public sealed partial class Level
{
    /// <summary>The player's taps on pests and drags of condiments, the last step of the level's frame.</summary>
    private void PlayerInput()
    {
        // Condiments and pests join the station in their own change.
    }
}
