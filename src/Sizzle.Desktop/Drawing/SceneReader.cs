using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Reads what the scene shows into a <see cref="DrawFrame"/>: renderers, outline shells, ground shadows,
/// particles, world texts and the screen-space interface. Only active objects and enabled components show. It
/// knows nothing of the game: it draws whatever the scene holds.
/// </summary>
internal sealed class SceneReader
{
    private const float TranslucentBelow = 0.995f;
    private const float ShellLift = 0.004f;

    // Ground shadows: a wide, level box or plane is a surface; smaller shapes above it cast a soft blob onto it.
    private const float SurfaceMinHalfExtent = 1.5f;
    private const float SurfaceLevelCosine = 0.98f;
    private const float ShadowReach = 3f;
    private const float ShadowLift = 0.012f;
    private const float ShadowDarkness = 0.3f;
    private const float ShadowSpread = 1.15f;
    private const float ShadowMergeShare = 0.35f;
    private const int ShadowSides = 16;

    private readonly FlatBuilder flat;
    private readonly List<Outline> outlines = new(32);
    private readonly List<Renderer> outlined = new(32);
    private readonly List<UiElement> interfaceElements = new(128);
    private readonly List<ParticleEffect> effects = new(16);
    private readonly List<WorldText> worldTexts = new(16);
    private readonly List<Surface> surfaces = new(8);
    private readonly List<Caster> casters = new(128);

    private Vector3 cameraPosition;
    private Vector3 cameraForward;
    private Vector3 cameraRight;
    private Vector3 cameraUp;

    public SceneReader(FlatBuilder flat) => this.flat = flat;

    /// <summary>Colours as they are drawn in place of a renderer's own (the looks worn), or none.</summary>
    public IRepaint? Repaint { get; set; }

    /// <summary>
    /// The player's reduced motion: confetti bursts are not drawn, and an interface element popping in is drawn at
    /// its full size from the start rather than growing with an overshoot.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The player's colour-safe cues: green outlines are drawn blue and red ones orange.</summary>
    public bool ColourSafe { get; set; }

    /// <summary>
    /// Objects drawn as a plain ball instead of their own look (the player's plain-shape pests): every shape under
    /// one of them is left out, and a ball of <see cref="PlainColor"/> stands at its place.
    /// </summary>
    public HashSet<SceneObject> PlainObjects { get; } = new(16);

    /// <summary>The skin of customers burning in the sun this frame, with its redness.</summary>
    // Filled anew each frame; sized for a full beach so that a customer lying down grows none of them.
    private readonly Dictionary<Renderer, float> sunburnt = new(64);
    private readonly HashSet<Renderer> seeThrough = new(32);
    private readonly List<Vector3> lying = new(16);

    public const float PlainSize = 0.8f;
    public const int PlainDepth = 8;
    public static readonly EngineColor PlainColor = EngineColor.FromHex("#8E7CC3");

    public static readonly EngineColor SafeGood = EngineColor.FromHex("#2F8CFF");
    public static readonly EngineColor SafeBad = EngineColor.FromHex("#FF9A1F");

    /// <summary>Reads the scene of <paramref name="world"/> into <paramref name="frame"/>, for a window <paramref name="screenHeight"/> pixels high.</summary>
    public void Read(World world, int screenHeight, DrawFrame frame)
    {
        frame.Clear();
        var camera = world.MainCamera;
        ReadCamera(camera, frame);
        CustomerSunburn.Collect(world, sunburnt);
        SunshadeSeeThrough.Collect(world, lying, seeThrough);
        Gather(world, camera, frame);
        AddOutlines(frame);
        AddPlainObjects(frame);
        AddShadows(frame);
        SortFarToNear(frame.Translucent);
        AddParticles(frame);
        CookSmoke.Add(world, cameraRight, cameraUp, frame.Particles, ReducedMotion);
        flat.Begin(frame.Flat);
        AddWorldTexts(camera, screenHeight);
        AddInterface(world.Pointer, screenHeight);
    }

    /// <summary>The sky from the camera's background (a clear blue without a camera), and the camera's lens and placement.</summary>
    private void ReadCamera(Sizzle.Engine.Rendering.Camera? camera, DrawFrame frame)
    {
        var sky = camera?.Background ?? new EngineColor(0.53f, 0.81f, 0.92f);
        frame.SkyTop = RaylibSpace.Color(sky.WithAlpha(1f));
        frame.SkyBottom = RaylibSpace.Color(EngineColor.Lerp(sky, EngineColor.White, 0.35f).WithAlpha(1f));
        if (camera is null)
        {
            return;
        }

        frame.HasCamera = true;
        frame.Camera = RaylibSpace.Camera(camera);
        frame.NearClip = camera.NearClip;
        frame.FarClip = camera.FarClip;
        var t = camera.Transform;
        cameraPosition = t.Position;
        cameraForward = t.Forward;
        cameraRight = t.Right;
        cameraUp = t.Up;
    }

    /// <summary>
    /// One walk of the scene's active, enabled components in creation order: renderers go into the frame at once;
    /// visible outlines, playing effects, world texts and the interface under a canvas are kept for their steps.
    /// </summary>
    private void Gather(World world, Sizzle.Engine.Rendering.Camera? camera, DrawFrame frame)
    {
        outlines.Clear();
        interfaceElements.Clear();
        effects.Clear();
        worldTexts.Clear();
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case Renderer renderer when frame.HasCamera:
                    AddRenderer(renderer, frame);
                    break;
                case Outline { Visible: true } outline when frame.HasCamera:
                    outlines.Add(outline);
                    break;
                case ParticleEffect effect when frame.HasCamera && effect.IsPlaying && !(ReducedMotion && effect.Style == ParticleStyle.Confetti):
                    effects.Add(effect);
                    break;
                case WorldText text when camera is not null:
                    worldTexts.Add(text);
                    break;
                case UiElement element when UnderCanvas(element):
                    interfaceElements.Add(element);
                    break;
            }
        }
    }

    private void AddOutlines(DrawFrame frame)
    {
        for (int i = 0; i < outlines.Count; i++)
        {
            AddOutline(outlines[i], frame);
        }
    }

    /// <summary>A plain ball of <see cref="PlainColor"/> standing at the place of each plain object on show.</summary>
    private void AddPlainObjects(DrawFrame frame)
    {
        if (!frame.HasCamera)
        {
            return;
        }

        foreach (var plain in PlainObjects)
        {
            if (plain.ActiveInHierarchy && !plain.IsDestroyed)
            {
                frame.Opaque.Add(new MeshItem
                {
                    Shape = Shape.Sphere,
                    Center = plain.Transform.Position + new Vector3(0, PlainSize / 2, 0),
                    Rotation = Quaternion.Identity,
                    Scale = Vector3.One,
                    Extent = new Vector3(PlainSize),
                    Color = PlainColor,
                });
            }
        }
    }

    /// <summary>The playing effects' particles, in creation order, until the frame's budget is spent.</summary>
    private void AddParticles(DrawFrame frame)
    {
        int budget = ParticleBuilder.FrameBudget;
        for (int i = 0; i < effects.Count && budget > 0; i++)
        {
            budget -= ParticleBuilder.Add(effects[i], cameraRight, cameraUp, frame.Particles, budget);
        }
    }

    private void AddWorldTexts(Sizzle.Engine.Rendering.Camera? camera, int screenHeight)
    {
        if (camera is null)
        {
            return;
        }

        for (int i = 0; i < worldTexts.Count; i++)
        {
            AddWorldText(worldTexts[i], camera, screenHeight);
        }
    }

    /// <summary>The interface in drawing order; a button shows whether the pointer is over it and holds it down.</summary>
    private void AddInterface(Pointer pointer, int screenHeight)
    {
        SortByOrder(interfaceElements);
        for (int i = 0; i < interfaceElements.Count; i++)
        {
            switch (interfaceElements[i])
            {
                case UiImage image:
                    flat.UiImage(image, screenHeight, Settled(image));
                    break;
                case UiText text:
                    flat.UiText(text, screenHeight, Settled(text));
                    break;
                case UiButton button:
                    bool over = button.Interactable && button.Contains(pointer.Position);
                    flat.UiButton(button, screenHeight, over && pointer.Held, over, Settled(button));
                    break;
            }
        }
    }

    private void AddRenderer(Renderer renderer, DrawFrame frame)
    {
        if (!renderer.Visible || UnderPlain(renderer.Transform))
        {
            return;
        }

        var colour = Repaint is { } repaint ? repaint.Colour(renderer, renderer.Color) : renderer.Color;
        if (sunburnt.Count > 0 && sunburnt.TryGetValue(renderer, out float redness))
        {
            colour = CustomerSunburn.Burn(colour, redness);
        }

        if (seeThrough.Count > 0 && seeThrough.Contains(renderer))
        {
            colour = colour.WithAlpha(MathF.Min(colour.A, SunshadeSeeThrough.Opacity));
        }

        var item = MakeItem(renderer, colour);
        if (item.Color.A <= 0.004f)
        {
            return;
        }

        if (item.Color.A < TranslucentBelow)
        {
            item.Depth = Vector3.Dot(item.Center - cameraPosition, cameraForward);
            frame.Translucent.Add(item);
        }
        else
        {
            frame.Opaque.Add(item);
        }
    }

    private static MeshItem MakeItem(Renderer renderer, EngineColor color)
    {
        var t = renderer.Transform;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var size = renderer.Size;
        var shape = renderer.Shape;
        return new MeshItem
        {
            Shape = shape,
            Center = t.Position + Vector3.Transform(scale * renderer.Offset, rotation),
            Rotation = rotation,
            Scale = scale,
            Extent = shape switch
            {
                Shape.Sphere => new Vector3(size.X),
                Shape.Capsule => new Vector3(size.X, size.X, size.Z),
                Shape.Plane => new Vector3(size.X, 1f, size.Z),
                _ => size,
            },
            CapsuleHalf = shape == Shape.Capsule ? MathF.Max(0f, (size.Y - size.X) * 0.5f) : 0f,
            Color = color,
        };
    }

    /// <summary>An outline is a shell around each of the object's renderers (its own and its children's), the outline's width larger all round.</summary>
    private void AddOutline(Outline outline, DrawFrame frame)
    {
        if (outline.OutlineColor.A <= 0.004f)
        {
            return;
        }

        outlined.Clear();
        outline.SceneObject.GetComponentsInChildren(outlined);
        float width = MathF.Max(0f, outline.Width);
        for (int i = 0; i < outlined.Count; i++)
        {
            var renderer = outlined[i];
            if (!renderer.IsActiveAndEnabled || !renderer.Visible || UnderPlain(renderer.Transform))
            {
                continue;
            }

            var item = MakeItem(renderer, SafeColour(outline.OutlineColor).WithAlpha(1f));
            item.ShellFloor = item.Center.Y - HalfExtents(in item).Y + ShellLift;
            var s = item.Scale;
            item.Extent += new Vector3(Grow(width, s.X), Grow(width, s.Y), Grow(width, s.Z));
            if (item.Shape == Shape.Plane)
            {
                item.Extent.Y = 1f;
            }

            item.Shell = true;
            frame.Opaque.Add(item);
        }
    }

    /// <summary>With colour-safe cues, a green cue turns blue and a red one orange; other colours stay.</summary>
    private EngineColor SafeColour(EngineColor c)
    {
        if (!ColourSafe)
        {
            return c;
        }

        if (c.G > c.R * 1.4f && c.G > c.B * 1.4f)
        {
            return SafeGood.WithAlpha(c.A);
        }

        return c.R > c.G * 2f && c.R > c.B * 2f ? SafeBad.WithAlpha(c.A) : c;
    }

    private bool UnderPlain(Transform transform)
    {
        if (PlainObjects.Count == 0)
        {
            return false;
        }

        var t = transform;
        for (int depth = 0; t is not null && depth < PlainDepth; depth++, t = t.Parent)
        {
            if (PlainObjects.Contains(t.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private static float Grow(float width, float scale) => MathF.Abs(scale) < 1e-6f ? 0f : 2f * width / MathF.Abs(scale);

    private void AddShadows(DrawFrame frame)
    {
        surfaces.Clear();
        casters.Clear();
        var items = frame.Opaque;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Shell)
            {
                continue;
            }

            var half = HalfExtents(in item);
            bool wide = half.X >= SurfaceMinHalfExtent && half.Z >= SurfaceMinHalfExtent;
            if (wide && item.Shape is Shape.Box or Shape.Plane &&
                MathF.Abs(Vector3.Transform(Vector3.UnitY, item.Rotation).Y) >= SurfaceLevelCosine)
            {
                surfaces.Add(new Surface(item.Center.X - half.X, item.Center.X + half.X, item.Center.Z - half.Z, item.Center.Z + half.Z,
                    item.Shape == Shape.Plane ? item.Center.Y : item.Center.Y + half.Y));
            }
            else if (!wide && item.Shape != Shape.Plane)
            {
                casters.Add(new Caster(item.Center.X, item.Center.Z, item.Center.Y - half.Y, MathF.Max(half.X, half.Z), 0f, -1));
            }
        }

        if (surfaces.Count == 0)
        {
            return;
        }

        // Each caster falls on the highest surface below it; the parts of one thing stacked up make one blob.
        int kept = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            int best = -1;
            for (int s = 0; s < surfaces.Count; s++)
            {
                var surface = surfaces[s];
                if (surface.Top <= c.Bottom + 0.05f && c.X >= surface.MinX && c.X <= surface.MaxX && c.Z >= surface.MinZ && c.Z <= surface.MaxZ &&
                    (best < 0 || surface.Top > surfaces[best].Top))
                {
                    best = s;
                }
            }

            if (best < 0)
            {
                continue;
            }

            float height = MathF.Max(0f, c.Bottom - surfaces[best].Top);
            float strength = 1f - height / ShadowReach;
            if (strength <= 0f)
            {
                continue;
            }

            c = c with { Strength = strength, Surface = best };
            bool merged = false;
            for (int k = 0; k < kept; k++)
            {
                var other = casters[k];
                float dx = other.X - c.X;
                float dz = other.Z - c.Z;
                float reach = ShadowMergeShare * MathF.Max(other.Radius, c.Radius);
                if (other.Surface == best && dx * dx + dz * dz <= reach * reach)
                {
                    casters[k] = c.Radius > other.Radius
                        ? c with { Strength = MathF.Max(c.Strength, other.Strength) }
                        : other with { Strength = MathF.Max(c.Strength, other.Strength) };
                    merged = true;
                    break;
                }
            }

            if (!merged)
            {
                casters[kept++] = c;
            }
        }

        for (int i = 0; i < kept; i++)
        {
            var c = casters[i];
            float radius = c.Radius * ShadowSpread * (1f + 0.3f * (1f - c.Strength));
            frame.Shadows.Add(new DiscItem
            {
                Center = new Vector3(c.X, surfaces[c.Surface].Top + ShadowLift, c.Z),
                // U x V points up: the blob faces the sky.
                AxisU = new Vector3(0, 0, radius),
                AxisV = new Vector3(radius, 0, 0),
                Sides = ShadowSides,
                Inner = new RayColor((byte)20, (byte)12, (byte)6, RaylibSpace.ToByte(ShadowDarkness * c.Strength)),
                Outer = new RayColor((byte)20, (byte)12, (byte)6, (byte)0),
            });
        }
    }

    /// <summary>Half the size of the box that holds an item, along the world's axes.</summary>
    private static Vector3 HalfExtents(in MeshItem item)
    {
        var local = item.Scale * (item.Extent * 0.5f + new Vector3(0, item.CapsuleHalf, 0));
        var ax = Vector3.Abs(Vector3.Transform(Vector3.UnitX, item.Rotation)) * MathF.Abs(local.X);
        var ay = Vector3.Abs(Vector3.Transform(Vector3.UnitY, item.Rotation)) * MathF.Abs(local.Y);
        var az = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, item.Rotation)) * MathF.Abs(local.Z);
        return ax + ay + az;
    }

    private void AddWorldText(WorldText text, Sizzle.Engine.Rendering.Camera camera, int screenHeight)
    {
        var point = camera.WorldToScreenPoint(text.Transform.Position);
        if (point.Z <= camera.NearClip)
        {
            return;
        }

        float focal = 1f / MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathF.PI / 180f);
        float size = text.Height * focal * screenHeight * 0.5f / point.Z;
        var at = RaylibSpace.ScreenFromEngine(new Vector2(point.X, point.Y), screenHeight);
        flat.Text(text.Text, at, TextAlign.Center, size, RaylibSpace.Color(text.Color), FlatBuilder.TextOutline(text.OutlineColor, text.Color.A));
    }

    /// <summary>
    /// With reduced motion, how many times its scene size an interface element is drawn so that it shows at its
    /// full size: interface elements are authored at scale 1 on their canvas and only a pop-in scales them, so
    /// their own scale is undone. Without reduced motion, 1.
    /// </summary>
    internal float Settled(UiElement element)
    {
        var own = element.Transform.LocalScale;
        if (!ReducedMotion || own == Vector3.One || element.Transform.Parent?.SceneObject.GetComponent<Canvas>() is null ||
            own.X != own.Y || !(own.X > 0f))
        {
            return 1f;
        }

        return 1f / own.X;
    }

    private static bool UnderCanvas(UiElement element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stable insertion sort by <see cref="UiElement.Order"/>: equal orders keep their creation order.</summary>
    private static void SortByOrder(List<UiElement> elements)
    {
        for (int i = 1; i < elements.Count; i++)
        {
            var current = elements[i];
            int j = i - 1;
            while (j >= 0 && elements[j].Order > current.Order)
            {
                elements[j + 1] = elements[j];
                j--;
            }

            elements[j + 1] = current;
        }
    }

    /// <summary>Insertion sort of see-through shapes far to near, so that nearer ones blend over farther ones.</summary>
    private static void SortFarToNear(List<MeshItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var current = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth < current.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = current;
        }
    }

    private readonly record struct Surface(float MinX, float MaxX, float MinZ, float MaxZ, float Top);

    private readonly record struct Caster(float X, float Z, float Bottom, float Radius, float Strength, int Surface);
}

/// <summary>Colours a renderer is drawn in, in place of its own.</summary>
internal interface IRepaint
{
    EngineColor Colour(Renderer renderer, EngineColor colour);
}
