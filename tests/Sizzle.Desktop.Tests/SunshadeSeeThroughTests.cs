using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>A beach of two rows: a front sunshade is drawn see-through while a customer lies on the towel behind it, and solid otherwise.</summary>
public sealed class SunshadeSeeThroughTests
{
    private const float Frame = 1f / 60;

    /// <summary>"High Tide": three sunbeds in front (z -0.5), two behind them (z 2.5), the back ones between the front ones.</summary>
    private const int TwoRowBeach = 54;

    private const float BackRowZ = 2.5f;

    private sealed class NoMeasurer : ITextMeasurer
    {
        public float Width(byte[] text, float size, float spacing) => text.Length * size * 0.5f;
    }

    [Fact]
    public void A_front_sunshade_lets_a_customer_lying_behind_it_be_seen_and_is_solid_with_nobody_there()
    {
        var world = Level(TwoRowBeach);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new NoMeasurer()));
        var frame = new DrawFrame();

        // Before anyone lies down, every sunshade is solid.
        reader.Read(world, 720, frame);
        Assert.All(Canopies(world), canopy => Assert.True(Opacity(frame, canopy) >= 1f, $"the sunshade at {canopy.Transform.Position} is see-through over nobody"));

        // Customers arrive on their own; wait for one to lie down in the back row.
        Human? behind = null;
        for (int i = 0; i < 60 * 60 && behind is null; i++)
        {
            world.Step(Frame);
            behind = Lying(world).FirstOrDefault(h => h.Transform.Position.Z > BackRowZ - 1f);
        }

        Assert.NotNull(behind);
        reader.Read(world, 720, frame);
        var lyingBehind = Lying(world).Where(h => h.Transform.Position.Z > BackRowZ - 1f).Select(h => h.Transform.Position).ToList();
        int seeThrough = 0;
        foreach (var canopy in Canopies(world))
        {
            var at = canopy.Transform.Position;
            // A front sunshade covers the towels just behind it on either side of its pole.
            bool over = at.Z < BackRowZ - 1f && lyingBehind.Any(p => MathF.Abs(p.X - at.X) < 2f);
            float opacity = Opacity(frame, canopy);
            if (over)
            {
                seeThrough++;
                Assert.Equal(SunshadeSeeThrough.Opacity, opacity, 3);
            }
            else
            {
                Assert.True(opacity >= 1f, $"the sunshade at {at} is see-through with nobody lying behind it");
            }
        }

        Assert.True(seeThrough > 0, "no front sunshade stood over the customer lying behind");
    }

    [Fact]
    public void On_a_beach_of_one_row_every_sunshade_stays_solid()
    {
        var world = Level(0);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new NoMeasurer()));
        var frame = new DrawFrame();
        for (int i = 0; i < 30 * 60 && !Lying(world).Any(); i++)
        {
            world.Step(Frame);
        }

        Assert.NotEmpty(Lying(world));
        reader.Read(world, 720, frame);
        Assert.All(Canopies(world), canopy => Assert.True(Opacity(frame, canopy) >= 1f));
    }

    private static World Level(int index)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, index);
        var world = new World(1, new MemoryLog(), preferences) { Screen = { Width = 1280, Height = 720 } };
        GameBootstrap.Build(world, GameContent.LoadEmbedded());
        world.Step(Frame);
        world.FindFirst<GameController>()!.StartLevel();
        world.Step(Frame);
        return world;
    }

    private static List<Human> Lying(World world) =>
        [.. world.Components.OfType<Human>().Where(h => !h.IsDestroyed && h.ReadyToCook && h.Cooking)];

    private static List<Renderer> Canopies(World world) =>
        [.. world.Components.OfType<Renderer>().Where(r => !r.IsDestroyed && r.Visible && r.SceneObject.Name == SunshadeSeeThrough.CanopyName)];

    /// <summary>How opaque the frame draws a renderer: found by its shape at its place, among the solid and the see-through.</summary>
    private static float Opacity(DrawFrame frame, Renderer renderer)
    {
        var at = renderer.Transform.Position + renderer.Offset;
        var found = frame.Opaque.Concat(frame.Translucent).Where(m => !m.Shell && m.Shape == renderer.Shape && Vector3.Distance(m.Center, at) < 1e-3f).ToList();
        Assert.Single(found);
        return found[0].Color.A;
    }
}
