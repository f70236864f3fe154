using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Condiments;

/// <summary>
/// A condiment that sprinkles. Whenever its spout is above an asking item of a kind it serves, held or resting,
/// it serves that item once per hold: the request closes and a ring of pieces showers onto the item over a
/// fifth of a second. The kinds differ only in their piece, the pieces per pass, the ring's centre and their
/// pour budget.
/// </summary>
public abstract class SprinkledAdditional : Additional
{
    // The shower: ten passes round a ring, a fiftieth of a second apart.
    public const int PassCount = 10;
    public const float PassInterval = 0.02f;
    public const float RingRadius = 0.4f;
    public const float PieceJitter = 0.1f;
    public static readonly Vector3 RingRaise = new(0, 1, 0);
    public const int DefaultPiecesPerPass = 10;

    // One pour step at the spout, against the budget of the hold.
    public const int DefaultPourBudget = 50;
    public const float PourTilt = -90f;
    public const float PourSpinMax = 360f;
    public const float PourScaleMin = 0.5f;
    public const float PourScaleMax = 1f;
    public const float EmptyTickDuration = 0.5f;

    public int MaxPourAmount;

    /// <summary>The piece that falls onto a served item.</summary>
    public abstract Template? PieceTemplate { get; }

    /// <summary>Pieces made at each of the ten passes.</summary>
    public virtual int PiecesPerPass => DefaultPiecesPerPass;

    /// <summary>The pour budget when the condiment starts.</summary>
    protected virtual int StartPourBudget => DefaultPourBudget;

    /// <summary>The pour budget after each drop.</summary>
    protected virtual int DropPourBudget => DefaultPourBudget;

    /// <summary>Where the shower centres over a served item.</summary>
    public virtual Vector3 RingCentreOf(Cookable cookable) => cookable.Transform.Position + RingRaise;

    protected override void Start()
    {
        base.Start();
        MaxPourAmount = StartPourBudget;
    }

    public override void Drop()
    {
        base.Drop();
        MaxPourAmount = DropPourBudget;
    }

    protected override void Update()
    {
        var cookable = ItemBelowSpout(Vector3.Zero, float.PositiveInfinity, out _);
        if (cookable is null)
        {
            return;
        }

        for (int i = 0; i < CookablesToPour.Count; i++)
        {
            if (CookablesToPour[i] == cookable.Type && cookable.Asking && !Poured)
            {
                cookable.HideAdditionalBubble();
                Poured = true;
                StartRoutine(PourRoutine(RingCentreOf(cookable)));
                cookable.AdditionalPoured(Type);
            }
        }
    }

    /// <summary>The shower round <paramref name="pos"/>: ten passes, one ring point each, then it ends.</summary>
    public IEnumerator<Wait> PourRoutine(Vector3 pos)
    {
        for (int i = PassCount; i >= 1; i--)
        {
            float angle = i * MathF.Tau / PassCount;
            var ringPoint = pos + new Vector3(RingRadius * MathF.Cos(angle), 0, RingRadius * MathF.Sin(angle));
            int count = PiecesPerPass;
            for (int n = 0; n < count; n++)
            {
                MakePiece(ringPoint + Jitter());
            }

            yield return Wait.ForSeconds(PassInterval);
        }
    }

    /// <summary>One pour step at the spout; once the budget is spent, the next step ticks (when asking) and then nothing.</summary>
    public override void Pour(bool asking)
    {
        if (MaxPourAmount > 0)
        {
            GameCues.Raise(World, CueKind.Shake, SpoutPosition);
            PourStep();
        }
        else if (MaxPourAmount == 0)
        {
            MaxPourAmount = -1;
            if (asking)
            {
                GameController.Instance!.ShowTick(null, SpoutPosition, EmptyTickDuration);
            }
        }
    }

    /// <summary>One piece at the spout, spun about the vertical, laid on its side and shrunk a little.</summary>
    protected virtual void PourStep()
    {
        MaxPourAmount--;
        var piece = MakePiece(SpoutPosition + Jitter());
        if (piece is null)
        {
            return;
        }

        float spin = World.Random.Range(0f, PourSpinMax);
        piece.Transform.LocalEulerAngles = new Vector3(0, spin, PourTilt);
        float s = World.Random.Range(PourScaleMin, PourScaleMax);
        piece.Transform.LocalScale *= s;
    }

    /// <summary>A random offset in the table's plane, x drawn first.</summary>
    protected Vector3 Jitter()
    {
        float u = World.Random.Range(-PieceJitter, PieceJitter);
        float v = World.Random.Range(-PieceJitter, PieceJitter);
        return new Vector3(u, 0, v);
    }

    /// <summary>
    /// A copy of the piece at a world position, with the template's own rotation and scale. Pieces that never
    /// land on an item are parked with the level's leftovers, so they go at the next level.
    /// </summary>
    protected SceneObject? MakePiece(Vector3 position)
    {
        var template = PieceTemplate;
        if (template is null)
        {
            return null;
        }

        return World.Instantiate(template, position, GameController.Instance!.DestroyParent);
    }
}

/// <summary>Salt: a full shower of grains that melt away soon after they land.</summary>
public sealed class Salt : SprinkledAdditional
{
    public Template? PourObject;

    public override Template? PieceTemplate => PourObject;
}

/// <summary>Black pepper: a full shower of grains that go soon after they land.</summary>
public sealed class BlackPepper : SprinkledAdditional
{
    public Template? PourObject;

    public override Template? PieceTemplate => PourObject;
}

/// <summary>Thyme: a full shower of leaves that stay on the food.</summary>
public sealed class Thyme : SprinkledAdditional
{
    public Template? PourObject;

    public override Template? PieceTemplate => PourObject;
}

/// <summary>Pepper: a light shower of flakes, three to a pass.</summary>
public sealed class Pepper : SprinkledAdditional
{
    public const int FlakesPerPass = 3;

    public Template? PiecePrefab;

    public override Template? PieceTemplate => PiecePrefab;

    public override int PiecesPerPass => FlakesPerPass;
}

/// <summary>Mushroom: slices that shower round the item's cooking slot rather than the item itself.</summary>
public sealed class Mushroom : SprinkledAdditional
{
    public Template? PiecePrefab;

    public override Template? PieceTemplate => PiecePrefab;

    public override Vector3 RingCentreOf(Cookable cookable) =>
        (cookable.Slot is { } slot ? slot.Transform.Position : cookable.Transform.Position) + RingRaise;
}

/// <summary>Syrup: drops that pour ten at a time, from a larger budget.</summary>
public sealed class Syrup : SprinkledAdditional
{
    public const int StartBudget = 500;
    public const int DropBudget = 300;
    public const int DropsPerStep = 10;

    public Template? PourObject;

    public override Template? PieceTemplate => PourObject;

    protected override int StartPourBudget => StartBudget;

    protected override int DropPourBudget => DropBudget;

    /// <summary>Ten drops at the spout, neither turned nor scaled; the budget is looked at only before the first.</summary>
    protected override void PourStep()
    {
        for (int i = 0; i < DropsPerStep; i++)
        {
            MaxPourAmount--;
            MakePiece(SpoutPosition + Jitter());
        }
    }
}
