using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The result that teaches: stars one by one, what the next star needs, Retry after no star, and a meter while playing.</summary>
public sealed class ResultScreenTests
{
    private static readonly Vector2 Station = new(160, 200);

    [Fact]
    public void A_level_left_to_burn_offers_retry_first_and_retry_replays_it_while_the_saved_level_stays()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.RunUntil(() => p.Session.LastResult is not null, limit: 400);
        Assert.Equal(0, p.Session.LastResult!.Stars);
        p.RunFor(1.5f);

        var shown = p.Front.Result.Buttons.Where(b => b.Shown).OrderBy(b => b.Bounds.X).ToList();
        Assert.Equal(Languages.English[Phrase.Retry], shown[0].Label);
        Assert.StartsWith("NEXT STAR: ", p.Front.Result.NextStarLine);
        int saved = p.Preferences.GetInt(LevelController.CurrentLevelKey);
        Assert.Equal(1, saved);

        // The banner over the station says so kindly, in place of the rules' "LEVEL COMPLETED!".
        var banner = p.Game.LevelCompletedText!.GetComponent<UiText>()!;
        Assert.True(p.Game.LevelCompletedText.ActiveInHierarchy);
        Assert.Equal(Languages.English[Phrase.NoStarsTitle], banner.Text);

        p.Click(shown[0], p.Front.Result.Scale);
        Assert.Equal(0, p.Session.Scene.Levels.CurrentLevelId);
        Assert.False(p.Game.GameStarted);
        Assert.Equal(saved, p.Preferences.GetInt(LevelController.CurrentLevelKey));

        // Played again, and well this time: the banner has its own words back, and Retry is gone.
        p.Click(Station);
        var again = p.PlayToResult();
        p.RunFor(0.5f);
        Assert.True(again.Stars > 0, $"the level played again earned {again.Stars} stars");
        Assert.Equal("LEVEL COMPLETED!", banner.Text);
        Assert.DoesNotContain(p.Front.Result.Buttons, b => b.Shown && b.Label == Languages.English[Phrase.Retry]);
    }

    [Fact]
    public void Enter_after_a_level_without_a_star_plays_it_again_and_after_a_star_goes_on_to_the_next_level()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.RunUntil(() => p.Session.LastResult is not null, limit: 400);
        Assert.Equal(0, p.Session.LastResult!.Stars);
        p.RunFor(1.5f);
        int saved = p.Preferences.GetInt(LevelController.CurrentLevelKey);

        // Retry shows first and has the focus: Enter plays the same level again, and the saved level stays.
        p.Key(InputKeys.Confirm);
        Assert.Equal(0, p.Session.Scene.Levels.CurrentLevelId);
        Assert.False(p.Game.GameStarted);
        Assert.Null(p.Front.Result.Result);
        Assert.Equal(saved, p.Preferences.GetInt(LevelController.CurrentLevelKey));

        // Played well this time: Enter presses the next-level button, as it always has.
        p.Click(Station);
        var again = p.PlayToResult();
        p.RunFor(0.5f);
        Assert.True(again.Stars > 0, $"the level played again earned {again.Stars} stars");
        p.Key(InputKeys.Confirm);
        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
    }

    /// <summary>
    /// After a level left to burn, the keys (or the pad) walk the whole row from Retry: Levels, then the level's
    /// own NEXT LEVEL (a ring round it), then round again; Enter there goes on to the next level. A click on NEXT
    /// LEVEL is still the level's own.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void After_a_level_without_a_star_the_keys_and_the_pad_reach_next_level_too(bool pad, bool click)
    {
        var device = pad ? InputKeys.FromPad : InputKeys.None;
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.RunUntil(() => p.Session.LastResult is not null, limit: 400);
        Assert.Equal(0, p.Session.LastResult!.Stars);
        p.RunFor(1.5f);
        var result = p.Front.Result;
        Assert.Equal(Languages.English[Phrase.Retry], result.Focused!.Label);

        p.Key(InputKeys.Right | device);
        Assert.Equal(Languages.English[Phrase.Levels], result.Focused!.Label);
        p.Key(InputKeys.Right | device);
        Assert.Same(result.NextLevel, result.Focused);
        Assert.Contains(p.Drawn().Items, i => i.Kind == CanvasKind.Rim && i.Color == Palette.FocusRing);
        p.Key(InputKeys.Right | device);
        Assert.Equal(Languages.English[Phrase.Retry], result.Focused!.Label);
        p.Key(InputKeys.Left | device);
        Assert.Same(result.NextLevel, result.Focused);

        if (click)
        {
            p.Click(result.NextLevel, result.Scale);
        }
        else
        {
            p.Key(InputKeys.Confirm | device);
        }

        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
        Assert.Null(p.Front.Result.Result);
    }

    /// <summary>
    /// After a level replayed from the map that earned a star, the focus starts on NEXT LEVEL (Enter goes on, as
    /// ever), and Left, Tab and Shift+Tab reach Levels and Continue at the level reached; Enter on Continue goes there.
    /// </summary>
    [Fact]
    public void After_a_replayed_level_the_keys_reach_levels_and_continue_as_well_as_next_level()
    {
        var p = FrontEndPlayer.Open(startScreen: true, level: 4);
        p.RunFor(0.2f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == 0), p.Front.Map.Scale);
        p.RunFor(0.3f);
        p.Click(Station);
        Assert.True(p.PlayToResult().Stars > 0);
        p.RunFor(1.5f);
        var result = p.Front.Result;
        Assert.Same(result.NextLevel, result.Focused);

        p.Key(InputKeys.Left);
        Assert.Equal(Languages.English[Phrase.Levels], result.Focused!.Label);
        p.Key(InputKeys.Left);
        Assert.StartsWith("CONTINUE", result.Focused!.Label, StringComparison.Ordinal);
        p.Key(InputKeys.Tab);
        Assert.Equal(Languages.English[Phrase.Levels], result.Focused!.Label);
        p.Key(InputKeys.BackTab);
        p.Key(InputKeys.Confirm);

        Assert.Equal(4, p.Session.Scene.Levels.CurrentLevelId);
    }

    [Fact]
    public void The_stars_light_one_by_one_and_the_card_says_what_the_next_star_needs()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        var result = p.PlayToResult();
        p.RunUntil(() => p.Front.Result.Result is not null);
        Assert.Equal(0, p.Front.Result.StarsShown);

        var lit = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            p.Frame();
            lit.Add(p.Front.Result.StarsShown);
        }

        // 0, then 1, 2, ... up to the result's stars, never back down.
        Assert.Equal(result.Stars, lit[^1]);
        Assert.Equal(lit.Order().ToList(), lit);
        Assert.Equal(Enumerable.Range(0, result.Stars + 1), lit.Distinct());

        string? expected = result.Stars == Stars.Most ? null
            : $"NEXT STAR: {Stars.MoneyFor(result.Stars + 1, result.BestPossible) - result.Money} MORE";
        Assert.Equal(expected, p.Front.Result.NextStarLine);
        var canvas = new ScreenCanvas();
        p.Front.Draw(canvas);
        if (expected is not null)
        {
            Assert.Contains(expected, canvas.Texts());
        }
    }

    [Fact]
    public void While_a_level_is_played_the_meter_follows_the_money_against_the_best()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        var canvas = new ScreenCanvas();
        p.Front.Draw(canvas);
        Assert.Null(p.Front.Meter.Bar);

        p.Click(Station);
        p.RunFor(0.5f);
        p.Front.Draw(canvas);
        Assert.NotNull(p.Front.Meter.Bar);
        Assert.Equal(0f, p.Front.Meter.Share);

        p.PlayUntil(() => p.Session.LevelMoney > 0);
        p.Front.Draw(canvas);
        Assert.Equal(p.Session.LevelMoney / (float)p.Session.LevelBest, p.Front.Meter.Share, 3);
        Assert.True(p.Front.Meter.Share > 0);
    }

    [Theory]
    // the save's level (0-based), the level replayed from the map, Continue offered
    [InlineData(1, 0, false)] // the next-level button leads to level 2 already
    [InlineData(4, 0, true)]
    public void Continue_is_offered_after_a_replay_only_when_it_leads_elsewhere_than_the_next_level_button(int saved, int replayed, bool offered)
    {
        var p = FrontEndPlayer.Open(startScreen: true, level: saved);
        p.RunFor(0.2f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == replayed), p.Front.Map.Scale);
        p.RunFor(0.3f);
        p.Click(Station);
        p.PlayToResult();
        p.RunFor(1.5f);
        Assert.Equal(offered, p.Front.Result.Buttons.Any(b => b.Shown && b.Label.StartsWith("CONTINUE", StringComparison.Ordinal)));
    }

    [Fact]
    public void Drawing_a_shown_result_allocates_nothing_from_frame_to_frame()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.PlayToResult();
        p.RunUntil(() => p.Front.Result.StarsShown == p.Front.Result.Result?.Stars);
        var canvas = new ScreenCanvas();
        for (int i = 0; i < 3; i++)
        {
            p.Front.Draw(canvas);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            p.Front.Draw(canvas);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
