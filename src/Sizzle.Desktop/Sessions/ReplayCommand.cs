using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;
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

        using var recording = SessionFiles.Open(options.Replay!, options.ContentDir, out string? refusal);
        if (recording is null)
        {
            error.WriteLine("sizzle: " + refusal);
            return SessionFiles.Refused;
        }

        var replayer = Replay(recording, content, SessionFiles.Preferences(recording));
        return SessionFiles.Report(recording, replayer.End(), replayer.Divergence, output, error);
    }

    /// <summary>
    /// Builds the game as the recording's window did, from the recorded save, and plays every recorded frame
    /// through the same front end as the window; returns the state it ends in.
    /// </summary>
    public static SessionEnd Play(SessionRecording recording, GameContent content) =>
        Replay(recording, content, SessionFiles.Preferences(recording)).End();

    /// <summary>As <see cref="Play(SessionRecording, GameContent)"/>, on <paramref name="preferences"/> (the recorded save, as <see cref="SessionFiles.Preferences"/> gives it), which the replay changes as the game would.</summary>
    public static SessionEnd Play(SessionRecording recording, GameContent content, IPreferenceStore preferences) =>
        Play(recording, content, preferences, out _);

    /// <summary>As above; <paramref name="divergence"/> says at which frame the replay went another way, if it did.</summary>
    public static SessionEnd Play(SessionRecording recording, GameContent content, IPreferenceStore preferences, out string? divergence)
    {
        var replayer = Replay(recording, content, preferences);
        divergence = replayer.Divergence;
        return replayer.End();
    }

    private static Replayer Replay(SessionRecording recording, GameContent content, IPreferenceStore preferences)
    {
        var replayer = new Replayer(recording, content, preferences, new RunLog());
        replayer.PlayToEnd();
        replayer.Front.World.Quit();
        return replayer;
    }
}
