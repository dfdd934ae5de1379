namespace Burrow.Game.Camera;

/// <summary>
/// The camera's shake sum. Four kinds add into one 2D offset, <see cref="shakeVector"/>, that the camera adds to its
/// look-at point: a base shake fading along a curve, a directional push, an impact push in a random direction, and a
/// constant tremor from the "constant_shake" line and the worm's nearness. Their shapes are animations of four child
/// objects; this reads their local positions and scales them.
/// </summary>
public sealed class CameraShakeController : Component
{
    public const string ConstantShakeTag = "constant_shake";

    public Animator? animator;
    public Transform? constantShake;
    public Transform? baseShake;
    public Transform? directionalShake;
    public Transform? impactShake;
    public Animator? impactShakeAnimator;
    public AnimationCurve? baseShakeIntensityCurve;
    public float constantShakeSmoothness = 2f;
    public float constantShakeMultiplier = 0.1f;
    public float wormShakeMinDistance = 1f;
    public float wormShakeMaxDistance = 10f;
    public float wormShakeForce = 1f;
    public float wormShakeMultiplier = 1f;

    public Vector2 shakeVector { get; private set; }
    public float shakeRotationAngle { get; private set; }

    public float baseShakeTime;
    public float baseShakeDuration;
    public float? baseShakeAmplitudeMultiplier;
    public bool isBaseShakeActive;
    public float? directionalShakeAmplitudeMultiplier;
    public float directionalShakeAngle;
    public float? directionalShakePreviousTime;
    public List<Vector3> constantShakePoints = [];
    public int constantShakeIndexCache;
    public bool isConstantShakeActive;
    public float? impactShakeAmplitudeMultiplier;
    public float impactShakeAngle;
    public float? impactShakePreviousTime;

    /// <summary>How fast a running directional or impact shake loses its claim against a new offer, per second.</summary>
    private const float OfferDecay = 0.2f;

    protected override void OnFirstFrame()
    {
        shakeVector = Vector2.Zero;
        shakeRotationAngle = 0f;
        var container = CameraLineContainerScript.instance;
        constantShakePoints = GameControl.ReadCameraLines(ConstantShakeTag, container != null ? container!.transform : null, true);
        for (int n = 0; n < constantShakeSmoothness; n++) constantShakePoints = GameControl.MakeItSmoother(constantShakePoints);
    }

    public static float GetLineValue(List<Vector3>? list, float x, ref int cachedIndex, bool yValue) =>
        CameraLine.GetValue(list, x, ref cachedIndex, yValue);

    /// <summary>The base shake's strength now: its amplitude along the intensity curve, 0 when none was stored.</summary>
    public float CurrentBaseStrength()
    {
        if (baseShakeAmplitudeMultiplier is not float amp) return 0f;
        // A zero duration is over at once: read the curve's end rather than divide by zero.
        float t = baseShakeDuration > 0f ? baseShakeTime / baseShakeDuration : 1f;
        return amp * (baseShakeIntensityCurve != null ? baseShakeIntensityCurve!.Evaluate(t) : 1f - MathUtil.Clamp01(t));
    }

    public void SetBaseShake(float amplitude, float duration)
    {
        isBaseShakeActive = true;
        SetBool("isBaseShakeActive", true);
        if (amplitude > CurrentBaseStrength())
        {
            baseShakeAmplitudeMultiplier = amplitude;
            baseShakeTime = 0f;
            baseShakeDuration = duration;
        }
    }

    public void SetDirectionalShake(float amplitude, float angle)
    {
        if (!Takes(amplitude, directionalShakeAmplitudeMultiplier, directionalShakePreviousTime)) return;
        directionalShakeAmplitudeMultiplier = amplitude;
        directionalShakeAngle = angle;
        directionalShakePreviousTime = Time.time;
        if (animator != null) animator!.SetTrigger("directionalShake");
    }

    public void SetImpactShake(float amplitude, float speed)
    {
        if (!Takes(amplitude, impactShakeAmplitudeMultiplier, impactShakePreviousTime)) return;
        impactShakeAmplitudeMultiplier = amplitude;
        impactShakeAngle = GameRandom.Range(0f, 360f);
        impactShakePreviousTime = Time.time;
        if (impactShakeAnimator != null)
        {
            impactShakeAnimator!.speed = speed;
            impactShakeAnimator.SetTrigger("impactShake");
        }
    }

    // A running shake's claim fades by 0.2 a second, so a weaker offer wins once enough time has passed.
    private static bool Takes(float amplitude, float? stored, float? startTime)
    {
        float c = stored ?? 0f;
        float g = startTime is float t ? OfferDecay * (Time.time - t) : 0f;
        return amplitude > c - g;
    }

    public void DirectionalShakeAnimEnd()
    {
        directionalShakeAmplitudeMultiplier = null;
        directionalShakePreviousTime = null;
    }

    public void ImpactShakeAnimEnd()
    {
        impactShakeAmplitudeMultiplier = null;
        impactShakePreviousTime = null;
        if (impactShakeAnimator != null) impactShakeAnimator!.speed = 1f;
    }

    protected override void OnFrame()
    {
        if (isBaseShakeActive)
        {
            baseShakeTime += Time.deltaTime;
            if (baseShakeTime >= baseShakeDuration)
            {
                isBaseShakeActive = false;
                SetBool("isBaseShakeActive", false);
            }
        }

        var sum = Vector2.Zero;
        if (isBaseShakeActive && baseShake != null) sum += Xy(baseShake!.localPosition) * CurrentBaseStrength();
        if (directionalShakeAmplitudeMultiplier is float dir && directionalShake != null)
            sum += Xy(AppControl.Rotate(directionalShake!.localPosition, directionalShakeAngle)) * dir;
        if (impactShakeAmplitudeMultiplier is float imp && impactShake != null)
            sum += Xy(AppControl.Rotate(impactShake!.localPosition, impactShakeAngle)) * imp;
        sum += ConstantShake();
        shakeVector = sum;
    }

    /// <summary>The worm's tremor: full at <see cref="wormShakeMinDistance"/> or nearer, none from <see cref="wormShakeMaxDistance"/>.</summary>
    public float WormTremor()
    {
        float d = GameControl.wormDistance;
        float span = wormShakeMaxDistance - wormShakeMinDistance;
        float far = span > 0f ? MathUtil.Clamp01((d - wormShakeMinDistance) / span) : d <= wormShakeMinDistance ? 0f : 1f;
        return (1f - far) * wormShakeForce * wormShakeMultiplier;
    }

    private Vector2 ConstantShake()
    {
        var cam = CameraMovement.instance;
        float x = (cam != null && cam!.cachedTransform != null ? cam.cachedTransform! : transform).position.X;
        float v = GetLineValue(constantShakePoints, x, ref constantShakeIndexCache, true) + WormTremor();
        if (v > float.Epsilon)
        {
            if (!isConstantShakeActive)
            {
                isConstantShakeActive = true;
                SetBool("isConstantShakeActive", true);
            }
            return constantShake != null ? Xy(constantShake!.localPosition) * v * constantShakeMultiplier : Vector2.Zero;
        }
        if (isConstantShakeActive)
        {
            isConstantShakeActive = false;
            SetBool("isConstantShakeActive", false);
        }
        return Vector2.Zero;
    }

    private void SetBool(string parameter, bool value)
    {
        if (animator != null) animator!.SetBool(parameter, value);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
