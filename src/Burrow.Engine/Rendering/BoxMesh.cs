namespace Burrow.Engine;

/// <summary>
/// Gives the object's <see cref="MeshRenderer"/> a shaded box. Drawing has no depth test, so before each draw the faces
/// turned away from the viewing camera are folded away (a box is convex: the faces left never overlap).
/// </summary>
public sealed class BoxMesh : Component
{
    public Vector3 size = Vector3.One;
    /// <summary>The box's colour; each face is shaded by how it faces the light.</summary>
    public Color color = Color.white;
    /// <summary>Where the light comes from (world space).</summary>
    public Vector3 lightDirection = new(-0.4f, 1f, -0.6f);
    /// <summary>The camera the box is seen by; the main camera when not set.</summary>
    public Camera? viewer;

    private static readonly Vector3[] Normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    private readonly Vector3[] _verts = new Vector3[24];
    private readonly Vector2[] _uv = new Vector2[24];
    private readonly Color[] _colors = new Color[24];
    private readonly int[] _tris = new int[36];
    private readonly Mesh _mesh = new() { name = "box" };
    private MeshRenderer? _renderer;

    protected internal override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is null) Log.Error("BoxMesh needs a MeshRenderer on its object", this);
        else _renderer.mesh = _mesh;
        Build();
    }

    protected internal override void OnLateFrame() => Build();

    private void Build()
    {
        var h = size * 0.5f;
        var cam = viewer != null ? viewer : Camera.main;
        var light = MathUtil.SafeNormalize(lightDirection);
        var rot = transform.rotation;
        var centre = transform.position;
        for (int f = 0; f < 6; f++)
        {
            var n = Normals[f];
            // Two axes across the face, so its corners go round it.
            var a = MathF.Abs(n.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
            var b = Vector3.Cross(n, a);
            var faceCentre = n * new Vector3(h.X, h.Y, h.Z);
            var ea = a * h;
            var eb = b * h;
            int v0 = f * 4;
            _verts[v0] = faceCentre - ea - eb;
            _verts[v0 + 1] = faceCentre + ea - eb;
            _verts[v0 + 2] = faceCentre + ea + eb;
            _verts[v0 + 3] = faceCentre - ea + eb;
            var wn = Vector3.Transform(n, rot);
            float shade = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(wn, light));
            var c = new Color(color.r * shade, color.g * shade, color.b * shade, color.a);
            for (int k = 0; k < 4; k++)
            {
                _colors[v0 + k] = c;
                _uv[v0 + k] = new Vector2((k is 1 or 2) ? 1f : 0f, k >= 2 ? 1f : 0f);
            }
            bool facing = true;
            if (cam != null)
            {
                var faceWorld = centre + Vector3.Transform(faceCentre, rot);
                var toFace = cam!.orthographic ? cam.transform.forward : faceWorld - cam.transform.position;
                facing = Vector3.Dot(wn, toFace) < 0f;
            }
            int t0 = f * 6;
            if (facing)
            {
                _tris[t0] = v0; _tris[t0 + 1] = v0 + 1; _tris[t0 + 2] = v0 + 2;
                _tris[t0 + 3] = v0; _tris[t0 + 4] = v0 + 2; _tris[t0 + 5] = v0 + 3;
            }
            else
            {
                for (int k = 0; k < 6; k++) _tris[t0 + k] = v0;
            }
        }
        _mesh.Set(_verts, _uv, _colors, _tris);
    }
}
