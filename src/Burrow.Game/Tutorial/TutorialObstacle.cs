using System.Collections;

namespace Burrow.Game.Tutorial;

/// <summary>
/// One pooled obstacle of the tutorial. It travels over the hill from ratio 1 to 0 in the physics step and, while its
/// ratio overlaps the character's, asks the character's action whether it hurts, is dodged or is broken.
/// </summary>
public sealed class TutorialObstacle : Component
{
    public enum Type { Small = 0, Big = 1, Barrel = 2 }

    public Type type;
    /// <summary><see cref="type"/> as scene data writes it: there <c>type:</c> already names the component.</summary>
    public Type kind { get => type; set => type = value; }
    public float disableDelay = 1f;
    public List<ParticleSystem> particles = [];
    public List<SpriteRenderer> spriteRenderers = [];
    public List<GameObject> objectsToDisable = [];
    public bool active;
    public Tutorial? tutorial;
    public float ratio;
    public bool dodged;

    private Routine? _switchOff;

    public void Activate()
    {
        ratio = 1f;
        dodged = false;
        foreach (var o in objectsToDisable)
            if (o != null) o.SetActive(true);
        foreach (var r in spriteRenderers)
            if (r != null) Tutorial.SetAlpha(r, 1f);
        gameObject.SetActive(true);
        _switchOff = null;
        active = true;
    }

    protected override void OnPhysicsStep()
    {
        if (tutorial == null) return;
        ratio -= tutorial!.obstacleSpeed * Time.fixedDeltaTime;
        if (ratio <= 0f) Delete(false);
        var p = tutorial.tutorialPlayer;
        if (!active || p == null) return;
        float half = tutorial.obstacleSize / 2f;
        if (ratio - half < p!.groundRatio && p.groundRatio < ratio + half) Hit();
    }

    protected override void OnLateFrame()
    {
        if (tutorial == null) return;
        // Drawn ahead of the last step by the time since it, so the motion is smooth between steps.
        float r = ratio - tutorial!.obstacleSpeed * (Time.time - Time.fixedTime);
        float angle = tutorial.ground.GetAngle(r);
        var pos = tutorial.ground.GetPositionFromAngle(angle);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(pos.X, pos.Y, lp.Z);
        transform.localEulerAngles = new Vector3(0f, 0f, angle - 90f);
    }

    /// <summary>What meeting the character does, by this obstacle's kind and the character's action.</summary>
    public void Hit()
    {
        var p = tutorial != null ? tutorial!.tutorialPlayer : null;
        if (p == null) return;
        var action = p!.currentAction;
        switch (type)
        {
            case Type.Small:
                if (action is TutorialPlayer.Action.Run or TutorialPlayer.Action.Punch) Hurt(p);
                else Dodge();
                break;
            case Type.Big:
                if (action is TutorialPlayer.Action.FlipJump or TutorialPlayer.Action.Damaged) Dodge();
                else Hurt(p);
                break;
            case Type.Barrel:
                if (action == TutorialPlayer.Action.Punch)
                {
                    Delete(true);
                    Dodge();
                    tutorial!.SuccessfulPunchSound();
                }
                else if (action != TutorialPlayer.Action.Damaged) Hurt(p);
                break;
        }
    }

    private void Hurt(TutorialPlayer p)
    {
        p.Damage();
        Delete(true);
    }

    /// <summary>Counts this obstacle as dodged, once per trip.</summary>
    public void Dodge()
    {
        if (dodged) return;
        dodged = true;
        if (tutorial != null) tutorial!.Dodge(type);
    }

    /// <summary>Hides its visible parts and stops hitting; it travels on until it switches off.</summary>
    public void Delete(bool playParticle)
    {
        foreach (var o in objectsToDisable)
            if (o != null) o.SetActive(false);
        if (playParticle)
            foreach (var ps in particles)
                if (ps != null) ps.Play();
        active = false;
        // Past the left end it is deleted every step; one switch-off is enough.
        _switchOff ??= StartRoutine(SwitchOffLater());
    }

    private IEnumerator SwitchOffLater()
    {
        yield return Wait.Seconds(disableDelay);
        gameObject.SetActive(false);
    }

    /// <summary>The skip's fade: no more hits, and its sprites fade over a second before it switches off.</summary>
    public void SkipFade()
    {
        active = false;
        StartRoutine(SkipFadeRoutine());
    }

    private IEnumerator SkipFadeRoutine()
    {
        float a = 1f;
        while (a > 0f)
        {
            a = MathUtil.Clamp01(a - Time.deltaTime);
            foreach (var r in spriteRenderers)
                if (r != null) Tutorial.SetAlpha(r, a);
            if (a > 0f) yield return null;
        }
        gameObject.SetActive(false);
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (objectsToDisable.Count == 0) Log.Error("objectsToDisable is empty", this);
        for (int i = 0; i < objectsToDisable.Count; i++)
            if (objectsToDisable[i] == null) Log.Error("objectsToDisable[" + i + "] is missing", this);
    }
}
