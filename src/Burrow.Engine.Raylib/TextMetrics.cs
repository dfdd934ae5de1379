using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Raylib;

/// <summary>
/// raylib's built-in font as the game's text uses it: drawn at twice its base size with a tenth of that as letter
/// spacing, scaled to the line height asked for. The UI measures with the same numbers (<see cref="Measurer"/>).
/// </summary>
public static unsafe class TextMetrics
{
    public const int MaxBytes = 1024;

    public static Font font => GetFontDefault();

    public static float pixelSize => Math.Max(10, font.BaseSize) * 2f;

    public static float Spacing(float px) => px / 10f;

    /// <summary>UTF-8 with a closing zero, cut to the buffer; returns the byte count.</summary>
    public static int Encode(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        int max = buffer.Length - 1;
        int n = System.Text.Encoding.UTF8.GetByteCount(text) <= max
            ? System.Text.Encoding.UTF8.GetBytes(text, buffer)
            : System.Text.Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, max / 4)], buffer);
        buffer[n] = 0;
        return n;
    }

    /// <summary>Width of a line at a line height, in the units of that height.</summary>
    public static float LineWidth(ReadOnlySpan<char> line, float lineHeight)
    {
        if (line.IsEmpty || lineHeight <= 0f || !IsWindowReady()) return 0f;
        Span<byte> utf8 = stackalloc byte[MaxBytes];
        Encode(line, utf8);
        float px = pixelSize;
        fixed (byte* p = utf8)
            return MeasureTextEx(font, (sbyte*)p, px, Spacing(px)).X * lineHeight / px;
    }

    /// <summary>The UI's measurer over this font (installed by the desktop host while its window is open).</summary>
    public sealed class Measurer : ITextMeasurer
    {
        public float LineWidth(ReadOnlySpan<char> line, int fontSize) => TextMetrics.LineWidth(line, fontSize);
        public float LineHeight(int fontSize) => fontSize;
    }
}
