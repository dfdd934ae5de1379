namespace Burrow.Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Measures text for layout. The desktop backend installs the real font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line at a font size, in the same units as the size.</summary>
    float LineWidth(ReadOnlySpan<char> line, int fontSize);
    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(int fontSize);
}

/// <summary>
/// The measurer used without a window: each character is 0.6 of the font size wide, lines are the font size high.
/// Close enough to the built-in font for layout and hit tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float LineWidth(ReadOnlySpan<char> line, int fontSize) => line.Length * fontSize * 0.6f;
    public float LineHeight(int fontSize) => fontSize;
}

/// <summary>Lines of text in the element's rectangle: font size in canvas units, colour, alignment.</summary>
public sealed class Text : Graphic
{
    public static ITextMeasurer measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Multi-line: '\n' breaks lines.</summary>
    public string text { get; set; } = "";
    public int fontSize { get; set; } = 14;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Multiplies the line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public int lineCount
    {
        get
        {
            if (string.IsNullOrEmpty(text)) return 0;
            int n = 1;
            foreach (char c in text) if (c == '\n') n++;
            return n;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            if (string.IsNullOrEmpty(text)) return Vector2.Zero;
            float w = 0f;
            var rest = text.AsSpan();
            int lines = 0;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                var line = nl < 0 ? rest : rest[..nl];
                w = MathF.Max(w, measurer.LineWidth(line, fontSize));
                lines++;
                if (nl < 0) break;
                rest = rest[(nl + 1)..];
            }
            return new Vector2(w, LineStep * (lines - 1) + measurer.LineHeight(fontSize));
        }
    }

    private float LineStep => measurer.LineHeight(fontSize) * lineSpacing;

    internal override void Emit(UiDrawList list, Color drawColor, int canvasOrder)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var r = rectTransform.rect;
        var m = transform.localToWorldMatrix;
        float lineH = measurer.LineHeight(fontSize);
        float total = LineStep * (lineCount - 1) + lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // y of the first line's top, in local space (+y up).
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + total / 2f,
            _ => r.yMin + total,
        };
        int start = 0;
        int index = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var line = text.AsSpan(start, end - start);
            float w = measurer.LineWidth(line, fontSize);
            float left = col switch
            {
                0 => r.xMin,
                1 => r.center.X - w / 2f,
                _ => r.xMax - w,
            };
            float lineTop = top - index * LineStep;
            if (end > start) list.AddText(m, new Vector2(left, lineTop), text, start, end - start, fontSize, drawColor, canvasOrder, this);
            index++;
            if (nl < 0) break;
            start = nl + 1;
        }
    }
}
