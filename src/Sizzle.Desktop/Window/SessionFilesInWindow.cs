using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Replays;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Window;

/// <summary>
/// The window's recording or replay: the file to record to, opened before any window opens, or the recording
/// to play, read and checked by then; and how the session's end is said.
/// </summary>
internal sealed class SessionFilesInWindow : IDisposable
{
    private FileStream? stream;
    private RecordingWriter? writer;

    /// <summary>The recording being played, or none.</summary>
    public SessionRecording? Replaying { get; private set; }

    /// <summary>Opens what <paramref name="options"/> name; none, with a message and the exit code, when a file cannot be used.</summary>
    public static SessionFilesInWindow? Open(DesktopOptions options, TextWriter error, out int refused)
    {
        refused = 0;
        var files = new SessionFilesInWindow();
        if (options.Record is string record)
        {
            try
            {
                files.stream = new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"sizzle: cannot write the recording to '{record}': {e.Message}");
                refused = 1;
                return null;
            }
        }

        if (options.Replay is string replay)
        {
            files.Replaying = SessionFiles.Open(replay, options.ContentDir, out string? refusal);
            if (files.Replaying is null)
            {
                error.WriteLine("sizzle: " + refusal);
                files.Dispose();
                refused = SessionFiles.Refused;
                return null;
            }
        }

        return files;
    }

    /// <summary>Starts the recording with its header: the save as the session finds it, before the game reads or changes it.</summary>
    public void StartRecording(GameFrontEnd front, DesktopOptions options, IPreferenceStore preferences, int width, int height, bool scriptedPlayer, bool startScreen)
    {
        if (stream is null)
        {
            return;
        }

        writer = new RecordingWriter(stream, new SessionRecording
        {
            GameVersion = SessionFiles.GameVersion,
            Seed = options.Seed,
            ContentHash = SessionFiles.ContentHash(options.ContentDir),
            Width = width,
            Height = height,
            AutoPlay = scriptedPlayer,
            StartScreen = startScreen,
            Preferences = preferences is FilePreferenceStore file ? file.Snapshot() : ((MemoryPreferenceStore)preferences).Snapshot(),
            Language = front.Settings.Current.Language,
            SystemLanguage = front.SystemLanguage.Code,
            KeyBindings = front.Settings.Current.Keys,
        });
        stream = null;
        front.RecordTo(writer);
    }

    /// <summary>
    /// Ends a recording or a replay with the state the game is in, printed; a replay that ended elsewhere than its
    /// recording, or went another way on the road, exits with its own code.
    /// </summary>
    public int End(int code, GameFrontEnd front, Replayer? replayer, string? recordPath, TextWriter output, TextWriter error)
    {
        if (writer is not null)
        {
            var end = front.FinishRecording();
            output.WriteLine(writer.Stopped is null
                ? SessionFiles.Describe("recorded", end) + $" (to {recordPath})"
                : $"recorded {writer.FrameCount} frames to {recordPath} before the recording stopped: they replay as far as they go");
        }

        if (replayer is null || code != 0)
        {
            return code;
        }

        if (!replayer.Finished)
        {
            // Closed before the end: there is nothing to compare yet.
            output.WriteLine(SessionFiles.Describe("replay stopped", replayer.End()));
            return code;
        }

        return SessionFiles.Report(replayer.Recording, replayer.End(), replayer.Divergence, output, error);
    }

    public void Dispose()
    {
        writer?.Dispose();
        stream?.Dispose();
        Replaying?.Dispose();
    }
}
