/*
 * Holds a line's world points and hands them to the draw list as one Line item, provided there are
 * at least two. Bounds are recomputed from the points at each read and also supply the sort point;
 * the transform only places the empty bounds of a line without points.
 */
namespace Burrow.Engine;

/// <summary>A polyline of world points drawn as a strip of constant width in the x-y plane.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [];

    public float width { get; set; } = 0.1f;
    public Color color { get; set; } = Color.white;
    public int positionCount => _points.Length;

    public void SetPositions(Vector3[] positions) => _points = (Vector3[])positions.Clone();

    public Vector3 GetPosition(int i) => _points[i];

    public void SetPosition(int i, Vector3 p) => _points[i] = p;

    protected internal override bool hasContent => _points.Length >= 2;

    public override Bounds bounds
    {
        get
        {
            if (_points.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var lo = _points[0];
            var hi = _points[0];
            foreach (var p in _points)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            // Half the width goes on x and y alone: points (0,0,0) and (4,0,0) at width 0.1 span
            // (-0.05,-0.05,0) to (4.05,0.05,0).
            var pad = new Vector3(width * 0.5f, width * 0.5f, 0f);
            return Bounds.MinMax(lo - pad, hi + pad);
        }
    }

    protected internal override void AddDrawItems(Camera camera, DrawList list)
    {
        if (_points.Length < 2) return;
        ref var d = ref list.Add();
        d.kind = DrawKind.Line;
        d.material = drawMaterial;
        d.properties = propertyBlock;
        // The item shares the live array, so a later SetPosition shows through it, while
        // SetPositions leaves it on the old array.
        d.points = _points;
        d.pointCount = _points.Length;
        d.width = width;
        d.color = color;
        d.sortingLayer = sortingLayerValue;
        d.sortingOrder = sortingOrder;
        d.sortPoint = bounds.center;
        d.source = this;
    }
}
