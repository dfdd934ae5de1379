/*
 * Turns the player's movement into plays, stops and parameter changes on a set of audio emitters.
 * Sound starts along two paths: OnFrame polls PlatformerCharacter2D for the lasting sounds and
 * uses remembered flags to avoid restarting them every frame, while calls such as JumpStart, Punch
 * or DamageVoice play at once. The voice calls share voicesEmitter, and the parameters they set on
 * it tell one cry from another. The wind outlasts its own condition: Wind sets
 * speedEmitterSpeedValue while the player is fast, then the stepped routine WindFade counts the
 * same field down. An emitter may be null; its sound is then skipped.
 */
using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// The player character's sound set: footsteps by ground type, jumps and landings, the oil and treasure slides, the
/// wind at high speed, punches, head bumps and the voice of the chosen head. The character calls it at each of its
/// moves; each frame it follows the footsteps, slides and speed, and stays at the camera's x and y.
/// </summary>
public sealed class CharacterSounds : Component
{
    public static CharacterSounds? instance => SceneSingleton<CharacterSounds>.instance;

    public AudioEventEmitter? footstepsEmitter;
    public AudioEventEmitter? jumpsEmitter;
    public AudioEventEmitter? jumplandingsEmitter;
    public AudioEventEmitter? oilSlideEmitter;
    public AudioEventEmitter? treasureSlideEmitter;
    public AudioEventEmitter? speedEmitter;
    public AudioEventEmitter? voicesEmitter;
    public AudioEventEmitter? headHitEmitter;
    public AudioEventEmitter? punchEmitter;

    /// <summary>
    /// Speeds at or below this make no wind. maximalFastPlayerSpeed has to stay above it, because
    /// Wind divides by their difference.
    /// </summary>
    public float minimalFastPlayerSpeed = 10f;
    public float maximalFastPlayerSpeed = 25f;
    /// <summary>
    /// Seconds the fade-out needs from a full 1 down to 0; a wind at 0.4 is gone after 0.4 of that
    /// time.
    /// </summary>
    public float speedEmitterFadeOffTime = 1f;
    /// <summary>
    /// Event path for each head, looked up by SetCharacterIndex, which refuses a null or empty
    /// entry.
    /// </summary>
    public string[] characterVoiceUrls = ["", "", "", ""];

    public bool speedSoundStarted;
    /// <summary>
    /// Wind level shared by Wind, which keeps it above 0 and at most 1, and WindFade, which counts
    /// it down and may leave it just below 0.
    /// </summary>
    public float speedEmitterSpeedValue;
    /// <summary>
    /// Limits Play to one call per walk: set when the steps start, cleared when Footsteps stops
    /// them.
    /// </summary>
    public bool isFootstepAlreadyPlayed;
    public PlatformerCharacter2D.GroundTypes prevGroundType = PlatformerCharacter2D.GroundTypes.None;
    /// <summary>
    /// False until the steps have met a ground other than None. Until then Footsteps treats the
    /// current ground as changed, whatever prevGroundType holds.
    /// </summary>
    public bool prevGroundTypeIsValid;
    public bool oilSlideStarted, treasureSlideStarted;
    /// <summary>
    /// Set through SetIsOnOil and SetIsOnTreasure. Either one silences the footsteps, and its slide
    /// sounds only while the player is also grounded.
    /// </summary>
    public bool onOil, onTreasure;
    public bool wormStarted;
    public Transform? cachedTransform;

    // Panting settings the sound set carries; no sound uses them.
    public float pantingWormdistance = 23f;
    public float noPantingTimerMax = 5f;
    public float noPantingTimer, pantingTimer;
    public bool afterPantingWormdistance;

    /// <summary>
    /// The running fade-out, or null; kept so that a new wind or a second fade can end it.
    /// </summary>
    private Routine? _windFade;

    protected override void OnCreate()
    {
        SceneSingleton<CharacterSounds>.Claim(this);
        cachedTransform = transform;
    }

    protected override void OnFirstFrame()
    {
        AppControl.onLoadScene += OnLoadScene;
        if (DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
    }

    protected override void OnDestroyed() => SceneSingleton<CharacterSounds>.Release(this);

    // The next scene brings its own sound set; nothing of this one answers from then on.
    private void OnLoadScene(object? sender, EventArgs e) => SceneSingleton<CharacterSounds>.Release(this);

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        if (voicesEmitter != null) voicesEmitter!.Stop();
    }

    protected override void OnFrame()
    {
        var player = PlatformerCharacter2D.instance;
        // Without a player the emitters stay as they are, but the object still follows the camera.
        if (player != null)
        {
            Footsteps(player!);
            Slides(player!);
            Wind(player!);
        }
        var cam = CameraMovement.instance;
        if (cam != null)
        {
            var c = cam!.transform.position;
            var p = transform.position;
            transform.position = new Vector3(c.X, c.Y, p.Z);
        }
    }

    /// <summary>
    /// Runs every frame, so it acts on changes: a new ground sends a new material to the running
    /// event, and leaving the ground or starting a slide stops it.
    /// </summary>
    private void Footsteps(PlatformerCharacter2D player)
    {
        var steps = footstepsEmitter;
        if (steps == null) return;
        var type = player.footstepsGroundType;
        if (player.footstepsOn && !onOil && !onTreasure)
        {
            if (type != prevGroundType || !prevGroundTypeIsValid)
            {
                if (!steps!.IsPlaying() && !isFootstepAlreadyPlayed)
                {
                    steps.Play();
                    isFootstepAlreadyPlayed = true;
                }
                float m = FootstepsMaterial(type);
                // With no material for this ground, the event keeps the one it had. The type is
                // still remembered below, so the warning is not repeated each frame once
                // prevGroundTypeIsValid is set.
                if (!float.IsNaN(m)) steps.SetParameter("material", m);
                prevGroundType = type;
            }
            // Covers unchanged ground: if the emitter was still sounding when the ground changed,
            // nothing was started above, and the steps start here once it falls silent.
            if (type != PlatformerCharacter2D.GroundTypes.None && !steps!.IsPlaying() && !isFootstepAlreadyPlayed)
            {
                steps.Play();
                isFootstepAlreadyPlayed = true;
            }
            if (!prevGroundTypeIsValid && type != PlatformerCharacter2D.GroundTypes.None) prevGroundTypeIsValid = true;
        }
        else if (type == PlatformerCharacter2D.GroundTypes.None || (steps!.IsPlaying() && isFootstepAlreadyPlayed))
        {
            steps!.Stop();
            // Back to None, so the next walk counts as a change and sends its material again, even
            // on the same ground as before.
            prevGroundType = PlatformerCharacter2D.GroundTypes.None;
            isFootstepAlreadyPlayed = false;
        }
    }

    /// <summary>The footsteps event's "material" for a ground type; NaN (after its warning) when it has none.</summary>
    private float FootstepsMaterial(PlatformerCharacter2D.GroundTypes type) => type switch
    {
        PlatformerCharacter2D.GroundTypes.Wood => 0.5f,
        PlatformerCharacter2D.GroundTypes.Stone => 1.5f,
        PlatformerCharacter2D.GroundTypes.Grass => 2.5f,
        PlatformerCharacter2D.GroundTypes.Box => 3.5f,
        PlatformerCharacter2D.GroundTypes.Earth => 4.5f,
        PlatformerCharacter2D.GroundTypes.Trunk => 5.5f,
        PlatformerCharacter2D.GroundTypes.Oil => 6.5f,
        PlatformerCharacter2D.GroundTypes.Treasure or PlatformerCharacter2D.GroundTypes.OilTreasure => 7.5f,
        PlatformerCharacter2D.GroundTypes.OilStone => 0f,
        _ => NoMaterial(type),
    };

    /// <summary>The landing event's "material" (its own table); NaN (after its warning) when it has none.</summary>
    private float LandingMaterial(PlatformerCharacter2D.GroundTypes type) => type switch
    {
        PlatformerCharacter2D.GroundTypes.Wood => 0.5f,
        PlatformerCharacter2D.GroundTypes.Stone or PlatformerCharacter2D.GroundTypes.OilStone => 1.5f,
        PlatformerCharacter2D.GroundTypes.Grass => 2.5f,
        PlatformerCharacter2D.GroundTypes.Earth => 3.5f,
        PlatformerCharacter2D.GroundTypes.Trunk => 4.5f,
        PlatformerCharacter2D.GroundTypes.Oil => 5.5f,
        PlatformerCharacter2D.GroundTypes.Box => 6.5f,
        PlatformerCharacter2D.GroundTypes.Treasure or PlatformerCharacter2D.GroundTypes.OilTreasure => 7.5f,
        _ => NoMaterial(type),
    };

    /// <summary>
    /// Last arm of both material tables. NaN marks "no material" because 0 is a real value, the
    /// footsteps' one for OilStone; callers must test with IsNaN, as NaN never equals itself.
    /// </summary>
    private float NoMaterial(PlatformerCharacter2D.GroundTypes type)
    {
        if (type == PlatformerCharacter2D.GroundTypes.None) Log.Warning("Ground type is none", this);
        else Log.Warning("'GroundTypes." + type + "' is missing from the switch", this);
        return float.NaN;
    }

    private void Slides(PlatformerCharacter2D player)
    {
        Slide(oilSlideEmitter, player.grounded && onOil, ref oilSlideStarted);
        Slide(treasureSlideEmitter, player.grounded && onTreasure, ref treasureSlideStarted);
    }

    /// <summary>
    /// Acts only when the wish differs from the flag, so Play and Stop run once per slide and not
    /// each frame. The flag is passed by ref so that each slide keeps its own state.
    /// </summary>
    private static void Slide(AudioEventEmitter? emitter, bool wanted, ref bool started)
    {
        if (wanted == started) return;
        started = wanted;
        if (emitter == null) return;
        if (wanted) emitter!.Play();
        else emitter!.Stop();
    }

    private void Wind(PlatformerCharacter2D player)
    {
        var body = player.cachedRigidbody;
        if (body == null) return;
        var vel = body!.velocity;
        float v = vel.Length();
        // Fast is not enough: the player must also be rising or sliding on oiled ground, so a
        // plain fast fall makes no wind.
        bool wanted = v > minimalFastPlayerSpeed && (vel.Y > 0f || (player.oiledGround && player.grounded));
        if (wanted)
        {
            if (!speedSoundStarted)
            {
                speedSoundStarted = true;
                // A fade-out still running from the last wind would lower this one and stop it: a new wind ends it.
                StopRoutine(_windFade);
                _windFade = null;
                speedEmitterSpeedValue = 1f;
                if (speedEmitter != null)
                {
                    speedEmitter!.Play();
                    speedEmitter.SetParameter("fade", 1f);
                }
            }
            // Maps the speed range onto 0 to 1: with limits 10 and 25, a speed of 17.5 gives 7.5 /
            // 15 = 0.5, and 25 or more gives 1.
            speedEmitterSpeedValue = (MathF.Min(v, maximalFastPlayerSpeed) - minimalFastPlayerSpeed) / (maximalFastPlayerSpeed - minimalFastPlayerSpeed);
            if (speedEmitter != null) speedEmitter!.SetParameter("speed", speedEmitterSpeedValue);
        }
        else if (speedSoundStarted)
        {
            // Cleared before the fade, so the following slow frames do not start it again.
            speedSoundStarted = false;
            StartWindFade();
        }
    }

    /// <summary>
    /// Ends an earlier fade first: two at once would both lower speedEmitterSpeedValue and halve
    /// the fade time.
    /// </summary>
    private void StartWindFade()
    {
        StopRoutine(_windFade);
        _windFade = StartSteps(_windFadeStep);
    }

    // Made with the component: every wind's fade-out starts without allocating.
    private readonly Func<int, object?> _windFadeStep;

    /// <summary>
    /// Bound here because a field initializer cannot refer to an instance method.
    /// </summary>
    public CharacterSounds() => _windFadeStep = WindFade;

    /// <summary>At each frame's end, the wind fades a step; once silent, it stops.</summary>
    private object? WindFade(int step)
    {
        if (step == 0) return Wait.EndOfFrame;
        if (speedEmitterSpeedValue > 0f)
        {
            // Lowers the event's "speed", not its "fade". With a fade time of 1 and frames of 0.02
            // s, a wind at 0.5 takes about 25 steps.
            speedEmitterSpeedValue -= Time.deltaTime / speedEmitterFadeOffTime;
            if (speedEmitter != null) speedEmitter!.SetParameter("speed", speedEmitterSpeedValue);
            return Wait.EndOfFrame;
        }
        // Reached on the step after the level has got to 0 or below, so the event has received its
        // last value before it stops.
        if (speedEmitter != null && speedEmitter!.IsPlaying()) speedEmitter.Stop();
        _windFade = null;
        return RoutineStep.End;
    }

    /// <summary>
    /// Both sizes quiet the voice, but only the small jump then speaks; a big one sounds through
    /// jumpsEmitter alone.
    /// </summary>
    public void JumpStart(bool isSmallJump)
    {
        StopVoices();
        if (jumpsEmitter != null)
        {
            jumpsEmitter!.Play();
            jumpsEmitter.SetParameter("type", isSmallJump ? 0.3f : 0.6f);
        }
        if (isSmallJump) Voice("jump", 0.1f, "screaming", 0f);
    }

    /// <summary>
    /// Small and big jumps land alike; only the force and the ground shape the sound.
    /// </summary>
    public void SmallJumpEnd(float force, PlatformerCharacter2D.GroundTypes groundType) => JumpEnd(force, groundType);

    public void BigJumpEnd(float force, PlatformerCharacter2D.GroundTypes groundType) => JumpEnd(force, groundType);

    /// <summary>The landing: its material by the ground and its weight by the downward speed (<paramref name="force"/> is negative).</summary>
    public void JumpEnd(float force, PlatformerCharacter2D.GroundTypes groundType)
    {
        if (jumplandingsEmitter != null)
        {
            jumplandingsEmitter!.Play();
            float m = LandingMaterial(groundType);
            if (!float.IsNaN(m)) jumplandingsEmitter.SetParameter("material", m);
            // The sign is turned so that a harder landing gives a larger value: a force of -12
            // sends 12.
            jumplandingsEmitter.SetParameter("landing_intensity", -force);
        }
        StopVoices();
        Voice("jump", 0.2f, "screaming", 0f);
    }

    public void Punch()
    {
        if (punchEmitter != null) punchEmitter!.Play();
        StopVoices();
        Voice("screaming", 0f, "jump", 0.3f);
    }

    public void HeadHit()
    {
        if (headHitEmitter != null) headHitEmitter!.Play();
    }

    public void DamageVoice() => Voice("damage", 0.1f, "screaming", 0f);

    public void BoostVoice() => Voice("boost", 0.1f, "screaming", 0f);

    /// <summary>Quiets the voice's boost, damage and scream without stopping it.</summary>
    public void StopVoices()
    {
        if (voicesEmitter == null) return;
        voicesEmitter!.SetParameter("boost", 0f);
        voicesEmitter.SetParameter("damage", 0f);
        voicesEmitter.SetParameter("screaming", 0f);
    }

    /// <summary>
    /// Sets all four voice parameters itself, so nothing from an earlier cry mixes into the scream.
    /// </summary>
    public void LongScream()
    {
        if (voicesEmitter == null) return;
        voicesEmitter!.Play();
        voicesEmitter.SetParameter("damage", 0f);
        voicesEmitter.SetParameter("jump", 0f);
        voicesEmitter.SetParameter("screaming", 0.2f);
        voicesEmitter.SetParameter("boost", 0f);
    }

    public void ScreamPlayerFunction() => Voice("jump", 0f, "screaming", 0.1f);

    /// <summary>Starts the wind's fade-out; the wind still counts as on.</summary>
    public void StopFastSpeed() => StartWindFade();

    /// <summary>
    /// Starts the voice event, then sets the two named parameters. The others are not touched here,
    /// so JumpStart, JumpEnd and Punch call StopVoices first.
    /// </summary>
    private void Voice(string first, float firstValue, string second, float secondValue)
    {
        if (voicesEmitter == null) return;
        voicesEmitter!.Play();
        voicesEmitter.SetParameter(first, firstValue);
        voicesEmitter.SetParameter(second, secondValue);
    }

    public void SetIsOnOil(bool value) => onOil = value;

    public void SetIsOnTreasure(bool value) => onTreasure = value;

    /// <summary>The voice of a head: its emitter plays that head's event from now on.</summary>
    public void SetCharacterIndex(int index)
    {
        if (voicesEmitter == null) return;
        // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends. A refused index leaves the present voice in place.
        if ((uint)index >= (uint)characterVoiceUrls.Length || string.IsNullOrEmpty(characterVoiceUrls[index]))
        {
            Log.Error("no voice event for head " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in characterVoiceUrls", this);
            return;
        }
        // Stopped before the path changes, so the former head's cry does not run on. Nothing plays
        // until the next voice call.
        voicesEmitter!.Stop();
        voicesEmitter.eventPath = characterVoiceUrls[index];
        voicesEmitter.enabled = true;
    }

    public void StartWorm()
    {
        wormStarted = true;
        noPantingTimer = 0f;
    }

    /// <summary>The outro leaves the sounds where they are while the character goes.</summary>
    public void DetachPlayer() => transform.SetParent(null, true);
}
