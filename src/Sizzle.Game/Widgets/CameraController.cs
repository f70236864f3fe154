using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Widgets;

/// <summary>
/// A camera rig that keeps the offset it had to a followed object when it started, and can turn its camera
/// by the pointer's movement within a small field of look.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    /// <summary>Lowest pitch <see cref="FollowMouse"/> allows, degrees (negative looks up).</summary>
    public const float MinPitch = -20f;

    /// <summary>Highest pitch <see cref="FollowMouse"/> allows, degrees.</summary>
    public const float MaxPitch = 10f;

    /// <summary>How far <see cref="FollowMouse"/> may turn the camera to either side, degrees.</summary>
    public const float MaxYaw = 30f;

    /// <summary>The followed object.</summary>
    public SceneObject? CharacterToFollow;

    /// <summary>The camera that <see cref="FollowMouse"/> turns.</summary>
    public Camera? MainCamera;

    private Vector3 offset;

    /// <summary>Moves the rig so that the followed object is where it was, relative to the rig, at start.</summary>
    public void SetPosition()
    {
        if (CharacterToFollow is { IsDestroyed: false } followed)
        {
            Transform.Position = followed.Transform.Position - offset;
        }
    }

    /// <summary>
    /// Turns the camera by this frame's pointer movement: the mouse axes, or the first touch's movement in
    /// pixels while a touch is down; the pitch and the yaw each stay within their limits and the roll is zero.
    /// </summary>
    public void FollowMouse()
    {
        if (MainCamera is not { IsDestroyed: false } camera)
        {
            return;
        }

        var pointer = World.Pointer;
        float horizontal, vertical;
        if (pointer.TouchCount > 0)
        {
            horizontal = pointer.Delta.X;
            vertical = pointer.Delta.Y;
        }
        else
        {
            horizontal = pointer.GetAxis("Mouse X");
            vertical = pointer.GetAxis("Mouse Y");
        }

        var euler = camera.Transform.LocalEulerAngles;
        float pitch = Signed(euler.X - vertical);
        float yaw = Signed(euler.Y + horizontal);
        pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        yaw = Math.Clamp(yaw, -MaxYaw, MaxYaw);
        camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
    }

    public void Reset()
    {
    }

    protected override void Start()
    {
        if (CharacterToFollow is { IsDestroyed: false } followed)
        {
            offset = followed.Transform.Position - Transform.Position;
        }
    }

    // Angles are read in 0..360; past half a turn they count as turned the other way.
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
