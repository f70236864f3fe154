using Sizzle.Desktop.Drawing;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Screens;

/// <summary>
/// Turns a <see cref="Panel"/> into screen drawings, in the look of the game's own buttons and texts: the dimmed
/// screen, the card, the title and the buttons, with a ring round the focused one. It adds to the list the frame's
/// interface is drawn from, after the scene's own elements, so the panel lies on top.
/// </summary>
internal sealed class PanelPainter
{
    public static readonly RayColor Dim = new(0, 0, 0, 140);
    public static readonly RayColor CardFace = new(36, 26, 20, 230);
    public static readonly RayColor CardRim = new(255, 214, 140, 255);
    public static readonly RayColor TitleInk = new(255, 236, 190, 255);
    public static readonly RayColor FocusRing = new(255, 255, 255, 255);
    public static readonly EngineColor LabelInk = EngineColor.White;

    private const float CardRoundness = 0.12f;
    private const float CardRimWidth = 3f;
    private const float RingGap = 6f;
    private const float RingWidth = 4f;
    private const float ButtonRoundness = 0.45f;

    private readonly FlatBuilder flat;

    public PanelPainter(FlatBuilder flat) => this.flat = flat;

    public void Draw(Panel panel, int width, int height, List<FlatItem> into)
    {
        flat.Begin(into);
        if (panel.DimBehind)
        {
            flat.Box(0, 0, width, height, 0, 0, Dim);
        }

        float s = panel.Scale;
        var card = panel.Card;
        flat.Box(card.X, card.Y, card.Width, card.Height, CardRoundness, 0, CardFace);
        flat.Box(card.X, card.Y, card.Width, card.Height, CardRoundness, CardRimWidth * s, CardRim);
        flat.Text(panel.Title, panel.TitleCentre, Sizzle.Engine.UI.TextAlign.Center, Panel.TitleFontSize * s, TitleInk, new RayColor(0, 0, 0, 160));

        var buttons = panel.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Shown)
            {
                continue;
            }

            var box = b.Bounds;
            if (b == panel.Focused)
            {
                float gap = RingGap * s;
                flat.Box(box.X - gap, box.Y - gap, box.Width + 2 * gap, box.Height + 2 * gap, ButtonRoundness, RingWidth * s, FocusRing);
            }

            flat.Button(box.Centre, new System.Numerics.Vector2(box.Width, box.Height), b.Color, b.Label, Panel.ButtonFontSize * s, LabelInk,
                interactable: true, pressedOver: panel.IsHeld(b), hovered: b.Hovered || b == panel.Focused);
        }
    }
}
