/*
 * Checks which colour a LookPainter gives each part of a level when certain looks are worn, and
 * which tune a music look plays. Station stores the looks in a new world's preferences and builds
 * the level. Painter then reads those same preferences, so it has to come after Station. The
 * painting tests compare the painter's answer for a renderer with the catalogue's paints or with
 * the renderer's own colour, and two of them also repaint the drawn wings in place. The music
 * tests need no world.
 */
using Sizzle.Desktop.Drawing;
using Sizzle.Desktop.Sound;
using Sizzle.Desktop.Stage;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Shop;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Desktop.Tests;

/// <summary>The looks worn, painted over what the scene and the wings show, and nothing else: the scene keeps its own colours.</summary>
public sealed class LookPaintTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Level and looks go into the preferences before the game is built, so the scene and the
    /// painter both start from them. With no looks passed, no owned or worn key is written, which
    /// is how the default looks are tested.
    /// </summary>
    private static World Station(int level, params Look[] worn)
    {
        var world = new World(seed: 1);
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        world.Preferences.SetInt(LevelController.CurrentLevelKey, level);
        foreach (var look in worn)
        {
            world.Preferences.SetInt(Wardrobe.OwnedKey(look), 1);
            // A worn look is stored as its position in its slot's catalogue list, not by name.
            // There is one key per slot, so of two looks for the same slot the later one wins.
            world.Preferences.SetInt(Wardrobe.WornKey(look.Slot), LookCatalogue.Of(look.Slot).ToList().IndexOf(look));
        }

        Scenery.Frame(GameBootstrap.Build(world).Camera);
        world.Step(Frame);
        world.Step(Frame);
        return world;
    }

    /// <summary>
    /// The station kind is taken from the world as well as the wardrobe, because the same worn
    /// looks can paint a part differently from one station to another, as the plate rims show.
    /// </summary>
    private static LookPainter Painter(World world)
    {
        var painter = new LookPainter();
        painter.Wear(new Wardrobe(world.Preferences), Scenery.StationOf(world));
        return painter;
    }

    /// <summary>
    /// Names match exactly, case included, and switched-off renderers are left out. The list may be
    /// empty, and Assert.All passes on an empty list, hence the NotEmpty checks beside some uses.
    /// </summary>
    private static List<Renderer> Parts(World world, string material) =>
        [.. world.Components.OfType<Renderer>().Where(r => r.IsActiveAndEnabled && r.Material.Name == material)];

    [Fact]
    public void The_beach_look_paints_the_sand_the_sunshades_and_the_towels_and_leaves_the_rest_as_it_was()
    {
        var world = Station(level: 0, LookCatalogue.BeachSunset);
        var painter = Painter(world);
        var paints = LookCatalogue.BeachSunset.Paints;

        // The second argument is the scene's own colour, which comes back unchanged for a part
        // that no worn look paints.
        Assert.All(Parts(world, "sand"), r => Assert.Equal(paints[Paint.Sand][0], painter.Colour(r, r.Color)));
        foreach (var (part, paint) in new[] { ("Umbrella", Paint.Umbrella), ("Towel", Paint.Towel) })
        {
            var renderers = Parts(world, part);
            Assert.NotEmpty(renderers);
            // These paints hold several colours, so any one of them is accepted here; sand is held
            // to its first.
            Assert.All(renderers, r => Assert.Contains(painter.Colour(r, r.Color), paints[paint]));
            // Sunbeds that differed in the game's colours still differ where the look has colours enough.
            Assert.True(renderers.Select(r => painter.Colour(r, r.Color)).Distinct().Count() > 1, $"every {part} painted one colour");
        }

        // ToList copies the colours now. A lazy query would read the renderers again at the end
        // and compare them with themselves.
        var before = world.Components.OfType<Renderer>().Select(r => r.Color).ToList();
        foreach (var r in world.Components.OfType<Renderer>().Where(r => r.Material.Name is "Bed" or "Pole" or "sea" or "surf"))
        {
            Assert.Equal(r.Color, painter.Colour(r, r.Color));
        }

        Assert.Equal(before, world.Components.OfType<Renderer>().Select(r => r.Color));
    }

    [Fact]
    public void The_beach_wings_take_the_looks_sand_and_sunshades()
    {
        var world = Station(level: 0, LookCatalogue.BeachTropic);
        var frame = new DrawFrame();
        Scenery.Add(world, frame, 1280, 720);
        // The wings' own sand must be there first, or its absence after the repaint would prove
        // nothing.
        Assert.Contains(frame.Stage, i => Same(i.Color, BeachWings.Sand));

        Painter(world).Repaint(frame.Stage);

        // Drawn items hold Raylib colours, so the look's paint is converted before it is compared.
        var sand = RaylibSpace.Color(LookCatalogue.BeachTropic.Paints[Paint.Sand][0]);
        Assert.DoesNotContain(frame.Stage, i => Same(i.Color, BeachWings.Sand));
        Assert.Contains(frame.Stage, i => Same(i.Color, sand));
        Assert.DoesNotContain(frame.Stage, i => BeachWings.Paints.Any(p => Same(i.Color, p)));
    }

    /// <summary>
    /// Two looks share one plate here: the face comes from the plates look, but at a grill the rim
    /// comes from the grill look.
    /// </summary>
    [Fact]
    public void The_grill_look_paints_the_grill_and_its_plates_rims_and_the_plates_look_their_faces()
    {
        var world = Station(level: 4, LookCatalogue.GrillBrass, LookCatalogue.PlatesWillow);
        Assert.Equal(StationKind.Grill, Scenery.StationOf(world));
        var painter = Painter(world);
        var grill = LookCatalogue.GrillBrass.Paints;

        Assert.All(Parts(world, "Bar"), r => Assert.Equal(grill[Paint.GrillBar][0], painter.Colour(r, r.Color)));
        Assert.All(Parts(world, "grill-bed"), r => Assert.Equal(grill[Paint.GrillBed][0], painter.Colour(r, r.Color)));
        var plates = Parts(world, "plate");
        Assert.NotEmpty(plates);
        Assert.All(plates, r => Assert.Equal(LookCatalogue.PlatesWillow.Paints[Paint.PlateFace][0], painter.Colour(r, r.Color)));
        // The material name alone is not enough; only a rim whose parent object is named Plate
        // counts.
        var rims = world.Components.OfType<Renderer>().Where(r => r.IsActiveAndEnabled && r.Material.Name == "Rim" && r.Transform.Parent?.SceneObject.Name == "Plate").ToList();
        Assert.NotEmpty(rims);
        Assert.All(rims, r => Assert.Equal(grill[Paint.PlateRim][0], painter.Colour(r, r.Color)));
    }

    /// <summary>
    /// The grill look is worn here too, yet the rims must follow the plates look, because the
    /// station is not a grill.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void On_a_pan_the_plates_rims_are_the_plates_looks_and_the_pans_the_pan_looks(int level)
    {
        var world = Station(level, LookCatalogue.GrillBrass, LookCatalogue.PlatesSunny, LookCatalogue.PanMint);
        // Compares two yes-or-no answers, so the painter's station must agree with the level's
        // kind whether or not it is a pan.
        Assert.Equal(Level.IsPanKind(Level.KindOf(level)), Scenery.StationOf(world) == StationKind.Pan);
        var painter = Painter(world);

        var rims = world.Components.OfType<Renderer>().Where(r => r.IsActiveAndEnabled && r.Material.Name == "Rim" && r.Transform.Parent?.SceneObject.Name == "Plate").ToList();
        Assert.NotEmpty(rims);
        Assert.All(rims, r => Assert.Equal(LookCatalogue.PlatesSunny.Paints[Paint.PlateRim][0], painter.Colour(r, r.Color)));
        Assert.All(Parts(world, "Pan"), r => Assert.Equal(LookCatalogue.PanMint.Paints[Paint.Pan][0], painter.Colour(r, r.Color)));
    }

    /// <summary>
    /// With nothing chosen the painter must hand back each colour it is given, for all renderers,
    /// switched-off ones included, and for the wings.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_looks_the_game_comes_with_paint_every_part_as_the_scene_does(int level)
    {
        var world = Station(level);
        var painter = Painter(world);
        Assert.All(world.Components.OfType<Renderer>(), r => Assert.Equal(r.Color, painter.Colour(r, r.Color)));

        var frame = new DrawFrame();
        Scenery.Add(world, frame, 1280, 720);
        // Copied before Repaint, which changes the list's items in place.
        var before = frame.Stage.Select(i => i.Color).ToList();
        painter.Repaint(frame.Stage);
        Assert.Equal(before, frame.Stage.Select(i => i.Color));
    }

    /// <summary>
    /// The rows show the order of precedence: a menu plays the menu loop whatever the look (Beach,
    /// true, Grill gives Menu), then a look's fixed tune beats the station, and only Stations
    /// follows the station.
    /// </summary>
    [Theory]
    [InlineData(StationKind.Beach, false, nameof(Tune.Stations), MusicLoop.Beach)]
    [InlineData(StationKind.Grill, false, nameof(Tune.Stations), MusicLoop.Grill)]
    [InlineData(StationKind.Pan, false, nameof(Tune.Beach), MusicLoop.Beach)]
    [InlineData(StationKind.Beach, false, nameof(Tune.Pan), MusicLoop.Pan)]
    [InlineData(StationKind.Pan, false, nameof(Tune.Grill), MusicLoop.Grill)]
    [InlineData(StationKind.Grill, false, nameof(Tune.Menu), MusicLoop.Menu)]
    [InlineData(StationKind.Beach, true, nameof(Tune.Grill), MusicLoop.Menu)]
    public void The_music_look_chooses_the_levels_tune_and_the_menus_keep_their_own(StationKind station, bool menu, string tune, MusicLoop plays) =>
        Assert.Equal(plays, GameMix.MusicFor(station, menu, Enum.Parse<Tune>(tune)));

    [Fact]
    public void Every_music_look_but_the_first_plays_one_tune_everywhere_and_no_two_the_same()
    {
        var looks = LookCatalogue.Of(LookSlot.Music);
        Assert.Equal(Tune.Stations, looks[0].Tune);
        // As many distinct tunes as looks means none repeats, so only the first look can have
        // Stations.
        Assert.Equal(looks.Count, looks.Select(l => l.Tune).Distinct().Count());
    }

    /// <summary>
    /// Alpha counts too, so a see-through sand is not taken for the solid one.
    /// </summary>
    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
