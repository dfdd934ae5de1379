/*
 * Stores an object's pose relative to its parent and derives the world pose from it on demand.
 * Each pose write ends in Changed, which marks the cached matrices of this transform and its whole
 * subtree stale; the matrix getters rebuild them at the next read, pulling in the ancestors'
 * matrices on the way. World setters convert their value into the parent's space and go through
 * the local setters. SetParent keeps the parent link, the children lists and the scene's root list
 * in step, so the hierarchy should be changed through it.
 */
namespace Burrow.Engine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy.
/// The game's frame: +x right, +y up, +z away from the camera. Rotations are Euler degrees applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order.
    /// </summary>
    internal readonly List<Transform> children = [];

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    /// <summary>
    /// A clean flag implies that no ancestor has changed either, because Changed passes down the
    /// tree. The inverse has its own flag, so it is computed only when something asks for it.
    /// </summary>
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    /// <summary>Counts every change of this transform's world pose (its own writes and its ancestors'); bodies and renderers compare it.</summary>
    public int changeCount { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized on write so that repeated multiplication, as in Rotate, doesn't let the
        // length drift.
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>Local rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // With an unrotated, unscaled parent at (10, 0, 0), a world position of (12, 0, 0) is
        // stored as (2, 0, 0).
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first: the local rotation, then the parent's. The
        // setter undoes the parent's part by putting its inverse on the left.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring the skew of rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so the product reads left to right: scale, rotate,
                // translate, then the parent's matrix. The translation therefore sits in M41 to
                // M43, where position reads it.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var w = localToWorldMatrix;
            if (_inverseDirty)
            {
                // A zero scale on any axis leaves the matrix without an inverse; identity then
                // stands in, and points pass through unconverted.
                if (!Matrix4x4.Invert(w, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Rotation only.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// The delta is in world axes, whatever this transform's rotation.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns about the transform's own current axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, the sibling order included.
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null)
        {
            if (newParent.isDestroyed) throw new InvalidOperationException("cannot parent to a destroyed transform");
            // The walk starts at the new parent itself, so parenting to oneself is refused too.
            // Both checks come before any list is touched, so a throw leaves the hierarchy as it
            // was.
            for (var t = newParent; t is not null; t = t._parent)
                if (ReferenceEquals(t, this)) throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        }

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            // Read before the parent link changes, since these getters go through the current
            // parent.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        var go = gameObject;
        // A transform is listed in exactly one place: its parent's children or, without a parent,
        // its scene's roots.
        if (_parent is not null) _parent.children.Remove(this);
        else go.scene?.roots.Remove(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // Crossing into another scene takes the whole subtree along.
            if (!ReferenceEquals(go.scene, newParent.gameObject.scene)) go.SetSceneRecursive(newParent.gameObject.scene);
        }
        else go.scene?.roots.Add(go);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                // The fields are written directly so that the subtree is marked once, by the
                // Changed call below, rather than once per property.
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // A world scale of 2 under a parent scale of 4 becomes 0.5. As lossyScale ignores
                // skew, the world shape is kept only approximately under rotated, unevenly scaled
                // parents.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        // Needed even when the local values were kept, because the new parent gives them a
        // different world pose.
        Changed();
        go.OnParentChanged();
    }

    /// <summary>
    /// A parent scale of nearly zero can't be divided out; the world scale is then taken as the
    /// local one, avoiding infinities.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        var list = Siblings();
        return list is null ? 0 : list.IndexOf(this);
    }

    /// <summary>
    /// The index is the final place, counted after removal: moving A to 2 in A, B, C gives B, C, A.
    /// Out-of-range values clamp to the ends. The pose is unaffected, so Changed isn't called.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            var roots = gameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// For a root this is a fresh list built from the scene's roots: good for lookup, but
    /// reordering it would not reorder the scene. Null when a root has no scene.
    /// </summary>
    private List<Transform>? Siblings() => _parent?.children ?? gameObject.scene?.roots.ConvertAll(g => g.transform);

    /// <summary>A descendant by name or by path ("SpriteContainer/Body"); inactive children count. Null when missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            // The first child with a matching name wins and the search never backs up: with two
            // children named A, "A/B" looks only inside the first.
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private void Changed()
    {
        changeCount++;
        _worldDirty = true;
        _inverseDirty = true;
        // Descends even into children already marked stale, because each one's changeCount must
        // rise with every change. A write thus costs time in proportion to the subtree's size.
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }
}
