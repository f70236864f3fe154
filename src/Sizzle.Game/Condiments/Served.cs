using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Condiments;

/// <summary>
/// A condiment handed to a customer at the moment the player lets go of it: at the release it looks straight
/// down from its spout and serves an asking item of a kind it serves, with a shared effect over the item. It
/// never tilts and drops no pieces.
/// </summary>
public abstract class ServedOnRelease : Additional
{
    public static readonly Vector3 EffectRaise = new(0, 1, 0);

    /// <summary>How far below the spout the release looks.</summary>
    protected abstract float ReachBelowSpout { get; }

    /// <summary>The shared effect shown over a served item.</summary>
    protected abstract SceneObject? Effect { get; }

    public override void OnPickUp()
    {
    }

    public override void Drop()
    {
        var cookable = ItemBelowSpout(Vector3.Zero, ReachBelowSpout, out _);
        if (cookable is null)
        {
            return;
        }

        for (int i = 0; i < CookablesToPour.Count; i++)
        {
            if (CookablesToPour[i] == cookable.Type && cookable.Asking)
            {
                cookable.HideAdditionalBubble();
                GameCues.Raise(World, CueKind.Pour, cookable.Transform.Position, (int)Type);
                ShowEffect(cookable.Transform.Position + EffectRaise);
                cookable.AdditionalPoured(Type);
            }
        }
    }

    private void ShowEffect(Vector3 at)
    {
        var effect = Effect;
        if (!effect.IsAlive())
        {
            return;
        }

        effect!.Transform.Position = at;
        effect.SetActive(true);
        effect.GetComponent<ParticleEffect>()?.Play();
    }
}

/// <summary>Ice cream: reaches an item up to ten units below its spout.</summary>
public sealed class Icecream : ServedOnRelease
{
    public const float Reach = 10f;

    protected override float ReachBelowSpout => Reach;

    protected override SceneObject? Effect => GameController.Instance!.IceCreamParticle;

    /// <summary>Ice cream names its own kind; it keeps no resting orientation, as it never tilts.</summary>
    protected override void Start() => Type = AdditionalType.IceCream;
}

/// <summary>A drink: reaches an item any distance below its spout.</summary>
public sealed class Drink : ServedOnRelease
{
    protected override float ReachBelowSpout => float.PositiveInfinity;

    protected override SceneObject? Effect => GameController.Instance!.DrinkParticle;
}
