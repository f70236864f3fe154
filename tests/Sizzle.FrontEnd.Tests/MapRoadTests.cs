/*
 * Tests the level map: how long its road is, how it draws reached and locked levels, which tiles
 * can be played, and how it splits into pages. Most tests open a game at a given level and reach
 * the map by clicking Levels on the start screen, then look at the map's buttons or at the items
 * drawn on a canvas. A tile's Tag is its level id counted from zero, and a round is six levels.
 * Buttons are laid out in units that have to be multiplied by the map's Scale to match drawn
 * pixels.
 */
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The map's road ahead: the levels not reached shown locked with their kind, in pages of whole rounds.</summary>
public sealed class MapRoadTests
{
    /// <summary>
    /// Counted from the embedded content, so the expected road lengths follow when levels are added
    /// or removed.
    /// </summary>
    private static readonly int Templates = GameContent.LoadEmbedded().Levels.Count;

    /// <summary>
    /// Opens a game with the given level reached and goes to the map as a player would. The closing
    /// assertion makes a failed opening show here rather than as a puzzling failure in the test
    /// that called it.
    /// </summary>
    private static FrontEndPlayer AtTheMap(int level, int width = FrontEndPlayer.Width, int height = FrontEndPlayer.Height)
    {
        var p = FrontEndPlayer.Open(level: level, width: width, height: height);
        p.RunFor(0.1f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
        return p;
    }

    /// <summary>
    /// Only level tiles carry a Tag of zero or more; the filter leaves out the map's other buttons,
    /// such as those that turn the page.
    /// </summary>
    private static List<PanelButton> Tiles(FrontEndPlayer p) => [.. p.Front.Map.Buttons.Where(b => b.Tag >= 0)];

    /// <summary>
    /// The expected length is the larger of reached + 1 and the number of templates, rounded up to
    /// a multiple of six. Level 40 needs 41 places and gives 42; 8 templates give 12; reaching
    /// level 12 with 12 templates needs 13 and gives 18. With nothing at all there is still one
    /// round of 6.
    /// </summary>
    public static TheoryData<int, int, int> Roads => new()
    {
        // level reached, templates, levels on the road
        { 0, 12, 12 },
        { 8, 12, 12 },
        { 11, 12, 12 },
        { 12, 12, 18 },
        { 40, 12, 42 },
        { 0, 60, 60 },
        { 59, 60, 60 },
        { 60, 60, 66 },
        { 0, 8, 12 },
        { 0, 0, 6 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_road_runs_in_whole_rounds_to_the_last_template_and_past_the_level_reached(int reached, int templates, int length) =>
        Assert.Equal(length, MapScreen.RoadLength(reached, templates));

    [Fact]
    public void Levels_ahead_show_locked_with_their_kind_and_the_one_reached_is_marked()
    {
        var p = AtTheMap(level: 8);
        var tiles = Tiles(p);
        // The first page may hold fewer tiles than the whole road, so the expected run of tags
        // ends at whichever is shorter.
        int shown = Math.Min(MapScreen.RoadLength(8, Templates), tiles.Count);
        Assert.Equal(Enumerable.Range(0, shown), tiles.Select(t => t.Tag));

        var canvas = p.Drawn();
        var texts = canvas.Items.Where(i => i.Kind == CanvasKind.Text).ToList();
        Assert.Equal(tiles.Count(t => t.Tag > 8), texts.Count(t => t.Text == Languages.English[Phrase.MapLocked]));
        Assert.Single(texts, t => t.Text == Languages.English[Phrase.MapNow]);
        // Each tile names its kind: two beach levels, two pan levels, two grill levels a round.
        foreach (var tile in tiles)
        {
            var box = tile.Bounds;
            float s = p.Front.Map.Scale;
            // The kind has to be written inside this tile's own box. Finding the text anywhere
            // would prove little, since several tiles share a kind.
            Assert.Contains(texts, t => t.Text == Languages.English[MapScreen.KindOf(tile.Tag)] && t.X >= box.X * s && t.X <= box.Right * s && t.Y >= box.Y * s && t.Y <= box.Bottom * s);
        }

        // Ids 6 to 11 are the second round, so this shows the pattern repeating and not only its
        // first run.
        Assert.Equal(["BEACH", "BEACH", "PAN", "PAN", "GRILL", "GRILL"], Enumerable.Range(6, 6).Select(id => Languages.English[MapScreen.KindOf(id)]));
    }

    [Fact]
    public void A_tile_reached_shows_its_best_stars_as_saved()
    {
        var p = FrontEndPlayer.Open(level: 8);
        // The results are saved before the map is opened, which is why this test goes there itself
        // instead of calling AtTheMap.
        p.Preferences.SetInt(Progress.BestStarsKey(3), 2);
        p.Preferences.SetInt(Progress.BestMoneyKey(3), 100);
        p.RunFor(0.1f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);

        var tile = Tiles(p).Single(t => t.Tag == 3).Bounds;
        float s = p.Front.Map.Scale;
        // A lit star is ten triangles of the lit colour.
        int lit = p.Drawn().Items.Count(i => i.Kind == CanvasKind.Triangle && i.Color == Palette.StarOn && i.X >= tile.X * s && i.X <= tile.Right * s && i.Y >= tile.Y * s && i.Y <= tile.Bottom * s);
        // Two saved stars at ten triangles each; lit triangles of other tiles are kept out by the
        // bounds check above.
        Assert.Equal(2 * 10, lit);
    }

    [Fact]
    public void A_locked_level_cannot_be_played_by_click_or_by_key_and_the_map_says_why()
    {
        var p = AtTheMap(level: 8);
        var locked = Tiles(p).First(t => t.Tag == 10);

        p.Click(locked, p.Front.Map.Scale);
        Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
        // The tile's tag is 10, and the message counts levels from one.
        Assert.Equal("Level 11 opens once you reach it.", p.Front.Map.Message);
        Assert.Null(p.Front.Chosen);

        // The keys walk onto a locked tile as onto any other; Enter there plays nothing.
        p.Key(InputKeys.Left);
        // The click refused above still left the focus on tile 10, so one step left lands on 9,
        // which is locked as well.
        Assert.Equal(9, p.Front.Map.Focused!.Tag);
        p.Key(InputKeys.Confirm);
        Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
        Assert.Equal(8, p.Session.Scene.Levels.CurrentLevelId);

        p.Key(InputKeys.Left);
        p.Key(InputKeys.Confirm);
        // The second step left reaches tile 8, the level reached, and Enter plays it. The level id
        // was 8 all along, so only the closing of the map tells this from the refused key press.
        Assert.Null(p.Front.Screens.TopCovering as MapScreen);
        Assert.Equal(8, p.Session.Scene.Levels.CurrentLevelId);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 500)]
    [InlineData(720, 1280)]
    public void Every_page_begins_a_round_and_each_row_is_one_round(int width, int height)
    {
        var p = AtTheMap(level: 40, width: width, height: height);
        int length = MapScreen.RoadLength(40, Templates);
        var seen = new List<int>();
        // Back to the first page, then through every page to the last.
        while (p.Front.Map.Buttons.Any(b => b.Label == Languages.English[Phrase.MapPrevious]))
        {
            p.Click(p.Front.Map.Buttons, Languages.English[Phrase.MapPrevious], p.Front.Map.Scale);
        }

        while (true)
        {
            var tiles = Tiles(p);
            Assert.Equal(0, tiles[0].Tag % Achievements.RoundSize);
            // The index picks the tile of the same column in the page's first row, so equal X
            // means that the columns line up. On a page that begins at 12, tag 20 gives 20 % 6 = 2
            // and is compared with the third tile, tag 14.
            Assert.All(tiles, t => Assert.Equal(tiles[t.Tag % Achievements.RoundSize].Bounds.X, t.Bounds.X));
            seen.AddRange(tiles.Select(t => t.Tag));
            if (!p.Front.Map.Buttons.Any(b => b.Label == Languages.English[Phrase.MapNext]))
            {
                break;
            }

            p.Click(p.Front.Map.Buttons, Languages.English[Phrase.MapNext], p.Front.Map.Scale);
        }

        // The tags of all pages strung together have to be 0, 1, 2 and so on to the end, which
        // rules out a level skipped or shown twice between pages.
        Assert.Equal(Enumerable.Range(0, length), seen);
    }
}
