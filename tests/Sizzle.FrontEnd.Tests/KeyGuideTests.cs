/*
 * Checks what the front end tells a player about the controls: the line of key hints, the ring
 * round the focused slot, the first-time hints and the start prompt. Playing opens a level and
 * starts it with a key, then a test sends a key, a pad button or a mouse move to change the device
 * used last. The texts and the ring are read after a draw, which Guide does for its callers.
 * Further tests cover the fit in the window, a request served by pad, and drawing without
 * allocation.
 */
using System.Numerics;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Condiments;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The hints of a player without the mouse: they follow the device used last, name the keys as bound, and ring the focused slot.</summary>
public sealed class KeyGuideTests
{
    /// <summary>
    /// Starts the level with the Confirm key and not a click, so the keyboard is the last device
    /// and the key hints are due from the first draw.
    /// </summary>
    private static FrontEndPlayer Playing(int level = 3, GameSettings? settings = null, int width = FrontEndPlayer.Width, int height = FrontEndPlayer.Height)
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: level, settings: settings, width: width, height: height);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        return p;
    }

    /// <summary>
    /// Draws before reading, so the lines, and the ring a caller reads next, belong to the present
    /// state and not to an earlier frame.
    /// </summary>
    private static IReadOnlyList<string> Guide(FrontEndPlayer p)
    {
        p.Front.Draw(new ScreenCanvas());
        return p.Front.Guide.Lines;
    }

    [Fact]
    public void The_hints_show_the_keys_after_a_key_the_pads_buttons_after_a_button_and_nothing_once_the_mouse_moves()
    {
        var p = Playing();
        Assert.Contains("C PICK UP", string.Join(' ', Guide(p)));

        // Pad input uses the same action flags as the keys; FromPad added to them is what marks
        // the device, and the same action is then named X in place of C.
        p.Key(InputKeys.Right | InputKeys.FromPad);
        Assert.Equal(InputDevice.Pad, p.Front.LastDevice);
        Assert.Contains("X PICK UP", string.Join(' ', Guide(p)));
        Assert.Contains("START: PAUSE", string.Join(' ', Guide(p)));

        // A move without a click is enough to make the mouse the last device and to clear both the
        // lines and the ring.
        p.MoveTo(new Vector2(300, 300));
        Assert.Equal(InputDevice.Mouse, p.Front.LastDevice);
        Assert.Empty(Guide(p));
        Assert.Null(p.Front.Guide.Ring);
    }

    [Fact]
    public void The_hints_name_the_keys_the_player_bound()
    {
        // Bindings are keyed by the action's name and list key names, as in the settings file. The
        // first-time hints are off, so only the key guide is in play.
        var settings = GameSettings.Defaults with
        {
            Hints = false,
            Keys = new Dictionary<string, string[]> { ["Condiment"] = ["V"], ["Shoo"] = ["Q"] },
        };
        var p = Playing(settings: settings);

        var line = string.Join(' ', Guide(p));
        Assert.Contains("V PICK UP", line);
        Assert.Contains("Q SHOO", line);
        // A bound key replaces the default in the text too; showing both V and C would be wrong.
        Assert.DoesNotContain("C PICK UP", line);
    }

    [Fact]
    public void The_ring_stands_round_the_focused_slots_item_where_the_player_sees_it()
    {
        var p = Playing();
        Guide(p);
        // Nothing has the focus until a direction is pressed, so there is no ring yet, though the
        // keyboard was used last.
        Assert.Null(p.Front.Guide.Ring);

        // From no focus, Right goes to slot 1, the leftmost, which is the slot looked up below.
        p.Key(InputKeys.Right);
        Guide(p);
        var ring = p.Front.Guide.Ring ?? throw new InvalidOperationException("no ring round the focused slot");
        var slot = GameKeys.SlotFromLeft(p.Level.Slots, 1)!;
        var at = p.OnScreen(slot.Transform.Position + GameKeys.TapAim);
        // OnScreen counts y from the bottom and the ring from the top, so y is turned over: in a
        // window 720 high, 700 from the bottom is 20 from the top.
        Assert.True(ring.Contains(new Vector2(at.X, FrontEndPlayer.Height - at.Y)), $"the ring {ring} is not round the first slot at {at}");
    }

    /// <summary>At every window shape and interface scale the hints' lines stand inside the window, wrapped at their own size rather than shrunk.</summary>
    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Shapes), MemberType = typeof(ScreenLayoutTests))]
    public void The_hints_fit_the_window(int width, int height, float uiScale)
    {
        var p = Playing(width: width, height: height, settings: GameSettings.Defaults with { Hints = false, UiScale = uiScale });
        // The same direction from the keys and from the pad, since the two name their buttons
        // differently and so give lines of different widths.
        foreach (var device in new[] { InputKeys.Right, InputKeys.Right | InputKeys.FromPad })
        {
            p.Key(device);
            var canvas = new ScreenCanvas();
            p.Front.Draw(canvas);
            // The canvas holds the text of the whole screen; matching against the guide's lines
            // picks out the hints alone.
            var lines = canvas.Items.Where(i => i.Kind == CanvasKind.Text && p.Front.Guide.Lines.Contains(i.Text!)).ToList();
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                // Measured at the unscaled size and then scaled up: at an interface scale of 2, a
                // line of size 40 is measured at 20 and its width doubled.
                float w = p.Front.Measure.Width(line.Text!, line.Size / KitScale.Interface(p.Front.UiScale)) * KitScale.Interface(p.Front.UiScale);
                // X and Y are the middle of the line, so half its size goes to each side: 300 wide
                // at 200 reaches from 50 to 350.
                Assert.True(line.X - w / 2 >= 0 && line.X + w / 2 <= width, $"'{line.Text}' ({w} wide at {line.X}) runs off a {width}x{height} window");
                Assert.True(line.Y - line.Size / 2 >= 0 && line.Y + line.Size / 2 <= height, $"'{line.Text}' at {line.Y} runs off a {width}x{height} window");
                // Checked to three decimals, so a line that fits only because it was made smaller
                // fails here.
                Assert.Equal(KeyGuide.LineSize * KitScale.Interface(p.Front.UiScale), line.Size, 3);
            }
        }
    }

    /// <summary>The pad plays as the keys do: X holds the ice cream, the pad's Right brings it over a customer, A lets it go there.</summary>
    [Fact]
    public void The_pads_buttons_serve_a_customer_through_the_same_actions()
    {
        var p = Playing(level: 1);
        Game.Cookables.Cookable? asking = null;
        // The asking item is caught in the condition itself, so it is the very one whose request
        // ended the wait.
        p.PlayUntil(() => (asking = p.Level.SpawnedCookables.FirstOrDefault(i => !i.IsDestroyed && i.ReadyToCook && i.Asking)) is not null);
        var all = new List<Additional>();
        p.Front.World.FindAll(all);
        // Each press takes the next condiment, so as many presses as there are condiments go once
        // round. The loop stops at the first that can go on this customer's type.
        for (int i = 0; i < all.Count && (p.Level.PickedAdditional is null || !p.Level.PickedAdditional.CookablesToPour.Contains(asking!.Type)); i++)
        {
            p.Key(InputKeys.Condiment | InputKeys.FromPad);
        }

        Assert.NotNull(p.Level.PickedAdditional);
        // One step right per slot is enough to reach any slot from any focus, so the count bounds
        // the search.
        for (int i = 0; i < p.Level.Slots.Length && GameKeys.ItemInSlot(p.Level, p.Front.Host.Hand.Focus) != asking; i++)
        {
            p.Key(InputKeys.Right | InputKeys.FromPad);
        }

        // Still asking while the condiment is only held over it, which proves that the A press
        // below does the serving.
        Assert.True(asking!.Asking);
        p.Key(InputKeys.Confirm | InputKeys.FromPad);
        Assert.False(asking.Asking, "A over the asking customer did not serve it");
        Assert.Null(p.Level.PickedAdditional);
    }

    [Fact]
    public void Drawing_the_hints_and_the_ring_allocates_nothing_from_frame_to_frame()
    {
        var p = Playing();
        p.Key(InputKeys.Right);

        Assert.Equal(0, p.AllocatedDrawing());
        // Without a ring the zero above would say nothing about the cost of drawing one.
        Assert.NotNull(p.Front.Guide.Ring);
    }

    /// <summary>A first-time hint speaks of what the player plays with: clicks and drags after the mouse, the keys after a key, the pad's buttons after the pad.</summary>
    [Theory]
    [InlineData(InputKeys.None, "click to turn it over", "drag the one in the bubble")]
    [InlineData(InputKeys.Right, "press its slot's key to turn it over", "press C until you hold the one in the bubble")]
    [InlineData(InputKeys.Right | InputKeys.FromPad, "press A to turn it over", "press X until you hold the one in the bubble")]
    public void A_hint_speaks_of_the_device_used_last(InputKeys used, string cooking, string request)
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 0, settings: GameSettings.Defaults);
        p.RunFor(0.3f);
        // The click starts the level and makes the mouse the last device, which the row with no
        // key relies on.
        p.Click(new Vector2(160, 200));
        if (used != InputKeys.None)
        {
            p.Key(used);
        }

        // Whichever hint comes first is taken, cooking or request, and the expected words are
        // chosen to match it below.
        p.RunUntil(() => p.Session.Hints.Showing is not null, limit: 60);
        var canvas = new ScreenCanvas();
        p.Front.Draw(canvas);

        var said = p.Session.Hints.Showing == Game.Sessions.HintKind.Cooking ? cooking : request;
        Assert.Contains(said, string.Join(' ', canvas.Texts()));
    }

    /// <summary>The level's prompt asks for what the player plays with, the keys as bound.</summary>
    [Fact]
    public void The_start_prompt_asks_for_a_click_the_confirm_key_or_the_pads_A_after_the_device_used_last()
    {
        // Confirm is bound to Enter alone, so the prompt has one key to name.
        var settings = GameSettings.Defaults with { Hints = false, Keys = new Dictionary<string, string[]> { ["Confirm"] = ["Enter"] } };
        var p = FrontEndPlayer.Open(startScreen: false, level: 0, settings: settings);
        p.RunFor(0.3f);
        // A function and not a value, so each call reads the text as it stands after the latest
        // input.
        string Prompt() => p.Game.TapToStartText!.GetComponent<Engine.UI.UiText>()!.Text;
        Assert.Equal("CLICK TO START", Prompt());

        p.Key(InputKeys.Right);
        Assert.Equal("PRESS ENTER TO START", Prompt());
        p.Key(InputKeys.Right | InputKeys.FromPad);
        Assert.Equal("PRESS A TO START", Prompt());
        p.MoveTo(new Vector2(300, 300));
        Assert.Equal("CLICK TO START", Prompt());
        // The direction keys and the mouse move only changed the prompt's wording; none of them
        // started the level.
        Assert.False(p.Game.GameStarted);
    }
}
