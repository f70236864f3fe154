using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.UI;

/// <summary>
/// Lays out anchored screen elements and turns pointer presses and releases over buttons into clicks.
/// A click is a press and a release over the same button; it is delivered in the frame of the release,
/// before any component's per-frame step.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private UiButton? pressedButton;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Places every anchored element for the current screen size.</summary>
    public void Layout()
    {
        var canvases = world.Canvases;
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsDestroyed)
            {
                canvases[i].Fit(screen.X, world.Screen.InterfaceScale, world.Screen.InterfaceKeepsToWidth);
            }
        }

        var elements = world.UiElements;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is { Anchor: { } anchor } e && !e.IsDestroyed)
            {
                var p = anchor * screen + e.AnchorOffset * ScaleOf(e.Transform);
                e.Transform.Position = new Vector3(p.X, p.Y, 0);
            }
        }
    }

    /// <summary>The scale factor of the canvas an element is drawn on (1 when it is on none).</summary>
    private static float ScaleOf(Transform element)
    {
        for (var t = element.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.ScaleFactor;
            }
        }

        return 1f;
    }

    /// <summary>The topmost active, interactable button under a screen point, or none.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint)
    {
        UiButton? best = null;
        var elements = world.UiElements;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is UiButton b && b.Interactable && b.IsActiveAndEnabled && b.Contains(screenPoint) &&
                (best is null || b.Order >= best.Order))
            {
                best = b;
            }
        }

        return best;
    }

    internal void DeliverClicks()
    {
        Layout();
        var pointer = world.Pointer;
        if (pointer.Pressed)
        {
            pressedButton = ButtonAt(pointer.Position);
        }

        if (pointer.Released)
        {
            var over = ButtonAt(pointer.Position);
            var pressed = pressedButton;
            pressedButton = null;
            if (over is not null && over == pressed)
            {
                over.Click();
            }
        }
    }
}
