using System.Text.Json;
using System.Text.Json.Serialization;
using Sizzle.Game.Content;

namespace Sizzle.Game.Services;

/// <summary>
/// The publisher kit's settings asset, authored as JSON and shipped inside the game at the resource path
/// <see cref="ResourcePath"/>. Every field must be present with its JSON type; anything else is a
/// <see cref="SettingsContentException"/> that names the resource and the field.
/// </summary>
public sealed class VelbrinSDKSettings
{
    /// <summary>Where the settings live among the game's resources.</summary>
    public const string ResourcePath = "VelbrinSDK/Settings";

    /// <summary>The name of the embedded resource that holds <see cref="ResourcePath"/>.</summary>
    internal const string ResourceName = ResourcePath + ".json";

    /// <summary>Whether the remote configuration is used at all.</summary>
    public bool Firebase;

    public double int_grace_time;

    public long int_grace_level;

    public double cooldown_between_INTs;

    public double cooldown_after_RVs;

    /// <summary>Authored but not seeded: the remote default of this key is always false.</summary>
    public bool Show_int_if_fail;

    /// <summary>Authored but not seeded: the remote default of this key is always false.</summary>
    public bool INT_in_stage;

    /// <summary>Loads the shipped settings from <see cref="ResourcePath"/>.</summary>
    public static VelbrinSDKSettings Load()
    {
        using var stream = typeof(VelbrinSDKSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new SettingsContentException(ResourcePath, null, $"{ResourcePath}: the resource is missing from the game.");
        using var reader = new StreamReader(stream);
        return FromJson(reader.ReadToEnd(), ResourcePath);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in errors.</summary>
    public static VelbrinSDKSettings FromJson(string json, string source = ResourcePath)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (ArgumentException e)
        {
            // Text that is not valid Unicode (a lone surrogate) is not JSON at all.
            throw new SettingsContentException(source, null, $"{source}: not readable text: {ContentReading.Cut(e.Message, ContentReading.MaxProblemLength)}", e);
        }
        catch (JsonException e)
        {
            throw new SettingsContentException(source, null, $"{source}: malformed JSON at line {Line(e)}, column {Column(e)}: {Reason(e)}", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsContentException(source, null, $"{source}: the settings must be a JSON object, not {Describe(document.RootElement.ValueKind)}.");
            }

            // As in the levels and items: a field given twice is refused, rather than the last one silently winning.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    throw new SettingsContentException(source, property.Name, $"{source}: field '{ContentReading.Cut(property.Name)}' is given twice.");
                }
            }

            SettingsFile file;
            try
            {
                file = document.RootElement.Deserialize(SettingsJson.Default.SettingsFile)!;
            }
            catch (JsonException e)
            {
                string field = FieldOf(e.Path);
                string problem = IsKnown(field) ? $"must be {Expected(field)}" : $"is not a known field (the fields are {KnownFields})";
                throw new SettingsContentException(source, field, $"{source}: field '{field}' {problem}.", e);
            }

            return new VelbrinSDKSettings
            {
                Firebase = Require(file.Firebase, nameof(Firebase), source),
                int_grace_time = RequireFinite(file.int_grace_time, nameof(int_grace_time), source),
                int_grace_level = Require(file.int_grace_level, nameof(int_grace_level), source),
                cooldown_between_INTs = RequireFinite(file.cooldown_between_INTs, nameof(cooldown_between_INTs), source),
                cooldown_after_RVs = RequireFinite(file.cooldown_after_RVs, nameof(cooldown_after_RVs), source),
                Show_int_if_fail = Require(file.Show_int_if_fail, nameof(Show_int_if_fail), source),
                INT_in_stage = Require(file.INT_in_stage, nameof(INT_in_stage), source),
            };
        }
    }

    private static T Require<T>(T? value, string field, string source) where T : struct =>
        value ?? throw new SettingsContentException(source, field, $"{source}: field '{field}' is missing or null (it must be {Expected(field)}).");

    private static double RequireFinite(double? value, string field, string source)
    {
        double number = Require(value, field, source);
        return double.IsFinite(number)
            ? number
            : throw new SettingsContentException(source, field, $"{source}: field '{field}' must be {Expected(field)}, not one too large to hold.");
    }

    private const string KnownFields =
        "Firebase, int_grace_time, int_grace_level, cooldown_between_INTs, cooldown_after_RVs, Show_int_if_fail, INT_in_stage";

    private static bool IsKnown(string field) => Expected(field).Length > 0;

    private static string Expected(string field) => field switch
    {
        nameof(Firebase) or nameof(Show_int_if_fail) or nameof(INT_in_stage) => "true or false",
        nameof(int_grace_level) => "a whole number",
        nameof(int_grace_time) or nameof(cooldown_between_INTs) or nameof(cooldown_after_RVs) => "a number",
        _ => "",
    };

    private static string FieldOf(string? path)
    {
        // The serializer reports the failing member as "$.name" (or "$['name']" for unusual names).
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return "?";
        }

        string field = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return ContentReading.Cut(field.Trim('[', ']', '\''));
    }

    private static long Line(JsonException e) => (e.LineNumber ?? 0) + 1;

    private static long Column(JsonException e) => (e.BytePositionInLine ?? 0) + 1;

    /// <summary>The parser's own words without the position it appends (already given as line and column).</summary>
    private static string Reason(JsonException e)
    {
        int at = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return ContentReading.Cut(at >= 0 ? e.Message[..at] : e.Message, ContentReading.MaxProblemLength);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    /// <summary>The file's shape; every field is nullable so that a missing one can be named.</summary>
    internal sealed class SettingsFile
    {
        public bool? Firebase { get; set; }

        public double? int_grace_time { get; set; }

        public long? int_grace_level { get; set; }

        public double? cooldown_between_INTs { get; set; }

        public double? cooldown_after_RVs { get; set; }

        public bool? Show_int_if_fail { get; set; }

        public bool? INT_in_stage { get; set; }
    }
}

/// <summary>Settings content that cannot be used: names the resource and, where there is one, the field.</summary>
public sealed class SettingsContentException : Exception
{
    public SettingsContentException(string resourcePath, string? field, string message, Exception? inner = null)
        : base(message, inner)
    {
        ResourcePath = resourcePath;
        Field = field;
    }

    /// <summary>The resource or file that holds the bad content.</summary>
    public string ResourcePath { get; }

    /// <summary>The field at fault, or none when the content as a whole is bad.</summary>
    public string? Field { get; }
}

[JsonSerializable(typeof(VelbrinSDKSettings.SettingsFile))]
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
internal sealed partial class SettingsJson : JsonSerializerContext;
