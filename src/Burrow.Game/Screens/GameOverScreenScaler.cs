/*
 * Multiplies the configured transforms and the game-over character's target position and scale by
 * one factor, built from the screen's height in millimetres and the safe area's share of that
 * height. GameOverScreen.Activate calls Resize before it reads those targets, so the character is
 * placed with scaled values. The first call captures the starting values, and each call scales
 * from them, so repeated calls do not compound.
 */
namespace Burrow.Game.Screens;

/// <summary>Scales the game-over screen's parts by the screen's physical height class and its safe area.</summary>
public sealed class GameOverScreenScaler : Component
{
    public GameOverScreen? gameOverScreen;
    public RectTransform? gameOverShade;
    public float mediumSceenSize = 80f;
    public float bigScreenSize = 160f;
    /// <summary>
    /// Indexed by SizeClass: small, medium, big. A class beyond the array's end counts as 1.
    /// </summary>
    public float[] scale = new float[3];
    public Transform[] scaledTransforms = [];

    private bool _isInitialized;
    private Vector3[] _originalScale = [];
    private Vector3 _originalCharacterTargetPosition;
    private Vector3 _originalCharacterTargetScale;
    private Vector3 _originalGameOverShadePosition;

    /// <summary>The factor the last <see cref="Resize"/> applied.</summary>
    public float factor { get; private set; } = 1f;

    public void Resize()
    {
        if (!_isInitialized)
        {
            _isInitialized = true;
            _originalScale = new Vector3[scaledTransforms.Length];
            // Paired by index with scaledTransforms, so that array must keep its length and order
            // after the first call.
            for (int i = 0; i < scaledTransforms.Length; i++)
                _originalScale[i] = scaledTransforms[i] != null ? scaledTransforms[i].localScale : Vector3.One;
            if (gameOverScreen != null)
            {
                _originalCharacterTargetPosition = gameOverScreen!.characterTargetPosition;
                _originalCharacterTargetScale = gameOverScreen.characterTargetScale;
            }
            if (gameOverShade != null) _originalGameOverShadePosition = gameOverShade!.anchoredPosition3D;
        }

        int c = SizeClass(Screen.height, Benchmark.GetCurrentDpi(), mediumSceenSize, bigScreenSize);
        float q = Screen.height > 0 ? SetCanvasBounds.GetSafeArea().height / Screen.height : 1f;
        float f = q * (c < scale.Length ? scale[c] : 1f);
        if (!float.IsFinite(f)) f = 1f;
        factor = f;

        for (int i = 0; i < scaledTransforms.Length; i++)
            if (scaledTransforms[i] != null) scaledTransforms[i].localScale = _originalScale[i] * f;
        if (gameOverScreen != null)
        {
            gameOverScreen!.characterTargetPosition = _originalCharacterTargetPosition * f;
            gameOverScreen.characterTargetScale = _originalCharacterTargetScale * f;
        }
        if (gameOverShade != null)
        {
            // A zero factor would divide the shade's height into Infinity or NaN: it keeps its own height then.
            float y = MathF.Abs(f) > float.Epsilon ? _originalGameOverShadePosition.Y / f : _originalGameOverShadePosition.Y;
            // X is reset to 0, and Y moves against the factor: at 0.5, a Y of 100 becomes 200
            // while Z halves.
            gameOverShade!.anchoredPosition3D = new Vector3(0f, y, _originalGameOverShadePosition.Z * f);
        }
    }

    /// <summary>0 small, 1 medium, 2 big, by the screen's height in millimetres (both bounds strict).</summary>
    public static int SizeClass(int heightPixels, float dpi, float medium, float big)
    {
        // 1080 pixels at 400 dpi give about 68.6 mm, class 0 with a medium bound of 80; an
        // unusable dpi gives 0 mm.
        float h = dpi > float.Epsilon ? heightPixels / dpi * 25.400051f : 0f;
        return h < medium ? 0 : h < big ? 1 : 2;
    }
}
