using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Worlds;

/// <summary>
/// The level's own prompt and buttons in the player's language, the prompt said the way a desktop player acts:
/// with a mouse, the keys or a pad, not a finger. The banners the rules show ("LEVEL COMPLETED!") and the
/// counters stay as they are.
/// </summary>
internal static class DesktopWording
{
    public static void Apply(World world) => Apply(world, Languages.English);

    /// <summary>The prompt in <paramref name="words"/>, for the device the player used last (a key as bound, the pad's A, or a click).</summary>
    public static void Apply(World world, Language words, InputDevice device = InputDevice.Mouse, Dictionary<string, string[]>? keys = null)
    {
        var game = world.FindFirst<GameController>();
        if (game?.TapToStartText?.GetComponent<UiText>() is { } prompt)
        {
            prompt.Text = device switch
            {
                InputDevice.Keyboard => words.Format(Phrase.PressToStart, KeyBindings.Name(KeyBindings.KeysOf(keys, InputKeys.Confirm)[0], words)),
                InputDevice.Pad => words[Phrase.PadToStart],
                _ => words[Phrase.ClickToStart],
            };
        }

        if (game?.NextLevelButton is { } next)
        {
            next.Label = words[Phrase.NextLevel];
        }

        if (game?.PlayAgainButton is { } again)
        {
            again.Label = words[Phrase.PlayAgain];
        }
    }
}
