using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Sessions;

/// <summary>
/// The keys' own hand on the station: it plays everything a mouse plays by moving the same pointer the mouse
/// moves, so the rules cannot tell a key from a click. A slot has the focus (the slot keys and Left and Right
/// move it; Left and Right reach the slots past the ninth); Confirm taps the item in the focused slot. The
/// condiment key presses on the next condiment of the station, from the left, and keeps the pointer down: while
/// it is held the slot keys and Left and Right drag it so that its spout comes over the item in that slot (a
/// sprinkled condiment or the butter serves there by itself), Confirm lets go over it (the ice cream and the
/// drink serve then), the put-back key carries it back to its place before letting go, and the condiment key
/// again puts it back and takes the next. The shoo key taps the pests in play in turn, the oldest first.
/// <para>
/// Everything it does is worked out from the frame's keys and the world, before the world steps, so a recorded
/// session replays it. A press of the mouse while the keys hold a condiment lets it go where it is.
/// </para>
/// </summary>
public sealed class KeyHand
{
    /// <summary>Where the keys take hold of a condiment: this far above its base, as a player aims.</summary>
    public const float CondimentGrip = 0.5f;

    private const int Remembered = 16;

    private readonly List<Additional> condiments = new(Remembered);
    private Stage stage;
    private Vector2 at;
    private Additional? held;
    private Level? level;
    private bool nextAfterPutBack;
    private bool pendingPick;
    private int condimentTaken;

    private enum Stage
    {
        Idle,

        /// <summary>Pressed on a condiment; the level has not yet said whether it took it up.</summary>
        Picking,
        Holding,

        /// <summary>Carried back over its place; let go in the next frame.</summary>
        PuttingBack,
    }

    /// <summary>The slot with the focus (1 is the leftmost), or 0 before a slot key or an arrow chose one.</summary>
    public int Focus { get; private set; }

    /// <summary>The pointer is the keys' own: a condiment is picked up, held or being put back by key.</summary>
    public bool Active => stage != Stage.Idle;

    /// <summary>The condiment the keys hold, or none.</summary>
    public Additional? Held => stage is Stage.Holding or Stage.PuttingBack ? held : null;

    /// <summary>Forgets the hand's state: the world was built again.</summary>
    public void Reset()
    {
        stage = Stage.Idle;
        held = null;
        level = null;
        nextAfterPutBack = false;
        pendingPick = false;
        condimentTaken = 0;
        Focus = 0;
    }

    /// <summary>
    /// This frame's keys, while play runs, before the world steps: true when the hand holds the pointer (the
    /// caller then feeds the mouse's none of it). <paramref name="mousePressed"/> lets a held condiment go.
    /// </summary>
    public bool Apply(World world, GameController? game, in InputFrame input, bool mousePressed)
    {
        var current = world.FindFirst<LevelController>()?.CurrentLevel;
        var camera = world.MainCamera;
        var pointer = world.Pointer;
        bool playing = game is { GameStarted: true } && current is not null && camera is not null;
        if (current != level)
        {
            // Another level: the focus and the condiments' turn start again.
            level = current;
            Focus = 0;
            condimentTaken = 0;
        }

        if (stage != Stage.Idle && (!playing || mousePressed || current!.PickedAdditional is null && stage != Stage.Picking))
        {
            // Play stopped, the mouse took over, or the level let the condiment go: the keys let go too.
            LetGo(pointer);
            return false;
        }

        if (!playing)
        {
            return false;
        }

        switch (stage)
        {
            case Stage.Picking:
                if (current!.PickedAdditional is { } picked)
                {
                    held = picked;
                    stage = Stage.Holding;
                }
                else
                {
                    // Something stood in front of it (a pest, which the press tapped): nothing is held.
                    LetGo(pointer);
                    return false;
                }

                break;
            case Stage.PuttingBack:
                pointer.Release();
                stage = Stage.Idle;
                held = null;
                if (nextAfterPutBack)
                {
                    // Let go in this frame; the next condiment is taken up in the next.
                    nextAfterPutBack = false;
                    condimentTaken++;
                    pendingPick = true;
                }

                return false;
        }

        if (stage == Stage.Holding)
        {
            Hold(world, current!, camera!, input);
            pointer.MoveTo(at);
            return true;
        }

        if (pendingPick)
        {
            pendingPick = false;
            return PickUp(world, camera!, condimentTaken);
        }

        Move(current!, input);
        if (input.Has(InputKeys.Condiment))
        {
            return PickUp(world, camera!, condimentTaken);
        }

        if (input.Has(InputKeys.Shoo))
        {
            ShooOldestPest(world, camera!);
        }
        else if (input.Slot == 0 && input.Has(InputKeys.Confirm) && Focus > 0)
        {
            GameKeys.TapItem(world, GameKeys.ItemInSlot(current!, Focus));
        }

        return false;
    }

    /// <summary>The slot keys and Left and Right move the focus.</summary>
    private void Move(Level current, in InputFrame input)
    {
        int count = current.Slots.Length;
        if (count == 0)
        {
            Focus = 0;
            return;
        }

        if (input.Slot is int slot and > 0 && slot <= count)
        {
            Focus = slot;
        }
        else if (input.Has(InputKeys.Right))
        {
            Focus = Focus >= count ? 1 : Focus + 1;
        }
        else if (input.Has(InputKeys.Left))
        {
            Focus = Focus <= 1 ? count : Focus - 1;
        }
    }

    private void Hold(World world, Level current, Camera camera, in InputFrame input)
    {
        int before = Focus;
        Move(current, input);
        bool moved = Focus != before || (input.Slot > 0 && input.Slot <= current.Slots.Length);
        if (input.Has(InputKeys.Confirm))
        {
            // Let go where it is: the ice cream and the drink serve the item under them now.
            world.Pointer.Release();
            stage = Stage.Idle;
            held = null;
            return;
        }

        if (input.Has(InputKeys.PutBack) || input.Has(InputKeys.Condiment))
        {
            nextAfterPutBack = input.Has(InputKeys.Condiment);
            if (!Aim(world, current, camera, current.PickPosition, fromSpout: false))
            {
                // No way back over the table: it is let go where it is, and the level puts it back all the same.
                world.Pointer.Release();
                stage = Stage.Idle;
                held = null;
                return;
            }

            stage = Stage.PuttingBack;
            return;
        }

        if (moved && Focus > 0)
        {
            var slot = GameKeys.SlotFromLeft(current.Slots, Focus);
            var item = GameKeys.ItemInSlot(current, Focus);
            var over = item is not null ? item.Transform.Position : slot!.Transform.Position;
            Aim(world, current, camera, over, fromSpout: true);
        }
    }

    /// <summary>
    /// Puts the pointer where the drag brings the held condiment's spout (or, with <paramref name="fromSpout"/>
    /// false, its base) over <paramref name="target"/>: the drag moves a condiment by the pointer's way over the
    /// drag surface, so the pointer goes that far from the last point of the drag. False when that point of
    /// the surface is not on the screen.
    /// </summary>
    private bool Aim(World world, Level current, Camera camera, Vector3 target, bool fromSpout)
    {
        if (!held.IsAlive())
        {
            return false;
        }

        var from = fromSpout ? held!.SpoutPosition : held!.Transform.Position;
        var last = current.PrevMousePosition;
        var goal = last + new Vector3(target.X - from.X, 0, target.Z - from.Z);
        var screen = camera.WorldToScreenPoint(goal);
        if (screen.Z <= 0)
        {
            return false;
        }

        // The pointer must meet the drag surface there, or the drag would stand still.
        var point = new Vector2(screen.X, screen.Y);
        if (!world.Physics.Raycast(camera.ScreenPointToRay(point), out _, float.PositiveInfinity, LayerMask.Of(Layers.DragSurface)))
        {
            return false;
        }

        at = point;
        return true;
    }

    /// <summary>Presses on the condiment that is <paramref name="turn"/>-th from the left (counted round).</summary>
    private bool PickUp(World world, Camera camera, int turn)
    {
        condiments.Clear();
        world.FindAll(condiments);
        int shown = 0;
        for (int i = 0; i < condiments.Count; i++)
        {
            if (condiments[i].IsActiveAndEnabled)
            {
                shown++;
            }
        }

        if (shown == 0)
        {
            return false;
        }

        var condiment = NthFromLeft(turn % shown);
        if (condiment is null)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(condiment.Transform.Position + new Vector3(0, CondimentGrip, 0));
        if (screen.Z <= 0)
        {
            return false;
        }

        condimentTaken = turn % shown;
        at = new Vector2(screen.X, screen.Y);
        stage = Stage.Picking;
        var pointer = world.Pointer;
        pointer.MoveTo(at);
        pointer.Press();
        return true;
    }

    /// <summary>The shown condiment with exactly <paramref name="n"/> shown ones to its left.</summary>
    private Additional? NthFromLeft(int n)
    {
        for (int i = 0; i < condiments.Count; i++)
        {
            var c = condiments[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            int before = 0;
            for (int k = 0; k < condiments.Count; k++)
            {
                var o = condiments[k];
                if (k != i && o.IsActiveAndEnabled && LeftOf(o.Transform.Position, c.Transform.Position, k, i))
                {
                    before++;
                }
            }

            if (before == n)
            {
                return c;
            }
        }

        return null;
    }

    private static bool LeftOf(Vector3 a, Vector3 b, int ia, int ib) =>
        a.X != b.X ? a.X < b.X : a.Z != b.Z ? a.Z < b.Z : ia < ib;

    /// <summary>Taps the pest in play that came first and is not yet leaving, where the player sees it.</summary>
    private static void ShooOldestPest(World world, Camera camera)
    {
        foreach (var pest in StationView.Of(world).Pests)
        {
            if (pest.IsMovingAway || !pest.HasStarted)
            {
                continue;
            }

            var collider = pest.GetComponent<Collider>();
            var centre = collider is null ? pest.Transform.Position : pest.Transform.TransformPoint(collider.Center);
            var screen = camera.WorldToScreenPoint(centre);
            if (screen.Z <= 0)
            {
                continue;
            }

            GameKeys.TapAt(world.Pointer, new Vector2(screen.X, screen.Y));
            return;
        }
    }

    private void LetGo(Pointer pointer)
    {
        pointer.Release();
        stage = Stage.Idle;
        held = null;
        nextAfterPutBack = false;
        pendingPick = false;
    }
}
