using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Tests;

/// <summary>A request bubble shows the asked condiment as it stands on the station, in small, rimmed in its colour.</summary>
public sealed class RequestBubbleTests
{
    public static TheoryData<AdditionalType> Condiments() => new(SharedTemplates.BubbleOrder.Select(b => b.Type));

    [Theory]
    [MemberData(nameof(Condiments))]
    public void The_bubble_pictures_the_condiment_with_the_condiments_own_shapes_and_colours(AdditionalType type)
    {
        var world = new World(seed: 1);
        var bubble = world.Instantiate(new SharedTemplates().Bubbles[Array.FindIndex(SharedTemplates.BubbleOrder, b => b.Type == type)]);
        var condiment = world.Instantiate(CondimentTemplates.All()[type]);

        var picture = bubble.FindChild("Picture");
        Assert.NotNull(picture);
        Assert.Equal(Looks(condiment), Looks(picture!));
        Assert.Equal(SharedTemplates.RequestPictureScale, picture!.Transform.LocalScale.X);

        // No word to read: the picture says it.
        var texts = new List<WorldText>();
        bubble.GetComponentsInChildren(texts);
        Assert.Empty(texts);
    }

    [Fact]
    public void No_two_bubbles_look_alike()
    {
        var world = new World(seed: 1);
        var shared = new SharedTemplates();
        var seen = new HashSet<string>();
        foreach (var template in shared.Bubbles)
        {
            var picture = world.Instantiate(template).FindChild("Picture")!;
            Assert.True(seen.Add(string.Join(";", Looks(picture))), $"{template.Name} looks like another bubble");
        }
    }

    /// <summary>Each shape of an object's look as shape, size and colour, in order.</summary>
    private static List<string> Looks(SceneObject obj)
    {
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers);
        return renderers.Select(r => $"{r.Shape} {r.Size} {r.Color}").ToList();
    }
}
