namespace Burrow.Game.World.Stones;

/// <summary>A rolling stone: its rolling sound, and sparks, a shake and a knock at each impact.</summary>
public sealed class RollingStoneControl : Component, IPreparedAtLoad
{
    public const string SwooshParameter = "swoosh", IntensityParameter = "intensity";

    public GameObject? sparks;
    public float bigCollideThreshold = 12f;
    public NewCameraShake? cameraShake;

    private Rigidbody2D? body;
    private AudioEventEmitter? emitter;
    private bool soundIsStarted, isStartCalled;
    // One spark object serves every stone of the scene.
    private static GameObject? particles;
    // The spark object was copied with the scene and waits, off, for the first stone's first frame.
    private static bool particlesWaiting;

    internal static void ResetStatics()
    {
        particles = null;
        particlesWaiting = false;
    }

    public void PrepareAtLoad()
    {
        // Only a spark template that waits switched off can be copied ahead: the copy stays off until it is used.
        if (particles != null || sparks == null || sparks!.activeSelf) return;
        particles = Instantiate(sparks!);
        particlesWaiting = true;
    }

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody2D>();
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Message("rolling stone emitter not found", this);
        Log.Warning("_obsolete code", this);
    }

    protected override void OnFirstFrame()
    {
        if (particles == null && sparks != null)
        {
            particles = Instantiate(sparks!);
            particles.SetActive(true);
        }
        else if (particlesWaiting && particles != null)
        {
            particlesWaiting = false;
            particles!.SetActive(true);
        }
        isStartCalled = true;
    }

    protected override void OnFrame()
    {
        if (soundIsStarted || !SoundOn() || emitter == null) return;
        emitter!.Play();
        emitter.SetParameter(SwooshParameter, 1f);
        soundIsStarted = true;
    }

    protected override void OnContactBegin(Collision2D collision)
    {
        if (!isStartCalled)
        {
            Log.Message("<color=red>rolling stone contact before its first frame</color>", this);
            return;
        }
        if (particles != null && collision.contactCount > 0)
        {
            var p = collision.GetContact(0).point;
            particles!.transform.position = new Vector3(p.X, p.Y, 0f);
            var ps = particles.GetComponent<ParticleSystem>();
            if (ps != null) ps!.Play();
        }
        if (cameraShake != null) cameraShake!.Shake(0);
        if (!SoundOn() || emitter == null) return;
        float speed = body != null ? body!.velocity.Length() : 0f;
        emitter!.Play();
        emitter.SetParameter(IntensityParameter, Intensity(speed, bigCollideThreshold));
        emitter.SetParameter(SwooshParameter, 0f);
    }

    public static float Intensity(float speed, float bigCollideThreshold) =>
        speed > bigCollideThreshold ? 0.25f : speed > 0f ? 0.15f : 0f;

    private static bool SoundOn()
    {
        var app = AppControl.instance;
        return app != null && app!.isSoundOn;
    }
}
