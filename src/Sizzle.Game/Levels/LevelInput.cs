using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Levels;

public sealed partial class Level
{
    // A held condiment floats at one of two heights over the station: the big ones low, the shakers high.
    public const float LowDragHeight = 2f;
    public const float HighDragHeight = 4f;

    // Run-time state of the player's drag.
    private Additional? pickedAdditional;
    private Vector3 pickPosition;
    private Vector3 prevMousePosition;

    /// <summary>The condiment the player holds, or none.</summary>
    public Additional? PickedAdditional => pickedAdditional;

    /// <summary>Where the held condiment was picked up; it goes back there when dropped.</summary>
    public Vector3 PickPosition => pickPosition;

    /// <summary>The point of the drag surface under the pointer at the last step of the drag.</summary>
    public Vector3 PrevMousePosition => prevMousePosition;

    /// <summary>The height at which a condiment of this kind is held.</summary>
    public static float DragHeightOf(AdditionalType type) =>
        type is AdditionalType.IceCream or AdditionalType.Butter or AdditionalType.Drink ? LowDragHeight : HighDragHeight;

    /// <summary>The player's taps on pests and drags of condiments, the last step of the level's frame.</summary>
    private void PlayerInput()
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }

        var pointer = World.Pointer;
        var physics = World.Physics;
        var ray = camera.ScreenPointToRay(pointer.Position);
        if (pointer.Pressed)
        {
            // A press on a pest is only a tap on it: nothing under it is picked up.
            if (!TapPestUnderPointer())
            {
                if (physics.Raycast(ray, out var picked, float.PositiveInfinity, LayerMask.Of(Layers.Additional)))
                {
                    var additional = picked.Object.GetComponent<Additional>();
                    if (additional is not null)
                    {
                        pickPosition = picked.Object.Transform.Position;
                        pickedAdditional = additional;
                        additional.OnPickUp();
                    }
                }

                if (physics.Raycast(ray, out var surface, float.PositiveInfinity, LayerMask.Of(Layers.DragSurface)))
                {
                    prevMousePosition = surface.Point;
                }
            }
        }

        if (pickedAdditional is null)
        {
            return;
        }

        if (pointer.Held)
        {
            if (physics.Raycast(ray, out var surface, float.PositiveInfinity, LayerMask.Of(Layers.DragSurface)))
            {
                var p = surface.Point;
                var held = pickedAdditional.Transform;
                var c = held.Position;
                held.Position = new Vector3(p.X - prevMousePosition.X + c.X, DragHeightOf(pickedAdditional.Type), p.Z - prevMousePosition.Z + c.Z);
                prevMousePosition = p;
            }
        }
        else if (pointer.Released)
        {
            var dropped = pickedAdditional;
            dropped.Drop();
            if (!dropped.IsDestroyed)
            {
                dropped.Transform.Position = pickPosition;
            }

            pickedAdditional = null;
        }
    }
}
