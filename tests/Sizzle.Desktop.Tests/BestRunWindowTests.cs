using System.Globalization;
using Raylib_cs;
using Sizzle.Desktop.Window;
using Sizzle.FrontEnd.Replays;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The best run as a player meets it in the real window, through real X events: a level played with the slot
/// keys in a narrower window is kept in the data folder; in a window of another size the map's WATCH and the
/// level's tile (clicks) open the viewer, which fits the run's picture into the window between bars, Enter
/// pauses it, and its BACK (a click) goes back to the map.
/// </summary>
public sealed class BestRunWindowTests : IDisposable
{
    // Where the map and the viewer put their buttons in a 1280 x 720 window (both lay out at one pixel a unit there).
    private const int WatchX = 868, WatchY = 660;
    private const int FirstTileX = 220, FirstTileY = 262;
    private const int ViewerBackX = 285, ViewerBarY = 668;
    private const int ViewerPauseLeft = 632, ViewerPauseWidth = 150;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-bestrun-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool Blue(Picture p, int x, int y) =>
        p.Count(x - 80, y - 20, 160, 40, c => c.B > 200 && c.R < 110 && c.G > 130 && c.G < 200) > 2000;

    private static bool ViewerShows(Picture p) =>
        p.Count(ViewerPauseLeft + 6, ViewerBarY - 20, ViewerPauseWidth - 12, 40, c => c.G > 170 && c.R < 90 && c.B < 110) > 2000;

    /// <summary>
    /// The station between the counters and the viewer's bar, sampled on a grid: what changes while the run
    /// plays (an achievement's toast, top left, slides on its own time).
    /// </summary>
    private static string Station(Picture p)
    {
        var sample = new System.Text.StringBuilder();
        for (int y = 120; y < 540; y += 12)
        {
            for (int x = 0; x < p.Width; x += 12)
            {
                var c = p.At(x, y);
                sample.Append(c.R).Append(',').Append(c.G).Append(',').Append(c.B).Append(';');
            }
        }

        return sample.ToString();
    }

    // The run is played in a narrower window than it is watched in: fitted at one pixel a pixel, its picture
    // stands in the middle of the 1280-wide window with a bar on either side.
    private const int PlayedWidth = 960;
    private const int PictureLeft = (PrivateScreen.Width - PlayedWidth) / 2, PictureRight = PictureLeft + PlayedWidth;

    private static bool Bar(Color c) => c.R == WindowPainter.Letterbox.R && c.G == WindowPainter.Letterbox.G && c.B == WindowPainter.Letterbox.B;

    /// <summary>How many of the pixels of a strip 12 wide, down the station's height, are the bars' colour.</summary>
    private static int BarPixels(Picture p, int x) => p.Count(x, 150, 12, 400, Bar);

    [InputFact]
    public void A_level_played_in_the_window_is_watched_from_the_map_fitted_paused_by_a_key_and_left_by_a_click()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), """{"version":1,"hints":false}""");
        using var screen = new PrivateScreen();
        string kept = Path.Combine(data, BestRuns.FolderName, "level-1.rec");
        using (var player = LiveGame.Start(screen, data, "--width", Str(PlayedWidth), "--height", Str(PrivateScreen.Height)))
        {
            player.Key("Return");
            Assert.True(player.Within(TimeSpan.FromSeconds(5), () => player.LevelStarts() == 1), "Enter answers the start prompt");

            // The first beach: each customer is turned by its slot's key as soon as it is done.
            bool done = player.Within(TimeSpan.FromSeconds(180), () =>
            {
                player.Key("1", "2");
                return File.Exists(kept);
            });
            Assert.True(done, "the first level's best run is kept once it is completed: " + player.Error);
            Thread.Sleep(1500);
            Assert.Equal(0, player.QuitFromPausePanel());
        }

        // Back in a window of the screen's size, on the next level's start prompt.
        using var game = LiveGame.Start(screen, data);

        // The pause panel: Levels (one down from Resume), then the map's WATCH and the first tile.
        Thread.Sleep(500);
        game.Key("Escape");
        Thread.Sleep(300);
        game.Key("Down", "Return");
        game.WaitFor(() => Blue(screen.Shot(Path.Combine(data, "map.png")), WatchX, WatchY), "the map shows WATCH");
        game.Click(WatchX, WatchY);
        Thread.Sleep(300);
        game.Click(FirstTileX, FirstTileY);
        game.WaitFor(() => ViewerShows(screen.Shot(Path.Combine(data, "viewer.png"))), "the viewer's bar");

        // The window keeps its size; the run's picture, played narrower, is fitted whole between two bars.
        var fitted = screen.Shot(Path.Combine(data, "fitted.png"));
        Assert.Equal(PrivateScreen.Width, fitted.Width);
        foreach (int x in new[] { 0, PictureLeft - 14, PictureRight + 2, PrivateScreen.Width - 12 })
        {
            Assert.True(BarPixels(fitted, x) == 12 * 400, $"the bar's colour beside the picture at x = {x}");
        }

        foreach (int x in new[] { PictureLeft + 2, PrivateScreen.Width / 2, PictureRight - 14 })
        {
            Assert.True(BarPixels(fitted, x) == 0, $"the station's picture at x = {x}");
        }

        // Playing, the station moves; Enter (PAUSE has the focus) holds it still.
        string before = Station(screen.Shot(Path.Combine(data, "playing-1.png")));
        Thread.Sleep(1000);
        Assert.NotEqual(before, Station(screen.Shot(Path.Combine(data, "playing-2.png"))));
        game.Key("Return");
        bool still = game.Within(TimeSpan.FromSeconds(5), () =>
        {
            string paused = Station(screen.Shot(Path.Combine(data, "paused-1.png")));
            Thread.Sleep(1000);
            return paused == Station(screen.Shot(Path.Combine(data, "paused-2.png")));
        });
        Assert.True(still, "the station stands still a second, paused by Enter, well before the run's end");

        // BACK, clicked, is the map again (still choosing a run to watch: its button now says PLAY).
        game.Click(ViewerBackX, ViewerBarY);
        game.WaitFor(() => !ViewerShows(screen.Shot(Path.Combine(data, "back.png"))), "the viewer gone");
        Assert.True(Blue(screen.Shot(Path.Combine(data, "map-again.png")), WatchX, WatchY), "the map is back");
        Assert.Single(Directory.GetFiles(Path.Combine(data, BestRuns.FolderName)));
        Assert.Equal(1, int.Parse(System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))
            .RootElement.GetProperty(LevelController.CurrentLevelKey).ToString(), System.Globalization.CultureInfo.InvariantCulture));

        // Esc leaves the choice of runs, Esc again the map, and Esc the pause panel it was opened from.
        foreach (int _ in new[] { 1, 2, 3 })
        {
            game.Key("Escape");
            Thread.Sleep(300);
        }

        Assert.Equal(0, game.QuitFromPausePanel());
    }

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);
}
