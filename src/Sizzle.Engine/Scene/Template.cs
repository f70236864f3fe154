namespace Sizzle.Engine.Scene;

/// <summary>
/// A named builder of an object tree. Copying a template calls its builder, which makes a fresh tree from
/// authored data; nothing is cloned. The copy's creation steps run once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> build;

    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => build(world);

    public override string ToString() => Name;
}
