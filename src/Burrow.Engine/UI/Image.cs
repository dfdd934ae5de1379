namespace Burrow.Engine;

/// <summary>A sprite (or a plain colour) drawn over the element's rectangle, whole or nine-sliced.</summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        /// <summary>The sprite stretched over the rectangle.</summary>
        Simple,
        /// <summary>Corners kept at their size, edges and centre stretched.</summary>
        Sliced,
    }

    public Sprite? sprite { get; set; }
    /// <remarks>Not called "type": scene data uses that key for the component's own type.</remarks>
    public Type imageType { get; set; } = Type.Simple;

    /// <summary>Slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    /// <summary>Divides the borders' size on screen (2: corners half as big).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Draws the sliced centre; off leaves a frame.</summary>
    public bool fillCenter { get; set; } = true;

    // Scratch for the nine cells, so drawing allocates nothing.
    private readonly float[] _xs = new float[4], _ys = new float[4], _us = new float[4], _vs = new float[4];

    internal override void Emit(in UiDrawContext ctx, Color drawColor)
    {
        var rt = rectTransform;
        var r = rt.rect;
        var m = transform.localToWorldMatrix;
        var tex = sprite?.texture;
        Rect uv = new(0f, 0f, 1f, 1f);
        if (sprite is not null && tex is not null)
        {
            var sr = sprite.rect;
            uv = new Rect(sr.x / tex.width, sr.y / tex.height, sr.width / tex.width, sr.height / tex.height);
        }

        if (imageType == Type.Simple || sprite is null || border == Vector4.Zero)
        {
            ctx.list.AddQuad(material, tex, m, r, uv, drawColor, ctx.sortingLayer, ctx.sortingOrder, ctx.sortPoint, null, this);
            return;
        }

        // Borders in canvas units: sprite pixels over (sprite pixels per unit / reference pixels per unit).
        var scaler = canvas?.rootCanvas.GetComponent<CanvasScaler>();
        float refPpu = scaler is not null && scaler.referencePixelsPerUnit > 0f ? scaler.referencePixelsPerUnit : 100f;
        float mult = sprite.pixelsPerUnit / refPpu * (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        float l = border.X / mult, b = border.Y / mult, rr = border.Z / mult, t = border.W / mult;
        // Borders wider than the rectangle shrink together so the corners meet.
        if (l + rr > r.width && l + rr > 0f) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height && b + t > 0f) { float k = r.height / (b + t); b *= k; t *= k; }

        _xs[0] = r.xMin; _xs[1] = r.xMin + l; _xs[2] = r.xMax - rr; _xs[3] = r.xMax;
        _ys[0] = r.yMin; _ys[1] = r.yMin + b; _ys[2] = r.yMax - t; _ys[3] = r.yMax;
        float tw = tex!.width, th = tex.height;
        var s = sprite.rect;
        _us[0] = s.xMin / tw; _us[1] = (s.xMin + border.X) / tw; _us[2] = (s.xMax - border.Z) / tw; _us[3] = s.xMax / tw;
        _vs[0] = s.yMin / th; _vs[1] = (s.yMin + border.Y) / th; _vs[2] = (s.yMax - border.W) / th; _vs[3] = s.yMax / th;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                float w = _xs[x + 1] - _xs[x], h = _ys[y + 1] - _ys[y];
                if (w <= 0f || h <= 0f) continue;
                ctx.list.AddQuad(material, tex, m, new Rect(_xs[x], _ys[y], w, h), Rect.MinMax(_us[x], _vs[y], _us[x + 1], _vs[y + 1]),
                    drawColor, ctx.sortingLayer, ctx.sortingOrder, ctx.sortPoint, null, this);
            }
    }
}
