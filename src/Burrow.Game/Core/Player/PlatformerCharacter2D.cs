/*
 * Moves the player's body by velocity each physics step and lets flags decide who owns it. Contact
 * callbacks set the floor type, the oil state and the landing; the physics step then refreshes the
 * ground normal, runs Move, tilts the sprite and steps the speed ramp and timers. Hits, rides and
 * the ventilator area switch Move off through hitEventAnimationActive, lockedToTransform and
 * inVentilatorArea, and each must clear its own flag to give control back. OnCreate has to run
 * first, because it caches the body, the child transforms and the gravity scale that the rest
 * restores to. The frame callback only fades the sprite container back after a teleport or a depth
 * change.
 */
using System.Collections;
using System.Globalization;

namespace Burrow.Game.Core.Player;

/// <summary>
/// The player character: a rigid body that runs right by itself at its maximum speed, tilts with the ground, slides on
/// oil, falls, lands, jumps, punches and stumbles on hits. Read by nearly everything in the run.
/// </summary>
public sealed class PlatformerCharacter2D : Component
{
    /// <summary>
    /// Three of these count as oiled in IsOiled: Oil, OilTreasure and OilStone. Plain Treasure does
    /// not, so it runs at normal grip. A new slippery value must also be added there.
    /// </summary>
    public enum GroundTypes
    {
        None = 0,
        Wood = 1,
        Stone = 2,
        Grass = 3,
        Box = 4,
        Earth = 5,
        Trunk = 6,
        Oil = 7,
        Treasure = 8,
        OilTreasure = 9,
        OilStone = 10,
    }

    /// <summary>
    /// Chosen from the newest contact in OnContactBegin and put back to None when the last contact
    /// ends.
    /// </summary>
    public enum ParticleType
    {
        None = 0,
        Smoke = 1,
        Oil = 2,
        Treasure = 3,
    }

    /// <summary>
    /// Claimed in OnCreate and released in OnDestroyed, so it can be null outside that span and
    /// callers have to check.
    /// </summary>
    public static PlatformerCharacter2D? instance => SceneSingleton<PlatformerCharacter2D>.instance;

    // ---- tuning ----
    public int whatIsGround = ~0;
    public float groundedTimerMax = 0.2f;
    public Transform? playerStartPosition;
    /// <summary>
    /// The angle inertias are divisors: each physics step closes 1/inertia of the gap to the target
    /// tilt. At 7, a gap of 21 degrees shrinks by 3 in the first step. OnCreate logs values below
    /// 1.
    /// </summary>
    public float angleInertiaFloor = 7f;
    public float angleInertiaOil = 3f;
    public float angleInertiaAir = 7f;
    public float characterAngleMax = 25f;
    /// <summary>
    /// Scales the slope before the clamp to characterAngleMax. A 30 degree slope tilts the sprite
    /// 18 degrees, and from about 42 degrees on the limit of 25 holds.
    /// </summary>
    public float characterAngleMultiplier = 0.6f;
    public NewCameraShake? cameraShake;
    public CharacterSounds? characterSounds;
    public PlayerParticleController? particleController;
    public PunchHitbox? punchHitbox;
    public float startMaxSpeed = 7f;
    public float maxSpeedResetTime = 1.25f;
    public float normalJumpHeight = 3f;
    public float bigJumpHeight = 6f;
    public float bigJumpSwipeTime = 0.3f;
    public float windUpDuration = 0.5f;
    public float punchDuration = 1f;
    public float windDownDuration = 0.2f;
    public float punchGravityScale = 0.2f;
    /// <summary>
    /// Grace time after the last contact ends. Until it runs out grounded stays true, so a jump or
    /// punch just past an edge still works.
    /// </summary>
    public float fallTimerMax = 0.25f;
    /// <summary>
    /// When off, the tilt on oil follows the full slope, with neither the multiplier nor the limit
    /// applied.
    /// </summary>
    public bool angleLimitsOnOil;
    public float oilSlideMinimumSpeed = 6f;
    public float oilSlideAnimStartDelay = 0.2f;
    /// <summary>
    /// Divisor for the speed change on oil. From standstill toward a maximum of 7, one step adds 7
    /// / 35 = 0.2.
    /// </summary>
    public float oilInertia = 35f;
    public float smallJumpShakeMinVelocity = 7f;
    public float bigJumpShakeMinVelocity = 11f;
    public float headCloseUnderWormdistance = 5f;
    public float headFarAboveWormdistance = 10f;
    public float headBumpShakeForce = 1f;
    public float titubationShakeForce = 1f;

    // ---- references found at creation ----
    public Rigidbody2D? cachedRigidbody;
    public Transform? groundCheck;
    public Transform? spriteContainerTransform;
    public Animator? bodyAnimator;
    public SpriteRenderer? bodySpriteRenderer;
    public Transform? headTransform;
    public PlayerWallCheck? wallCheck;
    public CharacterSpriteContainerScale? characterSpriteContainerScale;
    public Transform? cachedTransform;

    // ---- movement state ----
    public bool grounded;
    /// <summary>
    /// True from the first contact until the last one ends, with no grace time. The oil slide, the
    /// fall timer and the normal's refresh go by this one.
    /// </summary>
    public bool preciseGrounded;
    /// <summary>
    /// Touching collider pairs (ours, theirs). Counted per pair so that two of our colliders on one ground object do
    /// not end the grounded state when only one of them leaves.
    /// </summary>
    // Sized for the grounds a character touches at once, so its first landings in a run allocate nothing.
    public readonly HashSet<(Collider2D self, Collider2D other)> currentlyEnteredGrounds = new(8, GroundPairs.comparer);
    public GroundTypes floorType;
    public bool oiledGround;
    public OilGround? oilGround;
    public GameObject? actualOilGround;
    public ParticleType particleType;
    public Vector2 groundNormal = Vector2.UnitY;
    /// <summary>
    /// The unscaled slope in degrees: positive where the ground falls away to the right, negative
    /// where it rises.
    /// </summary>
    public float groundAngle;
    public float characterAngle;
    public float publicCharacterAngle;
    public float publicCharacterAngleOrig;
    public float maxSpeed = 7f;
    public float maxSpeedTarget = 7f;
    /// <summary>
    /// Seconds left in the speed ramp; negative infinity means no ramp is running.
    /// </summary>
    public float maxSpeedTransitionDuration = float.NegativeInfinity;
    public float startGravityScale = 1f;
    /// <summary>
    /// Holds the whole velocity, sampled while not grounded. Landing and head bumps read its Y,
    /// because by the time a contact is reported the body's own velocity may already have been
    /// changed by the collision.
    /// </summary>
    public Vector2 lastInAirVerticalVelocity;
    public float fallTimer;
    public bool oilSlide;
    public float oilSlideAnimationStartTimer;
    public bool footstepsOn;
    public GroundTypes footstepsGroundType;
    public float stuckedTimer;
    /// <summary>
    /// Set when the character has hardly moved for over 0.1 s without a known reason. It keeps Move
    /// off until a landing or a ride clears it, so the body is no longer driven into whatever holds
    /// it.
    /// </summary>
    public bool waitForLanding;
    public bool isAlive;
    public bool disabledOilParticles;

    // ---- action state ----
    public bool inTrampolineJump;
    public bool hitEventAnimationActive;
    public bool punch;
    public bool punchCoroutineRunning;
    public Routine? punchCoroutine;
    public bool lockedToTransform;
    /// <summary>
    /// True while a ride waits for the player to jump. JumpThings clears it, and that is how
    /// RideStep learns to let go.
    /// </summary>
    public bool waitForJump;
    public bool inVentilatorArea;
    public Transform? ventilatorAreaGuide;
    public readonly List<Collider2D> playerColliders = [];
    public float jumpStartY;
    public bool canJumpBig;
    public float prevNormalJumpTime;
    /// <summary>
    /// Runs from 1 down to 0 during a teleport fade; negative infinity means idle. The depth fade's
    /// ratio below runs the other way, from 0 up to 1, so its idle value is positive infinity.
    /// </summary>
    public float spriteContainerPositionRatio = float.NegativeInfinity;
    public Vector3 spriteContainerDifference;
    public float spriteContainerFadeTime;
    public Vector3 spriteContainerOriginalLocalPositon;
    public float zPositionRatio = float.PositiveInfinity;
    public float zpositionFadeTime, zOriginalPositon, zPositionDifference;
    /// <summary>
    /// Matches none of the states 0 to 2, so the first head update is sent to the animator.
    /// </summary>
    public int previousHeadNormalState = -1;

    public event EventHandler? smallJumpNotifications = delegate { };
    public event EventHandler? bigJumpNotifications = delegate { };
    public event EventHandler? trampolineSmokeNotifications = delegate { };
    public event EventHandler? oilSlideStart = delegate { };
    public event EventHandler? oilSlideEnd = delegate { };

    /// <summary>The physics gravity the jump heights are tuned for.</summary>
    public const float JumpGravity = 9.8f;

    private Platformer2DUserControl? _control;
    private Routine? _headTimer;

    // ---------------------------------------------------------------- creation

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public PlatformerCharacter2D()
    {
        _endBoost = EndBoost;
        _punchStep = PunchRoutine;
        // One ride is made ahead; FreeRide adds another only if this one is still running when a
        // ride starts.
        _rides.Add(new RideRun(this));
    }

    private readonly Action _endBoost;
    private readonly Func<int, object?> _punchStep;
    /// <summary>
    /// A single wait object serves all three punch phases, which works because Punch refuses to
    /// start while a punch is running.
    /// </summary>
    private readonly WaitTimer _punchWait = new();

    /// <summary>
    /// Missing children and components are logged but do not stop creation. The fields then stay
    /// null, which is why the helpers and later methods test them before use.
    /// </summary>
    protected override void OnCreate()
    {
        SceneSingleton<PlatformerCharacter2D>.Claim(this, SecondCopy.Replace);
        currentlyEnteredGrounds.Clear();
        grounded = preciseGrounded = false;
        particleType = ParticleType.None;
        maxSpeed = maxSpeedTarget = startMaxSpeed;
        maxSpeedTransitionDuration = float.NegativeInfinity;

        if (characterSounds == null) Log.Error("characterSounds is null", this);
        if (punchHitbox == null) Log.Error("punchHitbox is null", this);
        if (particleController == null) Log.Error("particleController is null", this);

        cachedRigidbody = GetComponent<Rigidbody2D>();
        if (cachedRigidbody == null) Log.Error("There is no Rigidbody2D on the player");
        groundCheck = transform.Find("GroundCheck");
        if (groundCheck == null) Log.Error("There is no child with 'GroundCheck' name", this);
        spriteContainerTransform = transform.Find("SpriteContainer");
        if (spriteContainerTransform == null) Log.Error("There is no child with 'SpriteContainer' name", this);
        else
        {
            // The resting place that the teleport fade in OnFrame returns the sprites to.
            spriteContainerOriginalLocalPositon = spriteContainerTransform!.localPosition;
            var body = spriteContainerTransform.Find("Body");
            if (body == null) Log.Error("There is no child with 'Body' name", spriteContainerTransform);
            else
            {
                bodyAnimator = body!.GetComponent<Animator>();
                if (bodyAnimator == null) Log.Error("There is no Animator on 'Body'", body);
                bodySpriteRenderer = body.GetComponent<SpriteRenderer>();
                if (bodySpriteRenderer == null) Log.Error("There is no SpriteRenderer on 'Body'", body);
                headTransform = body.Find("heads_2");
                if (headTransform == null) Log.Error("'heads_2' missing", body);
            }
        }
        publicCharacterAngle = publicCharacterAngleOrig = characterAngle;
        // Captured before a punch or the ventilator changes the scale. Both restore this value,
        // and TakeOffSpeed uses it so that jump heights hold for a heavier or lighter body.
        startGravityScale = cachedRigidbody != null ? cachedRigidbody!.gravityScale : 1f;

        CheckInertia(oilInertia, "oilInertia");
        CheckInertia(angleInertiaFloor, "angleInertiaFloor");
        CheckInertia(angleInertiaOil, "angleInertiaOil");
        CheckInertia(angleInertiaAir, "angleInertiaAir");

        wallCheck = GetComponentInChildren<PlayerWallCheck>(true);
        if (wallCheck == null) Log.Error("'PlayerWallCheck' is missing", this);
        characterSpriteContainerScale = GetComponentInChildren<CharacterSpriteContainerScale>(true);
        if (characterSpriteContainerScale == null) Log.Error("CharacterSpriteContainerScale is missing from the child", this);

        if (MathF.Abs(transform.position.Z) > MathUtil.Epsilon) Log.Warning("player z position is not null", this);
        _control = GetComponent<Platformer2DUserControl>();
    }

    /// <summary>
    /// Only logs; the value is used as it is. Exactly 1 passes and closes the whole gap in one
    /// step, while a positive value below 1 would overshoot the target.
    /// </summary>
    private void CheckInertia(float value, string field)
    {
        if (value < 1f) Log.Error("The '" + field + "' parameter must be larger than 1", this);
    }

    protected override void OnDestroyed() => SceneSingleton<PlatformerCharacter2D>.Release(this);

    protected override void OnFirstFrame()
    {
        playerColliders.Clear();
        // Only solid colliders that are enabled now are kept. SetVentilatorArea switches exactly
        // this list off and on, so triggers and colliders that began disabled are left alone.
        foreach (var c in GetComponentsInChildren<Collider2D>(true))
            if (c.enabled && !c.isTrigger) playerColliders.Add(c);
        isAlive = true;
        if (DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
        _headTimer = StartRepeating(0.25f, UpdateHeadByWormdistace);
    }

    // The title menu switches the character off right after its first frame, which ends its routines; the head
    // state must follow the worm through the whole run, so its timer starts again whenever the character comes back.
    protected override void OnEnable()
    {
        // The pattern fails on null, so nothing starts before the first frame has made the timer,
        // and a timer still running is not doubled.
        if (_headTimer is { isRunning: false }) _headTimer = StartRepeating(0.25f, UpdateHeadByWormdistace);
    }

    private void OnPlayerDie(object? sender, EventArgs e) => isAlive = false;

    // ---------------------------------------------------------------- animator helpers

    private void SetBool(string p, bool v) { if (bodyAnimator != null) bodyAnimator!.SetBool(p, v); }
    private void SetFloat(string p, float v) { if (bodyAnimator != null) bodyAnimator!.SetFloat(p, v); }
    private void Trigger(string p) { if (bodyAnimator != null) bodyAnimator!.SetTrigger(p); }
    private void ResetTrigger(string p) { if (bodyAnimator != null) bodyAnimator!.ResetTrigger(p); }
    private void Shake(int preset) { if (cameraShake != null) cameraShake!.Shake(preset); }

    /// <summary>
    /// Without a user control both of these read false, so the character runs and collides
    /// normally.
    /// </summary>
    private bool disableImpacts => _control != null && _control!.disableImpacts;
    private bool waitingForCamera => _control != null && _control!.waitingForCamera;

    /// <summary>
    /// Reads as zero and ignores writes when there is no rigid body, which spares callers the null
    /// check.
    /// </summary>
    private Vector2 velocity
    {
        get => cachedRigidbody != null ? cachedRigidbody!.velocity : Vector2.Zero;
        set { if (cachedRigidbody != null) cachedRigidbody!.velocity = value; }
    }

    private void SetKinematic(bool value) { if (cachedRigidbody != null) cachedRigidbody!.isKinematic = value; }
    private void SetGravityScale(float value) { if (cachedRigidbody != null) cachedRigidbody!.gravityScale = value; }

    public static bool IsOiled(GroundTypes g) => g is GroundTypes.Oil or GroundTypes.OilTreasure or GroundTypes.OilStone;

    // ---------------------------------------------------------------- physics step

    protected override void OnPhysicsStep()
    {
        // The order matters: the normal is refreshed before Move and the tilt, which both read it,
        // and the punch's levelling comes after Move so that it has the last word on velocity.
        float dt = Time.fixedDeltaTime;
        // During the grace time the last normal is kept, so the tilt does not jerk at every small
        // gap.
        if (preciseGrounded && !disabledOilParticles && !disableImpacts) groundNormal = GetGroundNormal();

        if (!waitForLanding)
        {
            // Lists each accepted reason for standing still as well as real motion. The limit 0.1
            // is a squared speed, so anything slower than about 0.32 counts as still.
            bool moving = (wallCheck != null && (wallCheck!.isBesideWall || wallCheck.isBesidePhysicsWall))
                || velocity.LengthSquared() >= 0.1f || disableImpacts || waitingForCamera
                || inVentilatorArea || lockedToTransform || hitEventAnimationActive;
            if (moving) stuckedTimer = 0f;
            else
            {
                stuckedTimer += dt;
                if (stuckedTimer > 0.1f) waitForLanding = true;
            }
        }

        // Stops updating once a contact sets grounded, so the value left for JumpEnd is from the
        // last airborne step.
        if (!grounded) lastInAirVerticalVelocity = velocity;

        // Each of these states either drives the body itself or wants it left alone. Since Move
        // overwrites the horizontal velocity, running it here would cancel a head hit's throw or a
        // ride's hold.
        if (!disableImpacts && !waitingForCamera && !inVentilatorArea && !lockedToTransform && !hitEventAnimationActive && !waitForLanding)
            Move();

        UpdateCharacterAngle(true);

        // In the ventilator area the character is pinned to the guide's position each step instead
        // of being moved by velocity.
        if (inVentilatorArea && ventilatorAreaGuide != null) transform.position = ventilatorAreaGuide!.position;

        // While the hit is live the character flies level. On oil the vertical speed is left in
        // place so the slide can follow its slope.
        if (punch && !oiledGround) velocity = new Vector2(velocity.X, 0f);

        StepMaxSpeed(dt);
        StepTimers(dt);
        SetFloat("vSpeed", velocity.Y);
    }

    private void Move()
    {
        var v = velocity;
        // A plain wall stops the run and levels the tilt target. A wall that also reports as a
        // physics wall does not, so the character keeps pushing at full speed.
        if (wallCheck != null && wallCheck!.isBesideWall && !wallCheck.isBesidePhysicsWall)
        {
            groundNormal = Vector2.UnitY;
            velocity = new Vector2(0f, v.Y);
            footstepsOn = false;
            if (preciseGrounded)
            {
                SetFloat("Speed", 0f);
                SetBool("Ground", true);
            }
        }
        else
        {
            // Off oil the horizontal speed is replaced, not eased, so an outside push lasts only
            // until the next step. Anything meant to last has to go through maxSpeed, as the oil
            // jump and the ride release do.
            if (!oiledGround) velocity = new Vector2(maxSpeed, v.Y);
            else
            {
                // On oil the speed drifts toward maxSpeed. At 14 with a maximum of 7, d is 14 - 7
                // / 35 = 13.8. On level or descending oil the larger value wins and 14 is kept; on
                // rising oil, where the normal's X is negative, the speed drops to 13.8.
                float d = v.X + (maxSpeed - v.X) / oilInertia;
                float vx = groundNormal.X >= 0f ? MathF.Max(d, v.X) : d;
                velocity = new Vector2(vx, v.Y);
            }
            footstepsOn = grounded;
            SetFloat("Speed", 1f);
        }
        footstepsGroundType = floorType;
    }

    /// <summary>The ground's normal under the character: up in the air, the oil surface's, or a short ray's hit.</summary>
    public Vector2 GetGroundNormal()
    {
        // Needs grounded to be set already: a landing that asked for the normal first would get
        // straight up.
        if (!grounded) return Vector2.UnitY;
        if (oilGround != null) return oilGround!.GetNormal(transform.position.X);
        var origin = groundCheck != null ? groundCheck!.position : transform.position;
        // The ray reaches 0.25 below the GroundCheck child, or below the character's own position
        // without one. A miss returns a zero vector, which AngleFromUp turns into 90 degrees.
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), -Vector2.UnitY, 0.25f, whatIsGround);
        return hit ? hit.normal : Vector2.Zero;
    }

    /// <summary>
    /// The unsigned angle between a normal and straight up; the caller adds the sign from X. For
    /// (0.6, 0.8) it gives about 36.9 degrees. The clamp keeps a rounding excess beyond 1 from
    /// making Acos return NaN.
    /// </summary>
    private static float AngleFromUp(Vector2 n)
    {
        float len = n.Length();
        if (len < 1e-15f) return 90f;
        return MathF.Acos(Math.Clamp(n.Y / len, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Soft calls ease toward the target; the landing passes false to snap to the slope at once.
    /// For the normal (0.6, 0.8) off oil, the angle 36.9 becomes a target of -36.9 * 0.6 = -22.1,
    /// so a soft step from 0 turns the sprite about -3.2 degrees. In the air soft calls ease back
    /// to level.
    /// </summary>
    public void UpdateCharacterAngle(bool soft)
    {
        if (grounded || !soft)
        {
            float a = AngleFromUp(groundNormal);
            float t = groundNormal.X > 0f ? -a : a;
            // Stored before the multiplier and limit are applied, so it describes the ground and
            // not the sprite.
            groundAngle = -t;
            if (!oiledGround || angleLimitsOnOil)
                t = Math.Clamp(t * characterAngleMultiplier, -characterAngleMax, characterAngleMax);
            if (soft) characterAngle += (t - characterAngle) / (oiledGround ? angleInertiaOil : angleInertiaFloor);
            else characterAngle = t;
        }
        else characterAngle += (0f - characterAngle) / angleInertiaAir;

        if (spriteContainerTransform != null)
        {
            // Only the sprite container's Z angle is written; the character's own transform is not
            // turned.
            var e = spriteContainerTransform!.localEulerAngles;
            spriteContainerTransform.localEulerAngles = new Vector3(e.X, e.Y, characterAngle);
        }
        publicCharacterAngle = publicCharacterAngleOrig = characterAngle;
    }

    /// <summary>
    /// Starts a ramp from the current speed, replacing any ramp still running. A duration of zero
    /// applies the speed at once, and so does a negative one, which is also logged.
    /// </summary>
    public void SetMaxSpeed(float newSpeed, float transitionDuration)
    {
        maxSpeedTarget = newSpeed;
        if (transitionDuration < MathUtil.Epsilon)
        {
            maxSpeed = newSpeed;
            maxSpeedTransitionDuration = float.NegativeInfinity;
        }
        else maxSpeedTransitionDuration = transitionDuration;
        if (transitionDuration < -MathUtil.Epsilon)
            Log.Error("transitionDuration is smaller than 0 (" + transitionDuration.ToString(CultureInfo.InvariantCulture) + ")", this);
    }

    public void ResetMaxSpeed(float transitionDuration) => SetMaxSpeed(startMaxSpeed, transitionDuration);

    public float GetMaxSpeed() => maxSpeed;

    /// <summary>
    /// Takes the share dt / (r + dt) of the remaining gap. That share grows as the time runs out,
    /// so the speed changes by equal amounts. With a gap of 4, 0.75 s left and steps of 0.25, it
    /// moves a quarter of 4, then a third of 3, which is 1 each time, and the last step sets the
    /// target exactly.
    /// </summary>
    private void StepMaxSpeed(float dt)
    {
        float r = maxSpeedTransitionDuration;
        if (r > MathUtil.Epsilon + dt)
        {
            maxSpeed += (maxSpeedTarget - maxSpeed) / (r + dt) * dt;
            maxSpeedTransitionDuration = r - dt;
        }
        else if (r > MathUtil.Epsilon)
        {
            maxSpeed = maxSpeedTarget;
            maxSpeedTransitionDuration = float.NegativeInfinity;
        }
    }

    private void StepTimers(float dt)
    {
        if (!preciseGrounded)
        {
            // A hit or a ride pauses the countdown, so neither turns into a fall halfway through.
            if (grounded && !hitEventAnimationActive && !lockedToTransform)
            {
                // With 0.25 s and steps of 0.02 s, grounded drops on the thirteenth step after the
                // last contact.
                fallTimer -= dt;
                if (fallTimer <= 0f)
                {
                    grounded = false;
                    SetBool("Ground", false);
                    // A trampoline has already triggered its own jump animation, which a fall
                    // would override.
                    if (!inTrampolineJump) Trigger("Fall");
                }
            }
            // Leaving the surface ends the slide at once, without the grace time. The return below
            // skips the delay's reset, so a short hop between two oil patches does not restart the
            // wait.
            if (oilSlide) EndOilSlide(withJumpTrigger: true);
            return;
        }
        if (oiledGround && velocity.X > oilSlideMinimumSpeed)
        {
            // The delay counts down only while touching oil above the minimum speed, and a slow or
            // dry step on the ground refills it. A brief touch of oil therefore starts no slide.
            if (oilSlideAnimationStartTimer <= 0f && !oilSlide)
            {
                oilSlide = true;
                SetBool("Sliding", true);
                Events.Raise(ref oilSlideStart, this);
                if (characterSounds != null)
                {
                    // OilStone slides too, but sets neither sound.
                    if (floorType == GroundTypes.Oil) characterSounds!.SetIsOnOil(true);
                    else if (floorType == GroundTypes.OilTreasure) characterSounds!.SetIsOnTreasure(true);
                }
            }
            oilSlideAnimationStartTimer -= dt;
            return;
        }
        if (oilSlide) EndOilSlide(withJumpTrigger: false);
        oilSlideAnimationStartTimer = oilSlideAnimStartDelay;
    }

    /// <summary>
    /// Clears both sounds, whichever was on, because floorType may have changed since the slide
    /// began. The Jump trigger is only for slides that end in the air.
    /// </summary>
    private void EndOilSlide(bool withJumpTrigger)
    {
        oilSlide = false;
        SetBool("Sliding", false);
        if (withJumpTrigger) Trigger("Jump");
        Events.Raise(ref oilSlideEnd, this);
        if (characterSounds != null)
        {
            characterSounds!.SetIsOnOil(false);
            characterSounds.SetIsOnTreasure(false);
        }
    }

    // ---------------------------------------------------------------- contacts and landing

    protected override void OnContactBegin(Collision2D contact)
    {
        var other = contact.collider;
        var o = other.gameObject;
        // The newest contact decides the floor type, even while older grounds are still touched.
        floorType = GameControl.GetGroundType(o, false);
        if (IsOiled(floorType))
        {
            oiledGround = true;
            particleType = floorType == GroundTypes.OilStone ? ParticleType.None
                : floorType == GroundTypes.OilTreasure ? ParticleType.Treasure : ParticleType.Oil;
            // Remembering the object as well as its component means that an oil object without an
            // OilGround is searched only once while contacts repeat.
            if (oilGround == null && actualOilGround != o)
            {
                actualOilGround = o;
                oilGround = o.GetComponent<OilGround>();
            }
        }
        else
        {
            // Touching dry ground also lifts DisableOilParticles, which lets the physics step
            // refresh the normal again.
            disabledOilParticles = false;
            oiledGround = false;
            oilGround = null;
            actualOilGround = null;
            particleType = other.tag.Contains("nosmoke", StringComparison.Ordinal) ? ParticleType.None : ParticleType.Smoke;
        }

        // Tested before the new pair is added, so only the first touch can be a landing. If the
        // grace time is still running, grounded is already true and no landing effects play.
        if (currentlyEnteredGrounds.Count == 0)
        {
            preciseGrounded = true;
            if (!grounded)
            {
                // The order is needed: GetGroundNormal answers straight up until grounded is set,
                // the snap needs the fresh normal, and JumpEnd passes on the floorType set above.
                grounded = true;
                waitForLanding = false;
                stuckedTimer = 0f;
                SetBool("Ground", true);
                groundNormal = GetGroundNormal();
                UpdateCharacterAngle(false);
                JumpEnd();
            }
        }
        currentlyEnteredGrounds.Add((contact.otherCollider, other));
    }

    protected override void OnContactEnd(Collision2D contact)
    {
        // A contact the last jump already dropped still ends the precise ground when nothing else touches.
        currentlyEnteredGrounds.Remove((contact.otherCollider, contact.collider));
        if (currentlyEnteredGrounds.Count == 0)
        {
            preciseGrounded = false;
            // Starts the grace time that StepTimers counts down.
            fallTimer = fallTimerMax;
            particleType = ParticleType.None;
        }
    }

    /// <summary>
    /// Uses the speed from the last airborne step. A soft landing still squashes the sprite through
    /// Landing, but gives no particles, sound or shake.
    /// </summary>
    private void JumpEnd()
    {
        float v = lastInAirVerticalVelocity.Y;
        inTrampolineJump = false;
        canJumpBig = false;
        footstepsGroundType = floorType;
        if (characterSpriteContainerScale != null) characterSpriteContainerScale!.Landing(v);
        // With limits 7 and 11, a fall at -12 is big, -9 is small, and exactly -7 gives nothing.
        int preset = LandingShakePreset(v, smallJumpShakeMinVelocity, bigJumpShakeMinVelocity);
        if (preset == 1)
        {
            if (particleController != null) particleController!.BigJumpEnd();
            if (characterSounds != null) characterSounds!.BigJumpEnd(v, floorType);
            Shake(1);
        }
        else if (preset == 0)
        {
            if (particleController != null) particleController!.SmallJumpEnd();
            if (characterSounds != null) characterSounds!.SmallJumpEnd(v, floorType);
            Shake(0);
        }
    }

    /// <summary>The landing's shake preset by its (downward) speed: 1 big, 0 small, -1 none (both bounds strict).</summary>
    public static int LandingShakePreset(float v, float smallMin, float bigMin) => v < -smallMin ? (v < -bigMin ? 1 : 0) : -1;

    // ---------------------------------------------------------------- jumps

    /// <summary>Take-off speed that reaches <paramref name="height"/> under the tuned gravity and the body's scale.</summary>
    public float TakeOffSpeed(float height) => MathF.Sqrt(2f * JumpGravity * startGravityScale * height);

    /// <summary>
    /// Grounded includes the grace time. A punch blocks jumps for its whole length, wind-up and
    /// wind-down included, not just while the hit is live.
    /// </summary>
    private bool CanJump => grounded && !punchCoroutineRunning && !hitEventAnimationActive;

    public void NormalJump()
    {
        if (!CanJump) return;
        // With a gravity scale of 1, height 3 needs sqrt(2 * 9.8 * 3), about 7.7, and the big
        // jump's height 6 needs about 10.8.
        float v = TakeOffSpeed(normalJumpHeight);
        JumpThings();
        velocity = new Vector2(velocity.X, v);
        SetBool("Sliding", false);
        Trigger("Jump");
        Events.Raise(ref smallJumpNotifications, this);
        canJumpBig = true;
        prevNormalJumpTime = Time.time;
        if (characterSounds != null) characterSounds!.JumpStart(true);
    }

    public void BigJump()
    {
        if (!CanJump)
        {
            // A refused big jump also withdraws canJumpBig, which a normal jump grants and a
            // landing takes away.
            canJumpBig = false;
            return;
        }
        JumpThings();
        float v = TakeOffSpeed(bigJumpHeight);
        velocity = new Vector2(velocity.X, v);
        SetBool("Sliding", false);
        Trigger("BigJump");
        Events.Raise(ref bigJumpNotifications, this);
        if (characterSounds != null) characterSounds!.JumpStart(false);
    }

    /// <summary>
    /// The state change shared by both jumps. It must run while oiledGround still tells what the
    /// character stood on.
    /// </summary>
    private void JumpThings()
    {
        SetBool("Ground", false);
        if (oiledGround)
        {
            // Carries the slide's speed into the air. Off oil, Move sets the horizontal velocity
            // to maxSpeed, so without this a slide at 12 would drop to 7 in one step; instead it
            // eases down over maxSpeedResetTime.
            maxSpeed = MathF.Max(startMaxSpeed, MathF.Abs(velocity.X));
            SetMaxSpeed(startMaxSpeed, maxSpeedResetTime);
        }
        // Forgetting the touched pairs makes the next contact count as a landing, even if the old
        // ground has not reported its end yet.
        currentlyEnteredGrounds.Clear();
        jumpStartY = transform.position.Y;
        grounded = false;
        oiledGround = false;
        waitForJump = false;
    }

    // ---------------------------------------------------------------- punch

    public void Punch()
    {
        // Allowed during the grace time as well. The running flag is set by the routine's first
        // step and stays up until its last.
        if (punchCoroutineRunning || !grounded) return;
        if (characterSounds != null) characterSounds!.Punch();
        punchCoroutine = StartSteps(_punchStep);
    }

    /// <summary>The punch: wind-up, the hit, wind-down (each wait skipped when it is empty).</summary>
    private object? PunchRoutine(int step)
    {
        // Each call does one phase and returns the wait before the next. With the default times
        // the hit begins at 0.5 s, ends at 1.5 s, and the character can jump again at 1.7 s.
        switch (step)
        {
            case 0:
                punchCoroutineRunning = true;
                SetBool("Punch", true);
                ResetTrigger("cancelPunch");
                Trigger("startPunch");
                return windUpDuration > MathUtil.Epsilon ? _punchWait.For(windUpDuration) : RoutineStep.Next;
            case 1:
                // From here until the next phase the hitbox is on, gravity is reduced and
                // IsPunchHitbox can answer true.
                punch = true;
                if (punchHitbox != null) punchHitbox!.TurnOn();
                SetGravityScale(punchGravityScale);
                Shake(6);
                return _punchWait.For(punchDuration);
            case 2:
                punch = false;
                if (punchHitbox != null) punchHitbox!.TurnOff();
                ResetTrigger("startPunch");
                ResetTrigger("cancelPunch");
                SetGravityScale(startGravityScale);
                return windDownDuration > MathUtil.Epsilon ? _punchWait.For(windDownDuration) : RoutineStep.Next;
            default:
                SetBool("Punch", false);
                punchCoroutineRunning = false;
                return RoutineStep.End;
        }
    }

    /// <summary>Ends any punch at once. The reset runs even when no punch is running: a trampoline or a hit always
    /// leaves the punch state, the gravity scale and the hitbox at rest.</summary>
    public void CancelPunchCoroutine()
    {
        // Stopping the routine comes first: left running, its next phase could turn the hitbox and
        // the low gravity on again after this reset.
        if (punchCoroutineRunning) StopRoutine(punchCoroutine);
        ResetTrigger("startPunch");
        Trigger("cancelPunch");
        SetBool("Punch", false);
        SetGravityScale(startGravityScale);
        punch = false;
        punchCoroutineRunning = false;
        if (punchHitbox != null) punchHitbox!.TurnOff();
    }

    // ---------------------------------------------------------------- hits

    /// <summary>A stumble's length must be a real, non-negative number of seconds; anything else happens at once.</summary>
    private float SafeDuration(float d, string what)
    {
        // NaN fails the first comparison and positive infinity the second test. Either would leave
        // the hit routines with a time that cannot be counted down properly.
        if (d >= 0f && float.IsFinite(d)) return d;
        Log.Warning(what + " duration " + d.ToString(CultureInfo.InvariantCulture) + " is not a time; applied at once", this);
        return 0f;
    }

    /// <summary>How long a foot hit of <paramref name="damage"/> lasts: the time to run the distance the worm gains.</summary>
    public float FootHitDuration(float damage)
    {
        // At a standstill (speed 0) the character would never cover the distance; the normal speed stands in.
        float speed = maxSpeed > MathUtil.Epsilon ? maxSpeed : startMaxSpeed;
        // Written as a negation so that NaN is caught along with zero and negative speeds, which
        // keeps the division below valid.
        if (!(speed > MathUtil.Epsilon)) return 0f;
        // The derivative times the damage is the distance the worm gains. A gain of 3.5 at speed 7
        // gives a stumble of 0.5 s.
        return HealthManager.GetWormDistanceDerivated(HealthManager.GetHealth()) * damage / speed;
    }

    /// <summary>
    /// The damage and the animation get the same checked duration. The punch is cancelled before
    /// the routine starts, so its gravity scale and hitbox do not last into the stumble.
    /// </summary>
    public void FootHitEventAnimationStart(float damage, float animationDuration, Vector3 targetPosition)
    {
        float d = SafeDuration(animationDuration, "foot hit");
        HealthManager.Damage(damage, d);
        CancelPunchCoroutine();
        StartRoutine(FootHit(d, targetPosition));
    }

    /// <summary>
    /// Slides the character in a straight line from where it stands to the target over d seconds.
    /// With d at 0 the loop is skipped, so there is no division by zero, no movement, and the
    /// states are cleared immediately.
    /// </summary>
    private IEnumerator FootHit(float d, Vector3 target)
    {
        BeginHitAnimation("footTripping");
        var s = transform.position;
        var offset = target - s;
        float t = 0f;
        while (t < d)
        {
            transform.position = s + offset * t / d;
            t += Time.deltaTime;
            yield return null;
        }
        hitEventAnimationActive = false;
        SetKinematic(false);
        SetBool("headDamaged", false);
        if (characterSounds != null) characterSounds!.StopVoices();
    }

    /// <summary>The start both hit sequences share: a shake, the body held still and kinematic, the damaged head.</summary>
    private void BeginHitAnimation(string trigger)
    {
        Shake(5);
        velocity = Vector2.Zero;
        hitEventAnimationActive = true;
        SetKinematic(true);
        Trigger(trigger);
        SetBool("headDamaged", true);
        if (characterSounds != null) characterSounds!.DamageVoice();
    }

    /// <summary>
    /// The health loss is spread over the stumble and the fall together, but only the stumble is
    /// timed here; the real fall ends when the character lands.
    /// </summary>
    public void HeadHitEventAnimationStart(float damage, float animationDuration, float fallTime, Vector3 velocity)
    {
        float d = SafeDuration(animationDuration, "head hit");
        float f = SafeDuration(fallTime, "head hit fall");
        HealthManager.Damage(damage, d + f);
        CancelPunchCoroutine();
        StartRoutine(HeadHit(d, velocity));
    }

    private IEnumerator HeadHit(float d, Vector3 v)
    {
        BeginHitAnimation("headTripping");
        yield return Wait.Seconds(d);
        SetKinematic(false);
        // The throw is set after the body stops being kinematic. The hit flag stays up until the
        // character is grounded, which keeps Move from replacing the horizontal part of the throw.
        velocity = new Vector2(v.X, v.Y);
        SetBool("headDamaged", false);
        if (characterSounds != null) characterSounds!.StopVoices();
        while (!grounded) yield return null;
        hitEventAnimationActive = false;
    }

    /// <summary>
    /// True only during the live phase of a punch, and only for a collider on the hitbox's own
    /// object. A disabled or resting fist does not count.
    /// </summary>
    private bool IsPunchHitbox(Collider2D? collider) =>
        punch && collider != null && punchHitbox != null && collider!.gameObject == punchHitbox!.gameObject;

    /// <summary>A punch obstacle was entered: the live punch breaks it harmlessly, the character's body trips on it.</summary>
    public void PunchObjectCollision(PunchObject other, Collider2D collider)
    {
        if (other == null) return;
        // Checked before the body test, so a hitbox that sits below the character's transform
        // breaks the obstacle instead of tripping on it.
        if (IsPunchHitbox(collider))
        {
            other.Broke(false);
            Shake(2);
            return;
        }
        // Only the character is hurt by an obstacle; a crate or a stone that runs into one just breaks it.
        if (collider == null || !collider.transform.IsChildOf(transform))
        {
            other.BreakApart();
            return;
        }
        other.Broke(true);
        Shake(3);
        // The target is the character's present position, so it is held in place for the time the
        // worm needs to catch up.
        FootHitEventAnimationStart(other.damage, FootHitDuration(other.damage), transform.position);
    }

    /// <summary>A crate was entered: only the live punch's hitbox knocks it.</summary>
    public void CratePunchHitboxCollision(Crate other, Collider2D collider)
    {
        if (other != null && IsPunchHitbox(collider)) other.HitEffect();
    }

    public void TrampolineTouch(Vector2 force)
    {
        // Set before the character leaves the ground, so that StepTimers does not trigger Fall
        // over the jump animation.
        inTrampolineJump = true;
        SetBool("Sliding", false);
        Trigger("BigJump");
        // Replaces the velocity instead of adding to it: a force of (0, 500) gives (0, 10). The
        // punch has to be cancelled too, because a live one would zero this lift in the next
        // physics step.
        velocity = force * 0.02f;
        CancelPunchCoroutine();
        Events.Raise(ref trampolineSmokeNotifications, this);
    }

    public void HeadBump()
    {
        // Only a character that was last rising can bump its head; falling or level contact is
        // ignored. The bump removes the vertical speed and keeps the run.
        if (!(lastInAirVerticalVelocity.Y > 0f) || inVentilatorArea) return;
        velocity = new Vector2(velocity.X, 0f);
        if (particleController != null) particleController!.StartHeadBump();
        Shake(4);
        if (characterSounds != null) characterSounds!.HeadHit();
    }

    // ---------------------------------------------------------------- rides

    public void LockTo(Transform target, Rigidbody2D? ride, Vector3 localPosition, float letOffX)
    {
        // The run is filled before its routine starts, because the first step already reads the
        // target and the let-off point.
        var run = FreeRide();
        run.Set(target, ride, localPosition, letOffX);
        run.routine = StartSteps(run.step);
    }

    // Rides are kept with the character, so that getting on a disc in play makes nothing. A second ride started while
    // one runs (a disc reached from another) takes its own, and both run, as two routines would.
    private readonly List<RideRun> _rides = new(2);

    private RideRun FreeRide()
    {
        // A run whose routine has ended is reused, so the list grows only when rides overlap.
        for (int i = 0; i < _rides.Count; i++)
            if (!_rides[i].routine.isRunning) return _rides[i];
        var run = new RideRun(this);
        _rides.Add(run);
        return run;
    }

    /// <summary>One ride's routine: where the character sits on what, and whether it is still on.</summary>
    private sealed class RideRun
    {
        internal readonly Func<int, object?> step;
        internal Routine routine;
        internal Transform? target;
        internal Rigidbody2D? ride;
        internal Vector3 localPosition;
        internal float letOffX;
        /// <summary>
        /// Tells the holding steps from the one after release, so RideStep knows whether to let go
        /// or to finish.
        /// </summary>
        internal bool on;

        /// <summary>
        /// The step delegate is bound to this run once, so restarting the run needs no new one.
        /// </summary>
        internal RideRun(PlatformerCharacter2D character) => step = i => character.RideStep(this, i);

        internal void Set(Transform target, Rigidbody2D? ride, Vector3 localPosition, float letOffX)
        {
            this.target = target;
            this.ride = ride;
            this.localPosition = localPosition;
            this.letOffX = letOffX;
            on = false;
        }
    }

    /// <summary>The ride: held on the target (in its turn) until a jump or the let-off point, then one physics step more locked.</summary>
    private object? RideStep(RideRun r, int step)
    {
        // The first step takes the body over and then falls through to the hold below, so the
        // character is placed on the target in the same call. Setting grounded is what lets
        // CanJump accept a jump during the ride.
        if (step == 0)
        {
            lockedToTransform = true;
            waitForJump = true;
            velocity = Vector2.Zero;
            SetKinematic(true);
            grounded = preciseGrounded = true;
            waitForLanding = false;
            stuckedTimer = 0f;
            SetBool("Sliding", true);
            r.on = true;
        }
        if (r.on)
        {
            var target = r.target;
            // Three things end the hold: a jump, reaching letOffX, or losing the target.
            if (waitForJump && transform.position.X < r.letOffX && target != null)
            {
                // The offset turns with the target, but the target's scale is not applied to it.
                transform.position = target!.position + Vector3.Transform(r.localPosition, target.rotation);
                if (spriteContainerTransform != null) spriteContainerTransform!.rotation = target.rotation;
                return null;
            }
            r.on = false;
            SetBool("Sliding", false);
            grounded = preciseGrounded = false;
            SetKinematic(false);
            var rideVelocity = r.ride != null ? r.ride!.velocity : Vector2.Zero;
            // Adds the ride's motion to what the jump just set: a jump of 7.7 up from a ride
            // moving at 12 gives (12, 7.7). Raising maxSpeed to 12 keeps Move from cutting that
            // speed when it resumes; it then eases back to startMaxSpeed.
            velocity = velocity + rideVelocity;
            maxSpeed = MathF.Max(startMaxSpeed, MathF.Abs(velocity.X));
            SetMaxSpeed(startMaxSpeed, maxSpeedResetTime);
            return Wait.PhysicsStep;
        }
        lockedToTransform = false;
        // The run stays in the list, so the references are dropped to avoid keeping a finished
        // ride's objects.
        r.target = null;
        r.ride = null;
        return RoutineStep.End;
    }

    /// <summary>
    /// Entering stops vertical motion and gravity, moves the character to the guide and disables
    /// its solid colliders; leaving undoes the gravity and collider changes.
    /// </summary>
    public void SetVentilatorArea(bool value, Transform? guide)
    {
        inVentilatorArea = value;
        if (value)
        {
            ventilatorAreaGuide = guide;
            SetBool("Sliding", false);
            Trigger("BigJump");
            velocity = new Vector2(velocity.X, 0f);
            SetGravityScale(0f);
            if (guide != null) JumpTo(guide!.position, 1f);
        }
        else
        {
            // Leaving raises disableImpacts on the user control, so Move stays off after the exit
            // until that flag is cleared.
            if (_control != null) _control!.disableImpacts = true;
            SetGravityScale(startGravityScale);
        }
        for (int i = 0; i < playerColliders.Count; i++)
            if (playerColliders[i] != null) playerColliders[i].enabled = !inVentilatorArea;
        SetBool("airvent", inVentilatorArea);
    }

    /// <summary>
    /// The character moves at once while its sprites appear to glide. They start at an offset equal
    /// to the old position and shrink to none in OnFrame: going from x 2 to 10 at scale 1 starts at
    /// -8 and shows -4 halfway. Dividing by the local scale turns the world distance into the
    /// container's own units, mirrored facing included.
    /// </summary>
    public void JumpTo(Vector3 newPosition, float time)
    {
        if (MathF.Abs(newPosition.Z) > MathUtil.Epsilon) Log.Warning("newPosition.z is not 0", this);
        if (time > MathUtil.Epsilon)
        {
            spriteContainerFadeTime = time;
            spriteContainerPositionRatio = 1f;
            spriteContainerDifference = (transform.position - newPosition) / transform.localScale;
        }
        transform.position = newPosition;
    }

    /// <summary>
    /// Fades only the sprite container's depth, from its present value, so physics is not affected.
    /// A call for the depth it already has does nothing.
    /// </summary>
    public void SetZ(float newZ, float time)
    {
        if (spriteContainerTransform == null) return;
        var lp = spriteContainerTransform!.localPosition;
        if (MathF.Abs(newZ - lp.Z) <= MathUtil.Epsilon) return;
        if (time > MathUtil.Epsilon)
        {
            zpositionFadeTime = time;
            zPositionRatio = 0f;
            zOriginalPositon = lp.Z;
            zPositionDifference = newZ - lp.Z;
        }
        else
        {
            spriteContainerTransform.localPosition = new Vector3(lp.X, lp.Y, newZ);
            zPositionRatio = float.PositiveInfinity;
        }
    }

    protected override void OnFrame()
    {
        if (spriteContainerTransform == null) return;
        // The last frame of the fade writes the stored position itself, so no rounding remains.
        // This writes all three axes, so the depth fade must come after it to keep its Z.
        if (spriteContainerPositionRatio > MathUtil.Epsilon)
        {
            spriteContainerPositionRatio -= Time.deltaTime / spriteContainerFadeTime;
            spriteContainerTransform!.localPosition = spriteContainerPositionRatio > MathUtil.Epsilon
                ? spriteContainerOriginalLocalPositon + spriteContainerDifference * spriteContainerPositionRatio
                : spriteContainerOriginalLocalPositon;
        }
        if (zPositionRatio < 1f)
        {
            zPositionRatio += Time.deltaTime / zpositionFadeTime;
            var lp = spriteContainerTransform!.localPosition;
            // The ratio may pass 1 on the last frame; capping it makes the depth end exactly on
            // the requested value.
            spriteContainerTransform.localPosition = new Vector3(lp.X, lp.Y, zOriginalPositon + zPositionDifference * MathF.Min(1f, zPositionRatio));
        }
    }

    // ---------------------------------------------------------------- expressions and switches

    public void Shout() => Trigger("headShouting");

    public void BoostEffect(float duration)
    {
        if (characterSounds != null) characterSounds!.BoostVoice();
        SetBool("headBoost", true);
        StartDelayed(duration, _endBoost);
    }

    private void EndBoost()
    {
        SetBool("headBoost", false);
        if (characterSounds != null) characterSounds!.StopVoices();
    }

    /// <summary>The head state by the worm's distance: 0 close (under 5), 2 far (over 10), 1 between.</summary>
    public static int HeadStateFor(float w, float close, float far) => w < close ? 0 : w > far ? 2 : 1;

    public void UpdateHeadByWormdistace()
    {
        int s = HeadStateFor(GameControl.wormDistance, headCloseUnderWormdistance, headFarAboveWormdistance);
        // The timer asks four times a second, but the animator is told only when the state
        // changes. Distances of exactly 5 or 10, with the default limits, count as between.
        if (s == previousHeadNormalState) return;
        previousHeadNormalState = s;
        if (bodyAnimator != null) bodyAnimator!.SetInteger("headNoramalState", s);
    }

    /// <summary>
    /// The head is changed even when no character exists; the voice only when one does.
    /// </summary>
    public static void SetCharacterIndex(int value)
    {
        DynamicHeadSprite.SetHeadIndex(value);
        var c = instance;
        if (c != null && c!.characterSounds != null) c.characterSounds!.SetCharacterIndex(value);
    }

    /// <summary>
    /// Only the position is set; velocity, ground state and any running routine carry on.
    /// </summary>
    public void JumpToStartPosition()
    {
        if (playerStartPosition == null)
        {
            Log.Warning("PlatformerCharacter2D.playerStartPosition is null.", this);
            return;
        }
        transform.position = playerStartPosition!.position;
    }

    public void DisableSprite()
    {
        if (spriteContainerTransform == null) return;
        foreach (var r in spriteContainerTransform!.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.enabled = false;
    }

    /// <summary>
    /// Covers triggers as well, unlike the list that the ventilator area switches.
    /// </summary>
    public void DisableAllColliders()
    {
        foreach (var c in GetComponentsInChildren<Collider2D>(true)) c.enabled = false;
    }

    /// <summary>
    /// Also freezes groundNormal, since the physics step skips its refresh while this is set.
    /// Touching ground that is not oiled clears it.
    /// </summary>
    public void DisableOilParticles() => disabledOilParticles = true;

    /// <summary>
    /// Lasts only while Move is held off, because each Move writes both fields again.
    /// </summary>
    public void DisableFootsteps()
    {
        footstepsGroundType = GroundTypes.None;
        footstepsOn = false;
    }

    public void SetFaceRight() => SetFace(1.5f);
    public void SetFaceLeft() => SetFace(-1.5f);

    /// <summary>
    /// Facing is the sign of the X scale, and its size is set to 1.5 whatever it was before.
    /// </summary>
    private void SetFace(float x)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>The user control's report while input is off: the animator shows standing (or pushed) and no steps.</summary>
    public void HandleNoControl(bool IsPushed)
    {
        // A pushed character is shown off the ground whatever its real state; only the animator is
        // told, and grounded itself is not changed.
        SetBool("Ground", IsPushed ? false : grounded);
        SetFloat("Speed", 0f);
        SetFloat("vSpeed", velocity.Y);
        footstepsGroundType = GroundTypes.None;
        footstepsOn = false;
    }

    /// <summary>
    /// Ground pairs compared as the tuples themselves compare (each collider's own equality), by a comparer made with
    /// the set: the runtime would make its own at the first ground a run leaves.
    /// </summary>
    private sealed class GroundPairs : IEqualityComparer<(Collider2D self, Collider2D other)>
    {
        public static readonly GroundPairs comparer = new();

        public bool Equals((Collider2D self, Collider2D other) a, (Collider2D self, Collider2D other) b) =>
            object.Equals(a.self, b.self) && object.Equals(a.other, b.other);

        /// <summary>
        /// The tuple combines the hashes of both colliders, so pairs that Equals accepts also share
        /// a hash, as the set requires. The order counts: (a, b) and (b, a) are different pairs.
        /// </summary>
        public int GetHashCode((Collider2D self, Collider2D other) p) => p.GetHashCode();
    }
}
