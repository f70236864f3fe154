using Sizzle.Desktop.Runs;
using Sizzle.Desktop.Screens;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Sessions;

/// <summary>A recorded session played back with no window, as fast as the machine allows.</summary>
internal static class ReplayCommand
{

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (ContentSource.LoadOrReport(options.ContentDir, error) is not GameContent content)
        {
            return ContentSource.ContentErrorExit;
        }

        var recording = SessionFiles.Open(options.Replay!, options.ContentDir, out string? refusal);
        if (recording is null)
        {
            error.WriteLine("sizzle: " + refusal);
            return SessionFiles.Refused;
        }

        return SessionFiles.Report(recording, Play(recording, content), output, error);
    }

    /// <summary>
    /// Builds the game as the recording's window did, from the recorded save, and hands every recorded frame to
    /// the session host and the pause panel, in the window's order; returns the state it ends in.
    /// </summary>
    public static SessionEnd Play(SessionRecording recording, GameContent content) =>
        Play(recording, content, SessionFiles.Preferences(recording));

    /// <summary>As <see cref="Play(SessionRecording, GameContent)"/>, on <paramref name="preferences"/> (the recorded save, as <see cref="SessionFiles.Preferences"/> gives it), which the replay changes as the game would.</summary>
    public static SessionEnd Play(SessionRecording recording, GameContent content, IPreferenceStore preferences)
    {
        var log = new RunLog();
        var analytics = new MemoryAnalyticsSink();
        var host = new SessionHost(() => GameWorlds.Build(recording.Seed, log, preferences, content, analytics, recording.Width, recording.Height, recording.AutoPlay))
        {
            FeedsPointer = !recording.AutoPlay,
            PausesWhenAway = !recording.AutoPlay,
        };
        bool quit = false;
        var pause = new PauseScreen(host, () => quit = true);
        var player = new SessionPlayer(recording);
        while (!quit && player.Step(host, out _))
        {
            pause.Update(player.Last.Input);
        }

        var end = SceneChecksum.End(host.World, player.Played);
        host.World.Quit();
        return end;
    }
}
