using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;

namespace Sizzle.Game.Levels;

/// <summary>The batter bowl: its content rises while the item grows and flattens when it is done.</summary>
public sealed class PancakeBowl : Component
{
    public static readonly Vector3 RisenContent = new(1, 2.5f, 1);
    public static readonly Vector3 FlatContent = new(1, 0, 1);
    public const float ContentDuration = 0.5f;

    public SceneObject? ContentToScale;

    public void Scale()
    {
        if (ContentToScale is not null)
        {
            World.Tweens.ScaleTo(ContentToScale, RisenContent, ContentDuration).SetEase(Ease.Linear);
        }
    }

    public void ScaleBack()
    {
        if (ContentToScale is not null)
        {
            World.Tweens.ScaleTo(ContentToScale, FlatContent, ContentDuration).SetEase(Ease.Linear);
        }
    }
}
