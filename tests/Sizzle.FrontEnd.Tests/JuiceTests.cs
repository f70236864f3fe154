/*
 * Plays whole levels headless through FrontEndPlayer and checks what the celebration layer puts on
 * a ScreenCanvas. Tests subscribe to the player's Framed event, look in that frame's cues for the
 * one they wait for, draw the front end, and pick out coins, words, twinkles or flashes by item
 * kind and colour or text. Handlers run inside the player's own loops, so whatever they catch is
 * kept in captured locals and asserted once play returns. Cue positions are world points and the
 * canvas counts down from the top, so the helpers convert between the two before distances are
 * compared.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>
/// The station's celebrations as the player sees them: coins that fly to the balance, "PERFECT!" over Good sides
/// in a row, sparkles round each star of a result, a flash and a shake when a pest takes an item; none of it with
/// reduced motion, none of it allocating, and none of it changing the game.
/// </summary>
public sealed class JuiceTests
{
    /// <summary>
    /// Level numbers that FrontEndPlayer writes into the save before the world is built, so the
    /// game opens on that level. HandLevel is the one where an item left alone is taken, which the
    /// tests of losses rely on.
    /// </summary>
    private const int BeachLevel = 0;
    private const int HandLevel = 5;
    private const int PancakeLevel = 2;
    /// <summary>
    /// Window pixels from the lower-left corner, the form Click takes, not the top-down form of
    /// canvas items.
    /// </summary>
    private static readonly Vector2 Station = new(160, 200);

    /// <summary>
    /// Hints stay off because a shown hint holds the clock until a press. The click uses up two
    /// frames before the caller can subscribe to Framed, so no handler sees those two.
    /// </summary>
    private static FrontEndPlayer Start(int level, bool reducedMotion = false)
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: level, settings: GameSettings.Defaults with { Hints = false, ReducedMotion = reducedMotion });
        p.Click(Station);
        return p;
    }

    /// <summary>
    /// Holds for boxes and rims, whose X and Y are a corner and W and H a size; triangles use the
    /// same fields for their vertices, so Twinkles works out its own centres.
    /// </summary>
    private static Vector2 Centre(CanvasItem item) => new(item.X + item.W / 2, item.Y + item.H / 2);

    /// <summary>
    /// Leaves alpha out, so a sparkle or flash is still recognised at any stage of a fade.
    /// </summary>
    private static bool Hue(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static List<Vector2> CoinFaces(ScreenCanvas canvas) =>
        canvas.Items.Where(i => i.Kind == CanvasKind.Box && i.Color == JuiceLayer.CoinFace).Select(Centre).ToList();

    /// <summary>
    /// Matches the English word exactly, so these tests need the player to run in English, as it
    /// does when no other language is given.
    /// </summary>
    private static List<CanvasItem> Perfects(ScreenCanvas canvas) =>
        canvas.Items.Where(i => i.Kind == CanvasKind.Text && i.Text == Languages.English[Phrase.Perfect]).ToList();

    /// <summary>The sparkles' twinkles: each is four thin arms, drawn as triangles from its tip to two corners at the centre.</summary>
    private static List<(Vector2 Centre, float Arm)> Twinkles(ScreenCanvas canvas)
    {
        // Relies on draw order: the four arms of one twinkle must come one after another, since
        // the loop below groups them by position alone. An incomplete last group is dropped.
        var arms = canvas.Items.Where(i => i.Kind == CanvasKind.Triangle && Hue(i.Color, JuiceLayer.SparkleColour)).ToList();
        var twinkles = new List<(Vector2, float)>();
        for (int i = 0; i + 3 < arms.Count; i += 4)
        {
            // X and Y hold the tip, W and H the second corner, Roundness and Thickness the third.
            // The middle of the two corners is the twinkle's centre: corners (99, 50) and (101,
            // 50) give (100, 50), and a tip at (100, 42) makes an arm of 8.
            var centre = new Vector2(arms[i].W + arms[i].Roundness, arms[i].H + arms[i].Thickness) / 2;
            twinkles.Add((centre, Vector2.Distance(centre, new Vector2(arms[i].X, arms[i].Y))));
        }

        return twinkles;
    }

    private static List<CanvasItem> Flashes(ScreenCanvas canvas) =>
        canvas.Items.Where(i => i.Kind == CanvasKind.Rim && Hue(i.Color, JuiceLayer.FlashColour)).ToList();

    /// <summary>Where the player sees a point of the world, in pixels from the top of the window.</summary>
    private static Vector2 FromTop(FrontEndPlayer p, Vector3 world)
    {
        // OnScreen counts up from the bottom and the canvas counts down from the top, so Y is
        // flipped: in a window 720 high, 200 becomes 520.
        var s = p.OnScreen(world);
        return new Vector2(s.X, p.ScreenHeight - s.Y);
    }

    /// <summary>The balance's coin at the top of the station, in pixels from the top of the window.</summary>
    private static Vector2 Balance(FrontEndPlayer p)
    {
        // Found by its name in the scene, so renaming that object makes this throw rather than
        // return a wrong place.
        var coin = p.Front.World.FindObject("Coin")!.GetComponent<UiImage>()!;
        return new Vector2(coin.ScreenPosition.X, p.ScreenHeight - coin.ScreenPosition.Y);
    }

    /// <summary>
    /// Looks only at the cues of the current frame, so it has to be asked every frame, from a
    /// Framed handler, or a cue is missed. Coin cues worth zero or less are passed over, since they
    /// credit nothing; null means no match.
    /// </summary>
    private static Cue? FirstOf(World world, CueKind kind)
    {
        foreach (var cue in world.Cues.Frame)
        {
            if (GameCues.KindOf(cue) == kind && (kind != CueKind.Coin || cue.Value > 0))
            {
                return cue;
            }
        }

        return null;
    }

    [Fact]
    public void Coins_leave_the_place_money_was_earned_fly_to_the_balance_within_their_flight_and_go()
    {
        var p = Start(BeachLevel);
        var canvas = new ScreenCanvas();
        Cue? credit = null;
        List<Vector2> atCredit = [];
        int laterCredits = 0;
        // The coins are drawn and read here, in the very frame of the credit: when that frame is
        // the press of a click, PlayUntil still runs the release frame before it checks its
        // condition, and the coins would have moved on.
        p.Framed += () =>
        {
            if (FirstOf(p.Front.World, CueKind.Coin) is not { } cue)
            {
                return;
            }

            if (credit is null)
            {
                credit = cue;
                p.Front.Draw(canvas);
                atCredit = CoinFaces(canvas);
            }
            else
            {
                // Must stay at zero: a second credit would add coins of its own and spoil the
                // count of those landing.
                laterCredits++;
            }
        };
        p.PlayUntil(() => credit is not null);

        // A few coins at once, scattered round the place the money was earned.
        var place = FromTop(p, credit!.Value.Position);
        Assert.Equal(JuiceLayer.CoinsFor(credit.Value.Value), atCredit.Count);
        Assert.InRange(atCredit.Count, JuiceLayer.MinCoinsPerCue, JuiceLayer.MaxCoinsPerCue);
        Assert.All(atCredit, c => Assert.InRange(Vector2.Distance(c, place), 0f, 30f));

        // Left alone, they fly one after another and each lands on the balance before it goes.
        var balance = Balance(p);
        // A precondition of the test: were the two places close together, a coin that never moved
        // could pass for one that landed.
        Assert.True(Vector2.Distance(place, balance) > 200, "the coins have somewhere to fly");
        var before = atCredit;
        float seconds = 0;
        int landed = 0;
        // Steps one frame at a time without clicking, comparing each frame's coins with the last.
        // The time limit inside also ends the loop if a coin never goes.
        while (before.Count > 0)
        {
            p.Frame();
            seconds += FrontEndPlayer.FrameTime;
            Assert.True(seconds <= JuiceLayer.CoinLongestSeconds + FrontEndPlayer.FrameTime, $"coins still flying {seconds:0.00} s after the credit");
            p.Front.Draw(canvas);
            var now = CoinFaces(canvas);
            Assert.True(now.Count <= before.Count, "no coin comes from nowhere");
            // A coin is gone by the time its absence shows, so its landing is checked on the
            // previous frame's positions. Going from 4 coins to 3 needs one of those 4 within 3
            // pixels of the balance, and adds 1 to landed.
            if (now.Count < before.Count)
            {
                // The coin that went was at the balance in the frame before.
                Assert.Contains(before, c => Vector2.Distance(c, balance) < 3f);
                landed += before.Count - now.Count;
            }

            before = now;
        }

        Assert.Equal(atCredit.Count, landed);
        // The last coin to go sets the time: at least one full flight, at most the longest
        // allowed, with one frame of slack for stepping in whole frames.
        Assert.InRange(seconds, JuiceLayer.CoinFlightSeconds, JuiceLayer.CoinLongestSeconds + FrontEndPlayer.FrameTime);
        Assert.Equal(0, p.Front.Juice.CoinsFlying);
        Assert.Equal(0, laterCredits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Perfect_pops_over_the_item_from_the_second_good_side_in_a_row_and_never_after_a_worse_one(bool firstSideLate)
    {
        var p = Start(PancakeLevel);
        var canvas = new ScreenCanvas();
        var sides = new List<(bool Good, int Fresh, Vector2 Item, List<CanvasItem> Pops)>();
        // The size a word has at its birth. Older words still on screen have another size, so
        // matching this one within 0.01 counts just the pops started by the side being graded.
        float freshSize = JuiceLayer.PopTextSize * JuiceLayer.PopStartShare;
        p.Framed += () =>
        {
            foreach (var cue in p.Front.World.Cues.Frame)
            {
                // Null marks a cue that grades no side; it is skipped and neither extends nor
                // breaks the streak.
                bool? good = GameCues.KindOf(cue) switch
                {
                    // A first side pays the most at Good; a second side is graded against its best.
                    CueKind.ItemTurned => cue.Value == ItemGrades.MoneyOf(CookAmount.Good),
                    CueKind.ItemGraded => ItemGrades.Unpack(cue.Value) is var (_, side2, _, best2) && side2 == best2,
                    _ => null,
                };
                if (good is bool g)
                {
                    p.Front.Draw(canvas);
                    var fresh = Perfects(canvas).Where(t => MathF.Abs(t.Size - freshSize) < 0.01f).ToList();
                    sides.Add((g, fresh.Count, FromTop(p, cue.Position), fresh));
                }
            }
        };

        // The late turn is made by hand because PlayToResult clicks an item as soon as its tick
        // shows, which gives Good sides throughout; the check on sides after the loop depends on
        // that.
        if (firstSideLate)
        {
            // The first pancake left on past its Good band before it is turned.
            p.RunUntil(() => p.Level.SpawnedCookables.Any(c => c.ReadyToCook && c.cookRatio >= c.MaxCookTime * 1.05f));
            // Asks the same question as the wait above, with no frame in between, so First is sure
            // to find an item.
            var late = p.Level.SpawnedCookables.First(c => c.ReadyToCook && c.cookRatio >= c.MaxCookTime * 1.05f);
            p.Click(p.OnScreen(late.Transform.Position + new Vector3(0, 0.2f, 0)));
            Assert.False(sides[0].Good);
        }

        p.PlayToResult();

        // Recounts the streak independently of the layer. If PerfectStreak is 2, the sides Good,
        // Good, worse, Good, Good count 1, 2, 0, 1, 2, and a pop is due on the second and the
        // fifth.
        int streak = 0;
        int pops = 0;
        foreach (var side in sides)
        {
            streak = side.Good ? streak + 1 : 0;
            bool expected = streak >= JuiceLayer.PerfectStreak;
            Assert.Equal(expected ? 1 : 0, side.Fresh);
            if (expected)
            {
                // Over its item, across from it and above it.
                pops++;
                var pop = side.Pops[0];
                Assert.InRange(pop.X, side.Item.X - 2, side.Item.X + 2);
                Assert.True(pop.Y < side.Item.Y - 30, "the word stands above its item");
            }
        }

        // Keeps the loop from passing on a run where hardly any pop was due.
        Assert.True(pops >= 2, $"{pops} pops in {sides.Count} sides");
        Assert.Equal(firstSideLate, sides.Any(s => !s.Good));
        Assert.Equal(0, sides[0].Fresh);
    }

    [Theory]
    [InlineData(800, 500, 1.5f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(720, 1280, 1.25f)]
    [InlineData(2560, 1080, 1f)]
    public void A_perfect_word_stays_whole_and_readable_on_every_window(int width, int height, float uiScale)
    {
        // Opened directly because Start has no way to pass a window size or interface scale.
        var p = FrontEndPlayer.Open(startScreen: false, level: PancakeLevel, settings: GameSettings.Defaults with { Hints = false, UiScale = uiScale }, width: width, height: height);
        // The station's place as a share of the window; at 1280 x 800 it comes to (160, 200), the
        // same point as Station.
        p.Click(new Vector2(width / 8f, height / 4f));
        var canvas = new ScreenCanvas();
        var measure = new RoughMeasure();
        int words = 0;
        p.Framed += () =>
        {
            p.Front.Draw(canvas);
            foreach (var word in Perfects(canvas))
            {
                words++;
                float w = measure.Width(word.Text!, word.Size);
                Assert.True(w <= word.MaxWidth + 0.5f, $"{w:0} px wide in a box of {word.MaxWidth:0}");
                // X is the middle of the word. For a word 200 wide in a window of 800, the left
                // edge must lie between -0.5 and 600.5, which keeps the right edge inside as well.
                Assert.InRange(word.X - w / 2, -0.5f, width - w + 0.5f);
                Assert.InRange(word.Y, word.Size / 2 - 0.5f, height - word.Size / 2 + 0.5f);
                // The 12 pixel floor is asked of this one window at normal scale; the other cases
                // check only that the word fits.
                if (width == 1280 && height == 800 && uiScale == 1f)
                {
                    Assert.True(word.Size >= 12f, $"drawn {word.Size:0.#} px tall");
                }
            }
        };
        p.PlayToResult();
        Assert.True(words > 0, "a quick player sees the word");
    }

    [Fact]
    public void A_perfect_word_grows_from_its_first_size_settles_and_fades_out()
    {
        var p = Start(PancakeLevel);
        var canvas = new ScreenCanvas();
        // The condition draws for itself, so play stops at the first check that finds a word. That
        // can be one frame after its birth, when it appeared on the press of a click, so the sizes
        // below are held to a range and not to an exact first value.
        p.PlayUntil(() =>
        {
            p.Front.Draw(canvas);
            return Perfects(canvas).Count > 0;
        });

        // Watched alone: the pop under way when it appears.
        var sizes = new List<float>();
        var alphas = new List<float>();
        // Draws before stepping, so the first sample is the word as it was found. No click is
        // made, so no new side is turned to start another pop, and the loop ends when the word is
        // gone.
        for (float t = 0; t < JuiceLayer.PopSeconds + 0.1f; t += FrontEndPlayer.FrameTime)
        {
            p.Front.Draw(canvas);
            var words = Perfects(canvas);
            if (words.Count == 0)
            {
                break;
            }

            sizes.Add(words[0].Size);
            alphas.Add(words[0].Color.A);
            p.Frame();
        }

        Assert.NotEmpty(sizes);
        Assert.True(sizes.Max() > sizes[0], "it grows");
        Assert.InRange(sizes.Min(), JuiceLayer.PopTextSize * JuiceLayer.PopStartShare - 0.01f, JuiceLayer.PopTextSize);
        Assert.True(alphas[^1] < 0.3f, "it fades before it goes");
        Assert.True(sizes.Count * FrontEndPlayer.FrameTime <= JuiceLayer.PopSeconds + FrontEndPlayer.FrameTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_item_flashes_where_it_was_and_shakes_the_screens_for_a_moment(bool reducedMotion)
    {
        var p = Start(HandLevel, reducedMotion);
        var canvas = new ScreenCanvas();
        Cue? lost = null;
        // Keeps the first loss only; later ones leave the place under test unchanged.
        p.Framed += () => lost ??= FirstOf(p.Front.World, CueKind.ItemLost);

        // Nobody taps the hand away (nor anything else).
        p.RunUntil(() => lost is not null, limit: 60);
        // Turns the layer's ShakePixels into window pixels for the bounds below.
        float scale = KitScale.Fitting(p.ScreenWidth, p.ScreenHeight, 1f, 400, 300);
        var place = FromTop(p, lost!.Value.Position);
        p.Front.Draw(canvas);
        var flashes = Flashes(canvas);
        if (reducedMotion)
        {
            Assert.Empty(flashes);
        }
        else
        {
            Assert.Single(flashes);
            // The flash is drawn shaken along with the screens, so it may stand off the item's
            // place by as much as the shake, plus a pixel for rounding.
            Assert.InRange(Vector2.Distance(Centre(flashes[0]), place), 0f, JuiceLayer.ShakePixels * scale + 1f);
        }

        // The meter under the counters moves by a few pixels and comes back to its place.
        var meterAt = new List<Vector2>();
        for (float t = 0; t < JuiceLayer.ShakeSeconds + 0.2f; t += FrontEndPlayer.FrameTime)
        {
            // Takes the first box of this colour, so it depends on the meter's shade being drawn
            // before any other box in Palette.Shade.
            var shade = canvas.Items.First(i => i.Kind == CanvasKind.Box && i.Color == Palette.Shade);
            meterAt.Add(new Vector2(shade.X, shade.Y));
            p.Frame();
            p.Front.Draw(canvas);
        }

        // The last sample comes well after ShakeSeconds, so it serves as the resting place the
        // others are measured from.
        var rest = meterAt[^1];
        float furthest = meterAt.Max(m => Vector2.Distance(m, rest));
        // The number of samples up to the last displaced one. If that is index 11, settled is 12,
        // or 0.2 s at 60 frames a second; if none moved, FindLastIndex gives -1 and settled is 0.
        int settled = meterAt.FindLastIndex(m => Vector2.Distance(m, rest) > 0.01f) + 1;
        if (reducedMotion)
        {
            Assert.Equal(0f, furthest);
            Assert.False(p.Front.Juice.Shaking);
        }
        else
        {
            Assert.InRange(furthest, 1f, JuiceLayer.ShakePixels * scale + 0.01f);
            Assert.InRange(settled * FrontEndPlayer.FrameTime, 0.1f, JuiceLayer.ShakeSeconds + FrontEndPlayer.FrameTime);
            Assert.Empty(Flashes(canvas));
        }
    }

    [Fact]
    public void Each_star_of_the_result_bursts_into_sparkles_as_it_lights()
    {
        var p = Start(BeachLevel);
        var result = p.PlayToResult();
        Assert.True(result.Stars > 0, "a quick player earns stars");
        var canvas = new ScreenCanvas();
        int shown = 0;
        int bursts = 0;
        for (float t = 0; t < 3f; t += FrontEndPlayer.FrameTime)
        {
            p.Frame();
            p.Front.Draw(canvas);
            var twinkles = Twinkles(canvas);
            int lit = p.Front.Result.StarsShown;
            if (lit == 0)
            {
                Assert.Empty(twinkles);
            }

            // Runs once for each rise in the number of lit stars. Two stars lighting in one frame
            // would count as one burst and fail the total at the end, so this also holds the stars
            // to lighting one by one.
            if (lit > shown)
            {
                // The new sparkles (the largest, just born) stand in a ring round the star just lit, as the card draws it.
                var card = p.Front.Result.Card;
                float s = p.Front.Result.Scale;
                // Card bounds are in layout units, so s turns them into pixels. The triangles of
                // one star share their first vertex, which Distinct reduces to one point per star;
                // sorted from left to right, the newest star is at lit - 1.
                var litStars = canvas.Items
                    .Where(i => i.Kind == CanvasKind.Triangle && i.Color == Palette.StarOn && i.X >= card.X * s && i.X <= card.Right * s && i.Y >= card.Y * s && i.Y <= card.Bottom * s)
                    .Select(i => new Vector2(i.X, i.Y)).Distinct().OrderBy(c => c.X).ToList();
                Assert.Equal(lit, litStars.Count);
                // Sparkles shrink with age, so those within 1% of the longest arm are the newborn
                // ones: with a longest arm of 10, anything over 9.9.
                float arm = twinkles.Max(w => w.Arm);
                var fresh = twinkles.Where(w => w.Arm > arm * 0.99f).Select(w => w.Centre).ToList();
                Assert.Equal(JuiceLayer.SparklesPerStar, fresh.Count);
                // Sparkles spread evenly round a star average out to its centre; the equal
                // distances checked next show that they form a ring and not a heap.
                var middle = fresh.Aggregate(Vector2.Zero, (a, b) => a + b) / fresh.Count;
                Assert.InRange(Vector2.Distance(middle, litStars[lit - 1]), 0f, 1.5f);
                float reach = Vector2.Distance(fresh[0], litStars[lit - 1]);
                Assert.All(fresh, f => Assert.InRange(Vector2.Distance(f, litStars[lit - 1]), reach - 0.5f, reach + 0.5f));
                bursts++;
                shown = lit;
            }
        }

        Assert.Equal(result.Stars, bursts);
        Assert.Empty(Twinkles(canvas));
    }

    [Fact]
    public void A_level_that_earned_no_star_has_no_fanfare()
    {
        var p = Start(BeachLevel);
        var canvas = new ScreenCanvas();
        // RunUntil never clicks, so nothing is served and the level runs out by itself, hence the
        // long limit.
        p.RunUntil(() => p.Front.Result.Result is not null, limit: 400);
        Assert.Equal(0, p.Session.LastResult!.Stars);
        for (float t = 0; t < 2f; t += FrontEndPlayer.FrameTime)
        {
            p.Frame();
            p.Front.Draw(canvas);
            Assert.Empty(Twinkles(canvas));
        }
    }

    [Fact]
    public void With_reduced_motion_nothing_flies_pops_sparkles_or_shakes()
    {
        (int Coins, int Pops, int Sparkles, int Flashes, int Shaking) Seen(bool reduced)
        {
            // A hand takes the first item, left alone; then the player cooks on quickly to the result and watches it.
            var p = Start(HandLevel, reduced);
            var canvas = new ScreenCanvas();
            var seen = (Coins: 0, Pops: 0, Sparkles: 0, Flashes: 0, Shaking: 0);
            // Adds up what is visible frame by frame, so one coin seen for 40 frames counts 40.
            // Only zero or more than zero has a meaning here.
            p.Framed += () =>
            {
                p.Front.Draw(canvas);
                seen.Coins += CoinFaces(canvas).Count;
                seen.Pops += Perfects(canvas).Count;
                seen.Sparkles += Twinkles(canvas).Count;
                seen.Flashes += Flashes(canvas).Count;
                seen.Shaking += p.Front.Juice.Shaking ? 1 : 0;
            };
            LeftToTheHand(p);
            Assert.True(p.PlayToResult().Stars > 0);
            // Gives the result's stars time to light and sparkle, since PlayToResult returns as
            // soon as the result exists.
            p.RunFor(2.5f);
            return seen;
        }

        var moving = Seen(reduced: false);
        // Shows that each counter can catch its effect in this very run; without it, the zeros
        // with reduced motion would prove nothing.
        Assert.True(moving.Coins > 0 && moving.Pops > 0 && moving.Sparkles > 0 && moving.Flashes > 0 && moving.Shaking > 0, $"with motion: {moving}");
        Assert.Equal((0, 0, 0, 0, 0), Seen(reduced: true));
    }

    [Fact]
    public void The_celebrations_change_nothing_in_the_game()
    {
        (ulong Checksum, int Money, int Stars, int Lost) Play(bool reduced)
        {
            // A hand takes the first item, left alone; then the player cooks on quickly.
            var p = Start(HandLevel, reduced);
            LeftToTheHand(p);
            var result = p.PlayToResult();
            p.RunFor(1.5f);
            // Both runs share the seed, and each click is chosen from the state of the game, so
            // any influence of the celebrations on the world would grow into a different checksum,
            // balance or result.
            return (SceneChecksum.Of(p.Front.World), p.Game.MoneyAmount, result.Stars, result.Lost);
        }

        var moving = Play(reduced: false);
        var still = Play(reduced: true);
        Assert.Equal(still, moving);
        // Makes sure the compared runs included a loss, and with it the flash and the shake.
        Assert.True(moving.Lost > 0, "a hand took an item");
    }

    [Fact]
    public void A_frame_full_of_celebrations_draws_without_allocating()
    {
        var p = Start(PancakeLevel);
        var canvas = new ScreenCanvas();
        p.PlayUntil(() =>
        {
            p.Front.Draw(canvas);
            return Perfects(canvas).Count > 0;
        });
        // No frame is stepped between finding the word and measuring, so the same pop is on screen
        // in every measured draw.
        AssertDrawsFree(p, canvas, "a pop");

        p.PlayUntil(() => p.Front.Juice.CoinsFlying > 0);
        AssertDrawsFree(p, canvas, "coins in flight");

        p.PlayToResult();
        p.RunUntil(() => p.Front.Result.StarsShown > 0);
        p.Front.Draw(canvas);
        // Confirms there are sparkles to draw before their cost is measured.
        Assert.NotEmpty(Twinkles(canvas));
        // The celebrations' own drawing, over the result's card.
        AssertDrawsFree(p, canvas, "a result's sparkles", layerAlone: true);
    }

    /// <summary>Nothing is tapped until a hand has taken an item.</summary>
    private static void LeftToTheHand(FrontEndPlayer p)
    {
        bool lost = false;
        // The handler stays subscribed after this returns, but by then it can only set a flag that
        // is already true.
        p.Framed += () => lost |= FirstOf(p.Front.World, CueKind.ItemLost) is not null;
        p.RunUntil(() => lost, limit: 60);
    }

    private static void AssertDrawsFree(FrontEndPlayer p, ScreenCanvas canvas, string what, bool layerAlone = false)
    {
        void Draw()
        {
            if (layerAlone)
            {
                // The layer is drawn without the front end here, so the canvas is emptied first;
                // otherwise items would pile up from draw to draw and its storage might grow,
                // which would count as an allocation.
                canvas.Clear();
                p.Front.Juice.Draw(p.Front, canvas);
            }
            else
            {
                p.Front.Draw(canvas);
            }
        }

        // Unmeasured draws first, so that one-time costs such as growing the canvas's storage are
        // paid before counting starts.
        for (int i = 0; i < 3; i++)
        {
            Draw();
        }

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Draw();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated drawing {what}");
    }
}
