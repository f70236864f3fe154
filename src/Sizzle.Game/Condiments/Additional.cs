using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Condiments;

/// <summary>
/// A condiment beside the station that the player picks up, drags over the food and lets go. It knows its
/// kind, the item kinds it serves, its spout (where it looks down for an item and where its pieces come from),
/// the tilt it takes while held, and whether the current hold has already served an item.
/// </summary>
public abstract class Additional : Component
{
    public AdditionalType Type;
    public Vector3 PickedUpAngle;
    public List<CookableType> CookablesToPour = [];
    public SceneObject? SpawnPoint;
    protected bool Poured;
    private Vector3 initialAngle;

    /// <summary>True once the current hold has served an item.</summary>
    public bool IsPoured => Poured;

    /// <summary>The resting orientation, recorded when the condiment starts.</summary>
    public Vector3 InitialAngle => initialAngle;

    /// <summary>The world position of the spout.</summary>
    public Vector3 SpoutPosition => SpawnPoint is null ? Transform.Position : SpawnPoint.Transform.Position;

    protected override void Start()
    {
        initialAngle = Transform.LocalEulerAngles;
        Poured = false;
    }

    /// <summary>The press that held the condiment has ended: back to the resting orientation, ready to serve again.</summary>
    public virtual void Drop()
    {
        Transform.LocalEulerAngles = initialAngle;
        Poured = false;
    }

    /// <summary>A press has started on the condiment: it takes its pouring tilt.</summary>
    public virtual void OnPickUp() => Transform.LocalEulerAngles = PickedUpAngle;

    /// <summary>One pour step; only the sprinkled kinds pour.</summary>
    public virtual void Pour(bool asking)
    {
    }

    /// <summary>The item straight below the spout (from <paramref name="raise"/> above it), within <paramref name="length"/>, or none.</summary>
    protected Cookable? ItemBelowSpout(Vector3 raise, float length, out RaycastHit hit)
    {
        var ray = new Ray(SpoutPosition + raise, -Vector3.UnitY);
        if (!World.Physics.Raycast(ray, out hit, length, LayerMask.Of(Layers.Cookable)))
        {
            return null;
        }

        return hit.Object.GetComponent<Cookable>();
    }
}
