namespace Burrow.Engine;

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the reference width (0) and height (1), on a logarithmic scale.</summary>
        MatchWidthOrHeight,
        /// <summary>The larger of the two fits: the reference resolution fits inside the screen.</summary>
        Expand,
        /// <summary>The smaller of the two: the screen fits inside the reference resolution.</summary>
        Shrink,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    // Marked so copies (Instantiate) take the raw value; scene data sets the property of the same name.
    [SceneField] private float _scaleFactor = 1f;

    /// <summary>The factor used in constant pixel size mode; writing it applies at once.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = MathF.Max(0.01f, value);
            Apply();
        }
    }

    /// <summary>The scale factor this scaler gives for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1f;
        float sx = screenWidth / rw, sy = screenHeight / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float m = MathUtil.Clamp01(matchWidthOrHeight);
                float log = MathUtil.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), m);
                return MathF.Pow(2f, log);
        }
    }

    internal void Apply()
    {
        if (!isActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        canvas.scaleFactor = ComputeScaleFactor(Screen.width, Screen.height);
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.scaleFactor = 1f;
    }
}
