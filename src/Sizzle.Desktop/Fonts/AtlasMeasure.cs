using Sizzle.FrontEnd.Kit;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// Text widths from a prepared atlas's glyph advances, as the window's font measures them, without a window:
/// what a layout test measures the screens' texts with.
/// </summary>
internal sealed unsafe class AtlasMeasure(FontAtlas atlas) : ITextMeasure
{
    public float Width(string text, float size)
    {
        float scale = size / GameFont.GlyphSize;
        float spacing = size * GameFont.TrueTypeSpacing;
        float width = 0;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            int g = atlas.IndexOf(rune.Value);
            if (g < 0)
            {
                // Outside the atlas: drawn as '?'.
                g = atlas.IndexOf('?');
            }

            if (!first)
            {
                width += spacing;
            }

            int advance = atlas.Glyphs[g].AdvanceX;
            width += (advance != 0 ? advance : atlas.Recs[g].Width) * scale;
            first = false;
        }

        return width;
    }
}
