/*
 * Runs the chase on two clocks: OnPhysicsStep moves targetPosition, and OnFrame only draws,
 * blending the last two targets and easing the tilt. The object switches itself off on its first
 * frame and waits for StartWorm, which turns it on and raises wormStartHandler. Steps are taken
 * only after EnableMove(true) and while GameControl reports the worm available. HealthManager
 * supplies the distance to keep from the player, and CameraYProvider the heights.
 */
namespace Burrow.Game.Core.Worm;

/// <summary>
/// The pursuing worm. Each physics step its target advances by a base speed plus an assist toward the distance the
/// current health calls for, clamped to 1..12 units per second; each frame it is drawn between the last two targets
/// and tilted toward the camera band.
/// </summary>
[ExecutionOrder(FrameOrder.Worm)]
public sealed class WormControl : Component
{
    public static WormControl? instance => SceneSingleton<WormControl>.instance;

    public float rotateRatio = 5f;
    public float maxAngle = 30f;
    public float minSpeed = 1f;
    public float maxSpeed = 12f;
    public float tooSlowAssist = 0.4f;
    public float tooFastAssist = 0.3f;
    public float yTargetIntetia = 1f;
    public float wormMouthOffset;
    public float animationSpeed = 1f;
    public event EventHandler? wormStartHandler = delegate { };

    public bool moveEnabled;
    public bool assistEnabled = true;
    public bool isStarted;
    public Transform? cachedTransform;
    public float minZ, maxZ;
    public float currentSpeed = 7f;
    public bool differentPlayerSpeed;
    public float diffSpeed;
    public Vector3 targetPosition, previousTargetPosition;
    public float lineCameraTargetY, actualY;
    public Animator[] animators = [];
    /// <summary>
    /// Starts at 0, so the first drawn frame already sends the default speed of 1 to the animators.
    /// </summary>
    public float prevAnimationSpeed;

    protected override void OnCreate()
    {
        SceneSingleton<WormControl>.Claim(this, "There is an another 'WormControl' script in the scene");
        cachedTransform = transform;
        minZ = maxZ = transform.position.Z;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(true))
        {
            float z = r.transform.position.Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        animators = GetComponentsInChildren<Animator>(true);
        isStarted = false;
        assistEnabled = true;
        differentPlayerSpeed = false;
    }

    protected override void OnDestroyed() => SceneSingleton<WormControl>.Release(this);

    private static float PlayerStartSpeed() =>
        PlatformerCharacter2D.instance != null ? PlatformerCharacter2D.instance!.startMaxSpeed : 7f;

    protected override void OnFirstFrame()
    {
        currentSpeed = PlayerStartSpeed();
        gameObject.SetActive(false);
    }

    public void StartWorm()
    {
        isStarted = true;
        // Switched on before the event goes out, so the handler in WormSectionAnimRandom restarts
        // animations on an active body.
        gameObject.SetActive(true);
        Events.Raise(ref wormStartHandler, this);
    }

    /// <summary>
    /// Turning on starts both targets and both heights at the present position, so drawing begins
    /// without a jump or a tilt. Turning off only stops the steps; speed, targets and canWormKill
    /// stay as they are.
    /// </summary>
    public void EnableMove(bool value)
    {
        moveEnabled = value;
        if (!value) return;
        currentSpeed = PlayerStartSpeed();
        targetPosition = previousTargetPosition = transform.position;
        actualY = lineCameraTargetY = transform.position.Y;
        GameControl.canWormKill = true;
    }

    public void EnableAssist(bool value, bool syncHealth)
    {
        assistEnabled = value;
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (value && syncHealth) HealthManager.SetHealth(MathF.Round(HealthManager.GetActualHealth()));
    }

    public bool IsAssistEnabled() => assistEnabled;

    /// <summary>
    /// OnFrame adds diffValue to the player's current maximum speed, so currentSpeed follows the
    /// player until ResetSpeed.
    /// </summary>
    public void SetSpeed(float diffValue)
    {
        differentPlayerSpeed = true;
        diffSpeed = diffValue;
    }

    public void ResetSpeed()
    {
        differentPlayerSpeed = false;
        currentSpeed = PlayerStartSpeed();
    }

    public void ForceDistanceByHealth()
    {
        var p = PlatformerCharacter2D.instance;
        if (p == null) return;
        targetPosition = new Vector3(p!.transform.position.X - HealthManager.GetExpectedWormDistance(), targetPosition.Y, 0f);
        transform.position = targetPosition;
    }

    /// <summary>One physics step of the target; returns the step taken in x.</summary>
    protected override void OnPhysicsStep()
    {
        // Copied before the early return, so once movement stops both targets become equal and the
        // drawn worm settles there.
        previousTargetPosition = targetPosition;
        var gc = GameControl.instance;
        if (gc == null || !gc!.isWormAvailable || !moveEnabled) return;
        float dt = Time.fixedDeltaTime;
        float step = currentSpeed * dt;
        if (assistEnabled && PlatformerCharacter2D.instance != null)
        {
            // Positive when the worm lags behind the wanted distance. With currentSpeed 7, dt 0.02
            // and a gap of 10, the step is 0.14 + 10 × 0.008 = 0.22, or 11 units per second; a gap
            // of 20 gives 0.30, which is cut to 0.24.
            float gap = (PlatformerCharacter2D.instance!.transform.position.X - HealthManager.GetExpectedWormDistance()) - targetPosition.X;
            float g = gap > 0f ? tooSlowAssist : tooFastAssist;
            step += gap * MathF.Min(1f, g * dt);
        }
        // With a positive minSpeed, a worm that is too far ahead slows down but does not move
        // backwards.
        targetPosition.X += Math.Clamp(step, minSpeed * dt, maxSpeed * dt);
        if (CameraYProvider.TryGet(out float camY)) targetPosition.Y = camY;
    }

    protected override void OnFrame()
    {
        if (differentPlayerSpeed && PlatformerCharacter2D.instance != null)
            currentSpeed = PlatformerCharacter2D.instance!.GetMaxSpeed() + diffSpeed;

        // Share of the current physics step that has passed: 0 draws the previous target and 1 the
        // newest, so the drawing trails the physics by up to one step.
        float a = Time.fixedDeltaTime > 0f ? (Time.time - Time.fixedTime) / Time.fixedDeltaTime : 1f;
        transform.position = targetPosition * a + previousTargetPosition * (1f - a);

        float dt = Time.deltaTime;
        if (CameraYProvider.TryGetBand(out float bandCentre))
            lineCameraTargetY += (bandCentre - lineCameraTargetY) * MathUtil.Clamp01(dt / yTargetIntetia);
        // Closes 1/16 of the gap per frame at 60 frames per second. The lag behind
        // lineCameraTargetY makes the tilt: 2 units give 10 degrees at the default ratio, 6 or
        // more reach the 30 degree limit, and a steady band brings it back to level.
        actualY += (lineCameraTargetY - actualY) * MathUtil.Clamp01(dt * 60f * 0.0625f);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, Math.Clamp(rotateRatio * (lineCameraTargetY - actualY), -maxAngle, maxAngle));

        if (MathF.Abs(animationSpeed - prevAnimationSpeed) > 0.01f)
        {
            foreach (var an in animators)
                if (an != null) an.speed = animationSpeed;
            prevAnimationSpeed = animationSpeed;
        }
    }
}

/// <summary>
/// Where the camera rig stands in y and the centre of its band. The camera work sets these delegates when it lands;
/// until then the worm keeps its own height and takes no tilt.
/// </summary>
public static class CameraYProvider
{
    public static Func<float>? worldY;
    public static Func<float>? bandCentre;

    /// <summary>
    /// False while no delegate is set; y is then only a placeholder 0, and the worm leaves its own
    /// height alone.
    /// </summary>
    public static bool TryGet(out float y)
    {
        y = 0f;
        if (worldY is null) return false;
        y = worldY();
        return true;
    }

    public static bool TryGetBand(out float y)
    {
        y = 0f;
        if (bandCentre is null) return false;
        y = bandCentre();
        return true;
    }

    internal static void ResetStatics() => worldY = bandCentre = null;
}
