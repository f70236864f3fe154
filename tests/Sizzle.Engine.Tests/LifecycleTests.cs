/*
 * Checks when components wake, start, update and go, and how routines wait, by stepping a world
 * 1/60 s at a time and comparing what was written down. Probe notes each call with its tag and
 * frame number, and several probes can share one list, so a single assertion covers both order and
 * timing. ProbeTemplate builds such probes as copies, while the smaller components only count
 * calls. The clock reads 0 until the first Step and 1 during it, which is how the numbers after
 * the @ are to be read. RoutineTests applies the same method to a routine that writes its own
 * journal.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;

namespace Sizzle.Engine.Tests;

/// <summary>A component that writes every lifecycle step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe begins with a list of its own. A test that compares the order between probes must
    /// replace it with a shared one before the calls it wants to see.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "probe";

    /// <summary>
    /// Called after the update line is written, so whatever the callback sets off appears later in
    /// the journal than the update that caused it.
    /// </summary>
    public Action<Probe>? OnUpdate { get; set; }

    protected internal override void Awake() => Journal.Add($"{Tag}.Awake@{World.Clock.FrameCount}");

    protected internal override void Start() => Journal.Add($"{Tag}.Start@{World.Clock.FrameCount}");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update@{World.Clock.FrameCount}");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy@{World.Clock.FrameCount}");
}

public class LifecycleTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Makes a template whose build function runs anew for each copy. The journal is assigned only
    /// after AddComponent, so the shared list sees Awake only if waking waits until the build
    /// function has returned.
    /// </summary>
    private static Template ProbeTemplate(List<string> journal, string tag, Action<Probe>? configure = null) =>
        new(tag, w =>
        {
            var obj = w.CreateObject(tag);
            var probe = obj.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Tag = tag;
            // Runs before the built line is written, while the copy has not yet woken.
            configure?.Invoke(probe);
            journal.Add($"{tag}.built");
            return obj;
        });

    [Fact]
    public void A_copy_wakes_once_built_starts_next_frame_before_its_first_update_and_goes_at_the_end_of_the_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var copy = world.Instantiate(ProbeTemplate(journal, "a"));
        // Awake comes within Instantiate itself, after the build, and no step has run yet, hence
        // frame 0.
        Assert.Equal(["a.built", "a.Awake@0"], journal);

        // The caller can still configure the copy in this frame: nothing has started.
        world.Step(Frame);
        world.Step(Frame);
        // Start and the first Update share frame 1, in that order; frame 2 has an Update alone.
        Assert.Equal(["a.built", "a.Awake@0", "a.Start@1", "a.Update@1", "a.Update@2"], journal);

        journal.Clear();
        // The probe destroys its own object in the middle of its update, which shows that the
        // update finishes and OnDestroy still follows in the same frame.
        copy.GetComponent<Probe>()!.OnUpdate = p => p.World.Destroy(p.SceneObject);
        world.Step(Frame);
        Assert.Equal(["a.Update@3", "a.OnDestroy@3"], journal);
        Assert.True(copy.IsDestroyed);
        // One more step shows that the destroyed copy is neither updated nor told of its end
        // again.
        world.Step(Frame);
        Assert.Equal(["a.Update@3", "a.OnDestroy@3"], journal);
        Assert.DoesNotContain(copy, world.Objects);
    }

    [Fact]
    public void Components_update_in_creation_order_and_a_late_one_waits_for_the_next_frame()
    {
        var world = new World();
        var journal = new List<string>();
        // The copy is made from inside the first probe's update, while the world is walking its
        // components. That is the moment at which a newcomer could wrongly be updated in the same
        // pass.
        world.Instantiate(ProbeTemplate(journal, "first", p => p.OnUpdate = self =>
        {
            // Limited to one frame, so that only a single late copy appears.
            if (self.World.Clock.FrameCount == 2)
            {
                self.World.Instantiate(ProbeTemplate(journal, "late"));
            }
        }));
        world.Instantiate(ProbeTemplate(journal, "second"));
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);

        // The late copy wakes between the two updates of frame 2 but gets no update there. In
        // frame 3 its Start precedes all the updates, and its own update comes last because it was
        // created last. The filter drops the set-up lines of the first two probes, which say
        // nothing about order here.
        Assert.Equal(
            ["first.Start@1", "second.Start@1", "first.Update@1", "second.Update@1",
             "first.Update@2", "late.built", "late.Awake@2", "second.Update@2",
             "late.Start@3", "first.Update@3", "second.Update@3", "late.Update@3"],
            journal.Where(j => !j.EndsWith("@0") && j != "first.built" && j != "second.built"));
    }

    /// <summary>
    /// Overrides Start but not Update, so it stands for the kinds the world need not visit each
    /// frame.
    /// </summary>
    private sealed class Quiet : Component
    {
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// The counterpart: it overrides Update but not Start, and must still be marked as started.
    /// </summary>
    private sealed class Loud : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_kind_without_a_per_frame_step_still_starts_once_and_one_with_it_runs_every_frame()
    {
        // The world walks only the kinds that have a per-frame step; the others still start, once.
        var world = new World();
        var obj = world.CreateObject("thing");
        var quiet = obj.AddComponent<Quiet>();
        var loud = obj.AddComponent<Loud>();
        var collider = obj.AddComponent<BoxCollider>();
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(1, quiet.Starts);
        // The flag must be set on components that override no Start, such as Loud, and not only
        // where a call can be counted.
        Assert.True(quiet.HasStarted && collider.HasStarted && loud.HasStarted);
        Assert.Equal(3, loud.Updates);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_shown_and_its_children_follow_it()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        // Hidden before the child exists, so the child is never active while its component is
        // being added.
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>().Journal = journal;
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(journal);

        world.Step(Frame);
        Assert.Empty(journal);

        // Waking happens inside SetActive, not in the next step: the journal shows frame 1, the
        // last one run. Start has to wait for the step of frame 2.
        parent.SetActive(true);
        Assert.Equal(["probe.Awake@1"], journal);
        world.Step(Frame);
        Assert.Equal(["probe.Awake@1", "probe.Start@2", "probe.Update@2"], journal);

        parent.SetActive(false);
        world.Step(Frame);
        // The three lines from before are all there is; a hidden parent stops its child's updates.
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_delayed_destruction_counts_game_time()
    {
        var world = new World();
        var obj = world.CreateObject("marker");
        world.Destroy(obj, 0.5f);

        // 0.5 s at 60 frames a second is 30 frames.
        for (int i = 0; i < 29; i++)
        {
            world.Step(Frame);
        }

        // After 29 steps 29/60 = 0.483 s have passed, just short of the delay; the thirtieth step
        // reaches it.
        Assert.False(obj.IsDestroyed);
        world.Step(Frame);
        Assert.True(obj.IsDestroyed);

        var slow = world.CreateObject("slow");
        // At half speed a step counts for 1/120 s of game time, so 0.5 s takes 60 steps. After 59
        // it is 0.492 s and the object must still be there.
        world.Clock.TimeScale = 0.5f;
        world.Destroy(slow, 0.5f);
        for (int i = 0; i < 59; i++)
        {
            world.Step(Frame);
        }

        Assert.False(slow.IsDestroyed);
        world.Step(Frame);
        Assert.True(slow.IsDestroyed);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_detaches_it()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>().Journal = journal;
        var holder = world.CreateObject("holder");
        // The parent gets a parent of its own, so that its removal from the holder's children can
        // be checked after the destruction.
        parent.Transform.SetParent(holder.Transform);

        world.Destroy(parent);
        Assert.False(child.IsDestroyed); // not before the end of the frame
        world.Step(Frame);

        Assert.True(child.IsDestroyed);
        // A destroyed object no longer gives out its components.
        Assert.True(child.GetComponent<Probe>() is null);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Contains("probe.OnDestroy@1", journal);
    }

    [Fact]
    public void Removing_one_component_keeps_the_object()
    {
        var world = new World();
        var obj = world.CreateObject("item");
        var probe = obj.AddComponent<Probe>();
        var renderer = obj.AddComponent<Renderer>();
        world.Destroy(probe);
        world.Step(Frame);
        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(renderer, obj.GetComponent<Renderer>());
    }

    [Fact]
    public void Look_ups_find_the_first_active_component_and_objects_by_name()
    {
        var world = new World();
        // The hidden camera is made first, so a look-up that ignored visibility would return it
        // and fail the test.
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var shown = world.CreateObject("shown");
        var cam = shown.AddComponent<Camera>();
        var child = world.CreateObject("lamp", shown.Transform);
        var bulb = child.AddComponent<Renderer>();

        Assert.Same(cam, world.FindFirst<Camera>());
        Assert.Same(cam, world.MainCamera);
        Assert.Same(bulb, shown.GetComponentInChildren<Renderer>());
        Assert.Same(child, shown.FindChild("lamp"));
        // Finding by name differs from finding by component: it returns hidden objects too.
        Assert.Same(hidden, world.FindObject("hidden"));
    }

    [Fact]
    public void Quitting_tells_every_component_once()
    {
        var world = new World();
        var quitter = world.CreateObject("q").AddComponent<QuitCounter>();
        world.Quit();
        world.Quit();
        Assert.Equal(1, quitter.Calls);
        Assert.True(world.IsQuitting);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_and_keep_to_their_ranges()
    {
        // Two generators with one seed must be drawn from in the same order. Each turn takes one
        // whole number and one fraction from both, so a draw that used up a different amount of
        // the sequence would show in the next turn.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The upper bound of a whole-number range is left out: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            float f = a.Range(0.5f, 0.75f);
            Assert.Equal(f, b.Range(0.5f, 0.75f));
            Assert.InRange(f, 0.5f, 0.75f);
        }

        // An empty range gives its lower bound back instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    private sealed class QuitCounter : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnApplicationQuit() => Calls++;
    }
}

public class RoutineTests
{
    private const float Frame = 1f / 60f;

    private sealed class Plate : Component
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// The caller gets an iterator; StartRoutine runs it up to the first yield, which is why
        /// the served line carries the frame of the start.
        /// </summary>
        public IEnumerator<Wait> TakePlate()
        {
            Journal.Add($"served@{World.Clock.FrameCount}");
            yield return Wait.ForSeconds(0.8f);
            Journal.Add($"slides@{World.Clock.FrameCount}");
            yield return Wait.NextFrame;
            Journal.Add($"gone@{World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_waits_game_time()
    {
        var world = new World();
        var plate = world.CreateObject("plate").AddComponent<Plate>();
        // One step first, so that the routine starts in frame 1 and its wait is measured from a
        // clock that is not at zero.
        world.Step(Frame);
        plate.StartRoutine(plate.TakePlate());
        Assert.Equal(["served@1"], plate.Journal);

        // Timeline: started in frame 1 (t = 1/60); 0.8 s later is frame 49 (t = 49/60 ≥ 1/60 + 0.8).
        for (int i = 0; i < 47; i++)
        {
            world.Step(Frame);
        }

        // Now in frame 48, at 48/60 = 0.8 s. The wait ends at 1/60 + 0.8 = 0.817 s, so one more
        // step is needed.
        Assert.Single(plate.Journal);
        world.Step(Frame);
        Assert.Equal(["served@1", "slides@49"], plate.Journal);
        world.Step(Frame);
        Assert.Equal(["served@1", "slides@49", "gone@50"], plate.Journal);
        // A routine that has run out is dropped from the world's list, not kept as finished.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_ends_with_its_component()
    {
        var world = new World();
        var plate = world.CreateObject("plate").AddComponent<Plate>();
        var routine = plate.StartRoutine(plate.TakePlate());
        world.Destroy(plate.SceneObject);
        world.Step(Frame);
        // With the step before it this makes 61 steps, well past the 48 the wait would need, so a
        // routine still alive would have written its next line.
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(["served@0"], plate.Journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_local_placement()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new Template("dot", w =>
        {
            var o = w.CreateObject("dot");
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            return o;
        });
        var copy = world.Instantiate(template, parent.Transform);
        // The template's x of 1 counts from the parent at 10, which gives 11; y and z pass through
        // unchanged.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        var placed = world.Instantiate(template, new Vector3(-1, 0, 0));
        // A position given to Instantiate replaces the template's own placement. If they were
        // added, the copy would be at (0, 2, 3).
        Assert.Equal(new Vector3(-1, 0, 0), placed.Transform.Position);
    }
}
