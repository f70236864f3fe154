using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A screen that is one panel: it opens with its first answer focused (the one that goes back), the pause key
/// goes back too, and everything else is the panel's. The buttons' actions reach the front end it is shown by.
/// </summary>
internal abstract class PanelScreen : Screen
{
    private readonly Phrase title;
    private readonly List<(PanelButton Button, Phrase Label)> labels = [];
    private PanelButton? opensOn;

    protected PanelScreen(Panel panel, Phrase title)
    {
        Panel = panel;
        this.title = title;
        panel.Title = Languages.English[title];
    }

    public Panel Panel { get; }

    public override void Relabel(Language words)
    {
        Panel.Title = words[title];
        foreach (var (button, label) in labels)
        {
            button.Label = words[label];
        }
    }

    /// <summary>A button of the panel, named by <paramref name="label"/> in the language shown.</summary>
    protected PanelButton Add(Phrase label, Engine.Rendering.Color color, Action pressed, Func<bool>? shown = null)
    {
        var button = Panel.Add(Languages.English[label], color, pressed, shown);
        labels.Add((button, label));
        return button;
    }

    /// <summary>The front end showing the screen, once it has been opened.</summary>
    protected GameFrontEnd? Front { get; private set; }

    /// <summary>Adds the button the screen opens on: Enter, or the pause key, takes it.</summary>
    protected PanelButton AddBack(Phrase label, Engine.Rendering.Color color) => opensOn = Add(label, color, () => Front?.Close(this));

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        Front = front;
        Panel.Open();
        Panel.Focus(opensOn);
        Panel.Layout(input);
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Front = front;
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
