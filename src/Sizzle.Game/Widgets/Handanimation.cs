using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>Keeps an animated model's "animationIndex" parameter on the wanted animation.</summary>
public sealed class Handanimation : Component
{
    /// <summary>The animator's integer parameter that picks the animation.</summary>
    public const string AnimationIndexParameter = "animationIndex";

    /// <summary>The last animation the model has; the first is 0.</summary>
    public const int MaxAnimationIndex = 14;

    /// <summary>The animated model's controller.</summary>
    public Animator? anim;

    /// <summary>The wanted animation, 0 to <see cref="MaxAnimationIndex"/>.</summary>
    public int animationindex;

    /// <summary>The wanted animation, brought within the ones the model has.</summary>
    public int AnimationIndex() => Math.Clamp(animationindex, 0, MaxAnimationIndex);

    protected override void Update()
    {
        if (anim is { IsDestroyed: false } animator)
        {
            animator.SetInteger(AnimationIndexParameter, AnimationIndex());
        }
    }
}
