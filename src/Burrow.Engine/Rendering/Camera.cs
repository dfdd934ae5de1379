namespace Burrow.Engine;

public enum CameraClearFlags
{
    /// <summary>Clears colour to <see cref="Camera.backgroundColor"/> before drawing.</summary>
    SolidColor,
    /// <summary>Keeps the colour drawn by the cameras before it (no depth test is used, so nothing else to clear).</summary>
    Depth,
    Nothing,
}

public enum TransparencySortMode
{
    /// <summary>Perspective cameras sort by distance from the camera, orthographic ones along the view axis.</summary>
    Default,
    Perspective,
    /// <summary>Along the view axis only, whatever the projection.</summary>
    Orthographic,
}

/// <summary>
/// Looks toward +z of its transform (+x right, +y up), with a perspective field of view or an orthographic size.
/// Screen points are in pixels from the bottom-left of the camera's target; their z is the distance along the view axis.
/// Cameras draw in <see cref="depth"/> order (cameras into render textures first); each sees the renderers whose
/// layer is in its <see cref="cullingMask"/> and whose bounds touch its view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float? _aspect;
    internal int order;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(1e-5f, value);
    }

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }
    /// <summary>Normalised rectangle of the target the camera draws to.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public TransparencySortMode transparencySortMode { get; set; }

    /// <summary>Width over height: the pixel rectangle's unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => _aspect = value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public int targetWidth => targetTexture?.width ?? Screen.width;
    public int targetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float x0 = MathUtil.Clamp01(r.xMin), y0 = MathUtil.Clamp01(r.yMin);
            float x1 = MathUtil.Clamp01(r.xMax), y1 = MathUtil.Clamp01(r.yMax);
            return Rect.MinMax(x0 * targetWidth, y0 * targetHeight, x1 * targetWidth, y1 * targetHeight);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    // ---- the cameras of the running loop ----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var sys = RenderSystem.current;
            if (sys is null) return null;
            var list = sys.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag(MainCameraTag)) return list[i];
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> allCameras => (IReadOnlyList<Camera>?)RenderSystem.current?.cameras ?? [];

    protected internal override void OnEnable() => RenderSystem.For(EngineLoop.RequireCurrent()).AddCamera(this);

    protected internal override void OnDisable() => RenderSystem.current?.RemoveCamera(this);

    // ---- matrices (row vectors, as System.Numerics: p' = p * M) ----

    /// <summary>World to the camera's space: +x right, +y up, +z along the view. The transform's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space for OpenGL (clip z in -w..w, near to far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            var m = new Matrix4x4();
            if (orthographic)
            {
                float h = _orthographicSize, w = h * aspect;
                m.M11 = 1f / w;
                m.M22 = 1f / h;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float t = 1f / MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
                m.M11 = t / aspect;
                m.M22 = t;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    // ---- conversions ----

    /// <summary>Normalised view position (0..1 across the camera's rectangle) with z the distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 c;
        if (orthographic) c = new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, z);
        else
        {
            float t = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
            c = new Vector3(nx * t * aspect * z, ny * t * z, z);
        }
        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane + 1f));
        return new Ray(near, MathUtil.SafeNormalize(far - near));
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    // ---- culling and sorting ----

    /// <summary>True when any part of the box may be in view (the box's corners are tested against the clip planes).</summary>
    public bool IsVisible(in Bounds b) => IsVisible(b, worldToCameraMatrix * projectionMatrix);

    internal static bool IsVisible(in Bounds b, in Matrix4x4 viewProjection)
    {
        // Most renderers of a level are far off screen. Each clip plane is tested against the box in one go first
        // (its centre's distance against the box's reach); only a box within rounding of a plane takes the exact
        // corner test below, so what counts as visible never changes.
        var m = viewProjection;
        var ce = b.center;
        var ex = b.extents;
        bool near = false;
        for (int plane = 0; plane < 6; plane++)
        {
            int row = plane >> 1;
            float sign = (plane & 1) == 0 ? 1f : -1f;
            // Column "row" of the matrix (x, y or z of the clip point), with w added or subtracted: the plane's equation.
            float a, bb, c, d;
            switch (row)
            {
                case 0: a = m.M14 + sign * m.M11; bb = m.M24 + sign * m.M21; c = m.M34 + sign * m.M31; d = m.M44 + sign * m.M41; break;
                case 1: a = m.M14 + sign * m.M12; bb = m.M24 + sign * m.M22; c = m.M34 + sign * m.M32; d = m.M44 + sign * m.M42; break;
                default: a = m.M14 + sign * m.M13; bb = m.M24 + sign * m.M23; c = m.M34 + sign * m.M33; d = m.M44 + sign * m.M43; break;
            }
            float centre = a * ce.X + bb * ce.Y + c * ce.Z + d;
            float reach = MathF.Abs(a) * ex.X + MathF.Abs(bb) * ex.Y + MathF.Abs(c) * ex.Z;
            float slack = 1e-4f * (MathF.Abs(a) * (MathF.Abs(ce.X) + ex.X) + MathF.Abs(bb) * (MathF.Abs(ce.Y) + ex.Y)
                + MathF.Abs(c) * (MathF.Abs(ce.Z) + ex.Z) + MathF.Abs(d) + MathF.Abs(m.M44) + MathF.Abs(m.M14) + MathF.Abs(m.M24) + MathF.Abs(m.M34)) + 1e-30f;
            if (centre + reach < -slack) return false; // every corner beyond this plane
            if (centre + reach <= slack) near = true;
        }
        if (!near) return true;
        return CornersVisible(b, viewProjection);
    }

    private static bool CornersVisible(in Bounds b, in Matrix4x4 viewProjection)
    {
        var lo = b.min;
        var hi = b.max;
        // Bit i set: every corner lies outside clip plane i.
        int outside = 0x3F;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector4((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z, 1f);
            var c = Vector4.Transform(p, viewProjection);
            int o = 0;
            if (c.X < -c.W) o |= 1;
            if (c.X > c.W) o |= 2;
            if (c.Y < -c.W) o |= 4;
            if (c.Y > c.W) o |= 8;
            if (c.Z < -c.W) o |= 16;
            if (c.Z > c.W) o |= 32;
            outside &= o;
            if (outside == 0) return true;
        }
        return false;
    }

    private Matrix4x4 _sortView;
    private Vector3 _sortPosition;
    private bool _sortAlongAxis;

    internal void BeginSort()
    {
        _sortView = worldToCameraMatrix;
        _sortPosition = transform.position;
        _sortAlongAxis = transparencySortMode == TransparencySortMode.Orthographic ||
                         (transparencySortMode == TransparencySortMode.Default && orthographic);
    }

    /// <summary>The distance drawing order uses: along the view axis, or from the camera for perspective sorting.</summary>
    internal float SortDepth(Vector3 world) =>
        _sortAlongAxis ? Vector3.Transform(world, _sortView).Z : Vector3.Distance(world, _sortPosition);
}
