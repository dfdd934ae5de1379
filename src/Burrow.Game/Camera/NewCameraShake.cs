using System.Collections;

namespace Burrow.Game.Camera;

/// <summary>
/// A table of numbered shake presets on an object that shakes the camera (the player's landings and hits, crates,
/// stones, trampolines, scripted events). <see cref="Shake"/> plays one through the camera's shake controller, weaker
/// with distance when asked.
/// </summary>
public sealed class NewCameraShake : Component
{
    /// <summary>One preset: any combination of a base, a directional and an impact shake.</summary>
    [Serializable]
    public sealed class ShakeSettings
    {
        public string label = "";
        public bool isBaseShake;
        public float baseShakeAmplitude;
        public float baseShakeDuration;
        public bool isDirectionalShake;
        public float directionalShakeAmplitude;
        public float directionalShakeAngle;
        public float directionalShakeAngleRandomRange;
        public bool isImpactShake;
        public float impactShakeAmplitude;
        public float impactShakeSpeed = 1f;
    }

    public ShakeSettings[] shakeSettings = [];
    public bool isDistanceDependent;
    public Transform? distanceDependentTarget;
    public float rangeMax = 10f;
    public float rangeMin = 1f;
    public bool isPlaceholder = true;
    public Transform? _transform;

    private bool _reportedNoTarget;

    protected override void OnCreate()
    {
        if (_transform == null) _transform = transform;
    }

    private Transform Own => _transform != null ? _transform! : transform;

    /// <summary>1, or falling from 1 at <see cref="rangeMin"/> to 0 at <see cref="rangeMax"/> for a distance-dependent shake.</summary>
    public float GetDistanceFactor()
    {
        if (!isDistanceDependent) return 1f;
        if (distanceDependentTarget == null)
        {
            // Better a shake at full strength than none at all, or a failure in the middle of a hit.
            if (!_reportedNoTarget)
            {
                _reportedNoTarget = true;
                Log.Error("This shake is 'distance dependent' but the distanceDependentTarget is null; it plays at full strength", this);
            }
            return 1f;
        }
        var a = distanceDependentTarget!.position;
        var b = Own.position;
        float d = new Vector2(a.X - b.X, a.Y - b.Y).Length();
        // An empty range is a hard edge rather than a division by zero.
        if (!(rangeMax > rangeMin)) return d <= rangeMin ? 1f : 0f;
        return 1f - MathUtil.Clamp01((d - rangeMin) / (rangeMax - rangeMin));
    }

    public void Shake(int index)
    {
        float m = GetDistanceFactor();
        if (index < 0 || index >= shakeSettings.Length)
        {
            Log.Error(index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ". shake setting is missing", this);
            return;
        }
        var s = shakeSettings[index];
        if (s == null) return;
        var controller = Controller();
        if (s.isBaseShake)
        {
            if (isDistanceDependent) StartRoutine(DistanceDependentBaseShake(s.baseShakeAmplitude, s.baseShakeDuration));
            else if (controller != null) controller!.SetBaseShake(m * s.baseShakeAmplitude, s.baseShakeDuration);
        }
        if (s.isDirectionalShake && controller != null)
        {
            float r = s.directionalShakeAngleRandomRange;
            float angle = GameRandom.Range(-r, r) + s.directionalShakeAngle;
            controller!.SetDirectionalShake(m * s.directionalShakeAmplitude, angle);
        }
        if (s.isImpactShake && controller != null) controller!.SetImpactShake(m * s.impactShakeAmplitude, s.impactShakeSpeed);
    }

    private static CameraShakeController? Controller()
    {
        var cam = CameraMovement.instance;
        if (!Missing.Check(cam, nameof(CameraMovement))) return null;
        var c = cam!.cameraShakeController;
        return Missing.Check(c, nameof(CameraShakeController)) ? c : null;
    }

    // Offered again each frame with the time left, so a shake that comes nearer takes over from a weaker one.
    private IEnumerator DistanceDependentBaseShake(float amplitude, float duration)
    {
        float remaining = duration;
        while (remaining > 0f)
        {
            var c = Controller();
            if (c != null) c!.SetBaseShake(amplitude * GetDistanceFactor(), remaining);
            remaining -= Time.deltaTime;
            yield return null;
        }
    }
}
