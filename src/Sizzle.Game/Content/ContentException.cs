namespace Sizzle.Game.Content;

/// <summary>Authored content that the game refuses to start with; the message names the file, the entry and the field.</summary>
public sealed class ContentException : Exception
{
    /// <summary>The entry and field named when the fault is in the file as a whole (missing, not JSON at all).</summary>
    public const string WholeFile = "(file)";
    public const string WholeFileField = "(whole file)";

    public ContentException(string file, string entry, string field, string problem, Exception? inner = null)
        : base($"{file}: {entry}: {field}: {problem}", inner)
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string Entry { get; }

    public string Field { get; }

    public string Problem { get; }
}
