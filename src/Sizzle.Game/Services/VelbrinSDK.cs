using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Services;

/// <summary>
/// The publisher kit's facade: level progress and custom events go to the analytics sink of the running
/// world. The game has no network, so the sink is ours: a <see cref="MemoryAnalyticsSink"/> until the front
/// end hands the world a <see cref="JsonLinesAnalyticsSink"/> through <see cref="UseSink"/>.
/// <para>
/// The sink belongs to <see cref="World.Current"/> (kept in its per-world state), so worlds side by side
/// report to their own sinks and each new world starts with an empty memory sink.
/// </para>
/// </summary>
public static class VelbrinSDK
{
    /// <summary>Progression names are "level" and the 1-based level number in at least four digits.</summary>
    public const string ProgressionNameFormat = "level{0:D4}";

    public enum LevelEvents
    {
        Start = 0,
        Fail = 1,
        Complete = 2,
    }

    public enum AnalyticsProvider
    {
        Firebase = 0,
        GameAnalytics = 1,
    }

    /// <summary>The facade's fields, held by the world that owns them.</summary>
    internal sealed class State
    {
        public IAnalyticsSink Sink = new MemoryAnalyticsSink();
    }

    /// <summary>The analytics sink of the running world.</summary>
    public static IAnalyticsSink Sink => World.Current.GetState<State>().Sink;

    /// <summary>Sends every later event of the running world to <paramref name="sink"/>.</summary>
    public static void UseSink(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        World.Current.GetState<State>().Sink = sink;
    }

    /// <summary>
    /// Reports a level event as one progression event; <paramref name="levelIndex"/> is the 1-based level
    /// number. An event type other than the three defined ones sends nothing.
    /// </summary>
    public static void TrackLevelEvents(LevelEvents eventType, int levelIndex)
    {
        string progression = string.Format(CultureInfo.InvariantCulture, ProgressionNameFormat, levelIndex);
        ProgressionStatus status;
        switch (eventType)
        {
            case LevelEvents.Start:
                status = ProgressionStatus.Start;
                break;
            case LevelEvents.Fail:
                status = ProgressionStatus.Fail;
                break;
            case LevelEvents.Complete:
                status = ProgressionStatus.Complete;
                break;
            default:
                return;
        }

        Send(AnalyticsProvider.GameAnalytics, AnalyticsEventKind.Progression, status, progression);
    }

    /// <summary>
    /// Sends a named event without parameters to one provider: a design event to GameAnalytics, a plain
    /// named event to Firebase. Any other provider value sends nothing.
    /// </summary>
    public static void TrackCustomEvent(string eventName, AnalyticsProvider analyticsProviders)
    {
        switch (analyticsProviders)
        {
            case AnalyticsProvider.GameAnalytics:
                Send(AnalyticsProvider.GameAnalytics, AnalyticsEventKind.Design, null, eventName);
                break;
            case AnalyticsProvider.Firebase:
                Send(AnalyticsProvider.Firebase, AnalyticsEventKind.Event, null, eventName);
                break;
        }
    }

    private static void Send(AnalyticsProvider provider, AnalyticsEventKind kind, ProgressionStatus? status, string name)
    {
        var world = World.Current;
        world.GetState<State>().Sink.Send(new AnalyticsEvent(provider, kind, status, name, world.Clock.TimeExact));
    }
}
