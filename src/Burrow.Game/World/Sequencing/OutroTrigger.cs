using Burrow.Game.Camera;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Game.World.Sequencing;

/// <summary>
/// The level's end. When the character enters: the worm can no longer kill, the outro animation takes the
/// character's place, the camera glides to the outro's target and the worm is pinned to <see cref="wormTarget"/>
/// after all per-frame work, every frame for the rest of the scene.
/// </summary>
public sealed class OutroTrigger : Component
{
    public const string OutroParameter = "Outro";

    // Set by the scene data only.
#pragma warning disable CS0649
    [SceneField] private Animator? animator;
    [SceneField] private CameraTarget? cameraTarget;
    [SceneField] private Transform? wormTarget;
#pragma warning restore CS0649

    public bool isWormcontrolActive;
    public bool isTriggered;

    protected override void OnCreate()
    {
        if (animator == null) Log.Error("OutroTrigger: animator is null", this);
        if (cameraTarget == null) Log.Error("OutroTrigger: cameraTarget is null", this);
        if (wormTarget == null) Log.Error("OutroTrigger: wormTarget is null", this);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isTriggered || !other.CompareTag("Player")) return;
        isTriggered = true;
        GameControl.canWormKill = false;
        if (animator != null)
        {
            var a = animator!;
            a.gameObject.SetActive(true);
            a.enabled = true;
            a.SetTrigger(OutroParameter);
        }
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.gameObject.SetActive(false);
        var cam = CameraMovement.instance;
        if (cam != null) cam!.SetTarget(cameraTarget, false);
        isWormcontrolActive = true;
    }

    protected override void OnLateFrame()
    {
        if (!isWormcontrolActive || wormTarget == null) return;
        var worm = WormControl.instance;
        if (worm == null) return;
        var t = worm!.transform;
        t.position = wormTarget!.position;
        t.eulerAngles = wormTarget.eulerAngles;
    }

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (animator == null) Log.Error("animator is null", this);
        else
        {
            if (animator!.cullingMode != AnimatorCullingMode.AlwaysAnimate) Log.Error("the animator's culling mode is not 'Always Animate'", this);
            if (animator.gameObject.activeInHierarchy) Log.Error("the animator's object is active in the scene", this);
        }
        if (cameraTarget == null) Log.Error("cameraTarget is null", this);
        if (wormTarget == null) Log.Error("wormTarget is null", this);
    }
}
