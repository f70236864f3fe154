using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// Quit asks once: a small panel over the screen it was asked from (the start screen, the pause panel), the
/// safe answer first and focused, so Enter or the pause key goes back to where the player was. What lies
/// beneath decides whether the world is held; the panel itself holds nothing.
/// </summary>
internal sealed class QuitScreen : Screen
{
    public const string Title = "QUIT THE GAME?";
    public const string StayLabel = "NO, STAY";
    public const string QuitLabel = "YES, QUIT";

    /// <summary>The question is smaller than a panel's usual title, so that it fits the card on one line.</summary>
    public const float TitleSize = 48f;

    private readonly PanelButton stay;
    private GameFrontEnd? front;

    public QuitScreen()
    {
        Panel = new Panel(Title) { TitleSize = TitleSize };
        stay = Panel.Add(StayLabel, Palette.Go, () => front?.Close(this));
        Panel.Add(QuitLabel, Palette.Leave, () => front?.RequestQuit());
    }

    public Panel Panel { get; }

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        Panel.Open();
        Panel.Focus(stay);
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
