/*
 * Each frame OnFrame reads the character's speed, footing and ground type and turns the three
 * trails on or off, keeping each flag in step with its emission. Take-off puffs and the trampoline
 * cloud answer the character's events, subscribed in OnFirstFrame and released in OnDestroyed,
 * while landing puffs and the head bump start through public methods. The trampoline and head-bump
 * objects are activated for a burst and deactivated by a delayed call, whose delegates OnCreate
 * prepares.
 */
using System.Collections;

namespace Burrow.Game.Core.Player;

/// <summary>
/// The character's particles: running smoke and the oil and treasure trails that lie along the ground's slope, the
/// take-off and landing puffs, the trampoline cloud and the head-bump burst. The continuous effects always play and
/// only have their emission switched, so a switch shows at once; the one-shot effects' objects are active only while
/// they play.
/// </summary>
public sealed class PlayerParticleController : Component
{
    /// <summary>
    /// A system may be left unset: OnCreate logs an error for it, and each later use tests for
    /// null.
    /// </summary>
    public ParticleSystem? runParticle, oilSlideParticle, treasureSlideParticle;
    public ParticleSystem? smallJumpParticle, bigJumpParticle;
    public ParticleSystem? smallJumpEndParticle, bigJumpEndParticle;
    public ParticleSystem? trampolineParticle, headbumpParticle;
    public float runningMinVelocity = 6f;
    /// <summary>
    /// These mirror the emission state, so OnFrame switches only on a change. Setting one from
    /// outside does not touch the emission; Switch changes both together.
    /// </summary>
    public bool runParticleEnabled, oilSlideParticleEnabled, treasureSlideParticleEnabled;

    /// <summary>
    /// The character whose events were taken, kept so that OnDestroyed unsubscribes from that same
    /// object even if the instance has changed by then.
    /// </summary>
    private PlatformerCharacter2D? _subscribed;
    /// <summary>
    /// Kept because removing a handler needs an equal delegate; a lambda written anew at the
    /// removal would not match.
    /// </summary>
    private EventHandler? _onTrampoline, _onSmallJump, _onBigJump;

    protected override void OnCreate()
    {
        Check(runParticle, "runParticle");
        Check(oilSlideParticle, "oilSlideParticle");
        Check(treasureSlideParticle, "treasureSlideParticle");
        Check(smallJumpParticle, "smallJumpParticle");
        Check(bigJumpParticle, "bigJumpParticle");
        Check(smallJumpEndParticle, "smallJumpEndParticle");
        Check(bigJumpEndParticle, "bigJumpEndParticle");
        Check(trampolineParticle, "trampolineParticle");
        Check(headbumpParticle, "headbumpParticle");
        WarnEmitting(oilSlideParticle);
        WarnEmitting(runParticle);
        WarnEmitting(treasureSlideParticle);
        if (trampolineParticle != null) trampolineParticle!.gameObject.SetActive(false);
        if (headbumpParticle != null) headbumpParticle!.gameObject.SetActive(false);
        MakeSwitchOffs();
    }

    private void Check(ParticleSystem? system, string field)
    {
        if (system == null) Log.Error("'" + field + "' parameter is null", this);
    }

    private static void WarnEmitting(ParticleSystem? system)
    {
        if (system != null && system!.emission.enabled) Log.Warning("Emission is enabled", system);
    }

    protected override void OnFirstFrame()
    {
        StartContinuous(runParticle, ref runParticleEnabled);
        StartContinuous(oilSlideParticle, ref oilSlideParticleEnabled);
        StartContinuous(treasureSlideParticle, ref treasureSlideParticleEnabled);
        var c = PlatformerCharacter2D.instance;
        // Without a character at this point no events are subscribed, but OnFrame looks the
        // instance up again every frame.
        if (c == null) return;
        _subscribed = c;
        c!.trampolineSmokeNotifications += _onTrampoline ??= (_, _) => StartTrampoline();
        c.smallJumpNotifications += _onSmallJump ??= (_, _) => Play(smallJumpParticle);
        c.bigJumpNotifications += _onBigJump ??= (_, _) =>
        {
            // The small puff may still be playing when the jump becomes a big one, so it is
            // stopped before the big puff takes over.
            if (smallJumpParticle != null) smallJumpParticle!.Stop(false);
            Play(bigJumpParticle);
        };
    }

    protected override void OnDestroyed()
    {
        var c = _subscribed;
        if (c == null) return;
        c!.trampolineSmokeNotifications -= _onTrampoline;
        c.smallJumpNotifications -= _onSmallJump;
        c.bigJumpNotifications -= _onBigJump;
    }

    /// <summary>
    /// Starts the system playing with its emission off, so that Switch later needs to change only
    /// the emission. The flag is reset even when the system is missing.
    /// </summary>
    private static void StartContinuous(ParticleSystem? system, ref bool flag)
    {
        flag = false;
        if (system == null) return;
        system!.emission.enabled = false;
        system.Play(false);
    }

    protected override void OnFrame()
    {
        var c = PlatformerCharacter2D.instance;
        if (c == null || c!.cachedRigidbody == null) return;
        float vx = c.cachedRigidbody!.velocity.X;
        var type = c.particleType;
        // The speed is signed and the limit itself is excluded: with a limit of 6, a velocity of 6
        // or -8 gives no trail, and 6.1 does.
        if (vx > runningMinVelocity && c.preciseGrounded && type != PlatformerCharacter2D.ParticleType.None)
        {
            switch (type)
            {
                case PlatformerCharacter2D.ParticleType.Smoke:
                    // Smoke waits for the oil trail to end. On a change from oil to smoke, this
                    // frame skips the smoke and clears the oil flag further down; the next frame
                    // starts the smoke.
                    if (!runParticleEnabled && !oilSlideParticleEnabled) Switch(runParticle, ref runParticleEnabled, true);
                    break;
                case PlatformerCharacter2D.ParticleType.Oil:
                    // Without the disabled test here, the trail would be switched on and then off
                    // again below in every frame.
                    if (!oilSlideParticleEnabled && !c.disabledOilParticles) Switch(oilSlideParticle, ref oilSlideParticleEnabled, true);
                    break;
                case PlatformerCharacter2D.ParticleType.Treasure:
                    if (!treasureSlideParticleEnabled) Switch(treasureSlideParticle, ref treasureSlideParticleEnabled, true);
                    break;
            }
        }
        else
        {
            if (runParticleEnabled) Switch(runParticle, ref runParticleEnabled, false);
            if (oilSlideParticleEnabled) Switch(oilSlideParticle, ref oilSlideParticleEnabled, false);
            if (treasureSlideParticleEnabled) Switch(treasureSlideParticle, ref treasureSlideParticleEnabled, false);
        }
        // Degrees to radians: a 45 degree slope gives about 0.785.
        float slope = c.groundAngle * MathF.PI / 180f;
        if (oilSlideParticleEnabled)
        {
            if (oilSlideParticle != null) oilSlideParticle!.main.startRotation.constant = slope;
            // Ends the trail when the ground type changes at full speed, a case the branch above
            // does not reach.
            if (c.disabledOilParticles || type != PlatformerCharacter2D.ParticleType.Oil) Switch(oilSlideParticle, ref oilSlideParticleEnabled, false);
        }
        if (treasureSlideParticleEnabled)
        {
            if (treasureSlideParticle != null) treasureSlideParticle!.main.startRotation.constant = slope;
            if (type != PlatformerCharacter2D.ParticleType.Treasure) Switch(treasureSlideParticle, ref treasureSlideParticleEnabled, false);
        }
    }

    /// <summary>Sets the emission and its flag; the system keeps playing either way.</summary>
    private static void Switch(ParticleSystem? system, ref bool flag, bool on)
    {
        flag = on;
        if (system != null) system!.emission.enabled = on;
    }

    private static void Play(ParticleSystem? system)
    {
        if (system != null) system!.Play(false);
    }

    public void SmallJumpEnd() => JumpEnd(smallJumpEndParticle);

    public void BigJumpEnd() => JumpEnd(bigJumpEndParticle);

    /// <summary>
    /// The ground type at landing decides: smoke plays the given puff, oil only logs, and other
    /// types do nothing.
    /// </summary>
    private void JumpEnd(ParticleSystem? puff)
    {
        var c = PlatformerCharacter2D.instance;
        if (c == null) return;
        switch (c!.particleType)
        {
            case PlatformerCharacter2D.ParticleType.Smoke: Play(puff); break;
            case PlatformerCharacter2D.ParticleType.Oil: DLog.Log("oil jump end is missing", "unimplemented", this); break;
        }
    }

    public void StartHeadBump() => PlayOneShot(headbumpParticle);

    private void StartTrampoline() => PlayOneShot(trampolineParticle);

    /// <summary>
    /// The object is activated before Play. The switch-off waits for the emission time plus the
    /// longest particle life, so a duration of 1 and a lifetime of 0.5 give 1.5 seconds and the
    /// last particle can fade out.
    /// </summary>
    private void PlayOneShot(ParticleSystem? system)
    {
        if (system == null) return;
        system!.gameObject.SetActive(true);
        system.Play(false);
        StartDelayed(system.main.duration + system.main.startLifetime.max, SwitchOffFor(system));
    }

    // The one-shot systems' switch-offs, made once: a burst then starts no allocation.
    private Action? _offTrampoline, _offHeadbump;
    /// <summary>
    /// Each is set together with its delegate in MakeSwitchOffs, so a match in SwitchOffFor means
    /// that the delegate exists.
    /// </summary>
    private ParticleSystem? _offTrampolineFor, _offHeadbumpFor;

    private Action SwitchOffFor(ParticleSystem system)
    {
        if (ReferenceEquals(system, _offTrampolineFor)) return _offTrampoline!;
        if (ReferenceEquals(system, _offHeadbumpFor)) return _offHeadbump!;
        return NewSwitchOff(system);
    }

    // Its own method: a lambda here captures the system for the whole of the method that holds it, so the kept
    // switch-offs above would pay for the capture too.
    private static Action NewSwitchOff(ParticleSystem system) => () => SwitchOff(system);

    private void MakeSwitchOffs()
    {
        if (trampolineParticle != null)
        {
            // The delegate captures this local, not the public field, so it still switches off the
            // system it was made for if the field is reassigned.
            var t = _offTrampolineFor = trampolineParticle;
            _offTrampoline = () => SwitchOff(t);
        }
        if (headbumpParticle != null)
        {
            var h = _offHeadbumpFor = headbumpParticle;
            _offHeadbump = () => SwitchOff(h);
        }
    }

    /// <summary>
    /// Runs after the delay, so the system is tested again before its object is touched.
    /// </summary>
    private static void SwitchOff(ParticleSystem system)
    {
        if (system != null) system.gameObject.SetActive(false);
    }
}
