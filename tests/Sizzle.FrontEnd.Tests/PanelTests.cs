/*
 * Drives a Panel by hand-made input frames, with no game behind it, and checks presses, focus,
 * layout and scaling. The constructor builds three buttons whose actions add their label to a
 * list, so the tests read what was pressed and in which order. Input goes in through Frame, which
 * fills in the usual screen size; tests of other sizes call Update themselves. The panel lays
 * itself out during an update, so a change to the middle button's visibility shows only after the
 * next frame.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The panel kit without a window: the mouse and the keys on a panel of three buttons, one of them hidden at times.</summary>
public sealed class PanelTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Grows over a whole test, so each assertion lists all presses so far. xUnit makes a new
    /// instance for every test, which starts it empty.
    /// </summary>
    private readonly List<string> pressed = [];
    private readonly Panel panel;
    /// <summary>
    /// Read by the middle button through its lambda, so setting it takes effect at the panel's next
    /// update.
    /// </summary>
    private bool middleShown = true;

    public PanelTests()
    {
        panel = new Panel("TEST");
        panel.Add("FIRST", Color.White, () => pressed.Add("FIRST"));
        panel.Add("MIDDLE", Color.White, () => pressed.Add("MIDDLE"), () => middleShown);
        panel.Add("LAST", Color.White, () => pressed.Add("LAST"));
        panel.Open();
        // One empty frame lays the buttons out; without it, Over would read bounds that have not
        // been worked out.
        Frame(new InputFrame());
    }

    /// <summary>
    /// The screen size given here replaces any in the input, while the pointer, keys and interface
    /// scale pass through.
    /// </summary>
    private void Frame(InputFrame input) => panel.Update(input with { ScreenWidth = Width, ScreenHeight = Height });

    private void Key(InputKeys key) => Frame(new InputFrame { Keys = key });

    /// <summary>The pointer over the middle of a button, in the input's pixels from the lower-left corner.</summary>
    private Vector2 Over(string label)
    {
        var centre = panel.Buttons.Single(b => b.Label == label).Bounds.Centre;
        // Button bounds count down from the top and the input counts up from the bottom, so a
        // centre at y 200 becomes 720 - 200 = 520.
        return new Vector2(centre.X, Height - centre.Y);
    }

    [Fact]
    public void A_press_and_release_over_a_button_presses_it_and_one_that_slides_off_does_not()
    {
        Frame(new InputFrame { Position = Over("LAST"), Down = true, Pressed = true });
        Frame(new InputFrame { Position = Over("LAST"), Released = true });
        Assert.Equal(["LAST"], pressed);

        Frame(new InputFrame { Position = Over("FIRST"), Down = true, Pressed = true });
        Frame(new InputFrame { Position = Over("LAST"), Released = true });
        // The list is unchanged: neither the button pressed first nor the one under the release
        // may fire.
        Assert.Equal(["LAST"], pressed);

        // A click within one frame counts too.
        Frame(new InputFrame { Position = Over("FIRST"), Pressed = true, Released = true });
        Assert.Equal(["LAST", "FIRST"], pressed);
    }

    [Fact]
    public void Enter_presses_the_first_button_until_the_focus_moves_and_the_arrows_go_round_the_shown_buttons()
    {
        Key(InputKeys.Confirm);
        Assert.Equal(["FIRST"], pressed);

        // With MIDDLE hidden the ring is FIRST and LAST. Down goes to LAST, Tab wraps to FIRST,
        // BackTab wraps back to LAST and Up returns to FIRST.
        middleShown = false;
        Key(InputKeys.Down);
        Assert.Equal("LAST", panel.Focused!.Label);
        Key(InputKeys.Tab);
        Assert.Equal("FIRST", panel.Focused!.Label);
        Key(InputKeys.BackTab);
        Key(InputKeys.Up);
        Assert.Equal("FIRST", panel.Focused!.Label);

        middleShown = true;
        // MIDDLE is back in the ring, so one step on from FIRST reaches it and not LAST.
        Key(InputKeys.Right);
        Key(InputKeys.Confirm);
        Assert.Equal(["FIRST", "MIDDLE"], pressed);
    }

    [Fact]
    public void Moving_the_pointer_over_a_button_focuses_it_and_a_hidden_button_takes_no_room()
    {
        // The pointer is parked in a corner first, so that the next frame is a real movement onto
        // the button.
        Frame(new InputFrame { Position = new Vector2(1, 1) });
        Frame(new InputFrame { Position = Over("MIDDLE") });
        Assert.Equal("MIDDLE", panel.Focused!.Label);

        float lastWithMiddle = panel.Buttons[2].Bounds.Y;
        middleShown = false;
        Frame(new InputFrame { Position = new Vector2(1, 1) });
        Assert.Null(panel.Focused);
        // LAST sits one button and one gap below FIRST, as if MIDDLE were not there. It is still
        // at index 2, because a hidden button keeps its place in the list.
        Assert.Equal(panel.Buttons[0].Bounds.Y + (Panel.ButtonHeight + Panel.ButtonGap) * panel.Scale, panel.Buttons[2].Bounds.Y, 3);
        Assert.True(panel.Buttons[2].Bounds.Y < lastWithMiddle);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    public void The_panel_scales_with_the_screen_and_stays_inside_it(int width, int height)
    {
        // Calls Update directly, since Frame would put back the usual screen size.
        panel.Update(new InputFrame { ScreenWidth = width, ScreenHeight = height });
        var card = panel.Card;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"{card} on {width}x{height}");
        // The tighter of the two sides sets the scale, so the card fits both ways.
        Assert.Equal(Math.Min(width / KitScale.ReferenceWidth, height / KitScale.ReferenceHeight), panel.Scale, 3);
    }

    [Fact]
    public void At_an_interface_scale_of_one_and_a_half_the_buttons_are_drawn_and_pressed_half_as_large_again()
    {
        // Noted before the frame that enlarges the panel, to have the plain size to compare with.
        var authored = panel.Buttons[0].Bounds;
        Frame(new InputFrame { UiScale = 1.5f });
        var large = panel.Buttons[0].Bounds;
        Assert.Equal(1.5f, panel.Scale, 3);
        Assert.Equal(authored.Width * 1.5f, large.Width, 3);
        Assert.Equal(authored.Height * 1.5f, large.Height, 3);

        // A click left of where the authored button ended, but inside the larger one, presses it.
        var inside = new Vector2(large.X + 4, Height - large.Centre.Y);
        // Makes sure that the point lies outside the plain button; otherwise the press below would
        // prove nothing about the larger one.
        Assert.True(inside.X < authored.X);
        Frame(new InputFrame { Position = inside, Down = true, Pressed = true, UiScale = 1.5f });
        Frame(new InputFrame { Position = inside, Released = true, UiScale = 1.5f });
        Assert.Equal(["FIRST"], pressed);
    }

    [Fact]
    public void A_large_interface_scale_on_a_short_screen_keeps_the_card_on_the_screen()
    {
        panel.Update(new InputFrame { ScreenWidth = 1280, ScreenHeight = 500, UiScale = 1.5f });
        Assert.True(panel.Card.Y >= 0);
        Assert.True(panel.Card.Y + panel.Card.Height <= 500);
        // The scale has to be above the plain fit for a height of 500, so the interface scale is
        // cut down to what fits and not ignored.
        Assert.True(panel.Scale > 500 / KitScale.ReferenceHeight, "it still grows as far as the screen allows");
    }
}
