using System.Numerics;
using System.Runtime.CompilerServices;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Game.Tests.Sessions;

/// <summary>
/// The real game played through a <see cref="SessionHost"/>, one <see cref="InputFrame"/> a frame as the desktop
/// hands them over: the pointer stays where it was last put, and the helpers press, release, tap and press keys.
/// The save and the analytics are shared by every world a restart builds.
/// </summary>
internal sealed class HostHarness
{
    public const float FrameTime = 1f / 60f;

    private Vector2 pointer = new(20, 20);
    private bool down;
    private bool away;

    private HostHarness(int? level, ulong seed)
    {
        if (level is int l)
        {
            Preferences.SetInt(LevelController.CurrentLevelKey, l);
        }

        Host = new SessionHost(() =>
        {
            Builds++;
            var world = new World(seed, Log, Preferences);
            VelbrinSDK.UseSink(Analytics);
            GameBootstrap.Build(world, GameHarness.Twelve);
            return world;
        });
        Frame();
    }

    public SessionHost Host { get; }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public MemoryAnalyticsSink Analytics { get; } = new();

    /// <summary>How many worlds the session has built.</summary>
    public int Builds { get; private set; }

    public World World => Host.World;

    public GameController Game => Host.Game!;

    public Level Level => World.FindFirst<LevelController>()!.CurrentLevel!;

    public static HostHarness Open(int? level = null, ulong seed = 7) => new(level, seed);

    /// <summary>One frame with the pointer where it is and <paramref name="keys"/> pressed.</summary>
    public void Frame(InputKeys keys = InputKeys.None, bool pressed = false, bool released = false) =>
        Host.Step(new InputFrame { Position = pointer, Down = down, Pressed = pressed, Released = released, Keys = keys, Away = away }, FrameTime);

    public void Key(InputKeys key) => Frame(key);

    public void RunFor(float seconds)
    {
        for (int i = 0; i < Frames(seconds); i++)
        {
            Frame();
        }
    }

    public void RunUntil(Func<bool> condition, float limit, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < Frames(limit), $"After {limit} s this still did not hold: {what}");
            Frame();
        }
    }

    public void PressAt(Vector2 at)
    {
        pointer = at;
        down = true;
        Frame(pressed: true);
    }

    public void Release()
    {
        down = false;
        Frame(released: true);
    }

    public void TapAt(Vector2 at)
    {
        PressAt(at);
        Release();
    }

    public void TapToStart() => TapAt(new Vector2(20, 20));

    public void TapItem(Cookable item) => TapAt(ScreenPointOf(item.Transform.Position + GameKeys.TapAim));

    /// <summary>The window loses the focus (true) or has it again (false), from the next frame on.</summary>
    public void WindowAway(bool isAway) => away = isAway;

    public Vector2 ScreenPointOf(Vector3 at)
    {
        var screen = World.MainCamera!.WorldToScreenPoint(at);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The first item cooking on the station, once there is one.</summary>
    public Cookable FirstCookingItem()
    {
        RunUntil(() => CookingItem() is not null, 30);
        return CookingItem()!;
    }

    /// <summary>What the scene holds now: each object's name, place and state, and each item's timers.</summary>
    public string Snapshot()
    {
        var lines = new List<string> { $"time {World.Clock.TimeExact:R} frames {World.Clock.FrameCount} money {Game.MoneyAmount}" };
        foreach (var obj in World.Objects)
        {
            lines.Add($"{obj.Name} {obj.ActiveInHierarchy} {obj.Transform.Position} {obj.Transform.Rotation} {obj.Transform.LocalScale}");
        }

        foreach (var item in Level.SpawnedCookables)
        {
            lines.Add($"{item.Type} {item.CookTimer:R} {item.IsFlipped} {item.Asking} {item.TotalEarnedMoney}");
        }

        return string.Join('\n', lines);
    }

    private Cookable? CookingItem()
    {
        foreach (var item in Level.SpawnedCookables)
        {
            if (item.ReadyToCook && !item.IsFlipping)
            {
                return item;
            }
        }

        return null;
    }

    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / FrameTime - 1e-3f);
}
