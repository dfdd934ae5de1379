using Raylib_cs;

namespace Burrow.Engine.Raylib;

/// <summary>
/// Measures UI text with raylib's built-in font, the way its text drawing lays glyphs out (advance per glyph scaled
/// from the font's base size, plus a spacing of a tenth of the size between glyphs). Installed once the window exists,
/// as the font is loaded with it.
/// </summary>
public sealed unsafe class UiTextMeasurer : ITextMeasurer
{
    private const int DefaultSize = 10;
    private readonly float[] _advance = new float[128];
    private readonly float _fallback;
    private readonly int _baseSize;

    private UiTextMeasurer(Font font)
    {
        _baseSize = font.BaseSize > 0 ? font.BaseSize : DefaultSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if ((uint)g.Value >= 128u) continue;
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
        _fallback = _advance['?'] > 0f ? _advance['?'] : _baseSize * 0.5f;
    }

    /// <summary>Makes UI text measure with the built-in font; false (and nothing changed) without a window.</summary>
    public static bool Install()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        Text.measurer = new UiTextMeasurer(Raylib_cs.Raylib.GetFontDefault());
        return true;
    }

    /// <summary>The spacing raylib's text drawing puts between glyphs at a font size.</summary>
    public static float Spacing(int fontSize) => Math.Max(fontSize, DefaultSize) / (float)DefaultSize;

    public float LineWidth(ReadOnlySpan<char> line, int fontSize)
    {
        if (line.IsEmpty) return 0f;
        int size = Math.Max(fontSize, DefaultSize);
        float sum = 0f;
        foreach (char c in line) sum += c < 128 && _advance[c] > 0f ? _advance[c] : _fallback;
        return sum * size / _baseSize + (line.Length - 1) * Spacing(fontSize);
    }

    public float LineHeight(int fontSize) => Math.Max(fontSize, DefaultSize);
}
