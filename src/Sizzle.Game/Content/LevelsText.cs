/*
 * Writes levels by hand-built text rather than by serializing whole objects, which is what keeps
 * the grouping of fields on lines. Write appends each level in list order, passing numbers through
 * N and strings and enum names through Quote, so the output does not depend on the machine's
 * culture. A field added to LevelData stays out of the text until it is added to the chain in
 * Write.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sizzle.Game.Content;

/// <summary>Level templates written as a levels.json in the layout the shipped one keeps: a template to a block, a group of fields to a line.</summary>
public static class LevelsText
{
    /// <summary>The file's text, opening with <paramref name="comment"/> (a line each, written as // comments).</summary>
    public static string Write(IReadOnlyList<LevelData> levels, IEnumerable<string> comment)
    {
        var text = new StringBuilder("{\n");
        foreach (string line in comment)
        {
            // Standard JSON has no comments, so whatever parses this text must be set to skip
            // them.
            text.Append("  // ").Append(line).Append('\n');
        }

        text.Append("  \"levels\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            text.Append("    {\n")
                .Append("      \"name\": ").Append(Quote(l.Name)).Append(",\n")
                .Append("      \"items\": [").Append(string.Join(", ", l.Items.Select(item => Quote(item.ToString())))).Append("],\n")
                .Append("      \"cookTime\": ").Append(N(l.CookTime)).Append(", \"serveInterval\": ").Append(N(l.ServeInterval)).Append(",\n")
                .Append("      \"slots\": [").Append(string.Join(", ", l.Slots.Select(s => $"{{ \"x\": {N(s.X)}, \"z\": {N(s.Z)} }}"))).Append("],\n")
                .Append("      \"pest\": { \"kind\": ").Append(Quote(l.Pest.Kind.ToString())).Append(", \"count\": ").Append(N(l.Pest.Count))
                .Append(", \"interval\": ").Append(N(l.Pest.Interval)).Append(" },\n")
                .Append("      \"possibleRelations\": [");
            for (int r = 0; r < l.PossibleRelations.Count; r++)
            {
                var relation = l.PossibleRelations[r];
                // A single relation stays on the line of its brackets; two or more each get their
                // own line, with commas between them and the closing bracket on a new line after
                // the last.
                text.Append(l.PossibleRelations.Count > 1 ? "\n        " : "")
                    .Append("{ \"cookable\": ").Append(Quote(relation.Cookable.ToString()))
                    .Append(", \"adds\": [").Append(string.Join(", ", relation.Adds.Select(a => Quote(a.ToString())))).Append("] }")
                    .Append(r < l.PossibleRelations.Count - 1 ? "," : l.PossibleRelations.Count > 1 ? "\n      " : "");
            }

            text.Append("],\n")
                .Append("      \"additionalCounts\": [").Append(string.Join(", ", l.AdditionalCounts.Select(c => $"{{ \"add\": {Quote(c.Add.ToString())}, \"count\": {N(c.Count)} }}"))).Append("],\n")
                .Append("      \"plateScale\": ").Append(N(l.PlateScale)).Append(", \"showGrill\": ").Append(l.ShowGrill ? "true" : "false").Append('\n')
                .Append(i < levels.Count - 1 ? "    },\n" : "    }\n");
        }

        return text.Append("  ]\n}\n").ToString();
    }

    /// <summary>
    /// "R" writes digits that read back as the same float, and the invariant culture keeps the
    /// decimal point, so 1.5 never becomes 1,5, which would split the value in JSON.
    /// </summary>
    private static string N(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The serializer adds the surrounding quotes and escapes quotes, backslashes and control
    /// characters, so a level name holding a quote cannot end its string early.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text, ContentJson.Default.String);
}
