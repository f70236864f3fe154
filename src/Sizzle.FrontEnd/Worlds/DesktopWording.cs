using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;

namespace Sizzle.FrontEnd.Worlds;

/// <summary>The game's prompts said the way a desktop player acts: with a mouse, not a finger.</summary>
internal static class DesktopWording
{
    public static void Apply(World world) => Apply(world, Languages.English);

    /// <summary>The prompt in <paramref name="words"/>.</summary>
    public static void Apply(World world, Language words)
    {
        if (world.FindFirst<GameController>()?.TapToStartText?.GetComponent<UiText>() is { } prompt)
        {
            prompt.Text = words[Phrase.ClickToStart];
        }
    }
}
