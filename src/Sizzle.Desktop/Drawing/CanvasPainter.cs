using System.Numerics;
using Sizzle.FrontEnd.Kit;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Turns what the screens drew (a <see cref="ScreenCanvas"/>) into screen drawings, after the scene's own
/// interface, so that the screens lie on top: one painter for every screen of the game.
/// </summary>
internal sealed class CanvasPainter(FlatBuilder flat)
{
    public void Paint(ScreenCanvas canvas, List<FlatItem> into) => Paint(canvas, into, 0, canvas.Items.Count);

    /// <summary>The items from <paramref name="from"/> up to (not with) <paramref name="to"/>.</summary>
    public void Paint(ScreenCanvas canvas, List<FlatItem> into, int from, int to)
    {
        flat.Begin(into);
        var items = canvas.Items;
        for (int i = from; i < to; i++)
        {
            var item = items[i];
            var colour = RaylibSpace.Color(item.Color);
            switch (item.Kind)
            {
                case CanvasKind.Box:
                    flat.Box(item.X, item.Y, item.W, item.H, item.Roundness, 0, colour);
                    break;
                case CanvasKind.Rim:
                    flat.Box(item.X, item.Y, item.W, item.H, item.Roundness, MathF.Max(1f, item.Thickness), colour);
                    break;
                case CanvasKind.Text:
                    flat.Text(item.Text, new Vector2(item.X, item.Y), item.Align, item.Size, item.MaxWidth, colour, RaylibSpace.Color(item.Outline));
                    break;
                case CanvasKind.Triangle:
                    flat.Triangle(new Vector2(item.X, item.Y), new Vector2(item.W, item.H), new Vector2(item.Roundness, item.Thickness), colour);
                    break;
                case CanvasKind.Button:
                    flat.Button(new Vector2(item.X + item.W * 0.5f, item.Y + item.H * 0.5f), new Vector2(item.W, item.H), item.Color,
                        item.Text ?? "", item.Size, Sizzle.Engine.Rendering.Color.White, interactable: true, pressedOver: item.Sunk, hovered: item.Lit);
                    break;
            }
        }
    }
}
