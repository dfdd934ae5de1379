/*
 * Keeps geometry as parallel arrays, with one uv and one colour per vertex, plus an index list.
 * Set swaps all of them together and refreshes the bounds; Clear empties them. Both raise the
 * version, as does SetColors.
 */
namespace Burrow.Engine;

/// <summary>Triangles with texture coordinates and vertex colours, in the owner's local space.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "";
    public Vector3[] vertices { get; private set; } = [];
    public Vector2[] uv { get; private set; } = [];
    public Color[] colors { get; private set; } = [];
    /// <summary>Three vertex indices a triangle, counter-clockwise seen from the camera (-z).</summary>
    public int[] triangles { get; private set; } = [];
    /// <summary>Goes up at every change; backends compare it.</summary>
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public void Clear()
    {
        vertices = [];
        uv = [];
        colors = [];
        triangles = [];
        bounds = default;
        version++;
    }

    /// <summary>
    /// All checks come before the first assignment, so a rejected call leaves the mesh unchanged.
    /// The arrays are kept, not copied.
    /// </summary>
    public void Set(Vector3[] verts, Vector2[] uvs, Color[] cols, int[] tris)
    {
        if (uvs.Length != verts.Length || cols.Length != verts.Length) throw new ArgumentException("every vertex needs one uv and one colour");
        if (tris.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(tris));
        // The unsigned cast catches negatives in the same test: -1 becomes 4294967295, beyond any
        // array length.
        foreach (var i in tris)
            if ((uint)i >= (uint)verts.Length) throw new ArgumentException("triangle index out of range", nameof(tris));
        vertices = verts;
        uv = uvs;
        colors = cols;
        triangles = tris;
        RecalculateBounds();
        version++;
    }

    public void SetColors(Color c)
    {
        // With matching lengths the fill writes into the existing array, which may be the one the
        // caller gave to Set.
        if (colors.Length != vertices.Length) colors = new Color[vertices.Length];
        Array.Fill(colors, c);
        version++;
    }

    /// <summary>
    /// Leaves the version alone, so editing vertices in place and calling this does not announce a
    /// change.
    /// </summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.MinMax(lo, hi);
    }
}
