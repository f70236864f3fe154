/*
 * Plays one level without a window, leaves the first customer untouched, and compares the colour
 * drawn for its skin with the tan held by its first side. Each pass steps the world, reads it into
 * the same DrawFrame, then finds the skin's shape by its place, so the read has to follow the step
 * for the positions to agree. While the grade is good the colours must be equal; later grades must
 * be redder and never fade, and the end must be the final red.
 */
using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>A customer left in the sun: drawn in the rules' tan while it is good, reddening once overcooked, red when it storms off.</summary>
public sealed class CustomerSunburnTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Takes half the size per byte and ignores spacing, so 4 bytes at size 10 measure 20; no font
    /// is needed.
    /// </summary>
    private sealed class NoMeasurer : ITextMeasurer
    {
        public float Width(byte[] text, float size, float spacing) => text.Length * size * 0.5f;
    }

    [Fact]
    public void A_customer_left_in_the_sun_is_drawn_tan_while_good_then_redder_until_it_storms_off_red()
    {
        // Morning Tan, nobody taps: the first customer lies down, tans, overcooks and gets up burnt.
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, 0);
        var world = new World(1, new MemoryLog(), preferences) { Screen = { Width = 1280, Height = 720 } };
        GameBootstrap.Build(world, GameContent.LoadEmbedded());
        world.Step(Frame);
        world.FindFirst<GameController>()!.StartLevel();
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new NoMeasurer()));
        var frame = new DrawFrame();

        Human? customer = null;
        float lastRed = -1;
        bool sawGood = false, sawOvercooked = false;
        // Runs at most 3600 steps, 60 seconds of game time, and ends sooner once the customer has
        // its angry bubble.
        for (int i = 0; i < 60 * 60 && customer?.AngryBubble is null; i++)
        {
            world.Step(Frame);
            // Once found, the customer is kept, so lastRed follows one person even if others lie
            // down.
            customer ??= FirstLaidDown(world);
            if (customer is null || !customer.ReadyToCook || !customer.Cooking)
            {
                continue;
            }

            reader.Read(world, 720, frame);
            var head = Drawn(frame, customer.GetComponent<SkinMatch>()!.Skin[0]);
            var tan = customer.Side1!.Color;
            var grade = Cookable.Grade(customer.cookRatio, customer.MinCookTime, customer.MaxCookTime);
            if (grade == CookAmount.Good)
            {
                sawGood = true;
                Assert.Equal(tan, head);
            }
            else if (grade is CookAmount.Overcooked or CookAmount.Burnt)
            {
                sawOvercooked = true;
                // Red minus green must beat the tan's by 0.1: a tan of 0.8 and 0.6 has 0.2, so the
                // skin needs over 0.3.
                Assert.True(head.R - head.G > tan.R - tan.G + 0.1f, $"at {customer.cookRatio:0.00} the skin {head} is no redder than the tan {tan}");
                Assert.True(head.R >= lastRed - 1e-5f, $"at {customer.cookRatio:0.00} the skin turned less red ({head.R} after {lastRed})");
                lastRed = head.R;
            }
        }

        Assert.True(sawGood && sawOvercooked, "the customer was seen good and then overcooked");
        Assert.NotNull(customer!.AngryBubble);
        world.Step(Frame);
        reader.Read(world, 720, frame);
        Assert.Equal(CustomerSunburn.Red, Drawn(frame, customer.GetComponent<SkinMatch>()!.Skin[0]));
    }

    private static Human? FirstLaidDown(World world)
    {
        foreach (var item in StationView.Of(world).ItemsCooking)
        {
            if (item is Human { ReadyToCook: true } human)
            {
                return human;
            }
        }

        return null;
    }

    /// <summary>The colour the frame draws a renderer in: its own shape, found at its place.</summary>
    private static Sizzle.Engine.Rendering.Color Drawn(DrawFrame frame, Renderer renderer)
    {
        var at = renderer.Transform.Position;
        // Position alone could match several shapes, so the shape must match too and shells are
        // left out; exactly one may remain.
        var found = frame.Opaque.Where(m => !m.Shell && m.Shape == renderer.Shape && Vector3.Distance(m.Center, at) < 1e-4f).ToList();
        Assert.Single(found);
        return found[0].Color;
    }
}
