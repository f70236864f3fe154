using Raylib_cs;
using Sizzle.Desktop.Drawing;

namespace Sizzle.Desktop.Window;

/// <summary>Paints a filled <see cref="DrawFrame"/> into the window: the sky, the world, the stage's wings, then every screen drawing on top.</summary>
internal sealed class WindowPainter
{
    private readonly ShadedPainter painter = new();

    public Font Font { get; set; }

    /// <summary>
    /// Paints one frame; with <paramref name="capture"/>, writes the picture there too. False when the picture
    /// could not be written (said on <paramref name="error"/>). <paramref name="floor"/> draws the shapes with bare
    /// Raylib calls, for the bench's floor.
    /// </summary>
    public bool Paint(DrawFrame what, int width, int height, bool floor, string? capture, TextWriter error)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(what.SkyTop);
        Raylib.DrawRectangleGradientV(0, 0, width, height, what.SkyTop, what.SkyBottom);
        if (what.HasCamera)
        {
            Rlgl.SetClipPlanes(what.NearClip, what.FarClip);
            Raylib.BeginMode3D(what.Camera);
            if (floor)
            {
                FloorPainter.DrawWorld(what);
            }
            else
            {
                painter.DrawWorld(what);
            }

            Raylib.EndMode3D();
        }

        FlatPainter.Draw(what.Stage, Font);
        FlatPainter.Draw(what.Flat, Font);

        // The picture is read before the buffers swap: after the swap the back buffer is not guaranteed to
        // hold the frame on every driver.
        Image image = default;
        if (capture is not null)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }

        Raylib.EndDrawing();
        if (capture is null)
        {
            return true;
        }

        try
        {
            if (!Raylib.ExportImage(image, capture))
            {
                error.WriteLine($"sizzle: could not write the screenshot to '{capture}'.");
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
