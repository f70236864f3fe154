/*
 * Drives a Panel with made-up input frames and checks which buttons it presses, focuses and lays
 * out. The constructor builds a new panel for each test, and its button actions append their
 * labels to a shared list that the tests read as the history of presses. Input goes through Frame,
 * which fills in the screen size, except where the size itself is tested.
 */
using System.Numerics;
using Sizzle.Desktop.Screens;
using Sizzle.Engine;
using Sizzle.Game;

namespace Sizzle.Desktop.Tests;

/// <summary>The panel kit without a window: the mouse and the keys on a panel of three buttons, one of them hidden at times.</summary>
public sealed class PanelTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly List<string> pressed = [];
    private readonly Panel panel;
    private bool middleShown = true;

    public PanelTests()
    {
        panel = new Panel("TEST");
        panel.Add("FIRST", Color.White, () => pressed.Add("FIRST"));
        panel.Add("MIDDLE", Color.White, () => pressed.Add("MIDDLE"), () => middleShown);
        panel.Add("LAST", Color.White, () => pressed.Add("LAST"));
        panel.Open();
        // One empty frame gives the panel its screen size, so the buttons have bounds before Over
        // reads them.
        Frame(new InputFrame());
    }

    private void Frame(InputFrame input) => panel.Update(input with { ScreenWidth = Width, ScreenHeight = Height });

    private void Key(InputKeys key) => Frame(new InputFrame { Keys = key });

    /// <summary>The pointer over the middle of a button, in the input's pixels from the lower-left corner.</summary>
    private Vector2 Over(string label)
    {
        var centre = panel.Buttons.Single(b => b.Label == label).Bounds.Centre;
        // Bounds count down from the top and the input counts up from the bottom, so a centre at
        // 300 becomes 720 - 300 = 420.
        return new Vector2(centre.X, Height - centre.Y);
    }

    [Fact]
    public void A_press_and_release_over_a_button_presses_it_and_one_that_slides_off_does_not()
    {
        Frame(new InputFrame { Position = Over("LAST"), Down = true, Pressed = true });
        Frame(new InputFrame { Position = Over("LAST"), Released = true });
        Assert.Equal(["LAST"], pressed);

        // Pressed on one button and released on another: neither fires, so the list stays as it
        // was.
        Frame(new InputFrame { Position = Over("FIRST"), Down = true, Pressed = true });
        Frame(new InputFrame { Position = Over("LAST"), Released = true });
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

        // With MIDDLE hidden, Down goes from FIRST to LAST and Tab wraps to FIRST; BackTab then
        // wraps back to LAST, and Up returns to FIRST.
        middleShown = false;
        Key(InputKeys.Down);
        Assert.Equal("LAST", panel.Focused!.Label);
        Key(InputKeys.Tab);
        Assert.Equal("FIRST", panel.Focused!.Label);
        Key(InputKeys.BackTab);
        Key(InputKeys.Up);
        Assert.Equal("FIRST", panel.Focused!.Label);

        middleShown = true;
        Key(InputKeys.Right);
        Key(InputKeys.Confirm);
        Assert.Equal(["FIRST", "MIDDLE"], pressed);
    }

    [Fact]
    public void Moving_the_pointer_over_a_button_focuses_it_and_a_hidden_button_takes_no_room()
    {
        // Starting in the corner makes the next frame a real move onto the button.
        Frame(new InputFrame { Position = new Vector2(1, 1) });
        Frame(new InputFrame { Position = Over("MIDDLE") });
        Assert.Equal("MIDDLE", panel.Focused!.Label);

        float lastWithMiddle = panel.Buttons[2].Bounds.Y;
        middleShown = false;
        Frame(new InputFrame { Position = new Vector2(1, 1) });
        Assert.Null(panel.Focused);
        // Buttons still lists the hidden one, so LAST keeps index 2 but sits just one scaled row
        // below FIRST.
        Assert.Equal(panel.Buttons[0].Bounds.Y + (Panel.ButtonHeight + Panel.ButtonGap) * panel.Scale, panel.Buttons[2].Bounds.Y, 3);
        Assert.True(panel.Buttons[2].Bounds.Y < lastWithMiddle);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    public void The_panel_scales_with_the_screen_and_stays_inside_it(int width, int height)
    {
        // Calls Update directly, since Frame would overwrite the size with 1280 by 720.
        panel.Update(new InputFrame { ScreenWidth = width, ScreenHeight = height });
        var card = panel.Card;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"{card} on {width}x{height}");
        // The smaller ratio wins, so the card fits both ways; 640 by 360 gives half the scale of
        // 1280 by 720.
        Assert.Equal(Math.Min(width / Panel.ReferenceWidth, height / Panel.ReferenceHeight), panel.Scale, 3);
    }
}
