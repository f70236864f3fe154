using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Rendering;

/// <summary>The primitive shapes that the desktop knows how to draw.</summary>
public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>A named look: a colour that renderers share until one of them changes its own.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    public Material Copy() => new(Name, Color);

    public override string ToString() => $"{Name} {Color}";
}

/// <summary>
/// Draws a primitive shape of <see cref="Size"/> (before the object's scale) at the object, in the colour of
/// its <see cref="Material"/>. Cylinders, capsules and cones stand along the object's up axis; a plane lies flat.
/// </summary>
public sealed class Renderer : Component
{
    // Made on first need: most renderers are given their template's material at once, and a default made
    // for each of them would be thrown away.
    private Material? material;
    private bool ownsMaterial;

    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>Extent along x, y and z in the object's local units (a sphere's diameter is <c>Size.X</c>).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre from the object, in local units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>A hidden renderer draws nothing; its object and components still run.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The shared look; assigning one swaps the look (as a grade change does).</summary>
    public Material Material
    {
        get => material ??= DefaultMaterial();
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's colour; setting it gives the renderer its own copy of the material first.</summary>
    public Color Color
    {
        get => Material.Color;
        set
        {
            var own = ownsMaterial && material is not null ? material : material?.Copy() ?? DefaultMaterial();
            own.Color = value;
            material = own;
            ownsMaterial = true;
        }
    }

    /// <summary>
    /// Gives this renderer its own copy of its material now, as <see cref="Color"/> would the first time it is set:
    /// a part whose colour changes in play (a customer's skin) makes the copy when it is made, not mid-play.
    /// </summary>
    public void OwnMaterial()
    {
        if (!ownsMaterial)
        {
            material = material?.Copy() ?? DefaultMaterial();
            ownsMaterial = true;
        }
    }

    private static Material DefaultMaterial() => new("default", Color.White);
}

/// <summary>An outline drawn around the object's renderers, on or off, in a colour.</summary>
public sealed class Outline : Component
{
    public bool Visible { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public float Width { get; set; } = 0.06f;
}
