using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Sizzle.Game.Tests;

/// <summary>
/// Arrows point down inside the game: the session sits above the rules, so no rule names anything of it. Read
/// from the sources, so that a constant or a <c>nameof</c> counts as much as a field or a call.
/// </summary>
public partial class LayeringTests
{
    private const string SessionsNamespace = "Sizzle.Game.Sessions";

    /// <summary>The rooms of the rules and the room they own; every other folder but Sessions is read as well.</summary>
    private static readonly string[] RuleFolders = ["Flow", "Levels", "Cookables", "Condiments", "Pests", "Widgets", "Services", "Content", "AutoPlay", "Cues"];

    // The session's namespace spelt out (a using, an alias, global::, a namespace of its own), or reached from
    // Sizzle.Game by its last part alone ("Sessions.Hints").
    [GeneratedRegex(@"Sizzle\s*\.\s*Game\s*\.\s*Sessions\b|(?<![\w.])Sessions\s*\.\s*[A-Z]")]
    private static partial Regex SessionsReference();

    // A global using of the session's namespace, wherever it is written, would open it to every file.
    [GeneratedRegex(@"global\s+using[^;]*Sessions\b")]
    private static partial Regex GlobalSessionsUsing();

    [GeneratedRegex(@"<Using\s+Include=""[^""]*Sessions")]
    private static partial Regex ProjectSessionsUsing();

    [Fact]
    public void No_rule_file_refers_to_the_session_and_no_global_using_opens_it_to_them()
    {
        string project = ProjectFolder();
        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(project, file).Replace('\\', '/');
            string top = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            if (top is "bin" or "obj")
            {
                continue;
            }

            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (GlobalSessionsUsing().IsMatch(lines[i]) || (top != "Sessions" && SessionsReference().IsMatch(lines[i])))
                {
                    faults.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                }
            }

            seen.Add(top);
        }

        foreach (string file in Directory.EnumerateFiles(project, "*.csproj").Append(Path.Combine(project, "..", "..", "Directory.Build.props")))
        {
            if (ProjectSessionsUsing().IsMatch(File.ReadAllText(file)))
            {
                faults.Add($"{Path.GetFileName(file)}: a global using of the session");
            }
        }

        // The scan read the real folders, not an empty place.
        Assert.All(RuleFolders, folder => Assert.Contains(folder, seen));
        Assert.Contains("Sessions", seen);
        Assert.True(faults.Count == 0, "the rules refer to the session:\n" + string.Join('\n', faults));
    }

    [Theory]
    [InlineData("using Sizzle.Game.Sessions;")]
    [InlineData("using Hints = Sizzle.Game.Sessions.Hints;")]
    [InlineData("var kind = global::Sizzle.Game.Sessions.HintKind.Pest;")]
    [InlineData("int stars = Sessions.Stars.For(level);")]
    [InlineData("string name = nameof(Sizzle . Game . Sessions.Session);")]
    public void The_scan_sees_each_way_of_naming_the_session(string line) => Assert.Matches(SessionsReference(), line);

    [Theory]
    [InlineData("using Sizzle.Game.Cues;")]
    [InlineData("// sessions. are above the rules")]
    [InlineData("var recorder = game.Sessions.Count;")]
    public void The_scan_leaves_other_names_alone(string line) => Assert.DoesNotMatch(SessionsReference(), line);

    private static string ProjectFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Sizzle.Game"));
}
