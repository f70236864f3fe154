using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Condiments;

/// <summary>A piece that sticks to the first item it lands on and then gives up its physics, riding on the item.</summary>
public sealed class PourObject : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other.Layer != Layers.Cookable)
        {
            return;
        }

        Transform.SetParent(collision.Other.Transform);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
            World.Destroy(body);
        }

        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            // Off at once, so that no further contact of this step reaches it.
            collider.Enabled = false;
            World.Destroy(collider);
        }
    }
}

/// <summary>A piece that sticks to the item it lands on and keeps its physics, held still.</summary>
public class PourPiece : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other.Layer != Layers.Cookable)
        {
            return;
        }

        Transform.SetParent(collision.Other.Transform);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }
    }
}

/// <summary>A salt grain: sticks like any piece and is gone half a second to a second after it first touches anything.</summary>
public class SaltPourPiece : PourPiece
{
    public const float LifeAfterContactMin = 0.5f;
    public const float LifeAfterContactMax = 1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        World.Destroy(SceneObject, World.Random.Range(LifeAfterContactMin, LifeAfterContactMax));
    }
}

/// <summary>A black pepper grain: the same as a salt grain.</summary>
public sealed class BlackPepperPourPiece : SaltPourPiece
{
}
