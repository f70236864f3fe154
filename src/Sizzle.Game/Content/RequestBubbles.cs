using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Content;

/// <summary>
/// Where a request bubble's picture shows. The rules put a bubble on its item's right; an item on the right of the
/// station has its timer bar at that same place, so the picture of its bubble shows on the item's left instead,
/// mirrored, its tail still pointing at the item. The bubble itself stays where the rules put it.
/// </summary>
public static class RequestBubbles
{
    /// <summary>True when the bubble put at <paramref name="bubbleAt"/> belongs to an item on the right of the station (x = 0 counts as the right).</summary>
    public static bool ForItemOnRight(Vector3 bubbleAt) => bubbleAt.X - Cookable.BubbleOffset.X >= 0;

    /// <summary>Where the picture of the item's bubble shows in the world while it asks.</summary>
    public static Vector3 ShownAt(Cookable item)
    {
        var at = item.Transform.Position;
        var offset = Cookable.BubbleOffset;
        return at + (at.X >= 0 ? offset with { X = -offset.X } : offset);
    }
}

/// <summary>Turns a bubble's picture to its item's left when the item is on the right of the station (see <see cref="RequestBubbles"/>).</summary>
public sealed class BubbleSide : Component
{
    public Transform? Face;
    public Transform? Picture;
    public Transform? Tail;

    protected override void Start()
    {
        if (!RequestBubbles.ForItemOnRight(Transform.Position))
        {
            return;
        }

        // From the item's right to its left: twice the rules' offset across.
        float across = -2f * Cookable.BubbleOffset.X;
        if (Face is not null)
        {
            Face.LocalPosition += new Vector3(across, 0, 0);
        }

        if (Picture is not null)
        {
            Picture.LocalPosition += new Vector3(across, 0, 0);
        }

        if (Tail is not null)
        {
            var p = Tail.LocalPosition;
            Tail.LocalPosition = p with { X = -p.X };
            var e = Tail.LocalEulerAngles;
            Tail.LocalEulerAngles = e with { Z = -e.Z };
        }
    }
}
