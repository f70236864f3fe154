using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;

namespace Sizzle.Game.Condiments;

/// <summary>
/// Butter is spread, not sprinkled: every frame its spout is above an item of a kind it serves, held or
/// resting, it leaves one small piece on the item that melts away, until the hold's budget is spent. The
/// first such frame over an asking item serves the item's request.
/// </summary>
public sealed class Butter : Additional
{
    // The spread check looks down from a little above the spout.
    public static readonly Vector3 LookRaise = new(0, 1, 0);

    // A piece keeps its size for a second, then shrinks away and is gone.
    public const float PieceShrinkDelay = 1f;
    public const float PieceShrinkDuration = 1.5f;
    public const Ease PieceShrinkEase = Ease.Linear;
    public const float PieceLifetime = PieceShrinkDelay + PieceShrinkDuration;

    public Template? ButterPiece;
    public int PourAmount;
    public int MaxPourAmount;

    protected override void Start()
    {
        base.Start();
        PourAmount = MaxPourAmount;
    }

    public override void Drop()
    {
        base.Drop();
        PourAmount = MaxPourAmount;
    }

    protected override void Update()
    {
        var cookable = ItemBelowSpout(LookRaise, float.PositiveInfinity, out var hit);
        if (cookable is null)
        {
            return;
        }

        for (int i = 0; i < CookablesToPour.Count; i++)
        {
            if (CookablesToPour[i] != cookable.Type)
            {
                continue;
            }

            if (cookable.Asking)
            {
                cookable.HideAdditionalBubble();
            }

            PutButter(hit.Point, cookable);
            cookable.AdditionalPoured(Type);
        }
    }

    /// <summary>One piece at the spout, riding on the item, while the hold has budget left.</summary>
    public void PutButter(Vector3 position, Cookable cookable)
    {
        if (PourAmount <= 0 || ButterPiece is null)
        {
            return;
        }

        PourAmount--;
        GameCues.Raise(World, CueKind.Butter, position);
        var piece = World.Instantiate(ButterPiece, SpoutPosition);
        piece.Transform.SetParent(cookable.Transform);
        World.Tweens.ScaleTo(piece, Vector3.Zero, PieceShrinkDuration).SetEase(PieceShrinkEase).SetDelay(PieceShrinkDelay);
        World.Destroy(piece, PieceLifetime);
    }
}
