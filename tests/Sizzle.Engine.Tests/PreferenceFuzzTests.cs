using System.Globalization;
using System.Text;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests;

/// <summary>
/// Seeded fuzzing of the save file: each case spoils a sound save in a random way, either one key's value
/// (a string, a fraction, a huge number, a list, null...) or the text itself (cut short, random bytes, a
/// byte-order mark, a key given twice). The store must always open; a spoiled value must never cost the valid
/// keys beside it; a file it cannot read is kept aside as it was; and the next save reads back whole.
/// 1,000 cases by default; <c>SIZZLE_FUZZ_CASES</c> and <c>SIZZLE_FUZZ_SEED</c> as for the content fuzz.
/// </summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private const int DefaultCases = 1000;

    private static readonly (string Key, int Value)[] Sound =
        [("money", 330), ("currentLevel", 7), ("bestStars3", 2), ("hintsShown", 5), ("soundOn", 1)];

    private static readonly string[] OddValues =
        ["\"lots\"", "12.5", "-0.5", "1e3", "99999999999999999999", "-2147483649", "2147483648", "null", "true", "[1, 2]", "{\"a\": 1}", "\"\"", "1e999", "\"" + new string('9', 100_000) + "\""];

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-prefs-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    [Fact]
    public void Spoiled_saves_always_open_keep_every_valid_key_and_save_again_whole()
    {
        int cases = Setting("SIZZLE_FUZZ_CASES", DefaultCases);
        int seed = Setting("SIZZLE_FUZZ_SEED", 1);
        for (int i = 0; i < cases; i++)
        {
            var random = new Random(seed * 1_000_003 + i);
            var path = Path.Combine(folder, $"case{i}", FilePreferenceStore.DefaultFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            bool oneValue = random.Next(2) == 0;
            int spoiled = random.Next(Sound.Length);
            byte[] bytes = oneValue ? SpoilOneValue(spoiled, random) : SpoilText(random);
            File.WriteAllBytes(path, bytes);
            string what = $"case {i}: {Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 200)])}";

            var log = new MemoryLog();
            var store = new FilePreferenceStore(path, log);

            Assert.True(log.Warnings.Count <= 1, $"{what}: {log.Warnings.Count} warnings");
            if (oneValue)
            {
                for (int k = 0; k < Sound.Length; k++)
                {
                    if (k != spoiled)
                    {
                        Assert.True(store.GetInt(Sound[k].Key, -1) == Sound[k].Value, $"{what}: lost {Sound[k].Key}");
                    }
                }
            }

            if (store.SetAsidePath is string aside)
            {
                // Whatever could not be read whole is kept, byte for byte.
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            }

            store.SetInt("money", 1234);
            store.Flush();
            var log2 = new MemoryLog();
            var again = new FilePreferenceStore(path, log2);
            Assert.True(log2.Warnings.Count == 0, $"{what}: the next save did not read back: {string.Join(" ", log2.Warnings)}");
            Assert.Equal(1234, again.GetInt("money"));
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    private static string SoundText(int spoiled = -1, string? value = null)
    {
        var text = new StringBuilder("{\n");
        for (int k = 0; k < Sound.Length; k++)
        {
            text.Append(CultureInfo.InvariantCulture, $"  \"{Sound[k].Key}\": {(k == spoiled ? value : Sound[k].Value.ToString(CultureInfo.InvariantCulture))}");
            text.Append(k < Sound.Length - 1 ? ",\n" : "\n");
        }

        return text.Append('}').ToString();
    }

    private static byte[] SpoilOneValue(int spoiled, Random random) =>
        Encoding.UTF8.GetBytes(SoundText(spoiled, OddValues[random.Next(OddValues.Length)]));

    private static byte[] SpoilText(Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(SoundText());
        switch (random.Next(6))
        {
            case 0:
                return bytes[..random.Next(bytes.Length)];
            case 1:
                for (int n = random.Next(1, 5); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                }

                return bytes;
            case 2:
                {
                    var noise = new byte[random.Next(0, 300)];
                    random.NextBytes(noise);
                    return noise;
                }

            case 3:
                return [0xEF, 0xBB, 0xBF, .. bytes];
            case 4:
                // A key given twice: the later value holds.
                return Encoding.UTF8.GetBytes(SoundText().Replace("{\n", "{\n  \"money\": 1,\n", StringComparison.Ordinal));
            default:
                return Encoding.UTF8.GetBytes("[" + SoundText() + "]");
        }
    }
}
