using Raylib_cs;
using Sizzle.Engine.Scene;

namespace Sizzle.Desktop.Fonts;

/// <summary>The font the game draws its texts in, loaded once the window is open.</summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rendered at; larger texts scale down from it smoothly (mipmapped).</summary>
    public const int GlyphSize = 96;

    /// <summary>Letter spacing of a TrueType font, per pixel of text size (it has its own side bearings).</summary>
    public const float TrueTypeSpacing = 0.02f;

    /// <summary>Letter spacing of the built-in bitmap font, per pixel of text size.</summary>
    public const float BuiltInSpacing = 0.1f;

    private readonly bool owned;

    private GameFont(Font font, bool owned, string? path)
    {
        Font = font;
        this.owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The TrueType file in use, or none when the built-in font is.</summary>
    public string? Path { get; }

    public float SpacingPerSize => owned ? TrueTypeSpacing : BuiltInSpacing;

    /// <summary>Loads <paramref name="path"/>; without one, or when it does not load, the built-in font (with a warning).</summary>
    public static GameFont Load(string? path, ILog log)
    {
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, GlyphSize, null, 0);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return new GameFont(font, owned: true, path);
            }

            log.Warning($"the font '{path}' could not be loaded; texts are drawn in the built-in font.");
        }

        return new GameFont(Raylib.GetFontDefault(), owned: false, null);
    }

    /// <summary>
    /// The font from an atlas rendered beforehand (see <see cref="FontAtlas"/>); without one, or when its texture
    /// cannot be made, the built-in font (with a warning when there was a font to load).
    /// </summary>
    public static GameFont Load(FontAtlas? atlas, string? path, ILog log)
    {
        if (atlas is not null)
        {
            var font = atlas.ToFont();
            if (font.Texture.Id != 0)
            {
                var texture = font.Texture;
                if (texture.Mipmaps <= 1)
                {
                    Raylib.GenTextureMipmaps(ref texture);
                }

                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return new GameFont(font, owned: true, atlas.Path);
            }

            Raylib.UnloadFont(font);
        }

        if (path is not null)
        {
            log.Warning($"the font '{path}' could not be loaded; texts are drawn in the built-in font.");
        }

        return new GameFont(Raylib.GetFontDefault(), owned: false, null);
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
