using System.Numerics;
using Sizzle.Engine;

namespace Sizzle.Game;

/// <summary>
/// A scripted player for demos, soak runs and benchmarks. It looks at what a person sees (the prompt and the
/// buttons, the items and their timer bars) and acts only through the pointer: one press and release at a
/// time, at points on the screen.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How long after a side's bar is full (and its tick shows) the player taps it.</summary>
    public float Patience = 1.2f;

    /// <summary>Seconds between two of the player's actions.</summary>
    public float ActionInterval = 0.15f;

    /// <summary>Press the next-level button when a level is completed.</summary>
    public bool PlayOn = true;

    private readonly Dictionary<Cookable, float> fullSince = [];
    private readonly List<Cookable> scratch = [];
    private readonly List<Cookable> forget = [];
    private bool pressing;
    private float cooldown;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    protected override void Update()
    {
        var pointer = World.Pointer;
        if (pressing)
        {
            pointer.Release();
            pressing = false;
            return;
        }

        cooldown -= World.Clock.DeltaTime;
        var game = GameController.Instance;
        var camera = World.MainCamera;
        if (game is null || camera is null || cooldown > 0)
        {
            return;
        }

        if (game.ReadyToStart && !game.GameStarted)
        {
            // Anywhere away from the buttons starts play.
            Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.15f));
            return;
        }

        if (!game.GameStarted)
        {
            if (PlayOn && game.NextLevelButton is { } next && next.IsActiveAndEnabled && next.Transform.LocalScale.X >= 0.99f)
            {
                Tap(next.ScreenPosition);
            }

            return;
        }

        var target = PickItem();
        if (target is not null)
        {
            var p = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0, 0.2f, 0));
            Tap(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>The item whose full bar has waited longest past the player's patience, or none.</summary>
    private Cookable? PickItem()
    {
        float now = World.Clock.Time;
        scratch.Clear();
        World.FindAll(scratch);
        Cookable? best = null;
        float bestWait = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var item = scratch[i];
            var bar = item.TimerSlider;
            bool visible = item.ReadyToCook && !item.IsFlipping && bar.IsAlive() && bar!.SceneObject.ActiveInHierarchy;
            if (!visible || bar!.Value < 1f)
            {
                fullSince.Remove(item);
                continue;
            }

            if (!fullSince.TryGetValue(item, out float since))
            {
                fullSince[item] = now;
                continue;
            }

            float waited = now - since;
            if (waited >= Patience && waited > bestWait)
            {
                best = item;
                bestWait = waited;
            }
        }

        if (best is not null)
        {
            fullSince.Remove(best);
        }

        forget.Clear();
        foreach (var known in fullSince.Keys)
        {
            if (known.IsDestroyed)
            {
                forget.Add(known);
            }
        }

        for (int i = 0; i < forget.Count; i++)
        {
            fullSince.Remove(forget[i]);
        }

        return best;
    }

    private void Tap(Vector2 screen)
    {
        var pointer = World.Pointer;
        pointer.MoveTo(screen);
        pointer.Press();
        pressing = true;
        cooldown = ActionInterval;
        Taps++;
    }
}
