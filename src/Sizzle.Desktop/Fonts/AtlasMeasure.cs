using Sizzle.FrontEnd.Kit;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// Text widths from a prepared atlas's glyph advances, as the window's font measures them, without a window:
/// what a layout test measures the screens' texts with.
/// </summary>
internal sealed unsafe class AtlasMeasure(FontAtlas atlas) : ITextMeasure
{
    private const int FirstGlyph = 32;

    public float Width(string text, float size)
    {
        float scale = size / GameFont.GlyphSize;
        float spacing = size * GameFont.TrueTypeSpacing;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int g = text[i] - FirstGlyph;
            if (g < 0 || g >= FontAtlas.GlyphCount)
            {
                // Outside the atlas: drawn as '?'.
                g = '?' - FirstGlyph;
            }

            int advance = atlas.Glyphs[g].AdvanceX;
            width += (advance != 0 ? advance : atlas.Recs[g].Width) * scale;
            if (i < text.Length - 1)
            {
                width += spacing;
            }
        }

        return width;
    }
}
