using System.Numerics;

namespace Sizzle.Game.Tests;

/// <summary>A careless player: presses, drags and lets go anywhere on the screen, at random, for minutes.</summary>
public class RandomInputTests
{
    private const int Minutes = 10;

    [Theory]
    [InlineData(1, 7)] // Crowded Shore: customers, crabs, ice cream and drinks
    [InlineData(2, 9)] // Diner Double Shift: bowls, flies, syrup and mushrooms
    [InlineData(3, 11)] // Festival Grill: spatulas, hands, shakers
    public void Random_presses_drags_and_releases_never_break_the_game(int seed, int level)
    {
        var game = GameHarness.Open(level: level, seed: (ulong)seed);
        var world = game.World.World;
        var random = new Random(seed);
        for (int frame = 0; frame < Minutes * 60 * 60; frame++)
        {
            switch (random.Next(10))
            {
                case 0:
                    world.Pointer.MoveTo(new Vector2(random.Next(world.Screen.Width), random.Next(world.Screen.Height)));
                    world.Pointer.Press();
                    break;
                case 1:
                    world.Pointer.Release();
                    break;
                case 2 or 3 or 4:
                    world.Pointer.MoveTo(world.Pointer.Position + new Vector2(random.Next(-40, 41), random.Next(-40, 41)));
                    break;
            }

            world.Step(TestWorld.FrameTime);
        }

        Assert.Empty(game.World.Log.Errors);
        Assert.True(game.Game.GameStarted || game.Levels.CurrentLevelId > level, "the taps started play at least");
    }
}
