/*
 * Submits its mesh as one Mesh item placed by the transform's matrix, and adds nothing without
 * triangles. World bounds come from the mesh's local bounds through Transformed.
 */
namespace Burrow.Engine;

/// <summary>Draws a mesh with its material's main texture (or the property set's "_MainTex").</summary>
public class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }

    protected internal override bool hasContent => mesh is not null && mesh.triangles.Length > 0;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null || m.vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            return Transformed(m.bounds, transform.localToWorldMatrix);
        }
    }

    /// <summary>
    /// Transforms all eight corners and boxes the results, since under rotation the images of min
    /// and max alone need not be the extremes.
    /// </summary>
    internal static Bounds Transformed(in Bounds local, in Matrix4x4 matrix)
    {
        var lo = local.min;
        var hi = local.max;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Bits 0, 1 and 2 of k choose hi over lo for x, y and z: k = 5 gives (hi.X, lo.Y, hi.Z).
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.MinMax(min, max);
    }

    protected internal override void AddDrawItems(Camera camera, DrawList list)
    {
        var m = mesh;
        if (m is null || m.triangles.Length == 0) return;
        var mat = drawMaterial;
        ref var d = ref list.Add();
        d.kind = DrawKind.Mesh;
        d.mesh = m;
        d.material = mat;
        d.properties = propertyBlock;
        // The renderer's own texture wins over the material's; with neither, the item's texture is
        // null.
        d.texture = (propertyBlock?.GetTexture(Shader.MainTex)) ?? mat.mainTexture;
        d.matrix = transform.localToWorldMatrix;
        d.sortingLayer = sortingLayerValue;
        d.sortingOrder = sortingOrder;
        d.sortPoint = transform.position;
        d.source = this;
    }
}
