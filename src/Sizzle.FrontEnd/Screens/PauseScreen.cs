using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The pause panel over the dimmed, standing station: the world's clock is held while it is up, and it opens
/// with Resume focused, so Enter (or the pause key) goes on where play stopped. Restart level plays the level
/// in play again from its start; Levels opens the map over the held game (a tile chosen there leaves the level
/// in play for the chosen one); Settings opens the settings over it; Main menu leaves the level in play for the
/// start screen; Quit asks once, then ends the game with everything credited, as closing the window does.
/// Quit stays the last button, so Up from Resume reaches it.
/// </summary>
internal sealed class PauseScreen : Screen
{
    public const string Title = "PAUSED";
    public const string ResumeLabel = "RESUME";
    public const string RestartLabel = "RESTART LEVEL";
    public const string LevelsLabel = "LEVELS";
    public const string SettingsLabel = "SETTINGS";
    public const string MainMenuLabel = "MAIN MENU";
    public const string QuitLabel = "QUIT";

    private readonly PanelButton resume;
    private GameFrontEnd? front;

    public PauseScreen()
    {
        Panel = new Panel(Title);
        resume = Panel.Add(ResumeLabel, Palette.Go, () => front?.Close(this));
        Panel.Add(RestartLabel, Palette.Action, () => front?.Restart(), () => front?.Host.CanRestart == true);
        Panel.Add(LevelsLabel, Palette.Topic, () => front?.OpenMap());
        Panel.Add(SettingsLabel, Palette.Topic, () => front?.OpenSettings());
        Panel.Add(MainMenuLabel, Palette.Action, () => front?.BackToStart());
        Panel.Add(QuitLabel, Palette.Leave, () => front?.AskToQuit());
    }

    public Panel Panel { get; }

    public override bool HoldsWorld => true;

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        Panel.Open();
        Panel.Focus(resume);
        Panel.Layout(input);
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        if (input.Has(InputKeys.Pause))
        {
            front.Close(this);
            return true;
        }

        Panel.Update(input);
        return true;
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas) => Panel.Draw(canvas, front.Width, front.Height);
}
