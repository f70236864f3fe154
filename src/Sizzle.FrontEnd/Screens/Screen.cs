using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A screen of the game's own, on the stack the front end keeps. A covering screen takes the whole frame's
/// input (the station beneath gets none of it, and the screens beneath are suspended); a screen that does not
/// cover (a result, a hint, a banner) is drawn over the station and takes only what it needs.
/// </summary>
internal abstract class Screen
{
    /// <summary>The screen takes every frame's input while it is the top covering screen.</summary>
    public virtual bool Covers => true;

    /// <summary>The world's clock is held while the screen is on the stack (pause, the settings).</summary>
    public virtual bool HoldsWorld => false;

    /// <summary>The level's start prompt waits under the screen (the start screen, the map).</summary>
    public virtual bool HidesPrompt => false;

    /// <summary>Called as the screen is put on the stack, with the frame it comes in.</summary>
    public virtual void Opened(GameFrontEnd front, in InputFrame input)
    {
    }

    /// <summary>One frame of input; for a screen that does not cover, true when the frame was its own (a click on one of its buttons).</summary>
    public abstract bool Update(GameFrontEnd front, in InputFrame input);

    /// <summary>Takes its texts from <paramref name="words"/>: once as the front end starts, and whenever the language changes.</summary>
    public virtual void Relabel(Language words)
    {
    }

    /// <summary>Adds what the screen shows this frame.</summary>
    public abstract void Draw(GameFrontEnd front, ScreenCanvas canvas);
}
