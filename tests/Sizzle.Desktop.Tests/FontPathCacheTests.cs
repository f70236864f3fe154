/*
 * Checks the font cache through a finder callback that counts its calls: an unchanged count means
 * the remembered path was used. The first test takes one font file through found, resized and
 * deleted, in that order, as each step relies on what the one before left in the cache. The second
 * writes bad cache text directly and expects null.
 */
using Sizzle.Desktop.Fonts;

namespace Sizzle.Desktop.Tests;

/// <summary>The font found once is remembered: the next start does not ask again while the file is there unchanged.</summary>
public sealed class FontPathCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-font-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_font_found_once_is_not_asked_for_again_until_it_changes_or_goes()
    {
        string font = Path.Combine(folder, "fonts", "Some-Bold.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        File.WriteAllBytes(font, new byte[100]);
        var cache = new FontPathCache(Path.Combine(folder, "config"));
        int asked = 0;
        // Stands in for the real font search; asked rises only when the cache gives no answer.
        string? Ask()
        {
            asked++;
            return font;
        }

        Assert.Equal(font, FontFinder.Find(cache, Ask));
        Assert.Equal(font, FontFinder.Find(cache, Ask));
        Assert.Equal(1, asked);

        // Changed (another size): asked again.
        File.WriteAllBytes(font, new byte[200]);
        Assert.Equal(font, FontFinder.Find(cache, Ask));
        Assert.Equal(2, asked);

        // Gone: asked again, and nothing found is not remembered.
        File.Delete(font);
        // This search finds nothing, so the null result must also leave the cache empty, without
        // the old path.
        Assert.Null(FontFinder.Find(cache, () =>
        {
            asked++;
            return null;
        }));
        Assert.Equal(3, asked);
        Assert.Null(cache.Read());
    }

    [Theory]
    [InlineData("")]
    [InlineData("only one line")]
    [InlineData("/no/such/font.ttf\n100\n5")]
    [InlineData("/tmp\nnot a number\n5")]
    public void A_damaged_or_stale_cache_is_read_as_nothing(string text)
    {
        // The cache sits in the folder made above, which already exists when the text is written.
        var cache = new FontPathCache(folder);
        File.WriteAllText(cache.FilePath, text);
        Assert.Null(cache.Read());
    }
}
