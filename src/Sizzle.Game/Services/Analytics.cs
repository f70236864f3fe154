using System.Text.Json;
using System.Text.Json.Serialization;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Services;

/// <summary>What an analytics event is to its service.</summary>
public enum AnalyticsEventKind
{
    /// <summary>A level's progress, with a status.</summary>
    Progression,

    /// <summary>A named design event.</summary>
    Design,

    /// <summary>A named event without parameters.</summary>
    Event,
}

/// <summary>The status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Fail,
    Complete,
}

/// <summary>
/// One event as it is handed to a service. <see cref="Status"/> is set for progression events only;
/// <see cref="Time"/> is the world's game time in seconds when the event was sent.
/// </summary>
public sealed record AnalyticsEvent(
    VelbrinSDK.AnalyticsProvider Provider,
    AnalyticsEventKind Kind,
    ProgressionStatus? Status,
    string Name,
    double Time);

/// <summary>Where the facade's analytics events go.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent e);
}

/// <summary>Keeps every event in order, for tests and for a world that has no other sink.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = [];

    public void Send(AnalyticsEvent e) => Events.Add(e);
}

/// <summary>
/// Appends each event as one line of JSON to <c>analytics.jsonl</c> in the data folder; the file is opened,
/// appended to and flushed per event. A line torn by an earlier crash is closed off before the next one is
/// written, so every later line still parses. A write that fails is reported once as a warning (again only
/// after a write has succeeded in between); the event is dropped and play goes on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string DefaultFileName = "analytics.jsonl";

    private const byte NewLine = (byte)'\n';

    private readonly ILog log;
    private bool writeFailureReported;

    public JsonLinesAnalyticsSink(string dataFolder, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Folder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(Folder, DefaultFileName);
        this.log = log;
    }

    /// <summary>The folder the file lives in; made on the first write when missing.</summary>
    public string Folder { get; }

    /// <summary>The file the events are appended to.</summary>
    public string FilePath { get; }

    public void Send(AnalyticsEvent e)
    {
        byte[] line = JsonSerializer.SerializeToUtf8Bytes(e, AnalyticsJson.Default.AnalyticsEvent);
        try
        {
            Directory.CreateDirectory(Folder);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != NewLine)
                {
                    stream.WriteByte(NewLine);
                }
            }

            stream.Seek(0, SeekOrigin.End);
            stream.Write(line);
            stream.WriteByte(NewLine);
            stream.Flush();
            writeFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Warning($"could not write analytics to '{FilePath}': {ex.Message.TrimEnd('.')}. Play goes on; events are not recorded.");
            }
        }
    }
}

[JsonSerializable(typeof(AnalyticsEvent))]
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
