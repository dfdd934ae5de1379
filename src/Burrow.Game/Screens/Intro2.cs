using Burrow.Game.Camera;

namespace Burrow.Game.Screens;

/// <summary>
/// The intro between the title screen and the run: its own camera target, its own character and a swarm bring in the
/// worm, and its end hands the game over to the player. The long form (first of a process) starts the worm and the
/// swarm from its animation; the quick form starts them at once.
/// </summary>
// After the worm's own per-frame update, so the pose the intro gives the worm is the one drawn.
[ExecutionOrder(100)]
public sealed class Intro2 : Component
{
    public Animator? animator;
    public CameraTarget? cameraTarget;
    public Transform? wormTarget;
    public Transform? introPlayer;
    public float wobbling = 1f;
    public bool overrideWobbling;
    public IntroSzipolySwarm? szipolySwarm;
    public MainMenu? menuInstance;
    public bool isWormcontrolActive;
    public CameraTarget? originalCameraTarget;
    // A tunable that nothing reads; kept so scene data that sets it still loads cleanly.
    public float cameraTargetChangeDuration = 1f;

    public void Init(MainMenu menuInstance, bool isQuickStart)
    {
        this.menuInstance = menuInstance;
        if (animator != null)
        {
            animator!.SetBool("isQuickStart", isQuickStart);
            animator.SetTrigger("start");
        }
        else Log.Error("animator is null", this);
        if (!isQuickStart) return;
        EnableWorm();
        if (szipolySwarm != null) szipolySwarm!.On(true);
        ActivateCameraTarget(true);
    }

    /// <summary>The worm breaks out: from here the intro drives its pose until the hand-over.</summary>
    public void EnableWorm()
    {
        isWormcontrolActive = true;
        if (WormControl.instance != null) WormControl.instance!.gameObject.SetActive(true);
        GameControl.ForceStartWorm();
    }

    public void ActivateCameraTarget(bool jumpToTarget)
    {
        var cam = CameraMovement.instance;
        if (!Missing.Check(cam, nameof(CameraMovement))) return;
        originalCameraTarget = cam!.target;
        cam.SetTarget(cameraTarget, jumpToTarget);
    }

    protected override void OnFrame()
    {
        if (isWormcontrolActive && wormTarget != null && WormControl.instance != null)
        {
            var t = WormControl.instance!.cachedTransform;
            if (t != null)
            {
                t!.position = wormTarget!.position;
                t.eulerAngles = wormTarget.eulerAngles;
            }
        }
        if (overrideWobbling && CameraMovement.instance != null) CameraMovement.instance!.wobblingMultiplier = wobbling;
    }

    /// <summary>The intro's last animation event: the run begins.</summary>
    public void AnimationEnd()
    {
        isWormcontrolActive = false;
        overrideWobbling = false;
        if (menuInstance != null) menuInstance!.StartPlayer(0f);
        else Log.Error("AnimationEnd before Init: no menu to hand the run to", this);
        if (introPlayer != null) introPlayer!.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    public void StartSzipolySwarm()
    {
        if (szipolySwarm != null) szipolySwarm!.On(false);
    }
}
