using Sizzle.Engine.Input;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Sessions;

/// <summary>
/// Hosts play: it owns the world being played, holds pause, and is the one door through which the player's
/// input reaches the game. Each frame the front end hands <see cref="Step"/> an <see cref="InputFrame"/>:
/// <list type="bullet">
/// <item>the pause key pauses, or resumes when paused; the window going away (focus lost, minimised) pauses a
/// level in play;</item>
/// <item>while paused the world is not stepped at all, so no timer, tween, routine or rule moves and none of
/// the input reaches the rules; resuming goes on from the very frame where play stopped; a new window size or
/// interface scale still lays out the world's interface in the paused frame (a switch to full screen);</item>
/// <item>a screen covering the station (<see cref="InputFrame.Covered"/>) hides the level's start prompt until it goes;</item>
/// <item>a level chosen on the map (<see cref="InputFrame.ChosenLevel"/>) is built before the frame steps;</item>
/// <item>otherwise the pointer is fed to the world's pointer, the keys press the game's on-screen buttons and
/// tap items (see <see cref="GameKeys"/>) or play with the keys' own hand on the same pointer (see
/// <see cref="KeyHand"/>), and the world steps.</item>
/// </list>
/// A press that was made while paused (on the pause panel) never reaches the rules: after resuming, the button
/// must be let go before a press counts again. What lives with one world (a <see cref="Session"/> counting its
/// results) is made again for each world <see cref="WorldBuilt"/> announces, and reads a frame when
/// <see cref="Step"/> answers that the world stepped.
/// </summary>
public sealed class SessionHost
{
    private readonly Func<World> build;
    private GameController? game;
    private bool wasAway;
    private bool waitForRelease;
    private bool wasCovered;

    /// <summary>A session over the world that <paramref name="build"/> makes; it is called again for each restart.</summary>
    public SessionHost(Func<World> build)
    {
        this.build = build;
        World = build();
    }

    /// <summary>The world being played.</summary>
    public World World { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// True (the default) when the input's pointer is the player's; false when a scripted player in the scene
    /// drives the world's pointer itself, and the input's keys alone are taken.
    /// </summary>
    public bool FeedsPointer { get; set; } = true;

    /// <summary>The keys' hand on the station: the focused slot, and a condiment held by key (see <see cref="KeyHand"/>).</summary>
    public KeyHand Hand { get; } = new();

    /// <summary>True (the default) when the window going away pauses a level in play; a demo run plays on.</summary>
    public bool PausesWhenAway { get; set; } = true;

    /// <summary>Raised with the new world each time <see cref="Restart"/> has built one.</summary>
    public event Action<World>? WorldBuilt;

    /// <summary>The game's controller, or none in a scene without one.</summary>
    public GameController? Game
    {
        get
        {
            if (game is null || game.IsDestroyed || game.World != World)
            {
                game = World.FindFirst<GameController>();
            }

            return game;
        }
    }

    /// <summary>A level is being played (started and not yet over): what pausing protects.</summary>
    public bool InPlay => Game is { GameStarted: true };

    /// <summary>Restarting makes sense: a level is in play.</summary>
    public bool CanRestart => InPlay;

    /// <summary>Holds the world's clock and withholds input until <see cref="Resume"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Play goes on from where it stopped; the button must be up before a press counts.</summary>
    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            waitForRelease = FeedsPointer;
        }
    }

    /// <summary>
    /// Plays the current level again from its start: the world is built afresh from the saved progress (the
    /// balance and the level reached, which every change saves at once), so nothing of the abandoned attempt
    /// is left on the station and everything it earned stays credited.
    /// </summary>
    public void Restart()
    {
        World.Quit();
        World = build();
        game = null;
        Hand.Reset();
        IsPaused = false;
        waitForRelease = FeedsPointer;

        // The world's first frame, which takes no time: the level is laid out before it is first drawn.
        World.Step(0f);
        WorldBuilt?.Invoke(World);
    }

    /// <summary>The world's first frame, which takes no time: its objects wake and the level is laid out before any input.</summary>
    public void Settle()
    {
        World.MakeCurrent();
        World.Step(0f);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds with what the player did in it (see the class summary); true when the world stepped.</summary>
    public bool Step(in InputFrame input, float dt)
    {
        var world = World;
        world.MakeCurrent();
        bool resized = ApplyScreen(world, input);

        if (input.Has(InputKeys.Pause))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (input.Away && !wasAway && PausesWhenAway && InPlay)
        {
            Pause();
        }

        wasAway = input.Away;
        if (IsPaused)
        {
            if (resized)
            {
                // The world stands still, but its interface (the counters) is laid out for the new size at once.
                world.Ui.Layout();
            }

            return false;
        }

        if (input.Covered != wasCovered)
        {
            // The level's own prompt waits under a screen and comes back with the level.
            wasCovered = input.Covered;
            if (Game is { } shown)
            {
                shown.HidePrompt(input.Covered);
            }
        }

        if (input.ChosenLevel is int chosen && Game is { } game && world.FindFirst<LevelController>() is { } levels)
        {
            Session.Choose(game, levels, chosen);
        }

        if (FeedsPointer && Hand.Active)
        {
            // The keys hold the pointer; a press of the mouse lets their condiment go, and is itself let go of first.
            if (!Hand.Apply(world, Game, input, mousePressed: input.Pressed))
            {
                waitForRelease |= input.Down;
            }
        }
        else
        {
            if (FeedsPointer)
            {
                FeedPointer(world.Pointer, input);
            }

            if (!world.Pointer.IsDown && !waitForRelease)
            {
                if (!FeedsPointer || !Hand.Apply(world, Game, input, mousePressed: false))
                {
                    GameKeys.Apply(world, Game, input);
                }
            }
        }

        world.Step(dt);
        return true;
    }

    /// <summary>The frame's window size and interface scale onto the world's screen; true when either changed.</summary>
    private static bool ApplyScreen(World world, in InputFrame input)
    {
        var screen = world.Screen;
        bool changed = false;
        if (input.ScreenWidth > 0 && input.ScreenHeight > 0 && (screen.Width != input.ScreenWidth || screen.Height != input.ScreenHeight))
        {
            screen.Width = input.ScreenWidth;
            screen.Height = input.ScreenHeight;
            changed = true;
        }

        if (input.UiScale > 0 && float.IsFinite(input.UiScale) && screen.InterfaceScale != input.UiScale)
        {
            screen.InterfaceScale = input.UiScale;
            changed = true;
        }

        return changed;
    }

    private void FeedPointer(Pointer pointer, in InputFrame input)
    {
        pointer.MoveTo(input.Position);
        pointer.SetTouchCount(input.Touches);
        pointer.SetAxis("Horizontal", input.Axes.X);
        pointer.SetAxis("Vertical", input.Axes.Y);
        if (waitForRelease)
        {
            if (input.Down && !pointer.IsDown)
            {
                // Still the press that was made on the pause panel.
                return;
            }

            // Up at last, or held all through the pause (a drag that goes on).
            waitForRelease = false;
            if (!input.Down)
            {
                pointer.Release();
            }

            return;
        }

        if (input.Pressed)
        {
            pointer.Press();
        }

        if (input.Released || !input.Down)
        {
            pointer.Release();
        }
    }
}
