/*
 * Breaks the embedded JSON content in seeded random ways and checks that the loader either refuses
 * it with a well-formed error or yields a game that runs. For each case the test derives a seed,
 * has Mutator damage one file, and passes the text to RunCase, which loads it on a worker task and
 * then calls CheckRefusal or Play. Faults travel back as strings, with null meaning none, and the
 * test fails at the first one. One Random per case drives the file choice and the damage, so
 * adding or reordering a draw changes what a given seed produces. A second test swaps exact pieces
 * of shipped text for ten-megabyte strings and checks the length of the refusals.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Tests;

/// <summary>
/// Seeded fuzzing of the authored files: each case breaks the shipped levels.json or items.json in a few
/// random ways, and now and then the publisher kit's settings (nulls, deletions, wrong types, undefined kinds, out-of-range and non-finite numbers, huge lists
/// and strings, truncation, random bytes). Every case either loads and then plays a level without a fault, or
/// is refused with a content error that names the file, the entry and the field.
/// The default run is 1,000 cases; <c>SIZZLE_FUZZ_CASES=100000 dotnet test --filter ContentFuzz</c> runs more,
/// <c>SIZZLE_FUZZ_SEED</c> starts from another seed and <c>SIZZLE_FUZZ_SHOW=1</c> prints every refusal.
/// </summary>
public class ContentFuzzTests
{
    private const int DefaultCases = 1000;

    /// <summary>Game time an accepted case plays its broken level for, with the scripted player at the controls.</summary>
    private const float PlaySeconds = 12f;

    /// <summary>Far longer than any case takes: a case still running then is a hang.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    internal static int Cases => Setting("SIZZLE_FUZZ_CASES", DefaultCases);

    internal static int Seed => Setting("SIZZLE_FUZZ_SEED", 1);

    /// <summary>
    /// Falls back when the variable is unset, is not a plain integer, does not fit an int, or is
    /// zero or negative; "1,000" falls back too, since thousands separators are not allowed.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    [Fact]
    public void Broken_level_and_item_files_load_and_play_or_are_refused_naming_file_entry_and_field()
    {
        int refused = 0;
        int played = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Consecutive cases get consecutive seeds: with Seed 1, case 0 uses 1,000,003 and case
            // 5 uses 1,000,008. The large factor keeps neighbouring Seed values from repeating
            // each other's cases in runs of up to 1,000,003.
            int caseSeed = Seed * 1_000_003 + i;
            var random = new Random(caseSeed);
            // Mostly the levels and the items; now and then the publisher kit's settings.
            int pick = random.Next(10);
            // Of the ten picks, 0, 2, 4, 6 and 8 take the levels, 1, 3, 5 and 7 the items, and 9
            // the settings.
            string file = pick < 9 ? (pick % 2 == 0 ? GameContent.LevelsFile : GameContent.ItemsFile) : GameContent.SettingsFile;
            string broken = Mutator.Break(GameContent.ReadEmbedded(file)!, random);
            string? outcome = RunCase(file, broken, caseSeed, out bool wasRefused);
            Assert.True(outcome is null, $"case {i} (seed {caseSeed}, {file}): {outcome}");
            refused += wasRefused ? 1 : 0;
            played += wasRefused ? 0 : 1;
        }

        // The cases reach both ends: most breakages are refused, and some leave content that still plays.
        Assert.True(refused > Cases / 4, $"{refused} of {Cases} refused");
        // Integer division sets the bounds: a run of 1,000 needs at least 251 refusals and 21
        // played cases. Without them, a loader that refused everything or accepted everything
        // could pass.
        Assert.True(played > Cases / 50, $"{played} of {Cases} played");
    }

    /// <summary>Loads one broken file beside the shipped others; a fault found, or none.</summary>
    private static string? RunCase(string file, string broken, int seed, out bool refused)
    {
        // Locals carry the results because a lambda cannot capture an out parameter.
        bool wasRefused = false;
        string? fault = null;
        // Runs on another thread so that the wait below can give up on a case that hangs.
        var task = Task.Run(() =>
        {
            GameContent content;
            try
            {
                // Only the file under test is swapped; the others load as shipped, so a refusal
                // that names another file is a fault.
                content = GameContent.Load(name => name == file ? broken : GameContent.ReadEmbedded(name));
            }
            catch (ContentException e)
            {
                // A refusal is an expected result, but its wording can still be a fault, so both
                // values are set.
                wasRefused = true;
                fault = CheckRefusal(e, file);
                if (Environment.GetEnvironmentVariable("SIZZLE_FUZZ_SHOW") is not null)
                {
                    Console.Error.WriteLine("REFUSED " + e.Message);
                }

                return;
            }
            catch (Exception e)
            {
                // Broken content may surface only as a ContentException; any other exception type
                // counts as a loader fault.
                fault = "loading threw " + e;
                return;
            }

            try
            {
                Play(content, seed);
            }
            catch (Exception e)
            {
                // Turned into text here, because an exception leaving the task would come out of
                // Wait as an AggregateException, without the case number and seed that the caller
                // adds.
                fault = "playing the accepted content threw " + e;
            }
        });
        // On a timeout the task may still be writing wasRefused and fault, so neither is read on
        // this path.
        if (!task.Wait(HangLimit))
        {
            refused = false;
            return $"still running after {HangLimit.TotalSeconds} s";
        }

        refused = wasRefused;
        return fault;
    }

    /// <summary>
    /// Returns null for an acceptable refusal, otherwise a description of the first rule it breaks.
    /// </summary>
    internal static string? CheckRefusal(ContentException e, string file)
    {
        if (e.File != file)
        {
            return $"names file '{e.File}': {e.Message}";
        }

        if (string.IsNullOrWhiteSpace(e.Entry) || string.IsNullOrWhiteSpace(e.Field) || string.IsNullOrWhiteSpace(e.Problem))
        {
            return $"does not name entry and field: {e.Message}";
        }

        // A message of 600 characters passes and one of 601 fails, which catches a broken value
        // echoed in full. The excerpt keeps the failure report short as well.
        if (e.Message.Length > 600)
        {
            return $"a message of {e.Message.Length} characters: {e.Message[..200]}";
        }

        // Control characters include tabs as well as line breaks, so a raw tab copied from a
        // broken value fails too.
        if (e.Message.Any(char.IsControl))
        {
            return $"a message that is not one line: {e.Message.ReplaceLineEndings(" / ")}";
        }

        // "LineNumber" appears in System.Text.Json's own exception messages, and "Sizzle." would
        // be a namespace in front of a type name; neither helps someone editing the file.
        if (e.Message.Contains("LineNumber", StringComparison.Ordinal) || e.Message.Contains("Sizzle.", StringComparison.Ordinal))
        {
            return $"the reader's own wording leaks into the message: {e.Message}";
        }

        return null;
    }

    /// <summary>Plays the template most likely touched (a random one) with the scripted player for a while.</summary>
    private static void Play(GameContent content, int seed)
    {
        var world = new TestWorld((ulong)seed);
        // A fresh generator makes the level depend on the case seed alone, not on how many draws
        // the mutator used. The index is stored before the game is built.
        world.Preferences.SetInt(LevelController.CurrentLevelKey, new Random(seed).Next(content.Levels.Count));
        world.MakeCurrent();
        GameBootstrap.Build(world.World, content);
        world.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        world.RunFor(PlaySeconds);
        // Errors that the game logs without throwing count as well; throwing here lets RunCase
        // report them like any other fault.
        if (world.Log.Errors.Count > 0)
        {
            throw new InvalidOperationException("the game logged an error: " + world.Log.Errors[0]);
        }
    }

    [Fact]
    public void A_ten_megabyte_value_is_cut_in_the_message()
    {
        // 10 × 1024 × 1024 is 10,485,760, the count that each message must state below.
        string huge = new('x', 10 * 1024 * 1024);
        // The four loads put the huge string in different places: a text value, a property name,
        // an entry in a list of kinds and a colour. Each changes one place only, so each must be
        // refused on its own account.
        var name = Assert.Throws<ContentException>(() => GameContent.Load(Replace(GameContent.LevelsFile, "\"name\": \"Morning Tan\"", $"\"name\": \"{huge}\"")));
        var field = Assert.Throws<ContentException>(() => GameContent.Load(Replace(GameContent.LevelsFile, "\"name\": \"Morning Tan\"", $"\"{huge}\": 1, \"name\": \"Morning Tan\"")));
        var kind = Assert.Throws<ContentException>(() => GameContent.Load(Replace(GameContent.LevelsFile, "\"items\": [\"Human\", \"Human\", \"Human\"]", $"\"items\": [\"{huge}\"]")));
        var colour = Assert.Throws<ContentException>(() => GameContent.Load(Replace(GameContent.ItemsFile, "\"#D88E88\"", $"\"{huge}\"")));
        foreach (var e in new[] { name, field, kind, colour })
        {
            // The failure text is built even when the check passes, so Math.Min keeps the slice in
            // range for short messages and also stops a failure from printing megabytes.
            Assert.True(e.Message.Length < 400, e.Message[..Math.Min(e.Message.Length, 1000)]);
            Assert.Contains("10485760 characters", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Builds a reader for GameContent.Load that changes the first occurrence of a text in one
    /// file. It asserts that the text is there, since otherwise the unchanged file would load and
    /// the test would fail for a misleading reason.
    /// </summary>
    private static Func<string, string?> Replace(string file, string from, string to) => name =>
    {
        var text = GameContent.ReadEmbedded(name)!;
        if (name != file)
        {
            return text;
        }

        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the shipped {file} no longer holds {from}");
        return text[..at] + to + text[(at + from.Length)..];
    };
}

/// <summary>Breaks a JSON file in one to three random ways, on its tree or on its text.</summary>
internal static class Mutator
{
    /// <summary>
    /// Lets the shipped files hold comments and trailing commas. Neither survives into the broken
    /// text, which is written afresh from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Enum parsing in .NET accepts numbers, comma-separated names and surrounding spaces, so "99",
    /// "Steak, Burger" and " Human" probe values that a bare parse could let through. RenameKey
    /// also uses these as property names.
    /// </summary>
    private static readonly string[] OddNames =
        ["Hamster", "99", "-1", "Steak, Burger", "steak", "", " Human", "Crab|Fly", "0x1", "None", "NaN", "IceCream, Drink", "HotDog"];

    /// <summary>
    /// Includes both sides of the int limits, 1e38, which fits a float, and 1e39, which does not,
    /// and the smallest positive double.
    /// </summary>
    private static readonly double[] OddNumbers =
        [0, -1, -0.0, 1e-30, 0.05, 0.5, 1.5, 3, 99, 1e9, -1e9, 2147483647, 2147483648, -2147483649, 1e38, 1e39, double.MaxValue, 4.9e-324];

    /// <summary>
    /// Two times in three there is one tree edit, otherwise two or three; one time in five a text
    /// edit follows on the result.
    /// </summary>
    public static string Break(string shipped, Random random)
    {
        var root = JsonNode.Parse(shipped, documentOptions: ReadOptions)!;
        int treeEdits = random.Next(3) == 0 ? random.Next(2, 4) : 1;
        for (int i = 0; i < treeEdits; i++)
        {
            root = EditTree(root, random);
        }

        // An edit can replace the root itself with null, which is written out as the JSON literal.
        string text = root?.ToJsonString() ?? "null";
        return random.Next(5) == 0 ? EditText(text, random) : text;
    }

    /// <summary>
    /// Returns the root to carry on with: the same one after an edit inside the tree, or the
    /// replacement when the root itself was picked.
    /// </summary>
    private static JsonNode? EditTree(JsonNode? root, Random random)
    {
        if (root is null)
        {
            return null;
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[random.Next(nodes.Count)];
        // Plausible holds two of the fourteen numbers, to leave more content that still loads.
        // Delete and RenameKey change the tree themselves and signal it by yielding the target; on
        // the root, which has no parent, they fail and a number or null takes its place.
        var replacement = random.Next(14) switch
        {
            12 or 13 => Plausible(target, random),
            0 => null,
            1 => Delete(target, random) ? target : Number(random),
            2 => WrongType(target, random),
            3 => JsonValue.Create(OddNames[random.Next(OddNames.Length)]),
            4 => Number(random),
            5 => HugeList(target, random),
            6 => JsonValue.Create(new string((char)random.Next('a', 'z' + 1), random.Next(2) == 0 ? random.Next(100, 300) : 200_000)),
            7 => nodes[random.Next(nodes.Count)].DeepClone(),
            8 => RenameKey(target, random) ? target : null,
            9 => JsonValue.Create(random.Next(2) == 0),
            10 => new JsonArray(),
            _ => new JsonObject(),
        };

        // Must come before the parent check: a deleted node has no parent any more and would
        // otherwise be taken for the root, leaving the detached piece as the whole document.
        if (ReferenceEquals(replacement, target))
        {
            return root;
        }

        if (target.Parent is null)
        {
            return replacement;
        }

        // A JsonNode can have only one parent, so every replacement is newly made or a deep clone.
        Put(target, replacement);
        return root;
    }

    /// <summary>
    /// Adds a node before its children. JSON nulls have no node object, so they are skipped and
    /// cannot be picked as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Keeps the property name or list position; a null replacement leaves an explicit JSON null
    /// there rather than removing the entry.
    /// </summary>
    private static void Put(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>
    /// Returns false only for a node without a parent, where there is nothing to remove it from.
    /// </summary>
    private static bool Delete(JsonNode target, Random random)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj.Remove(target.GetPropertyName());
                return true;
            case JsonArray array:
                array.RemoveAt(target.GetElementIndex());
                if (random.Next(3) == 0)
                {
                    // Down to nothing at all.
                    array.Clear();
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Removes the node first, since it cannot be attached twice, then adds it back under an odd
    /// name. If that name is already taken the node is simply dropped, which still counts as an
    /// edit.
    /// </summary>
    private static bool RenameKey(JsonNode target, Random random)
    {
        if (target.Parent is not JsonObject obj)
        {
            return false;
        }

        string name = target.GetPropertyName();
        obj.Remove(name);
        string renamed = OddNames[random.Next(OddNames.Length)];
        if (!obj.ContainsKey(renamed))
        {
            obj[renamed] = target;
        }

        return true;
    }

    /// <summary>
    /// An object becomes [1], a list becomes "list" or {"x":1}, a string becomes a number from -5
    /// to 99, and a number or boolean becomes "7".
    /// </summary>
    private static JsonNode WrongType(JsonNode target, Random random) => target switch
    {
        JsonObject => new JsonArray(JsonValue.Create(1)),
        JsonArray => random.Next(2) == 0 ? JsonValue.Create("list")! : new JsonObject { ["x"] = 1 },
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(random.Next(-5, 100)),
        _ => JsonValue.Create("7")!,
    };

    /// <summary>A value of the same kind that could well be authored: a number from 0 to 10, a kind's name.</summary>
    private static JsonNode? Plausible(JsonNode target, Random random) => target switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(Math.Round(random.NextDouble() * 10, 2)),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(Enum.GetNames<CookableType>()[random.Next(7)]),
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => JsonValue.Create(random.Next(2) == 0),
        _ => target.DeepClone(),
    };

    /// <summary>
    /// One time in three the number is clamped and cut to an int, so 1e39 becomes 2147483647 and
    /// 1.5 becomes 1; otherwise it is written as a double.
    /// </summary>
    private static JsonNode Number(Random random)
    {
        double n = OddNumbers[random.Next(OddNumbers.Length)];
        return random.Next(3) == 0 ? JsonValue.Create((int)Math.Clamp(n, int.MinValue, int.MaxValue)) : JsonValue.Create(n);
    }

    /// <summary>
    /// Repeats a list's first element, or the target itself when it is not a list or is empty. A
    /// first element that is null gives a list of nulls.
    /// </summary>
    private static JsonNode HugeList(JsonNode target, Random random)
    {
        var element = target is JsonArray { Count: > 0 } a ? a[0] : target;
        // Long lists of small entries: a list of huge entries would only measure the test's own memory.
        bool small = element is null || element.ToJsonString().Length < 2000;
        // Small entries get 13 to 39 copies or 20,000, with even odds; larger ones get 13 to 39
        // only.
        int count = random.Next(2) == 0 || !small ? random.Next(13, 40) : 20_000;
        var list = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            list.Add(element?.DeepClone());
        }

        return list;
    }

    private static string EditText(string text, Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                // The cut falls before the last character at the latest, so something is lost
                // every time, possibly the whole text.
                return text[..random.Next(text.Length)];
            case 1:
                {
                    var chars = text.ToCharArray();
                    for (int i = random.Next(1, 6); i > 0; i--)
                    {
                        // The range takes in control characters but stops below the surrogates, so
                        // each character is valid by itself.
                        chars[random.Next(chars.Length)] = (char)random.Next(0, 0x3000);
                    }

                    return new string(chars);
                }

            case 2:
                {
                    var bytes = new byte[random.Next(0, 400)];
                    random.NextBytes(bytes);
                    // Invalid UTF-8 sequences decode to the replacement character, and zero bytes
                    // give an empty file.
                    return Encoding.UTF8.GetString(bytes);
                }

            case 3:
                {
                    // A number written as a literal the format does not have, or one too large for any number.
                    string[] literals = ["NaN", "Infinity", "-Infinity", "1e999", "-1e999", "0x10", "01", "1.", "+1"];
                    int at = IndexOfNumber(text, random);
                    // Replaces the whole number, so "x":12.5, can become "x":NaN, with the comma
                    // kept.
                    return at < 0 ? text : text[..at] + literals[random.Next(literals.Length)] + text[SkipNumber(text, at)..];
                }

            case 4:
                {
                    // A member given twice.
                    int at = text.IndexOf("\"cookTime\"", StringComparison.Ordinal);
                    at = at >= 0 ? at : text.IndexOf("\"minCookTime\"", StringComparison.Ordinal);
                    // Copies from the key up to the next comma, so {"cookTime":5,"a":1} becomes
                    // {"cookTime":5,"cookTime":5,"a":1}.
                    return at < 0 ? text : text[..at] + text[at..text.IndexOf(',', at)] + "," + text[at..];
                }

            default:
                // Puts a byte order mark in front and, half of the time, a stray closing brace
                // after the end.
                return "\uFEFF" + text + (random.Next(2) == 0 ? "" : " }");
        }
    }

    /// <summary>
    /// Samples up to 50 random positions for a digit that follows a space, colon or bracket, so it
    /// lands on a first digit, possibly inside a string. It can return -1 even when the text holds
    /// numbers.
    /// </summary>
    private static int IndexOfNumber(string text, Random random)
    {
        for (int tries = 0; tries < 50; tries++)
        {
            int at = random.Next(text.Length);
            if (char.IsAsciiDigit(text[at]) && at > 0 && (text[at - 1] == ' ' || text[at - 1] == ':' || text[at - 1] == '['))
            {
                return at;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns the index just past the number, counting signs and exponents as part of it: for
    /// "1.5e-3," from 0 it gives 6. A number at the very end gives the text's length.
    /// </summary>
    private static int SkipNumber(string text, int at)
    {
        while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] is '.' or 'e' or 'E' or '-' or '+'))
        {
            at++;
        }

        return at;
    }
}
