using Sizzle.FrontEnd.Kit;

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
    public const string Title = "PAUSED";
    public const string ResumeLabel = "RESUME";
    public const string RestartLabel = "RESTART LEVEL";
    public const string LevelsLabel = "LEVELS";
    public const string SettingsLabel = "SETTINGS";
    public const string MainMenuLabel = "MAIN MENU";
    public const string QuitLabel = "QUIT";

    public PauseScreen()
        : base(new Panel(Title))
    {
        AddBack(ResumeLabel, Palette.Go);
        Panel.Add(RestartLabel, Palette.Action, () => Front?.Restart(), () => Front?.Host.CanRestart == true);
        Panel.Add(LevelsLabel, Palette.Topic, () => Front?.OpenMap());
        Panel.Add(SettingsLabel, Palette.Topic, () => Front?.OpenSettings());
        Panel.Add(MainMenuLabel, Palette.Action, () => Front?.BackToStart());
        Panel.Add(QuitLabel, Palette.Leave, () => Front?.AskToQuit());
    }

    public override bool HoldsWorld => true;
}
