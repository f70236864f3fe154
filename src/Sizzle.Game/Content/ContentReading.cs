using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Sizzle.Game.Content;

/// <summary>
/// Reads one authored JSON file into its data and turns every fault of the reading into a
/// <see cref="ContentException"/> that names the file, the entry and the field (taken from the place in the
/// JSON where the reader stopped) and one line number.
/// </summary>
internal static class ContentReading
{
    /// <summary>The longest piece of an authored value that a message repeats.</summary>
    public const int MaxEchoLength = 60;

    /// <summary>The longest problem text a message carries.</summary>
    public const int MaxProblemLength = 240;

    public static T Parse<T>(string? text, string file, JsonTypeInfo<T> info) where T : class
    {
        if (text is null)
        {
            throw new ContentException(file, ContentException.WholeFile, ContentException.WholeFileField, "the file is missing");
        }

        try
        {
            // A byte-order mark, as some editors write one, is not part of the JSON.
            var json = text.StartsWith('\uFEFF') ? text.AsSpan(1) : text.AsSpan();
            return JsonSerializer.Deserialize(json, info) ?? throw new ContentException(file, ContentException.WholeFile, ContentException.WholeFileField, "the file holds null");
        }
        catch (JsonException e)
        {
            var (entry, field) = Place(e.Path);
            string line = e.LineNumber is long n ? string.Format(CultureInfo.InvariantCulture, " (line {0})", n + 1) : "";
            throw new ContentException(file, entry, field, Problem(e) + line, e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Text that is not valid Unicode (a lone surrogate) cannot be read as JSON at all.
            throw new ContentException(file, ContentException.WholeFile, ContentException.WholeFileField, "the file is not readable text: " + Cut(e.Message, MaxProblemLength), e);
        }
    }

    /// <summary>
    /// The entry and the field of a JSON path such as <c>$.levels[3].slots[1].x</c> ("levels[3]", "slots[1].x")
    /// or <c>$.items.Steak.looks</c> ("items.Steak", "looks").
    /// </summary>
    public static (string Entry, string Field) Place(string? path)
    {
        var segments = Segments(path);
        if (segments.Count == 0)
        {
            return (ContentException.WholeFile, ContentException.WholeFileField);
        }

        var entry = new StringBuilder(segments[0]);
        int fieldStart = 1;
        if (segments.Count > 1)
        {
            Append(entry, segments[1]);
            fieldStart = 2;
        }

        if (fieldStart >= segments.Count)
        {
            return (entry.ToString(), segments.Count == 1 ? "(list)" : "(entry)");
        }

        var field = new StringBuilder(segments[fieldStart]);
        for (int i = fieldStart + 1; i < segments.Count; i++)
        {
            Append(field, segments[i]);
        }

        return (entry.ToString(), field.ToString());
    }

    private static void Append(StringBuilder to, string segment)
    {
        if (!segment.StartsWith('['))
        {
            to.Append('.');
        }

        to.Append(segment);
    }

    /// <summary>The names ("levels") and indices ("[3]") of a path, each cut to a readable length.</summary>
    private static List<string> Segments(string? path)
    {
        var segments = new List<string>();
        if (string.IsNullOrEmpty(path))
        {
            return segments;
        }

        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[')
                {
                    end++;
                }

                segments.Add(Name(path[(i + 1)..end]));
                i = end;
            }
            else if (path[i] == '[')
            {
                if (i + 1 < path.Length && path[i + 1] == '\'')
                {
                    // A name the path quotes: $['odd name'].
                    int close = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                    int end = close < 0 ? path.Length : close;
                    segments.Add(Name(path[(i + 2)..end]));
                    i = close < 0 ? path.Length : close + 2;
                }
                else
                {
                    int close = path.IndexOf(']', i);
                    int end = close < 0 ? path.Length : close + 1;
                    segments.Add(Cut(path[i..end], MaxEchoLength));
                    i = end;
                }
            }
            else
            {
                i++;
            }
        }

        return segments;
    }

    /// <summary>A member's name as a message shows it; an empty one is shown as a pair of quotes.</summary>
    private static string Name(string name) => name.Length == 0 ? "\"\"" : Cut(name, MaxEchoLength);

    /// <summary>What went wrong, in the content's own words: no .NET type names, no second position.</summary>
    private static string Problem(JsonException e)
    {
        string message = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " | LineNumber" })
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                message = message[..at];
            }
        }

        const string NotConverted = "The JSON value could not be converted to ";
        if (message.StartsWith(NotConverted, StringComparison.Ordinal))
        {
            string expected = Expected(message[NotConverted.Length..].TrimEnd('.'));
            message = e.InnerException is OverflowException or FormatException
                ? $"must be {expected} within range"
                : $"must be {expected}";
        }
        else if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
        {
            message = "is not a known field";
        }
        else if (message.Contains("doesn't allow", StringComparison.Ordinal) && message.Contains("null", StringComparison.Ordinal))
        {
            message = "cannot be null";
        }
        else if (message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase))
        {
            message = "is given twice";
        }

        return Cut(message, MaxProblemLength);
    }

    private static string Expected(string type) => type switch
    {
        "System.Single" or "System.Double" => "a number",
        "System.Int32" or "System.Int64" => "a whole number",
        "System.Boolean" => "true or false",
        "System.String" => "a string",
        _ when type.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list",
        _ when type.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal) => "an object of named entries",
        _ => "an object",
    };

    /// <summary>
    /// A value as a message may repeat it: at most <paramref name="max"/> characters, and how long it was, on one
    /// line (a control character, a line break among them, is written as its escape).
    /// </summary>
    public static string Cut(string value, int max = MaxEchoLength)
    {
        if (value.Length <= max)
        {
            return OneLine(value);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}... ({1} characters)", OneLine(value[..max]), value.Length);
    }

    /// <summary><paramref name="text"/> with its control characters written as escapes (\n, \t, \u0001...).</summary>
    public static string OneLine(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var line = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            _ = c switch
            {
                '\n' => line.Append("\\n"),
                '\r' => line.Append("\\r"),
                '\t' => line.Append("\\t"),
                _ when char.IsControl(c) => line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => line.Append(c),
            };
        }

        return line.ToString();
    }
}

/// <summary>
/// Reads an enum only from one of its own names, written out exactly: no numbers (which could name a value
/// that does not exist) and no comma-separated combinations (which would silently become another kind).
/// </summary>
internal sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly string Names = string.Join(", ", Enum.GetNames<T>());

    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"must be one of {Names}, written as a string");
        }

        return FromName(reader.GetString()!);
    }

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        FromName(reader.GetString()!);

    private static T FromName(string name)
    {
        foreach (var value in Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
            {
                return value;
            }
        }

        throw new JsonException($"\"{ContentReading.Cut(name)}\" is not one of {Names}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WritePropertyName(value.ToString());
}
