namespace Sizzle.Game;

public sealed partial class Level
{
    /// <summary>Sends a pest for an item in play, on the pest timer.</summary>
    public void SpawnObstacle()
    {
        // Pests join the station in their own change; the timer already keeps their pace.
    }
}
