using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Bench;

/// <summary>
/// A best run of the busiest level ("Festival Grill", index 11), played through the front end by a quick
/// player who takes each item off as its tick shows. <see cref="KeepRun"/>: what completing a level that beats
/// its kept run costs, in the frame it completes: the run played again alone from its start and written, with
/// its checkpoints, to a temporary file renamed over the old one. <see cref="SeekBackToStartThenEnd"/>: the
/// viewer sought back to the level's start and then to its last frame (a seek back plays from the start).
/// </summary>
[MemoryDiagnoser]
public class BestRunBenchmarks
{
    private const int Level = BusiestLevelBenchmarks.BusiestLevel;
    private const float Frame = 1f / 60f;
    private const int Width = 1280, Height = 720;

    private static readonly GameContent Content = GameContent.LoadEmbedded();

    private string folder = "";
    private BestRuns runs = null!;
    private byte[] run = [];
    private LevelResult result = null!;
    private RunViewer viewer = null!;

    [GlobalSetup]
    public void PlayTheLevel()
    {
        folder = Directory.CreateTempSubdirectory("sizzle-bench-best-").FullName;
        runs = new BestRuns(folder, Content, "built-in", 1, new MemoryLog());
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, Level);
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, Content, new MemoryAnalyticsSink(), Width, Height, scriptedPlayer: false),
            Content = Content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { Hints = false }),
            BestRuns = runs,
        });
        var at = new Vector2(160, 200);
        void Step(bool press) => front.Frame(new InputFrame { Position = at, Pressed = press, Down = press, Released = !press, ScreenWidth = Width, ScreenHeight = Height }, Frame);
        Step(true);
        Step(false);
        for (int i = 0; i < 60 * 600 && front.Session!.LastResult is null; i++)
        {
            var item = front.Session.Scene.Levels.CurrentLevel!.SpawnedCookables.FirstOrDefault(c => !c.IsDestroyed && c.ReadyToCook && !c.IsFlipping && c.cookRatio >= 1);
            if (item is not null && i % 2 == 0)
            {
                var p = front.World.MainCamera!.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.2f, 0));
                at = new Vector2(p.X, p.Y);
                Step(true);
            }
            else
            {
                Step(false);
            }
        }

        result = front.Session!.LastResult ?? throw new InvalidOperationException("The level was not completed.");
        run = File.ReadAllBytes(runs.PathOf(Level));
        viewer = new RunViewer(runs.Open(Level) ?? throw new InvalidOperationException("The run was not kept."), Content);
        if (!runs.Offer(run, result))
        {
            throw new InvalidOperationException("The kept run, offered again, is not kept.");
        }

        Console.WriteLine($"// the run: {viewer.Frames} frames, {run.Length} bytes, {result.Money} earned");
    }

    [GlobalCleanup]
    public void Clean()
    {
        viewer.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool KeepRun() => runs.Offer(run, result);

    [Benchmark]
    public long SeekBackToStartThenEnd()
    {
        viewer.SeekTo(0);
        viewer.SeekTo(viewer.Frames);
        return viewer.Played;
    }
}
