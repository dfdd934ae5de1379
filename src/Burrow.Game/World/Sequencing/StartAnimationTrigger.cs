/*
 * Prepares lists of scene objects at creation and releases them once, when a collider with the
 * right tag and, if asked for, the right velocity enters. OnCreate puts the targets in their
 * waiting state, and CheckSetUp reports odd settings without changing them. OnTriggerEnter clears
 * active, then calls Run for the shake and for each list that has entries. Run either calls Fire
 * at once or schedules the matching delegate from _fire, which the constructor fills by ListKind
 * value. Fire releases the targets and empties their list.
 */
using System.Collections;
using Burrow.Game.Camera;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;

namespace Burrow.Game.World.Sequencing;

/// <summary>
/// A one-shot set-piece trigger. At creation its targets wait: animators off, paused animators at speed 0, particle
/// emission off, objects to switch on switched off. When the right collider enters at the right speed it starts, in
/// this order, the camera shake, the animators, the paused animators, the particles, the objects to switch on and
/// the objects to switch off, each after <see cref="delay"/> plus its own list's delay. Lists with no wait act inside
/// the entry, one after another.
/// </summary>
public sealed class StartAnimationTrigger : Component
{
    private const string PlayerTag = "Player";

    /// <summary>
    /// Added to each list's own delay, so a negative list delay shortens it: 2 here and -0.5 there
    /// wait 1.5 seconds.
    /// </summary>
    public float delay;
    public string triggerTag = PlayerTag;
    public bool horizontalSpeed;
    public float minHorizontalSpeed;
    public float maxHorizontalSpeed;
    public bool verticalSpeed;
    public float minVerticalSpeed;
    public float maxVerticalSpeed;
    public float animatorListDelay;
    public List<Animator?> animatorList = [];
    public float animatorPauseListDelay;
    public List<Animator?> animatorPauseList = [];
    public float particleListDelay;
    public List<ParticleSystem?> particleList = [];
    public float turnOnListDelay;
    public List<GameObject?> turnOnList = [];
    public float turnOffListDelay;
    public List<GameObject?> turnOffList = [];
    public float cameraShakeDelay;
    public NewCameraShake? cameraShake;

    private bool active = true;

    /// <summary>False once it has fired.</summary>
    public bool isArmed => active;

    /// <summary>
    /// The values index _fire, so they must run from 0 without gaps. A new kind needs a larger
    /// array, a case in Fire and a Run call in OnTriggerEnter.
    /// </summary>
    private enum ListKind { CameraShake, Animators, PausedAnimators, Particles, TurnOn, TurnOff }

    protected override void OnCreate()
    {
        int nulls = 0;
        foreach (var a in animatorList)
        {
            // Null entries stay in the list and are only counted, so Fire has to test for them
            // again.
            if (a == null) { nulls++; continue; }
            if (!a!.enabled) Log.Warning("animatorList: the animator of '" + a.name + "' is already disabled", this);
            a.enabled = false;
        }
        foreach (var a in animatorPauseList)
        {
            if (a == null) { nulls++; continue; }
            if (!a!.enabled) Log.Warning("animatorPauseList: the animator of '" + a.name + "' is disabled", this);
            // Fire sets the speed to 1 and not to a remembered value, so any other speed set in
            // the scene is lost; hence the warning.
            if (MathF.Abs(a.speed - 1f) > float.Epsilon) Log.Warning("animatorPauseList: the speed of '" + a.name + "' is not 1", this);
            a.speed = 0f;
        }
        foreach (var p in particleList)
        {
            if (p == null) { nulls++; continue; }
            if (!p!.gameObject.activeInHierarchy) Log.Warning("particleList: '" + p.name + "' is not active", this);
            // Only emission is held back here; Fire turns it on again before it calls Play.
            p.emission.enabled = false;
        }
        foreach (var o in turnOnList)
        {
            if (o == null) { nulls++; continue; }
            o!.SetActive(false);
        }
        foreach (var o in turnOffList)
        {
            if (o == null) { nulls++; continue; }
            // Objects to switch off are left as they are until the trigger fires. The one thing
            // checked is whether switching them off would take this trigger along.
            if (IsSelfOrAncestor(o!)) WarnSwitchedOffFirst();
        }
        CheckSetUp(nulls);
    }

    private bool IsSelfOrAncestor(GameObject o)
    {
        // The walk starts at this object's own transform and goes up through the parents, because
        // switching off a parent makes its children inactive too.
        for (var t = transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, o)) return true;
        return false;
    }

    // This trigger's own object goes off with the turn-off list; a list that waits longer would never act.
    private void WarnSwitchedOffFirst()
    {
        WarnIfLater(animatorList.Count, animatorListDelay, "animatorList");
        WarnIfLater(animatorPauseList.Count, animatorPauseListDelay, "animatorPauseList");
        WarnIfLater(particleList.Count, particleListDelay, "particleList");
        WarnIfLater(turnOnList.Count, turnOnListDelay, "turnOnList");
    }

    private void WarnIfLater(int count, float listDelay, string list)
    {
        // The shared delay is in both waits and cancels out, so the list delays alone are
        // compared. A list at 3 against a turn-off at 1 is reported; equal delays are not.
        if (count > 0 && listDelay - turnOffListDelay > float.Epsilon)
            Log.Warning("turnOffList switches this trigger off before " + list + " acts (its delay is longer)", this);
    }

    private void CheckSetUp(int nulls)
    {
        var col = GetComponent<Collider2D>();
        if (col == null) Log.Error("StartAnimationTrigger has no collider", this);
        else if (!col!.isTrigger) Log.Error("StartAnimationTrigger's collider is not a trigger", this);
        if (string.IsNullOrEmpty(triggerTag)) Log.Error("triggerTag is null", this);
        // Subtracting the nulls leaves the usable entries: three entries that are all null count
        // as 0, the same as empty lists.
        if (animatorList.Count + animatorPauseList.Count + particleList.Count + turnOnList.Count + turnOffList.Count - nulls == 0 && cameraShake == null)
            Log.Warning("All list is empty, this is an unused component", this);
        if (nulls > 0) Log.Warning("Some list has null elements", this);
        if (gameObject.layer == 0) Log.Warning("StartAnimationTrigger is on the 'Default' layer", this);
        if (!gameObject.isStatic) DLog.Log("StartAnimationTrigger not static", "warning", this);
        if (delay < -float.Epsilon) Log.Error("'delay' parameter is smaller than 0", this);
        // The limits are read only while their flag is on, so a limit set without it has no effect
        // on the trigger.
        if (!horizontalSpeed)
        {
            if (maxHorizontalSpeed != 0f) Log.Warning("There is no horizontalSpeed condition, but maxHorizontalSpeed is not 0", this);
            if (minHorizontalSpeed != 0f) Log.Warning("There is no horizontalSpeed condition, but minHorizontalSpeed is not 0", this);
        }
        else if (minHorizontalSpeed > maxHorizontalSpeed - float.Epsilon)
            Log.Warning("minHorizontalSpeed should be smaller than maxHorizontalSpeed", this);
        if (!verticalSpeed)
        {
            if (maxVerticalSpeed != 0f) Log.Warning("There is no verticalSpeed condition, but maxVerticalSpeed is not 0", this);
            if (minVerticalSpeed != 0f) Log.Warning("There is no verticalSpeed condition, but minVerticalSpeed is not 0", this);
        }
        else if (minVerticalSpeed > maxVerticalSpeed - float.Epsilon)
            Log.Warning("minVerticalSpeed should be smaller than maxVerticalSpeed", this);
        if (animatorListDelay < -float.Epsilon) Log.Warning("animatorListDelay is smaller than 0", this);
        if (animatorPauseListDelay < -float.Epsilon) Log.Warning("animatorPauseListDelay is smaller than 0", this);
        if (particleListDelay < -float.Epsilon) Log.Warning("particleListDelay is smaller than 0", this);
        if (turnOnListDelay < -float.Epsilon) Log.Warning("turnOnListDelay is smaller than 0", this);
        if (turnOffListDelay < -float.Epsilon) Log.Warning("turnOffListDelay is smaller than 0", this);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!active || !other.CompareTag(triggerTag)) return;
        if (horizontalSpeed || verticalSpeed)
        {
            Rigidbody2D? body = null;
            // For the character the body it has cached is preferred; the collider's own
            // Rigidbody2D is the fallback, and the usual source for other tags.
            if (other.CompareTag(PlayerTag) && PlatformerCharacter2D.instance is { } player) body = player.cachedRigidbody;
            if (body == null) body = other.GetComponent<Rigidbody2D>();
            if (body == null)
            {
                // No body, no speed to judge: this entry is passed over and the trigger stays armed.
                Log.Error("StartAnimationTrigger: '" + AppControl.GetObjectPath(other.gameObject) + "' has no Rigidbody2D for the speed test", this);
                return;
            }
            var v = body!.velocity;
            // Velocity is signed and both ends count: limits 5 and 10 accept 5 and 10 but refuse
            // -7, so leftward motion needs limits such as -10 and -5. A refusal returns before
            // active is cleared, so a later entry can still fire.
            if (horizontalSpeed && !(minHorizontalSpeed <= v.X && v.X <= maxHorizontalSpeed)) return;
            if (verticalSpeed && !(minVerticalSpeed <= v.Y && v.Y <= maxVerticalSpeed)) return;
        }
        // Cleared before any list runs, so another entry is ignored even while delayed lists are
        // still waiting.
        active = false;
        if (cameraShake != null) Run(ListKind.CameraShake, cameraShakeDelay);
        // An empty list has nothing to wait for: no routine for it.
        if (animatorList.Count > 0) Run(ListKind.Animators, animatorListDelay);
        if (animatorPauseList.Count > 0) Run(ListKind.PausedAnimators, animatorPauseListDelay);
        if (particleList.Count > 0) Run(ListKind.Particles, particleListDelay);
        if (turnOnList.Count > 0) Run(ListKind.TurnOn, turnOnListDelay);
        // Kept last so that, when no list waits, the others have acted before this trigger's own
        // object can go off.
        if (turnOffList.Count > 0) Run(ListKind.TurnOff, turnOffListDelay);
    }

    // One call per list, made with the component: firing the trigger in play allocates nothing.
    private readonly Action[] _fire = new Action[6];

    public StartAnimationTrigger()
    {
        for (int i = 0; i < _fire.Length; i++)
        {
            // The local gives each delegate its own kind. Capturing i instead would leave all of
            // them reading its final value, 6.
            var kind = (ListKind)i;
            _fire[i] = () => Fire(kind);
        }
    }

    private void Run(ListKind kind, float listDelay)
    {
        // The sum decides: 1 and 0.5 wait 1.5 seconds, while 1 and -1 give 0 and fire inside the
        // call. A negative sum also fires at once.
        float wait = delay + listDelay;
        if (wait > float.Epsilon) StartDelayed(wait, _fire[(int)kind]);
        else Fire(kind);
    }

    private void Fire(ListKind kind)
    {
        // Each list is emptied after its targets have been handled, so the trigger keeps no
        // references to them and a second call for that kind would find nothing to do.
        switch (kind)
        {
            case ListKind.CameraShake:
                if (cameraShake != null) cameraShake!.Shake(0);
                break;
            case ListKind.Animators:
                foreach (var a in animatorList) if (a != null) a!.enabled = true;
                animatorList.Clear();
                break;
            case ListKind.PausedAnimators:
                foreach (var a in animatorPauseList) if (a != null) a!.speed = 1f;
                animatorPauseList.Clear();
                break;
            case ListKind.Particles:
                foreach (var p in particleList)
                {
                    if (p == null) continue;
                    // Emission comes first so that the system can emit as soon as it plays; the
                    // true argument starts its child systems as well.
                    p!.emission.enabled = true;
                    p.Play(true);
                }
                particleList.Clear();
                break;
            case ListKind.TurnOn:
                foreach (var o in turnOnList) if (o != null) o!.SetActive(true);
                turnOnList.Clear();
                break;
            case ListKind.TurnOff:
                foreach (var o in turnOffList) if (o != null) o!.SetActive(false);
                turnOffList.Clear();
                break;
        }
    }

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (HasNull(animatorList)) Log.Error("animatorList has a NULL element", this);
        if (HasNull(animatorPauseList)) Log.Error("animatorPauseList has a NULL element", this);
        if (HasNull(particleList)) Log.Error("particleList has a NULL element", this);
        if (HasNull(turnOnList)) Log.Error("turnOnList has a NULL element", this);
        if (HasNull(turnOffList)) Log.Error("turnOffList has a NULL element", this);
    }

    private static bool HasNull<T>(List<T?> list) where T : EngineObject
    {
        // Stops at the first null, so ErrCheck reports a list once however many nulls it holds.
        foreach (var e in list) if (e == null) return true;
        return false;
    }
}
