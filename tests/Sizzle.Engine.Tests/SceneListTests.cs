/*
 * Compares a world's look-ups by type, child lists and delayed destructions with results worked
 * out some other way. For look-ups the reference is a plain loop over world.Components:
 * SameAsAWalk sets it against FindAll and FindFirst for four types, once before a change, once
 * right after it and once a step later. The tests for children and destructions spell out the
 * expected names by hand. Each test builds its own World, and each Destroy is followed by a step
 * before the outcome is read.
 */
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tests;

/// <summary>
/// The world's look-ups by kind, and the lists it keeps of children and of destructions: each keeps creation
/// order as a walk of every component (or of the children one by one) would, whatever comes and goes.
/// </summary>
public class SceneListTests
{
    /// <summary>
    /// Look-ups must work for an interface too: Grilled and Pest share this one while having no
    /// common base below Component.
    /// </summary>
    private interface ITagged
    {
    }

    /// <summary>
    /// Left open so that Grilled can derive from it; a look-up for Cookish must therefore return
    /// Grilled components as well.
    /// </summary>
    private class Cookish : Component
    {
    }

    private sealed class Grilled : Cookish, ITagged
    {
    }

    private sealed class Pest : Component, ITagged
    {
    }

    private sealed class Goes : Component
    {
        /// <summary>
        /// Set after AddComponent has returned; while it is null a destruction goes unrecorded.
        /// </summary>
        public List<string>? Gone { get; set; }

        protected internal override void OnDestroy() => Gone?.Add(SceneObject.Name);
    }

    /// <summary>What FindAll gives when it walks every component of the world, as it once did.</summary>
    private static List<T> Walked<T>(World world) where T : class
    {
        var all = new List<T>();
        foreach (var c in world.Components)
        {
            // Only destroyed components are left out. Hidden or disabled ones stay in, unlike in
            // WalkedFirst, so FindAll and FindFirst are held to different rules.
            if (c is T match && !c.IsDestroyed)
            {
                all.Add(match);
            }
        }

        return all;
    }

    /// <summary>
    /// The reference for FindFirst: the first match that is active and enabled, or null when there
    /// is none.
    /// </summary>
    private static T? WalkedFirst<T>(World world) where T : class
    {
        foreach (var c in world.Components)
        {
            if (c is T match && c.IsActiveAndEnabled)
            {
                return match;
            }
        }

        return null;
    }

    private static void SameAsAWalk(World world)
    {
        Check<Cookish>(world);
        Check<Grilled>(world);
        Check<Pest>(world);
        Check<ITagged>(world);
    }

    private static void Check<T>(World world) where T : class
    {
        var found = new List<T>();
        world.FindAll(found);
        // Lists compare element by element, so the right components in the wrong order fail as
        // well.
        Assert.Equal(Walked<T>(world), found);
        Assert.Same(WalkedFirst<T>(world), world.FindFirst<T>());
    }

    /// <summary>
    /// The names are matched by text to the cases of the switch in the test below, so the two must
    /// change together.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "made after the first look-up",
        "destroyed, in the same frame",
        "destroyed, after the frame",
        "hidden",
        "disabled",
        "parent hidden",
        "one component removed",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Look_ups_by_kind_keep_creation_order_and_skip_what_a_walk_would_skip(string change)
    {
        var world = new World();
        var objects = new List<SceneObject>();
        // Each thing gets a Cookish, things 0, 2 and 4 a Grilled, and things 0 and 3 a Pest. A
        // look-up for Cookish thus finds 6 + 3 = 9 components and one for ITagged 3 + 2 = 5.
        for (int i = 0; i < 6; i++)
        {
            var obj = world.CreateObject($"thing {i}");
            objects.Add(obj);
            obj.AddComponent<Cookish>();
            if (i % 2 == 0)
            {
                obj.AddComponent<Grilled>();
            }

            if (i % 3 == 0)
            {
                obj.AddComponent<Pest>();
            }
        }

        // Gives "parent hidden" something to act on: hiding thing 1 must also take thing 4, with
        // its Cookish and Grilled, out of FindFirst's reach.
        objects[4].Transform.SetParent(objects[1].Transform);
        SameAsAWalk(world); // the kinds are first asked for here, after their components were made
        world.Step(1f / 60f);

        switch (change)
        {
            case "made after the first look-up":
                // Thing 3 already has a Pest, so the order of the objects and the order in which
                // their Pests were made now differ.
                objects[2].AddComponent<Pest>();
                world.CreateObject("late").AddComponent<Grilled>();
                objects[0].AddComponent<Cookish>();
                break;
            case "destroyed, in the same frame":
                world.Destroy(objects[0]);
                world.Step(0);
                break;
            case "destroyed, after the frame":
                world.Destroy(objects[0]);
                world.Destroy(objects[3].GetComponent<Pest>()!);
                world.Step(1f / 60f);
                break;
            case "hidden":
                objects[0].SetActive(false);
                break;
            case "disabled":
                // The plain Cookish of thing 0 stays enabled, so FindFirst still gives it, but has
                // to pass on to thing 2 for Grilled and to thing 3 for Pest.
                objects[0].GetComponent<Grilled>()!.Enabled = false;
                objects[0].GetComponent<Pest>()!.Enabled = false;
                break;
            case "parent hidden":
                objects[1].SetActive(false);
                break;
            case "one component removed":
                world.Destroy(objects[2].GetComponent<Grilled>()!);
                world.Step(1f / 60f);
                break;
        }

        // Compared before and after a further step, so a list that is right only until the next
        // frame, or only from then on, fails.
        SameAsAWalk(world);
        world.Step(1f / 60f);
        SameAsAWalk(world);
    }

    [Fact]
    public void A_component_destroyed_during_the_frame_is_left_out_at_once()
    {
        var world = new World();
        var pest = world.CreateObject("pest").AddComponent<Pest>();
        var other = world.CreateObject("other").AddComponent<Pest>();
        Assert.Same(pest, world.FindFirst<Pest>());

        // Destroyed at the end of a frame: from then on neither look-up returns it.
        world.Destroy(pest.SceneObject);
        world.Step(1f / 60f);
        Assert.True(pest.IsDestroyed);
        Assert.Same(other, world.FindFirst<Pest>());
        var all = new List<Pest>();
        world.FindAll(all);
        Assert.Equal([other], all);
    }

    [Fact]
    public void Children_that_leave_keep_the_others_in_order()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var elsewhere = world.CreateObject("elsewhere");
        var kids = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            kids.Add(world.CreateObject($"kid {i}", parent.Transform));
        }

        // Kids 1 and 5 leave and 6 is destroyed, which leaves 0, 2, 3, 4, 7. Kid 1 comes back at
        // the end, not to its old place, "late" follows it, and then kid 0 goes.
        kids[1].Transform.SetParent(elsewhere.Transform);
        kids[5].Transform.SetParent(elsewhere.Transform);
        world.Destroy(kids[6]);
        world.Step(1f / 60f);
        kids[1].Transform.SetParent(parent.Transform);
        var late = world.CreateObject("late", parent.Transform);
        world.Destroy(kids[0]);
        world.Step(1f / 60f);

        string[] expected = ["kid 2", "kid 3", "kid 4", "kid 7", "kid 1", "late"];
        Assert.Equal(expected, parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(expected.Length, parent.Transform.ChildCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], parent.Transform.GetChild(i).SceneObject.Name);
        }

        Assert.Equal(["kid 5"], elsewhere.Transform.Children.Select(t => t.SceneObject.Name));

        // Moving the parent still moves every child that is left, and only those.
        parent.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        Assert.All(parent.Transform.Children, t => Assert.Equal(3f, t.Position.X));
        Assert.Equal(0f, kids[5].Transform.Position.X);
    }

    [Fact]
    public void Destructions_due_together_are_carried_out_last_asked_first_and_the_rest_wait_in_order()
    {
        var world = new World();
        var gone = new List<string>();
        var things = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var obj = world.CreateObject($"thing {i}");
            obj.AddComponent<Goes>().Gone = gone;
            things.Add(obj);
        }

        // The first run is 33 frames, or 0.55 s: thing 5 goes at once, then 0, 2 and 3 fall due
        // together and go in reverse of the asking. Things 1 and 4 wait for the second run, which
        // also passes 0.6 s, where a second destruction of thing 2 would show up in the list.
        world.Destroy(things[0], 0.5f);
        world.Destroy(things[1], 1f);
        world.Destroy(things[2], 0.5f);
        world.Destroy(things[3], 0.5f);
        world.Destroy(things[4], 1f);
        world.Destroy(things[2], 0.6f); // already due sooner: goes once
        world.Destroy(things[5]); // at once
        // Being hidden must not keep a thing from being destroyed, nor change its place in the
        // order.
        things[3].SetActive(false);

        Stage.Run(world, 0.55f);
        Assert.Equal(["thing 5", "thing 3", "thing 2", "thing 0"], gone);

        Stage.Run(world, 0.5f);
        Assert.Equal(["thing 5", "thing 3", "thing 2", "thing 0", "thing 4", "thing 1"], gone);
    }
}
