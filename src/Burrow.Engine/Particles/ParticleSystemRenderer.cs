namespace Burrow.Engine;

/// <summary>
/// Draws the particle system on the same object: each live particle a square quad of its size in the x-y plane, turned
/// by its rotation, tinted by its colour, showing <see cref="sprite"/> (a plain quad of the colour without one). Sorting
/// layer, order and material come from <see cref="Renderer"/>; the particles sort among themselves in pool order.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    private ParticleSystem? _system;

    /// <summary>Added by the particle system because none was there; one added later takes its place.</summary>
    internal readonly bool autoAdded = addingAuto;
    [ThreadStatic] internal static bool addingAuto;

    protected internal override void OnCreate()
    {
        if (autoAdded) return;
        var list = gameObject.components;
        // Destroys wait for the frame's end: the list stays as it is through the walk.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystemRenderer other && !ReferenceEquals(other, this) && other.autoAdded)
            {
                other.enabled = false;
                Destroy(other);
            }
    }

    /// <summary>The system drawn (on the same object).</summary>
    public ParticleSystem? system
    {
        get
        {
            if (_system == null) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    protected internal override bool hasContent
    {
        get
        {
            var s = system;
            return s != null && s.particleCount > 0;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var s = system;
            if (s == null || s.particleCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var m = s!.particleToWorld;
            var ps = s.particles;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < ps.Length; i++)
            {
                var p = Vector3.Transform(ps[i].position, m);
                // A turned square reaches at most half its diagonal from its centre.
                var r = new Vector3(ps[i].size * 0.7072f, ps[i].size * 0.7072f, 0f);
                lo = Vector3.Min(lo, p - r);
                hi = Vector3.Max(hi, p + r);
            }
            return Bounds.MinMax(lo, hi);
        }
    }

    protected internal override void AddDrawItems(Camera camera, DrawList list)
    {
        var s = system;
        if (s == null) return;
        var ps = s!.particles;
        var toWorld = s.particleToWorld;
        var material = drawMaterial;
        var block = propertyBlock;
        int layer = sortingLayerValue, order = sortingOrder;
        Texture? texture = sprite?.texture;
        var uv = UvRect(sprite);
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float half = p.size * 0.5f;
            var m = Matrix4x4.CreateRotationZ(p.rotation) * Matrix4x4.CreateTranslation(p.position) * toWorld;
            list.AddQuad(material, texture, m, new Rect(-half, -half, p.size, p.size), uv, p.color, layer, order,
                new Vector3(m.M41, m.M42, m.M43), block, this);
        }
    }

    private static Rect UvRect(Sprite? s)
    {
        if (s is null) return new Rect(0, 0, 1, 1);
        var t = s.texture;
        var r = s.rect;
        return new Rect(r.xMin / t.width, r.yMin / t.height, r.width / t.width, r.height / t.height);
    }
}
