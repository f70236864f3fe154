namespace Sizzle.Engine.Scene;

/// <summary>Where the engine and the rules write their debug lines, warnings and errors.</summary>
public interface ILog
{
    /// <summary>
    /// Whether debug lines are kept or shown at all: a line that costs something to build (a figure formatted) is
    /// built only when it is.
    /// </summary>
    bool KeepsDebug { get; }

    void Debug(string message);

    void Warning(string message);

    void Error(string message);
}

/// <summary>Writes warnings and errors to standard error; debug lines only when asked to.</summary>
public sealed class ConsoleLog(bool showDebug = false) : ILog
{
    public bool KeepsDebug => showDebug;

    public void Debug(string message)
    {
        if (showDebug)
        {
            Console.Error.WriteLine(message);
        }
    }

    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);

    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Debugs { get; } = [];

    public bool KeepsDebug => true;

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Debug(string message) => Debugs.Add(message);

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}
