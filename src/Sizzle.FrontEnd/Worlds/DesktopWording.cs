using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Flow;

namespace Sizzle.FrontEnd.Worlds;

/// <summary>The game's prompts said the way a desktop player acts: with a mouse, not a finger.</summary>
internal static class DesktopWording
{
    public const string StartPrompt = "CLICK TO START";

    public static void Apply(World world)
    {
        if (world.FindFirst<GameController>()?.TapToStartText?.GetComponent<UiText>() is { } prompt)
        {
            prompt.Text = StartPrompt;
        }
    }
}
