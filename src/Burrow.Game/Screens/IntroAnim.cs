using Burrow.Game.Camera;

namespace Burrow.Game.Screens;

/// <summary>The older intro camera animation. It announces itself as obsolete, but acts while it is in a scene.</summary>
public sealed class IntroAnim : Component
{
    public CameraTarget? cameraTarget;
    // The camera has no fixed-depth switch; the field is held so scene data that sets it still loads.
    public bool fixZ;
    public float tiltMultiplier = 1f;
    public bool wobbling = true;
    public float inertia = 2f;
    public bool isEndOfAnimation;
    public static bool inAnim { get; private set; }

    private Animator? _animator;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        if (_animator == null) Log.Error("Animator component is missing", this);
        Log.Warning("_obsolete code", this);
    }

    protected override void OnFirstFrame()
    {
        Log.Error("???", this);
        var gc = GameControl.instance;
        if (GameControl.startFromMainMenu && PlayerDebugPosition.instance == null && gc != null && gc!.isWormAvailable)
        {
            inAnim = true;
            if (CameraMovement.instance != null) CameraMovement.instance!.target = cameraTarget;
            return;
        }
        isEndOfAnimation = true;
        inAnim = false;
        gameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        var cam = CameraMovement.instance;
        if (isEndOfAnimation || cam == null) return;
        cam!.tiltMultiplier = tiltMultiplier;
        cam.wobbling = wobbling;
        cam.inertia = inertia;
    }

    public void EndOfAnimation()
    {
        isEndOfAnimation = true;
        if (_animator != null) _animator!.speed = 0f;
        inAnim = false;
        gameObject.SetActive(false);
    }

    internal static void ResetStatics() => inAnim = false;
}
