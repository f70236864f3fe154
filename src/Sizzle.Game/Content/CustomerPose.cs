using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Content;

/// <summary>
/// Turns a customer's animation triggers into poses of its body: walking with a bob, lying on its back on
/// the sunbed, rolling onto its front, and shaking with anger. It moves only the body's model, never the
/// customer's own placement, so no rule sees it.
/// </summary>
public sealed class CustomerPose : Component
{
    public const float RollDuration = 0.5f;
    public const float LieHeight = 0.12f;
    public const float BodyLength = 2.1f;
    public const float StepRate = 9f;
    public const float StepBob = 0.06f;
    public const float StepSway = 6f;
    public const float YellRate = 38f;
    public const float YellShake = 9f;

    public Transform? Body;
    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (Body is null)
        {
            return;
        }

        string? state = animator?.LastTrigger;
        float t = animator?.TimeInState ?? 0;
        float clock = World.Clock.Time;
        switch (state)
        {
            case "lay":
                Lie(0f);
                break;
            case "roll":
                Lie(Math.Clamp(t / RollDuration, 0f, 1f) * 180f);
                break;
            case "yell":
                Body.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(clock * YellRate * 0.25f)) * 0.12f, 0);
                Body.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(clock * YellRate) * YellShake);
                break;
            default:
                // Walking in, to the sea, or away.
                Body.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(clock * StepRate)) * StepBob, 0);
                Body.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(clock * StepRate) * StepSway);
                break;
        }
    }

    /// <summary>Lies along the sunbed, head toward the sea, rolled about the body's length by <paramref name="roll"/> degrees.</summary>
    private void Lie(float roll)
    {
        Body!.LocalRotation = Rotations.FromEuler(-90f, 0, 0) * Rotations.FromEuler(0, roll, 0);
        Body.LocalPosition = new Vector3(0, LieHeight, BodyLength * 0.5f);
    }
}
