/*
 * Checks how a queue of mouse button changes is dealt out to frames. Changes go in through Add, or
 * through AddPolled for a device that only reports state. Next takes them out, at most one change
 * a frame, so quick clicks stay whole. The Frames helper drains the queue into tuples that the
 * tests compare with a written-out sequence.
 */
using Sizzle.Desktop.Input;

namespace Sizzle.Desktop.Tests;

public sealed class ButtonQueueTests
{
    /// <summary>The frames that follow, as (pressed, down, released) each, until nothing is left to hand over.</summary>
    private static List<(bool Pressed, bool Down, bool Released)> Frames(ButtonQueue queue, int count)
    {
        var frames = new List<(bool, bool, bool)>();
        for (int i = 0; i < count; i++)
        {
            // Next runs before Down is read, so the held state in the tuple is the one after this
            // frame's change.
            var (pressed, released) = queue.Next();
            frames.Add((pressed, queue.Down, released));
        }

        return frames;
    }

    [Fact]
    public void A_click_quicker_than_a_frame_is_a_press_then_a_release_in_the_next_frame()
    {
        var queue = new ButtonQueue();
        queue.Add(true);
        queue.Add(false);
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], Frames(queue, 3));
    }

    [Fact]
    public void A_double_click_between_two_frames_is_two_whole_clicks()
    {
        var queue = new ButtonQueue();
        foreach (bool change in new[] { true, false, true, false })
        {
            queue.Add(change);
        }

        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true)], Frames(queue, 4));
    }

    [Fact]
    public void A_press_outside_the_window_is_dropped_with_its_release_and_a_press_inside_is_released_anywhere()
    {
        var queue = new ButtonQueue();
        queue.Add(true, forUs: false);
        // The release carries no mark of where it happened; it vanishes because its press was
        // dropped.
        queue.Add(false);
        Assert.Equal([(false, false, false)], Frames(queue, 1));

        queue.Add(true);
        queue.Add(false); // let go outside the window: still the end of the game's press
        Assert.Equal([(true, true, false), (false, false, true)], Frames(queue, 2));
    }

    [Fact]
    public void A_flood_of_clicks_is_cut_off_rather_than_played_out_for_seconds()
    {
        var queue = new ButtonQueue();
        for (int i = 0; i < 100; i++)
        {
            queue.Add(true);
            queue.Add(false);
        }

        // Each change takes a frame, so the 40 frames must be enough to empty the full queue, or
        // the counts below would fall short.
        var frames = Frames(queue, 40);
        Assert.Equal(ButtonQueue.MaxPending / 2, frames.Count(f => f.Pressed));
        Assert.Equal(ButtonQueue.MaxPending / 2, frames.Count(f => f.Released));
        Assert.False(queue.Down);
    }

    [Theory]
    [InlineData(false, true, true, "press,release")] // down and up between two polls
    [InlineData(true, true, true, "release,press")] // up and down again: the held button was let go and pressed anew
    [InlineData(true, true, false, "press")]
    [InlineData(true, false, false, "press")] // held without a reported edge: the state is believed
    [InlineData(false, false, false, "")]
    public void Edges_from_a_device_that_only_polls_become_changes_in_their_order(bool down, bool pressed, bool released, string expected)
    {
        var queue = new ButtonQueue();
        // A sequence that opens with a release needs a button already held: this press is taken
        // out by Next, so it does not show up in what is seen.
        if (expected.StartsWith("release", StringComparison.Ordinal))
        {
            queue.Add(true);
            queue.Next();
        }

        queue.AddPolled(down, pressed, released);
        var seen = new List<string>();
        // The first frame without an edge ends the loop, so an empty expectation means that
        // nothing was queued.
        for (var (p, r) = queue.Next(); p || r; (p, r) = queue.Next())
        {
            seen.Add(p ? "press" : "release");
        }

        Assert.Equal(expected, string.Join(',', seen));
    }
}
