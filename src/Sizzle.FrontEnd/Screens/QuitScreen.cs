using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// Quit asks once: a small panel over the screen it was asked from (the start screen, the pause panel), the
/// safe answer first and focused, so Enter or the pause key goes back to where the player was. What lies
/// beneath decides whether the world is held; the panel itself holds nothing.
/// </summary>
internal sealed class QuitScreen : PanelScreen
{
    /// <summary>The question is smaller than a panel's usual title, so that it fits the card on one line.</summary>
    public const float TitleSize = 48f;

    public QuitScreen()
        : base(new Panel("") { TitleSize = TitleSize }, Phrase.QuitQuestion)
    {
        AddBack(Phrase.QuitStay, Palette.Go);
        Add(Phrase.QuitYes, Palette.Leave, () => Front?.RequestQuit());
    }
}
