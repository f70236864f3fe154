using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sizzle.Desktop.Drawing;

namespace Sizzle.Desktop.Window;

/// <summary>
/// Paints a filled <see cref="DrawFrame"/> into the window: the sky, the world, the stage's wings, then every screen
/// drawing on top; a scene read at another size than the window's is fitted into it (see <see cref="DrawFrame.SceneWidth"/>).
/// </summary>
internal sealed class WindowPainter
{
    /// <summary>The bars beside (or above and below) a scene fitted into a window of another shape.</summary>
    public static readonly Color Letterbox = new(18, 16, 22, 255);

    private readonly ShadedPainter painter = new();
    private RenderTexture2D? target;

    public Font Font { get; set; }

    /// <summary>
    /// Paints one frame; with <paramref name="capture"/>, writes the picture there too. False when the picture
    /// could not be written (said on <paramref name="error"/>). <paramref name="floor"/> draws the shapes with bare
    /// Raylib calls, for the bench's floor.
    /// </summary>
    public bool Paint(DrawFrame what, int width, int height, bool floor, string? capture, TextWriter error)
    {
        Raylib.BeginDrawing();
        if (what.SceneWidth > 0 && (what.SceneWidth != width || what.SceneHeight != height))
        {
            // A scene of another size (a watched run): painted whole off screen at its own size, then fitted
            // into the window between bars, and the screens drawn over it at the window's size.
            var target = Target(what.SceneWidth, what.SceneHeight);
            Raylib.BeginTextureMode(target);
            PaintScene(what, what.SceneWidth, what.SceneHeight, floor);
            FlatPainter.Draw(CollectionsMarshal.AsSpan(what.Flat)[..what.SceneFlat], Font);
            Raylib.EndTextureMode();

            Raylib.ClearBackground(Letterbox);
            var fitted = Fitted(what.SceneWidth, what.SceneHeight, width, height);
            // The picture replaces what lies under it: the see-through shapes left its alpha short of opaque.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // A render texture is stored bottom-up: read with its height negated, it stands upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, what.SceneWidth, -what.SceneHeight), fitted, Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            FlatPainter.Draw(CollectionsMarshal.AsSpan(what.Flat)[what.SceneFlat..], Font);
        }
        else
        {
            PaintScene(what, width, height, floor);
            FlatPainter.Draw(what.Flat, Font);
        }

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

    /// <summary>
    /// Where a picture of <paramref name="width"/> x <paramref name="height"/> lies fitted into a window: as large
    /// as it goes with its shape kept, centred, the rest left to the bars.
    /// </summary>
    public static Rectangle Fitted(int width, int height, int windowWidth, int windowHeight)
    {
        float scale = MathF.Min((float)windowWidth / width, (float)windowHeight / height);
        float w = MathF.Round(width * scale);
        float h = MathF.Round(height * scale);
        return new Rectangle(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }

    /// <summary>Gives back the off-screen picture, if one was made: call it before the window closes.</summary>
    public void Unload()
    {
        if (target is { } made)
        {
            Raylib.UnloadRenderTexture(made);
            target = null;
        }
    }

    /// <summary>The sky, the world and the stage's wings, over <paramref name="width"/> x <paramref name="height"/>.</summary>
    private void PaintScene(DrawFrame what, int width, int height, bool floor)
    {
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
    }

    /// <summary>The off-screen picture for a scene of this size: made once, and again only when the size changes.</summary>
    private RenderTexture2D Target(int width, int height)
    {
        if (target is { } kept && kept.Texture.Width == width && kept.Texture.Height == height)
        {
            return kept;
        }

        Unload();
        var made = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        target = made;
        return made;
    }
}
