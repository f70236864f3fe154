using System.Numerics;
using System.Runtime.CompilerServices;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.Game.Tests;

/// <summary>
/// A headless game for tests: a seeded <see cref="Engine.Scene.World"/> with a memory log and memory preferences,
/// stepped at a fixed 1/60 s, and a player's pointer that presses, holds and releases at screen points or
/// over world points. Every pointer helper runs one frame, so the game sees each action as a player's frame:
/// <code>
/// game.AddCamera(new Vector3(0, 12, -7), new Vector3(0, 0, 2));
/// game.TapOver(steak.Transform.Position);
/// game.RunFor(2);
/// </code>
/// </summary>
public sealed class TestWorld
{
    /// <summary>The fixed frame time of every step.</summary>
    public const float FrameTime = 1f / 60f;

    public TestWorld(ulong seed = 1)
    {
        World = new World(seed, Log, Preferences);
    }

    public World World { get; }

    /// <summary>Every debug line, warning and error the game wrote.</summary>
    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public Pointer Pointer => World.Pointer;

    /// <summary>Game time in seconds.</summary>
    public float Time => World.Clock.Time;

    /// <summary>Makes this world the one that the static accessors (the singletons) reach.</summary>
    public void MakeCurrent() => World.MakeCurrent();

    /// <summary>A new object at <paramref name="position"/> carrying a fresh <typeparamref name="T"/>.</summary>
    public T Spawn<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    /// <summary>Gives the scene a camera at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var camera = Spawn<Camera>("Main Camera", position);
        camera.Transform.SetForward(lookAt - position);
        return camera;
    }

    /// <summary>Called after every frame, while the frame's cues are there to read (a listener such as the session).</summary>
    public Action? AfterEachStep { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            AfterEachStep?.Invoke();
        }
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> of game time (one second is 60 frames).</summary>
    public void RunFor(float seconds) => Step(FramesIn(seconds));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (it is checked before each frame) and returns the
    /// game seconds that took; fails the test if it still does not hold after <paramref name="timeLimitSeconds"/>.
    /// </summary>
    public float RunUntil(
        Func<bool> condition,
        float timeLimitSeconds,
        [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        int limit = FramesIn(timeLimitSeconds);
        for (int frame = 0; ; frame++)
        {
            if (condition())
            {
                return frame * FrameTime;
            }

            if (frame >= limit)
            {
                Assert.Fail($"After {timeLimitSeconds} s of game time ({limit} frames) this still did not hold: {what}");
            }

            Step();
        }
    }

    /// <summary>Puts the pointer down at a screen point (pixels from the lower-left corner) and runs a frame.</summary>
    public void PressAt(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Pointer.Press();
        Step();
    }

    /// <summary>Moves the pointer that is held down to a screen point and runs a frame.</summary>
    public void HoldAt(Vector2 screen)
    {
        Assert.True(Pointer.IsDown, "HoldAt moves a pointer that is down: press first.");
        Pointer.MoveTo(screen);
        Step();
    }

    /// <summary>Moves the held pointer to <paramref name="screen"/> in even steps, one frame each.</summary>
    public void DragTo(Vector2 screen, int frames = 10)
    {
        Assert.True(Pointer.IsDown, "DragTo moves a pointer that is down: press first.");
        var from = Pointer.Position;
        for (int i = 1; i <= frames; i++)
        {
            HoldAt(Vector2.Lerp(from, screen, i / (float)frames));
        }
    }

    /// <summary>Lifts the pointer at a screen point and runs a frame.</summary>
    public void ReleaseAt(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Pointer.Release();
        Step();
    }

    /// <summary>A press and a release at a screen point, a frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        PressAt(screen);
        ReleaseAt(screen);
    }

    /// <summary>Where the scene's main camera shows a world point, in pixels from the lower-left corner.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = World.MainCamera;
        Assert.True(camera is not null, "The scene has no camera to aim through: call AddCamera first.");
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, $"{world} is behind the camera.");
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses where the camera shows a world point.</summary>
    public void PressOver(Vector3 world) => PressAt(ScreenPointOf(world));

    /// <summary>Moves the held pointer to where the camera shows a world point.</summary>
    public void HoldOver(Vector3 world) => HoldAt(ScreenPointOf(world));

    /// <summary>Releases where the camera shows a world point.</summary>
    public void ReleaseOver(Vector3 world) => ReleaseAt(ScreenPointOf(world));

    /// <summary>Taps where the camera shows a world point.</summary>
    public void TapOver(Vector3 world) => TapAt(ScreenPointOf(world));

    private static int FramesIn(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / FrameTime - 1e-3f));
}
