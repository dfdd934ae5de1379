namespace Burrow.Engine;

public enum TerrainFillType
{
    /// <summary>A filled polygon with its edges drawn over it.</summary>
    Closed,
    /// <summary>The filled polygon alone.</summary>
    ClosedFillOnly,
    /// <summary>The edges alone, no fill.</summary>
    EdgesOnly,
}

/// <summary>
/// A path terrain: a closed path of local points becomes a filled, textured polygon (texture coordinates from the
/// local position, so the fill tiles across the world) and a strip of edge texture along the path, both in the
/// terrain's <see cref="vertexColor"/>. <see cref="Rebuild"/> remakes the meshes; changing the colour alone keeps the
/// colours the meshes were built with. With <see cref="createCollider"/> the closed path also shapes the object's
/// <see cref="EdgeCollider2D"/>.
/// </summary>
public sealed class TerrainRenderer : MeshRenderer
{
    public readonly List<Vector2> points = [];
    public TerrainFillType fillType { get; set; } = TerrainFillType.Closed;
    public Color vertexColor { get; set; } = Color.white;
    public Texture2D? fillTexture { get; set; }
    /// <summary>Texture pixels per world unit of the fill's tiling.</summary>
    public float pixelsPerUnit { get; set; } = 100f;
    public Texture2D? edgeTexture { get; set; }
    public Material? edgeMaterial { get; set; }
    public float edgeWidth { get; set; } = 0.5f;
    public bool createCollider { get; set; } = true;
    public Mesh? edgeMesh { get; private set; }

    /// <summary>The collider's path: the points, closed by the first point again (empty below three points).</summary>
    public Vector2[] colliderPoints { get; private set; } = [];

    /// <summary>The edge collider on this object that follows the path (made by the first rebuild that needs it).</summary>
    public EdgeCollider2D? edgeCollider { get; private set; }

    protected internal override void OnCreate()
    {
        if (mesh is null && points.Count >= 3) Rebuild();
    }

    public void AddPoint(Vector2 p) => points.Add(p);

    public void ClearPoints() => points.Clear();

    /// <summary>Remakes the fill and edge meshes from the points, in the current vertex colour, and the collider path.</summary>
    public void Rebuild()
    {
        var fill = mesh ?? new Mesh { name = name + " fill" };
        var edges = edgeMesh ?? new Mesh { name = name + " edges" };
        if (points.Count < 3)
        {
            if (points.Count > 0) Log.Error("A terrain needs at least 3 points, it has " + points.Count, this);
            fill.Clear();
            edges.Clear();
        }
        else
        {
            BuildFill(fill);
            BuildEdges(edges);
        }
        mesh = fill;
        edgeMesh = edges;
        RecreateCollider();
    }

    /// <summary>
    /// Makes the collider's path from the points again: the object's edge collider (added when missing) takes the
    /// closed path; without <see cref="createCollider"/> or with too few points it is switched off.
    /// </summary>
    public void RecreateCollider()
    {
        if (edgeCollider == null) edgeCollider = GetComponent<EdgeCollider2D>();
        if (!createCollider || points.Count < 3)
        {
            colliderPoints = [];
            if (edgeCollider != null) edgeCollider.enabled = false;
            return;
        }
        var loop = new Vector2[points.Count + 1];
        for (int i = 0; i < points.Count; i++) loop[i] = points[i];
        loop[^1] = points[0];
        colliderPoints = loop;
        if (edgeCollider == null) edgeCollider = gameObject.AddComponent<EdgeCollider2D>();
        edgeCollider!.points = loop;
        edgeCollider.enabled = true;
    }

    private void BuildFill(Mesh fill)
    {
        if (fillType == TerrainFillType.EdgesOnly)
        {
            fill.Clear();
            return;
        }
        int n = points.Count;
        var verts = new Vector3[n];
        var uvs = new Vector2[n];
        var cols = new Color[n];
        float tw = fillTexture?.width ?? 1, th = fillTexture?.height ?? 1;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            verts[i] = new Vector3(p, 0f);
            uvs[i] = new Vector2(p.X * pixelsPerUnit / tw, p.Y * pixelsPerUnit / th);
            cols[i] = vertexColor;
        }
        fill.Set(verts, uvs, cols, Triangulate(points));
    }

    private void BuildEdges(Mesh edges)
    {
        if (fillType == TerrainFillType.ClosedFillOnly || edgeWidth <= 0f)
        {
            edges.Clear();
            return;
        }
        int n = points.Count;
        float sign = SignedArea(points) >= 0f ? 1f : -1f;
        var verts = new Vector3[(n + 1) * 2];
        var uvs = new Vector2[verts.Length];
        var cols = new Color[verts.Length];
        var tris = new int[n * 6];
        float half = edgeWidth * 0.5f;
        float along = 0f;
        float tileLength = edgeTexture is null ? 1f : edgeTexture.width / pixelsPerUnit;
        for (int i = 0; i <= n; i++)
        {
            var p = points[i % n];
            var prev = points[(i - 1 + n) % n];
            var next = points[(i + 1) % n];
            // Outward normal of the corner: the average of the two segments' normals (counter-clockwise paths face right).
            var d0 = MathUtil.SafeNormalize(p - prev);
            var d1 = MathUtil.SafeNormalize(next - p);
            var normal = MathUtil.SafeNormalize(new Vector2(d0.Y + d1.Y, -(d0.X + d1.X))) * sign;
            if (i > 0) along += Vector2.Distance(points[(i - 1) % n], p);
            verts[i * 2] = new Vector3(p + normal * half, 0f);
            verts[i * 2 + 1] = new Vector3(p - normal * half, 0f);
            uvs[i * 2] = new Vector2(along / tileLength, 1f);
            uvs[i * 2 + 1] = new Vector2(along / tileLength, 0f);
            cols[i * 2] = vertexColor;
            cols[i * 2 + 1] = vertexColor;
        }
        for (int i = 0; i < n; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            tris[i * 6] = a; tris[i * 6 + 1] = b; tris[i * 6 + 2] = c;
            tris[i * 6 + 3] = c; tris[i * 6 + 4] = b; tris[i * 6 + 5] = d;
        }
        edges.Set(verts, uvs, cols, tris);
    }

    /// <summary>Twice the signed area: positive for counter-clockwise paths.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0, n = poly.Count; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; triangles come out counter-clockwise.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> poly)
    {
        int n = poly.Count;
        if (n < 3) return [];
        var idx = new List<int>(n);
        if (SignedArea(poly) >= 0f) for (int i = 0; i < n; i++) idx.Add(i);
        else for (int i = n - 1; i >= 0; i--) idx.Add(i);
        var tris = new List<int>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                if (Cross(b - a, c - b) <= 0f) continue; // reflex or flat corner
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A self-touching path leaves no ear: fan the rest rather than loop.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++)
        {
            tris.Add(idx[0]); tris.Add(idx[i]); tris.Add(idx[i + 1]);
        }
        return tris.ToArray();
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    protected internal override bool hasContent => (mesh?.triangles.Length ?? 0) > 0 || (edgeMesh?.triangles.Length ?? 0) > 0;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            var e = edgeMesh;
            bool hasFill = m is not null && m.vertices.Length > 0, hasEdge = e is not null && e.vertices.Length > 0;
            if (!hasFill && !hasEdge) return new Bounds(transform.position, Vector3.Zero);
            var local = hasEdge ? e!.bounds : m!.bounds;
            if (hasFill && hasEdge) local = Bounds.MinMax(Vector3.Min(m!.bounds.min, e!.bounds.min), Vector3.Max(m.bounds.max, e.bounds.max));
            return Transformed(local, transform.localToWorldMatrix);
        }
    }

    protected internal override void AddDrawItems(Camera camera, DrawList list)
    {
        var matrix = transform.localToWorldMatrix;
        var pos = transform.position;
        if (mesh is { } fill && fill.triangles.Length > 0)
        {
            ref var d = ref list.Add();
            d.kind = DrawKind.Mesh;
            d.mesh = fill;
            d.material = drawMaterial;
            d.properties = propertyBlock;
            d.texture = fillTexture ?? drawMaterial.mainTexture;
            d.matrix = matrix;
            d.sortingLayer = sortingLayerValue;
            d.sortingOrder = sortingOrder;
            d.sortPoint = pos;
            d.source = this;
        }
        if (edgeMesh is { } edge && edge.triangles.Length > 0)
        {
            ref var d = ref list.Add();
            d.kind = DrawKind.Mesh;
            d.mesh = edge;
            d.material = edgeMaterial ?? drawMaterial;
            d.properties = propertyBlock;
            d.texture = edgeTexture;
            d.matrix = matrix;
            d.sortingLayer = sortingLayerValue;
            d.sortingOrder = sortingOrder;
            d.sortPoint = pos;
            d.source = this;
        }
    }
}
