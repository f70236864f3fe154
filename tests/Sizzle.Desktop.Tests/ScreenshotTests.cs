/*
 * Runs the game for a fixed number of frames and checks its last frame against coordinates worked
 * out from the scene itself. Each test calls Play to get the picture, then SceneAsPlayed to build
 * the same scene in memory and step it equally far. FindText and PixelOf turn objects of that
 * second world into pixel positions, and the assert helpers count matching pixels around them. The
 * frame count and window size are shared by both sides, so the computed places hold only while
 * program and world use the same values.
 */
using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Content;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The real program, in a real window on a (virtual) screen: it plays some seconds, keeps its last frame as a
/// PNG, and the picture is checked against what the scene holds.
/// </summary>
public sealed class ScreenshotTests : IDisposable
{
    private const int Frames = 300;
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder for the picture and the
    /// game's data, and Dispose removes both.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_game_screen_is_a_real_picture_with_its_level_counter()
    {
        var picture = Play("game.png");
        // A cleared or failed frame would still be a valid PNG of the right size, so the number of
        // colours and the share of the commonest one are checked before anything is looked for in
        // it.
        Assert.True(picture.DistinctColors() >= 32, $"only {picture.DistinctColors()} colours: the picture is nearly blank");
        Assert.True(picture.CommonestShare() < 0.9, "one colour covers nearly the whole picture");

        // Where the scene puts the level counter, its letters (and their dark outline) stand out of what lies behind.
        var world = SceneAsPlayed(w => GameBootstrap.Build(w));
        var level = FindText(world, "LEVEL");
        AssertTextDrawn(picture, level);
    }

    [WindowFact]
    public void The_showcase_is_drawn_the_right_way_round_with_every_kind_of_drawing()
    {
        var picture = Play("showcase.png", "--showcase");
        Assert.True(picture.DistinctColors() >= 500, $"only {picture.DistinctColors()} colours: shading and blending are missing");

        var world = SceneAsPlayed(Showcase.Build);
        var camera = world.MainCamera!;

        // An object at +x stands on the right of the screen, one at -x on the left, and one further along +z higher up.
        var plusX = PixelOf(world, camera, Showcase.PlusXMarker);
        var minusX = PixelOf(world, camera, Showcase.MinusXMarker);
        var plusZ = PixelOf(world, camera, Showcase.PlusZMarker);
        // This checks only the computed positions. The hue checks below tie them to the picture: a
        // mirrored rendering would pass here but show the wrong colour at each marker.
        Assert.True(plusX.X > Width / 2 && minusX.X < Width / 2, "the +x marker must be right of the middle, the -x marker left of it");
        Assert.True(plusZ.Y < Height / 2, "the far +z marker must be in the upper half");

        // Ratios between channels tolerate shading better than fixed values: a red of 200 passes
        // while green and blue both stay below 125, and a darker red of 120 while they stay below
        // 75.
        AssertHue(picture, plusX, c => c.R > 1.6 * c.G && c.R > 1.6 * c.B, "red +x marker");
        AssertHue(picture, minusX, c => c.B > 1.4 * c.R && c.B > 1.2 * c.G, "blue -x marker");
        AssertHue(picture, plusZ, c => c.R > 150 && c.G > 120 && c.B < c.G / 2, "yellow +z marker");

        AssertTextDrawn(picture, FindText(world, "LEVEL"));
        var button = world.FindObject(Showcase.Button)!.GetComponent<UiButton>()!;
        var buttonCentre = RaylibSpace.ScreenFromEngine(button.ScreenPosition, Height);
        // The box is 120 by 40 pixels around the button's centre, 4800 in all, so just over a
        // sixteenth of it must be orange. That leaves room for a label and shading.
        int orange = picture.Count((int)buttonCentre.X - 60, (int)buttonCentre.Y - 20, 120, 40, c => c.R > 200 && c.G > 100 && c.G < 190 && c.B < 80);
        Assert.True(orange > 300, $"the button's orange face is missing ({orange} pixels)");
    }

    private Picture Play(string name, params string[] extra)
    {
        string shot = Path.Combine(folder, name);
        var args = new List<string>
        {
            "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
            "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"),
        };
        args.AddRange(extra);
        var run = GameRun.Start(window: true, [.. args]);
        // The exit code comes first, so that a crash is reported with the game's own error output
        // and not as a missing file.
        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var picture = Picture.Load(shot);
        // Later checks use pixel positions computed for this size, so a picture of another size
        // would be searched in the wrong places.
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>The same scene in a world of our own, stepped as far as the program stepped it (at a steady 60 fps).</summary>
    private static World SceneAsPlayed(Action<World> build)
    {
        var world = new World(seed: 1);
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        build(world);
        // 300 steps of a sixtieth of a second make five seconds of play.
        for (int i = 0; i < Frames; i++)
        {
            world.Step(1f / 60f);
        }

        return world;
    }

    private static UiText FindText(World world, string startsWith)
    {
        var texts = new List<UiText>();
        world.FindAll(texts);
        // Takes the first enabled text with this beginning, matching case exactly. Finding none
        // throws, so a renamed label fails here and not as missing pixels.
        return texts.Find(t => t.IsActiveAndEnabled && t.Text.StartsWith(startsWith, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The scene shows no text starting with '{startsWith}'.");
    }

    private static void AssertTextDrawn(Picture picture, UiText text)
    {
        var centre = RaylibSpace.ScreenFromEngine(text.ScreenPosition, Height);
        float size = text.FontSize * text.Transform.LossyScale.Y;
        // The text's width is estimated at 0.6 of the font size per letter, plus a margin of 0.3
        // on each side. Seven letters at size 50 give 105 + 15 = 120, a box 240 wide and, with a
        // half height of 35, 70 high.
        int halfWidth = (int)(size * 0.6f * text.Text.Length / 2 + size * 0.3f);
        int halfHeight = (int)(size * 0.7f);
        int x0 = text.Align switch
        {
            TextAlign.Left => (int)centre.X - 4,
            TextAlign.Right => (int)centre.X - 2 * halfWidth,
            _ => (int)centre.X - halfWidth,
        };
        int y0 = (int)centre.Y - halfHeight;
        var ink = RaylibSpace.Color(text.Color);
        bool Letter(RayColor c) => Picture.Near(c, ink, 40);

        int letters = picture.Count(x0, y0, 2 * halfWidth, 2 * halfHeight, Letter);
        int outline = picture.Count(x0, y0, 2 * halfWidth, 2 * halfHeight, Picture.Dark);
        // The comparison box has the same size and starts two box heights further down, leaving a
        // gap of one box. If 20 pixels there have the text's colour, more than 90 must have it
        // where the text stands, so a background of that colour cannot pass for letters.
        int below = picture.Count(x0, y0 + 4 * halfHeight, 2 * halfWidth, 2 * halfHeight, Letter);
        Assert.True(letters >= 40, $"the text '{text.Text}' is missing: {letters} pixels of its colour where it stands");
        Assert.True(outline >= 40, $"the text '{text.Text}' has no dark outline ({outline} pixels)");
        Assert.True(letters > 4 * below + 10, $"the text's colour is as common below it ({below}) as where it stands ({letters})");
    }

    private static Vector2 PixelOf(World world, Sizzle.Engine.Rendering.Camera camera, string name)
    {
        var obj = world.FindObject(name) ?? throw new InvalidOperationException($"The showcase has no '{name}'.");
        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        return RaylibSpace.ScreenFromEngine(new Vector2(p.X, p.Y), Height);
    }

    private static void AssertHue(Picture picture, Vector2 at, Func<RayColor, bool> test, string what)
    {
        // A square of 7 by 7 pixels around the point holds 49, so 25 hits are a bare majority: one
        // stray pixel neither passes nor fails the check.
        int hits = picture.Count((int)at.X - 3, (int)at.Y - 3, 7, 7, c => test(c));
        Assert.True(hits >= 25, $"the {what} is not where the camera puts it: {picture.At((int)at.X, (int)at.Y)} at {at}");
    }
}
