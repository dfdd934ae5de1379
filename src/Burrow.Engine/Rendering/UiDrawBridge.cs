namespace Burrow.Engine;

/// <summary>
/// Carries the UI's draw list into the render system's lists: screen-space canvases into the screen overlay (in
/// pixels), world-space canvases into every camera that sees them, in the UI's own back-to-front order.
/// </summary>
internal static class UiDrawBridge
{
    /// <summary>UI drawn with cameras sorts after the default layers unless a game layer is higher still.</summary>
    private const int WorldUiLayer = 0;

    public static void CollectOverlay(UiSystem ui, DrawList list)
    {
        var items = ui.drawList;
        for (int i = 0; i < items.count; i++)
        {
            ref readonly var it = ref items[i];
            if (it.renderMode == RenderMode.WorldSpace) continue;
            Add(it, list, 0, i);
        }
    }

    public static void CollectWorld(UiSystem ui, Camera cam, in Matrix4x4 viewProjection, DrawList list)
    {
        var items = ui.drawList;
        for (int i = 0; i < items.count; i++)
        {
            ref readonly var it = ref items[i];
            if (it.renderMode != RenderMode.WorldSpace) continue;
            if (it.kind == UiDrawKind.Quad)
            {
                var lo = Vector3.Min(Vector3.Min(it.c0, it.c1), Vector3.Min(it.c2, it.c3));
                var hi = Vector3.Max(Vector3.Max(it.c0, it.c1), Vector3.Max(it.c2, it.c3));
                if (!Camera.IsVisible(Bounds.MinMax(lo, hi), viewProjection)) continue;
            }
            if (it.source is { } g && (cam.cullingMask & (1 << (g.gameObject.layer & 31))) == 0) continue;
            Add(it, list, WorldUiLayer, i);
        }
    }

    private static void Add(in UiDrawItem it, DrawList list, int layer, int index)
    {
        ref var d = ref list.Add();
        d.sortingLayer = layer;
        d.sortingOrder = it.canvasOrder;
        d.color = it.color;
        d.source = it.source;
        if (it.kind == UiDrawKind.Quad)
        {
            // The unit square onto the four corners (bottom-left, top-left, top-right, bottom-right).
            var right = it.c3 - it.c0;
            var up = it.c1 - it.c0;
            d.kind = DrawKind.Quad;
            d.matrix = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 1, 0, it.c0.X, it.c0.Y, it.c0.Z, 1);
            d.rect = new Rect(0, 0, 1, 1);
            d.uv = it.texture is null ? new Rect(0, 0, 1, 1) : it.uv;
            d.texture = it.texture;
            d.sortPoint = (it.c0 + it.c2) * 0.5f;
        }
        else
        {
            d.kind = DrawKind.Text;
            d.matrix = new Matrix4x4(it.textRight.X, it.textRight.Y, it.textRight.Z, 0, it.textUp.X, it.textUp.Y, it.textUp.Z, 0,
                0, 0, 1, 0, it.textOrigin.X, it.textOrigin.Y, it.textOrigin.Z, 1);
            d.text = it.text;
            d.textStart = it.textStart;
            d.textLength = it.textLength;
            d.fontSize = it.fontSize;
            d.pivot = new Vector2(0f, 1f);
            d.sortPoint = it.textOrigin;
        }
    }
}
