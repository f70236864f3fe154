using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The pause panel over the dimmed, standing station: the world's clock is held while it is up, and it opens
/// with Resume focused, so Enter (or the pause key) goes on where play stopped. Restart level plays the level
/// in play again from its start; Levels opens the map over the held game (a tile chosen there leaves the level
/// in play for the chosen one); Settings opens the settings over it; Main menu leaves the level in play for the
/// start screen; Quit asks once, then ends the game with everything credited, as closing the window does.
/// Quit stays the last button, so Up from Resume reaches it.
/// </summary>
internal sealed class PauseScreen : PanelScreen
{
    public PauseScreen()
        : base(new Panel(""), Phrase.Paused)
    {
        AddBack(Phrase.Resume, Palette.Go);
        Add(Phrase.RestartLevel, Palette.Action, () => Front?.Restart(), () => Front?.Host.CanRestart == true);
        Add(Phrase.Levels, Palette.Topic, () => Front?.OpenMap());
        Add(Phrase.Settings, Palette.Topic, () => Front?.OpenSettings());
        Add(Phrase.MainMenu, Palette.Action, () => Front?.BackToStart());
        Add(Phrase.Quit, Palette.Leave, () => Front?.AskToQuit());
    }

    public override bool HoldsWorld => true;
}
