using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Kit;

/// <summary>One button of a screen.</summary>
internal sealed class PanelButton
{
    internal PanelButton(string label, Color color, Action pressed, Func<bool>? shownWhen)
    {
        Label = label;
        Color = color;
        Pressed = pressed;
        ShownWhen = shownWhen;
    }

    public string Label { get; set; }

    public Color Color { get; set; }

    /// <summary>What pressing the button does.</summary>
    public Action Pressed { get; }

    /// <summary>Whether the button shows, asked at each layout; none: always.</summary>
    public Func<bool>? ShownWhen { get; set; }

    /// <summary>The button shows, as of the last layout.</summary>
    public bool Shown { get; internal set; } = true;

    /// <summary>Where it is, in layout units from the upper-left corner (window pixels on a panel, which lays out in pixels).</summary>
    public Box Bounds { get; set; }

    /// <summary>A number that goes with the button (a map tile's level), or -1.</summary>
    public int Tag { get; init; } = -1;

    /// <summary>The range the button sets, when it is a slider rather than a button that is pressed.</summary>
    public Slider? Slider { get; init; }

    /// <summary>
    /// A stand-in for a button another part of the game draws and takes clicks on (the level's own next-level
    /// button): it is focused and pressed by the keys in its place among the set's, and the mouse over it moves the
    /// focus to it, but a click on it is left to its owner.
    /// </summary>
    public bool StandIn { get; init; }
}

/// <summary>
/// The one focus model of every screen: a set of buttons, at most one of them lit.
/// <list type="bullet">
/// <item>The mouse: moving over a button moves the focus to it; a pointer resting where the screen opened does
/// not, nor one that jumps there once (the window opening under a resting pointer reports it so). A press and
/// a release over the same button press it.</item>
/// <item>The keys: Down, Right and Tab focus the next shown button, Up, Left and Shift+Tab the previous one
/// (round the ends); in a grid, Up and Down move by a row. Space or Enter presses the focused button, or the
/// first shown one when none has the focus.</item>
/// <item>A slider (<see cref="PanelButton.Slider"/>) is focused like a button, but is never pressed: while it
/// has the focus Left and Right step its value (Up, Down and Tab still move the focus), and a press on it sets
/// the value under the pointer and drags it until the button is let go.</item>
/// <item>A stand-in (<see cref="PanelButton.StandIn"/>) for a button of another's is focused and pressed by the
/// keys like the set's own, and focused by the mouse over it; a click on it is left to its owner.</item>
/// </list>
/// A move and a press in one frame (keys quicker than the frames) press the button the move went to.
/// </summary>
internal sealed class ButtonSet
{
    private readonly List<PanelButton> buttons = [];
    private PanelButton? held;
    private Vector2 lastPointer = new(float.NaN);

    // The track of the slider being dragged, as it lay when the press went down: a slider that changes the
    // layout (the interface size) does not move the ground under the pointer while it is dragged.
    private Box dragTrack;

    // Moves of the pointer seen since the set was opened: the first is not taken for the player's hand.
    private int moves;

    /// <summary>Moves of the pointer before hovering moves the focus.</summary>
    private const int MovesBeforeHover = 2;

    public IReadOnlyList<PanelButton> Buttons => buttons;

    /// <summary>The lit button: the one Space or Enter presses; none until the keys or the mouse choose one.</summary>
    public PanelButton? Focused { get; set; }

    /// <summary>Buttons in a row of a grid: Up and Down move by this many (1: a column or a row of buttons).</summary>
    public int Columns { get; set; } = 1;

    /// <summary>The button a press went down on and is held, or none.</summary>
    public PanelButton? Held => held;

    public PanelButton Add(string label, Color color, Action pressed, Func<bool>? shown = null, int tag = -1)
    {
        var button = new PanelButton(label, color, pressed, shown) { Tag = tag };
        buttons.Add(button);
        return button;
    }

    /// <summary>A stand-in for another's button (see <see cref="PanelButton.StandIn"/>): the keys press it, never a click.</summary>
    public PanelButton AddStandIn(Action pressed, Func<bool>? shown = null)
    {
        var button = new PanelButton("", default, pressed, shown) { StandIn = true };
        buttons.Add(button);
        return button;
    }

    /// <summary>A slider named <paramref name="label"/>, focused in its place among the buttons.</summary>
    public PanelButton AddSlider(string label, Color color, Slider slider, Func<bool>? shown = null)
    {
        var button = new PanelButton(label, color, static () => { }, shown) { Slider = slider };
        buttons.Add(button);
        return button;
    }

    /// <summary>Window pixels per unit of the sliders' own sizes (the panel's scale), for where their tracks lie.</summary>
    public float SliderScale { get; set; } = 1f;

    public void Clear()
    {
        buttons.Clear();
        held = null;
        if (Focused is not null)
        {
            Focused = null;
        }
    }

    /// <summary>Forgets the focus and any press in progress: call it when the screen is shown.</summary>
    public void Open()
    {
        held = null;
        Focused = null;
        lastPointer = new Vector2(float.NaN);
        moves = 0;
    }

    /// <summary>Asks each button whether it shows; a hidden focused button loses the focus.</summary>
    public int Refresh()
    {
        int shown = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Shown = buttons[i].ShownWhen?.Invoke() ?? true;
            shown += buttons[i].Shown ? 1 : 0;
        }

        if (Focused is { Shown: false })
        {
            Focused = null;
        }

        return shown;
    }

    /// <summary>True while the button is held down with the pointer over it (drawn sunk).</summary>
    public bool IsHeld(PanelButton button) => held == button && lastOver == button;

    private PanelButton? lastOver;

    /// <summary>
    /// One frame of input, the pointer at <paramref name="at"/> in the buttons' units (upper-left origin); true when
    /// a button was pressed. <paramref name="keys"/> false leaves the keys to someone else (a screen that only takes clicks).
    /// </summary>
    public bool Update(in InputFrame input, Vector2 at, bool keys = true)
    {
        var over = ButtonAt(at);
        lastOver = over;
        if (at != lastPointer && !float.IsNaN(lastPointer.X))
        {
            moves++;
            // A slider being dragged keeps the focus wherever the pointer goes.
            if (over is not null && moves >= MovesBeforeHover && held?.Slider is null)
            {
                Focused = over;
            }
        }

        lastPointer = at;
        if (input.Pressed)
        {
            // A click on a stand-in is its owner's.
            held = over is { StandIn: true } ? null : over;
            if (over?.Slider is { } slider)
            {
                Focused = over;
                dragTrack = Slider.Track(over.Bounds, SliderScale);
                slider.SetAt(at.X, dragTrack);
            }
        }
        else if (input.Down && held?.Slider is { } dragged)
        {
            dragged.SetAt(at.X, dragTrack);
        }

        if (input.Released || (!input.Down && held is not null && !input.Pressed))
        {
            var pressed = held;
            held = null;
            if (pressed is { Slider: not null })
            {
                // The press set the slider; letting go ends the drag.
                return true;
            }

            if (pressed is not null && pressed == over)
            {
                Press(pressed);
                return true;
            }
        }

        if (!keys)
        {
            return false;
        }

        if (input.Has(InputKeys.Down))
        {
            MoveFocus(+Columns);
        }
        else if (input.Has(InputKeys.Up))
        {
            MoveFocus(-Columns);
        }

        // Left and Right step a focused slider; otherwise they move the focus as Tab and Shift+Tab do.
        if ((input.Has(InputKeys.Right) && !StepSlider(+1)) || input.Has(InputKeys.Tab))
        {
            MoveFocus(+1);
        }

        if ((input.Has(InputKeys.Left) && !StepSlider(-1)) || input.Has(InputKeys.BackTab))
        {
            MoveFocus(-1);
        }

        if (input.Has(InputKeys.Confirm) && (Focused ?? FirstShown()) is { } chosen)
        {
            Press(chosen);
            return true;
        }

        return false;
    }

    /// <summary>The shown button under a point, or none.</summary>
    public PanelButton? ButtonAt(Vector2 at)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Shown && buttons[i].Bounds.Contains(at))
            {
                return buttons[i];
            }
        }

        return null;
    }

    /// <summary>The button lit this frame: the focused one (never two).</summary>
    public bool IsLit(PanelButton button) => button == Focused;

    private void Press(PanelButton button)
    {
        Focused = button;
        button.Pressed();
    }

    /// <summary>A step of the focused slider (none past its ends); false when no slider has the focus.</summary>
    private bool StepSlider(int step)
    {
        if (Focused?.Slider is not { } slider)
        {
            return false;
        }

        slider.StepBy(step);
        return true;
    }

    private PanelButton? FirstShown()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Shown)
            {
                return buttons[i];
            }
        }

        return null;
    }

    private void MoveFocus(int step)
    {
        int count = buttons.Count;
        if (count == 0)
        {
            return;
        }

        int from = Focused is null ? (step > 0 ? -1 : count) : buttons.IndexOf(Focused);
        if (Math.Abs(step) > 1 && Focused is not null)
        {
            // A row up or down in a grid stops at its edge rather than wrapping.
            int to = from + step;
            if (to >= 0 && to < count && buttons[to].Shown)
            {
                Focused = buttons[to];
            }

            return;
        }

        int unit = Math.Sign(step);
        for (int n = 1; n <= count; n++)
        {
            int i = ((from + unit * n) % count + count) % count;
            if (buttons[i].Shown)
            {
                Focused = buttons[i];
                return;
            }
        }
    }
}
