using Raylib_cs;
using Sizzle.FrontEnd.Kit;

namespace Sizzle.Desktop.Fonts;

/// <summary>The screens' text widths, measured with the font they are drawn in.</summary>
internal sealed class FontMeasure(Font font, float spacingPerSize) : ITextMeasure
{
    public float Width(string text, float size) => Raylib.MeasureTextEx(font, text, size, size * spacingPerSize).X;
}
