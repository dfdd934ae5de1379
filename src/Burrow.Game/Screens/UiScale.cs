using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>Scales chosen interface elements by the screen's physical height: small, medium or big.</summary>
public sealed class UiScale : Component
{
    public float mediumSceenSize = 80f;
    public float bigScreenSize = 160f;
    /// <summary>Factors for small, medium and big screens.</summary>
    public float[] scale = new float[3];
    public Transform[] scaledTransforms = [];
    public bool isInitialized;
    public List<Vector3> originalScale = [];

    private int _lastHeight;
    private float _lastDpi;

    protected override void OnEnable() => Benchmark.OnResolutionAmdQualityChanged += OnResolutionChanged;

    protected override void OnDisable() => Benchmark.OnResolutionAmdQualityChanged -= OnResolutionChanged;

    protected override void OnFirstFrame()
    {
        if (!isInitialized) Resize();
    }

    // A window dragged to another size (or onto another display) takes the class of its new height at once.
    protected override void OnFrame()
    {
        if (isInitialized && (Screen.height != _lastHeight || Benchmark.GetCurrentDpi() != _lastDpi)) Resize();
    }

    private void OnResolutionChanged()
    {
        if (isActiveAndEnabled) StartRoutine(ResizeAfterResolutionChange());
    }

    private IEnumerator ResizeAfterResolutionChange()
    {
        // The new resolution is in effect two frame ends later.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        Resize();
    }

    public void Resize()
    {
        if (!isInitialized)
        {
            originalScale.Clear();
            for (int i = 0; i < scaledTransforms.Length; i++)
                originalScale.Add(scaledTransforms[i] != null ? scaledTransforms[i].localScale : Vector3.One);
            isInitialized = true;
        }
        _lastHeight = Screen.height;
        _lastDpi = Benchmark.GetCurrentDpi();
        int c = GameOverScreenScaler.SizeClass(Screen.height, _lastDpi, mediumSceenSize, bigScreenSize);
        Log.Message("UiScale(" + gameObject.name + ") - Screen size category is <color=orange>" + SizeClassName(c) + "</color>", this);
        float f = c < scale.Length ? scale[c] : 1f;
        for (int i = 0; i < scaledTransforms.Length && i < originalScale.Count; i++)
            if (scaledTransforms[i] != null) scaledTransforms[i].localScale = originalScale[i] * f;
    }

    public static string SizeClassName(int sizeClass) => sizeClass == 0 ? "small" : sizeClass == 1 ? "medium" : "big";

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        for (int i = 0; i < scale.Length; i++)
            if (scale[i] < 0.1f) Log.Error("Scale is too small: " + scale[i].ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }
}
