using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>
/// A force-driven mover: the "Horizontal" and "Vertical" input axes push the rigid body on the same object
/// along its own right and forward directions.
/// </summary>
public sealed class CameraMove : Component
{
    /// <summary>Below this squared length the input counts as no input and is passed on as it is.</summary>
    public const float ZeroInputLengthSquared = 9.9999994e-11f;

    /// <summary>The longest input the mover answers to; a longer stick is read as this long.</summary>
    public const float MaxInputLength = 1f;

    /// <summary>Force gain; the scene sets it.</summary>
    public float m_MovementForce;

    private Rigidbody? m_RigidBody;

    /// <summary>
    /// The two pushes for input (<paramref name="horizontal"/>, <paramref name="vertical"/>): the input keeps
    /// its direction and its length becomes the square of its length capped at 1, so a gentle input pushes
    /// gently and a full diagonal no harder than a straight one.
    /// </summary>
    public (Vector3 Forward, Vector3 Right) Forces(float horizontal, float vertical)
    {
        float lengthSquared = horizontal * horizontal + vertical * vertical;
        if (lengthSquared >= ZeroInputLengthSquared)
        {
            float length = MathF.Sqrt(lengthSquared);
            float capped = MathF.Min(length, MaxInputLength);
            float scale = capped * capped / length;
            horizontal *= scale;
            vertical *= scale;
        }

        return (Transform.Forward * vertical * m_MovementForce, Transform.Right * horizontal * m_MovementForce);
    }

    protected override void Start() => m_RigidBody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (m_RigidBody is not { IsDestroyed: false } body)
        {
            return;
        }

        var pointer = World.Pointer;
        var (forward, right) = Forces(pointer.GetAxis("Horizontal"), pointer.GetAxis("Vertical"));
        body.AddForce(forward);
        body.AddForce(right);
    }
}
