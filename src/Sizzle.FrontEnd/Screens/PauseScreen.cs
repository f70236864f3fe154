using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The pause panel over the dimmed, standing station: the world's clock is held while it is up. Resume (or the
/// pause key) goes on where play stopped, Restart level plays the level in play again from its start, Settings
/// opens the settings over it, and Quit ends the game with everything credited, as closing the window does.
/// </summary>
internal sealed class PauseScreen : Screen
{
    public const string Title = "PAUSED";
    public const string ResumeLabel = "RESUME";
    public const string RestartLabel = "RESTART LEVEL";
    public const string SettingsLabel = "SETTINGS";
    public const string QuitLabel = "QUIT";

    private GameFrontEnd? front;

    public PauseScreen()
    {
        Panel = new Panel(Title);
        Panel.Add(ResumeLabel, Palette.Go, () => front?.Close(this));
        Panel.Add(RestartLabel, Palette.Action, () => front?.Restart(), () => front?.Host.CanRestart == true);
        Panel.Add(SettingsLabel, Palette.Topic, () => front?.OpenSettings());
        Panel.Add(QuitLabel, Palette.Leave, () => front?.RequestQuit());
    }

    public Panel Panel { get; }

    public override bool HoldsWorld => true;

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        Panel.Open();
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
