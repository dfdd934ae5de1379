using Burrow.Game.Camera;

namespace Burrow.Game.Sound;

/// <summary>
/// Carries the middleware's listener. As a child of the camera it sits on the line of sight, pulled back from the
/// camera's target by a share of the camera distance (less on screens wider than 16:9).
/// </summary>
public sealed class AudioListenerHandler : Component
{
    public static AudioListenerHandler? instance => SceneSingleton<AudioListenerHandler>.instance;

    /// <summary>How far back from the target the listener sits, as a share of the camera distance at 16:9.</summary>
    public float soundDistanceRatio = 0.33f;

    public AudioListener? studioListener { get; private set; }
    public Transform? cachedTransform { get; private set; }

    protected override void OnCreate()
    {
        SceneSingleton<AudioListenerHandler>.Claim(this);
        studioListener = GetComponent<AudioListener>();
        cachedTransform = transform;
    }

    protected override void OnDestroyed() => SceneSingleton<AudioListenerHandler>.Release(this);

    protected override void OnFrame()
    {
        var cam = CameraMovement.instance;
        if (cam == null || cam!.cachedTransform == null) return;
        var target = cam.target;
        if (target == null) return;
        float d = target!.GetCameraDistance();
        cachedTransform!.localPosition = new Vector3(0f, 0f, d * Factor(Screen.width, Screen.height));
    }

    /// <summary>1 − ratio / (16:9 / aspect); never below 0, so very wide screens put the listener at the camera, not behind it.</summary>
    public float Factor(int screenWidth, int screenHeight)
    {
        float aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1.7777778f;
        return MathF.Max(0f, 1f - soundDistanceRatio / (1.7777778f / aspect));
    }
}
