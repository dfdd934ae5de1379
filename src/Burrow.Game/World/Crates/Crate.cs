/*
 * Drives a physics crate's sounds and its answer to hits from its contacts and velocity. The
 * contact callbacks keep the ground and rolling flags and play bumps and landings; OnPhysicsStep
 * turns those flags and two timers into the start and end of a slide. SoundAllowed spaces the
 * impacts out, and isSlideSoundStarted keeps a slide from restarting at each step. HitEffect
 * answers a punch, and the two sprite methods let a carrier such as CrateSawCollision1 move the
 * picture apart from the body: SetSpriteOnObject(false) has to come before SetSpritePosition has
 * an effect.
 */
using System.Collections;

namespace Burrow.Game.World.Crates;

/// <summary>
/// A physics crate the character pushes, punches and rides. It makes its own sounds on one emitter whose parameter
/// "box_allsounds" picks the kind: slides, bumps into other crates, landings, and the punch.
/// </summary>
public sealed class Crate : Component
{
    /// <summary>
    /// Values used with it: 0 at a slide's end, 0.1 slide, 0.3 bump, 0.4 landing, 0.6 landing
    /// faster than boxFallThreshold, 1 punch; CrateSawCollision1 adds 0.9 when it catches a crate.
    /// </summary>
    public const string SoundParameter = "box_allsounds";

    public ParticleSystem? particle;
    public NewCameraShake? cameraShake;
    public Vector2 hitForce;
    public float hitAngularVelocity;
    public float hitReEnableDelay = 1f;
    public float movingVelocityTreshold = 1f;
    public float noMoveTimerTreshold = 0.1f;
    public float notStandingOnGroundTimerTreshold = 0.1f;
    public float collisionTimerTreshold = 1f;
    public float boxFallThreshold = 5f;
    public float boxMaxCollideIntensity = 4f;
    public float minimalVelocity = 2f;
    public float maxVelocity = 15f;
    public float minBoxCollideVelocity = 3f;
    public float collisionSoundBlockTime = 1f;
    public AudioEventEmitter? oilSlideEmitter;
    // Read by no code: scene data of an older fall tuning.
    public float bigFallVelocity = 2f;

    private Sprite? sprite;
    private Transform? spriteTransform;
    private SpriteRenderer? firstRenderer;
    private bool spriteOnObject = true;
    private bool isStandingOnGround, isMovingOnGround, isSlideSoundStarted, isRolling, isCollided, isOneEdgeCollide;
    private float noMoveTimer, notStandingOnGroundTimer, collisionTimer;
    private bool isHitEnabled = true;
    /// <summary>
    /// Negative infinity lets the very first impact sound, whatever the game time.
    /// </summary>
    private float previousCollisionTime = float.NegativeInfinity;
    private AudioEventEmitter? emitter;
    private Rigidbody2D? cachedRigidbody;

    public bool isSliding => isMovingOnGround;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public Crate()
    {
        _reEnableHit = ReEnableHit;
    }

    protected override void OnCreate()
    {
        // Both timers start at their limit, so a fresh crate counts as still and off the ground
        // until a step or a contact shows otherwise.
        noMoveTimer = noMoveTimerTreshold;
        notStandingOnGroundTimer = notStandingOnGroundTimerTreshold;
        emitter = GetComponent<AudioEventEmitter>();
        cachedRigidbody = GetComponent<Rigidbody2D>();
    }

    protected override void OnFirstFrame()
    {
        spriteTransform = transform.Find("Sprite");
        if (spriteTransform == null) Log.Error("There is no child with 'Sprite' name(" + AppControl.GetObjectPath(gameObject) + ")", this);
        else
        {
            if (spriteTransform!.localPosition != Vector3.Zero)
            {
                Log.Warning("The 'Sprite' child's localPosition is not zero", this);
                spriteTransform.localPosition = Vector3.Zero;
            }
            var r = spriteTransform.GetComponent<SpriteRenderer>();
            if (r == null) Log.Error("The 'Sprite' child has no SpriteRenderer", this);
            else
            {
                sprite = r!.sprite;
                if (sprite == null) Log.Error("The 'Sprite' child's SpriteRenderer has no sprite", this);
            }
        }
        firstRenderer = GetComponentInChildren<SpriteRenderer>(true);
        if (gameObject.isStatic) Log.Error("'Crate' component can not be static", this);
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.fixedDeltaTime;
        var v = cachedRigidbody != null ? cachedRigidbody!.velocity : Vector2.Zero;
        if (MathF.Abs(v.X) > movingVelocityTreshold) noMoveTimer = 0f;
        else noMoveTimer += dt;
        if (isStandingOnGround) notStandingOnGroundTimer = 0f;
        else notStandingOnGroundTimer += dt;

        // A slide goes on until the crate has been slow, or off the ground, for a whole threshold.
        // With 0.1 s and steps of 0.02 s, a dip of two steps (0.04 s) does not break the sound.
        if (notStandingOnGroundTimer < notStandingOnGroundTimerTreshold && noMoveTimer < noMoveTimerTreshold)
        {
            // Rolling only stops a new slide from starting; one already under way continues.
            if (isMovingOnGround) SlideStart();
            else if (!isRolling)
            {
                isMovingOnGround = true;
                SlideStart();
            }
        }
        else if (isMovingOnGround) SlideEnd();

        if (isCollided)
        {
            collisionTimer += dt;
            if (collisionTimer > collisionTimerTreshold)
            {
                isCollided = false;
                collisionTimer = 0f;
                DLog.Log("Collision timer 0", "sound", this);
            }
        }
    }

    private void SlideStart()
    {
        if (isSlideSoundStarted || emitter == null) return;
        emitter!.Play();
        emitter.SetParameter(SoundParameter, 0.1f);
        isSlideSoundStarted = true;
    }

    private void SlideEnd()
    {
        if (isSlideSoundStarted)
        {
            if (emitter != null && emitter!.IsPlaying())
            {
                emitter.SetParameter(SoundParameter, 0f);
                emitter.Stop();
            }
            if (firstRenderer != null) firstRenderer!.color = Color.white;
            isSlideSoundStarted = false;
        }
        isMovingOnGround = false;
    }

    /// <summary>
    /// One block time is shared by bumps, landings and the drop off an edge; slides and punches do
    /// not ask.
    /// </summary>
    private bool SoundAllowed => Time.time > previousCollisionTime + collisionSoundBlockTime;

    protected override void OnContactBegin(Collision2D collision)
    {
        var ground = GameControl.GetGroundType(collision.collider, true);
        if (ground == PlatformerCharacter2D.GroundTypes.None) return;
        isStandingOnGround = true;
        // Remembered until the crate rests on more than one point, when OnContactStay treats it as
        // having tipped over flat.
        if (collision.contactCount == 1) isOneEdgeCollide = true;
        // The velocities at the contact's beginning, before the solver answered the impact.
        var own = collision.relativeVelocity + collision.rigidbodyVelocity;
        if (ground == PlatformerCharacter2D.GroundTypes.Box)
        {
            float speed = MathF.Abs(own.X);
            // Of two crates only the faster one sounds: own 5 against the other's 2 passes here,
            // while the other crate compares 2 with 5 and stays silent. At equal speeds neither
            // sounds.
            if (!isCollided && speed > MathF.Abs(collision.rigidbodyVelocity.X) && speed > minBoxCollideVelocity && SoundAllowed)
            {
                PlayBump(speed);
                previousCollisionTime = Time.time;
                isCollided = true;
            }
        }
        else
        {
            float fall = MathF.Abs(collision.relativeVelocity.Y);
            if (fall > minimalVelocity && SoundAllowed)
            {
                PlayLanding(fall);
                previousCollisionTime = Time.time;
            }
        }
    }

    protected override void OnContactStay(Collision2D collision)
    {
        isRolling = collision.contactCount == 1;
        if (!isOneEdgeCollide || collision.contactCount <= 1) return;
        isOneEdgeCollide = false;
        if (SoundAllowed)
        {
            float fall = cachedRigidbody != null ? MathF.Abs(cachedRigidbody!.velocity.Y) : 0f;
            if (fall > boxFallThreshold && emitter != null)
            {
                emitter!.Play();
                emitter.SetParameter(SoundParameter, 0.4f);
                emitter.SetParameter("intensity_fall", 1f);
            }
            previousCollisionTime = Time.time;
        }
        // Ends the slide of the tipping crate; if it still moves on the ground, a following
        // physics step starts a new one with its own Play.
        SlideEnd();
    }

    protected override void OnContactEnd(Collision2D collision)
    {
        if (GameControl.GetGroundType(collision.collider, true) != PlatformerCharacter2D.GroundTypes.None) isStandingOnGround = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.CratePunchHitboxCollision(this, other);
    }

    private void PlayBump(float speed)
    {
        if (emitter == null) return;
        emitter!.Play();
        emitter.SetParameter(SoundParameter, 0.3f);
        // Scaled to the cap: with the default of 4, a speed of 3.5 gives 0.875, and 4 or more
        // gives 1.
        emitter.SetParameter("intensity_collide", MathF.Min(speed, boxMaxCollideIntensity) / boxMaxCollideIntensity);
    }

    private void PlayLanding(float fall)
    {
        if (emitter == null) return;
        emitter!.SetParameter(SoundParameter, fall > boxFallThreshold ? 0.6f : 0.4f);
        emitter.Play();
        // Maps the fall from minimalVelocity..maxVelocity to 0..1: with 2 and 15, a fall of 8.5
        // gives 6.5 / 13 = 0.5. The clamp holds falls beyond maxVelocity at 1.
        emitter.SetParameter("intensity_fall", Math.Clamp((fall - minimalVelocity) / (maxVelocity - minimalVelocity), 0f, 1f));
    }

    /// <summary>A punch hit: a knock, a spin, a shake and the punch sound; once per <see cref="hitReEnableDelay"/>.</summary>
    public void HitEffect()
    {
        // The flag is cleared before any effect, so several calls from one punch give one knock;
        // ReEnableHit sets it again after the delay.
        if (!isHitEnabled) return;
        isHitEnabled = false;
        StartDelayed(hitReEnableDelay, _reEnableHit);
        if (cachedRigidbody != null)
        {
            cachedRigidbody!.AddForce(hitForce, ForceMode2D.Impulse);
            // The spin is set, not added, so each hit turns the crate at the same rate whatever it
            // did before.
            cachedRigidbody.angularVelocity = hitAngularVelocity;
        }
        if (cameraShake != null) cameraShake!.Shake(0);
        if (particle != null) particle!.Play(true);
        if (emitter != null)
        {
            emitter!.Play();
            emitter.SetParameter(SoundParameter, 1f);
        }
    }

    private readonly Action _reEnableHit;

    private void ReEnableHit() => isHitEnabled = true;

    /// <summary>
    /// True pins the sprite to the crate's origin and false frees it for SetSpritePosition; the saw
    /// zone uses false while it carries the crate.
    /// </summary>
    public void SetSpriteOnObject(bool value)
    {
        spriteOnObject = value;
        if (value && spriteTransform != null) spriteTransform!.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// Moves only the picture, in world space. Returns true when the sprite is pinned and the
    /// position was therefore ignored.
    /// </summary>
    public bool SetSpritePosition(Vector3 position)
    {
        if (!spriteOnObject && spriteTransform != null) spriteTransform!.position = position;
        return spriteOnObject;
    }

    /// <summary>
    /// Uses a separate emitter, so an oil slide can sound together with the sounds of the shared
    /// one.
    /// </summary>
    public void OilSlideStart()
    {
        if (oilSlideEmitter != null) oilSlideEmitter!.Play();
    }

    public void OilSlideEnd()
    {
        if (oilSlideEmitter != null) oilSlideEmitter!.Stop();
    }
}
