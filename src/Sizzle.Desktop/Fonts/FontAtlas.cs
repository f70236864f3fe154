using Raylib_cs;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// A TrueType font's glyphs rendered and packed into one image, with no window needed: the slow part of
/// loading a font (reading the file, rendering every glyph, packing them), done on another thread while the
/// window opens. <see cref="GameFont.Load(FontAtlas?, string?, Sizzle.Engine.Scene.ILog)"/> turns it into a texture once the
/// window is open.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The printable ASCII glyphs, as the window library loads by default.</summary>
    public const int GlyphCount = 95;

    /// <summary>Space around each glyph in the atlas, as the window library leaves it.</summary>
    public const int Padding = 4;

    private FontAtlas(string path, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
    }

    public string Path { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    /// <summary>Renders the font at <paramref name="path"/> at <see cref="GameFont.GlyphSize"/> pixels; none when there is no path or it does not render.</summary>
    public static FontAtlas? Prepare(string? path)
    {
        if (path is null)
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
        {
            glyphs = Raylib.LoadFontData(data, file.Length, GameFont.GlyphSize, null, GlyphCount, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, GameFont.GlyphSize, Padding, 0);
        if (image.Width == 0 || recs is null)
        {
            Raylib.UnloadFontData(glyphs, GlyphCount);
            return null;
        }

        // The smaller sizes are made here too: making them from the texture would hold the window's thread.
        Raylib.ImageMipmaps(ref image);
        return new FontAtlas(path, glyphs, recs, image);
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
