using Raylib_cs;
using Sizzle.FrontEnd.Words;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// A TrueType font's glyphs rendered and packed into one image, with no window needed: the slow part of
/// loading a font (reading the file, rendering every glyph, packing them), done on another thread while the
/// window opens. <see cref="GameFont.Load(FontAtlas?, string?, Sizzle.Engine.Scene.ILog)"/> turns it into a texture once the
/// window is open. It holds the glyphs of every character the game's texts use, in every language.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Space around each glyph in the atlas, as the window library leaves it.</summary>
    public const int Padding = 4;

    private readonly Dictionary<int, int> indices;

    private FontAtlas(string path, int[] characters, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Path = path;
        Characters = characters;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
        indices = new Dictionary<int, int>(characters.Length);
        for (int i = 0; i < characters.Length; i++)
        {
            indices[characters[i]] = i;
        }
    }

    public string Path { get; }

    /// <summary>The characters rendered, in the order of <see cref="Glyphs"/>.</summary>
    public int[] Characters { get; }

    public int GlyphCount => Characters.Length;

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    /// <summary>Where a character's glyph is in the atlas, or -1 when it was not rendered.</summary>
    public int IndexOf(int character) => indices.TryGetValue(character, out int i) ? i : -1;

    /// <summary>Renders the font at <paramref name="path"/> at <see cref="GameFont.GlyphSize"/> pixels; none when there is no path or it does not render.</summary>
    public static FontAtlas? Prepare(string? path) => Prepare(path, [.. Languages.Characters]);

    /// <summary>As <see cref="Prepare(string?)"/>, for these characters only.</summary>
    public static FontAtlas? Prepare(string? path, int[] characters)
    {
        if (path is null || characters.Length == 0)
        {
            return null;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = characters)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, GameFont.GlyphSize, wanted, characters.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, characters.Length, GameFont.GlyphSize, Padding, 0);
        if (image.Width == 0 || recs is null)
        {
            Raylib.UnloadFontData(glyphs, characters.Length);
            return null;
        }

        // Each glyph's own picture is in the atlas now; texts are drawn from the atlas alone, so they go.
        for (int i = 0; i < characters.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // The smaller sizes are made here too: making them from the texture would hold the window's thread.
        Raylib.ImageMipmaps(ref image);
        return new FontAtlas(path, characters, glyphs, recs, image);
    }

    /// <summary>The font, its atlas (with its smaller sizes) now a texture; the atlas image is let go. Call once, with the window open.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = GameFont.GlyphSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(Image),
            Recs = Recs,
            Glyphs = Glyphs,
        };
        Raylib.UnloadImage(Image);
        return font;
    }
}
