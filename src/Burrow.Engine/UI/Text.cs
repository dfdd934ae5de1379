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

    private string _text = "";
    // The lines of the text, split once per change so drawing allocates nothing.
    private string[] _lines = [];

    /// <summary>Multi-line: '\n' breaks lines.</summary>
    [SceneField]
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _lines = value.Length == 0 ? [] : value.Split('\n');
        }
    }

    public int fontSize { get; set; } = 14;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Multiplies the line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public int lineCount => _lines.Length;

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            if (_lines.Length == 0) return Vector2.Zero;
            float w = 0f;
            foreach (var line in _lines) w = MathF.Max(w, measurer.LineWidth(line, fontSize));
            return new Vector2(w, LineStep * (_lines.Length - 1) + measurer.LineHeight(fontSize));
        }
    }

    private float LineStep => measurer.LineHeight(fontSize) * lineSpacing;

    /// <summary>
    /// One text item a line: its box in local space (already placed by the alignment) with the anchor at its top-left,
    /// and the font size (the line height) in canvas units.
    /// </summary>
    internal override void Emit(in UiDrawContext ctx, Color drawColor)
    {
        if (_lines.Length == 0 || fontSize <= 0) return;
        var r = rectTransform.rect;
        var m = transform.localToWorldMatrix;
        float lineH = measurer.LineHeight(fontSize);
        float total = LineStep * (_lines.Length - 1) + lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // y of the first line's top, in local space (+y up).
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + total / 2f,
            _ => r.yMin + total,
        };
        for (int i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float w = measurer.LineWidth(line, fontSize);
            float left = col switch
            {
                0 => r.xMin,
                1 => r.center.X - w / 2f,
                _ => r.xMax - w,
            };
            float lineTop = top - i * LineStep;
            ref var d = ref ctx.list.Add();
            d.kind = DrawKind.Text;
            if (material is not null) d.material = material;
            d.text = line;
            d.fontSize = fontSize;
            d.matrix = m;
            d.rect = new Rect(left, lineTop - lineH, w, lineH);
            d.pivot = new Vector2(0f, 1f);
            d.color = drawColor;
            d.sortingLayer = ctx.sortingLayer;
            d.sortingOrder = ctx.sortingOrder;
            d.sortPoint = ctx.sortPoint;
            d.source = this;
        }
    }
}
