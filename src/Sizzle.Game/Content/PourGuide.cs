using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Content;

/// <summary>
/// Shows where a held condiment would pour: a thin line straight down from its spout and a spot where the line
/// meets an item or the station, green over an item. A condiment is held high above the food,
/// so from the camera's slant it seems to hang in front of what it is over; the line shows the truth. It only
/// reads the level and moves its own shapes; no rule sees it.
/// </summary>
public sealed class PourGuide : Component
{
    public const float LineWidth = 0.06f;
    public const float SpotSize = 0.5f;
    public const float SpotLift = 0.03f;
    public static readonly Color Idle = Color.FromHex("#FFFFFF").WithAlpha(0.55f);
    public static readonly Color OverItem = Color.FromHex("#5BE36B").WithAlpha(0.8f);

    /// <summary>The level whose held condiment is shown; the guide comes after it, so it sees this frame's drag.</summary>
    public Level? Level;
    public Renderer? Line;
    public Renderer? Spot;

    protected override void Update()
    {
        var held = Level?.PickedAdditional;
        var game = GameController.Instance;
        if (Line is null || Spot is null || held is null || held.IsDestroyed || game is null || !game.GameStarted)
        {
            Show(false);
            return;
        }

        var spout = held.SpoutPosition;
        var down = new Ray(spout, -Vector3.UnitY);
        if (!World.Physics.Raycast(down, out var hit, float.PositiveInfinity, LayerMask.Of(Layers.Cookable, Layers.DragSurface)))
        {
            Show(false);
            return;
        }

        Show(true);
        float drop = spout.Y - hit.Point.Y;
        Line.Transform.Position = new Vector3(spout.X, hit.Point.Y + drop * 0.5f, spout.Z);
        Line.Size = new Vector3(LineWidth, drop, LineWidth);
        Spot.Transform.Position = hit.Point + new Vector3(0, SpotLift, 0);
        var colour = hit.Object.GetComponent<Cookable>() is not null ? OverItem : Idle;
        Line.Color = colour;
        Spot.Color = colour;
    }

    private void Show(bool shown)
    {
        if (Line is not null)
        {
            Line.Visible = shown;
        }

        if (Spot is not null)
        {
            Spot.Visible = shown;
        }
    }

    /// <summary>The guide's object with its line and spot, hidden until a condiment is held.</summary>
    public static PourGuide Build(World world, Level level)
    {
        var obj = world.CreateObject("PourGuide", level.Transform);
        var guide = obj.AddComponent<PourGuide>();
        guide.Level = level;
        guide.Line = Sizzle.Game.Content.Build.Part(world, obj.Transform, "PourLine", Shape.Cylinder, new Vector3(LineWidth, 1, LineWidth), Idle, Vector3.Zero);
        guide.Spot = Sizzle.Game.Content.Build.Part(world, obj.Transform, "PourSpot", Shape.Cylinder, new Vector3(SpotSize, 0.02f, SpotSize), Idle, Vector3.Zero);
        // Each part owns its material from the start, so that its first change of colour, as a condiment is
        // first held, makes nothing.
        guide.Line.Color = Idle;
        guide.Spot.Color = Idle;
        guide.Show(false);
        return guide;
    }
}
