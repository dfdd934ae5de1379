/*
 * Takes crates over from physics and moves them through a saw until they disappear. OnTriggerEnter
 * lets CaughtBody pick the body, and Catch plays the effects, drops gravity and registers the
 * crate in static collections; each zone's OnFrame then steers the registered crates, wobbles
 * their sprites and switches off those beyond that zone's vanishing point. The collections are
 * made in OnCreate, so it has to run before a catch, and they are emptied when the player dies.
 */
namespace Burrow.Game.World.Crates;

/// <summary>
/// A saw zone: catches crates ("physics" objects with a body) and carries them off along <see cref="direction"/>, their
/// sprite wobbling, until they pass the vanishing point. Every zone steers all caught crates.
/// </summary>
public sealed class CrateSawCollision1 : Component
{
    public Vector2 direction = new(0f, -1f);
    public float destroyDistance;
    public float speed = 1f;
    public float inertia = 8f;
    public Vector2 firstHitEnergyLoss;
    public float frequency = 5f;
    public float amplitude = 0.1f;
    public float newAngularDrag = -1f;
    public float secondsToKinematic = 1f;
    public AudioEventEmitter? boxBreakSoundEmitter;
    public List<ParticleSystem> particleSystemList = [];
    public Vector2 particleDeltaPosition;
    private float angle;
    private CircleCollider2D? circle;

    // Shared by every saw zone for the life of the process.
    private static List<GameObject>? caught;
    private static List<GameObject>? toRemove;
    private static Dictionary<GameObject, Crate>? crates;
    private static Dictionary<GameObject, float>? untilKinematic;
    /// <summary>
    /// The death control that already has ClearAll, so that of many zones only the first subscribes
    /// the shared handler.
    /// </summary>
    private static DeathControl? registeredOn;

    internal static int caughtCount => caught != null ? caught!.Count : 0;

    // Room for every crate a level sends into its saws at once, made with the scene: a catch in play adds without growing.
    private const int Room = 16;

    protected override void OnCreate()
    {
        caught ??= new(Room);
        toRemove ??= new(Room);
        crates ??= new(Room);
        untilKinematic ??= new(Room);
        // A reload without a death leaves the last scene's crates here: they are destroyed by now.
        DropDestroyed();
    }

    protected override void OnFirstFrame()
    {
        // Looked up once: a zone set up without its circle is reported here, not at every catch.
        circle = GetComponent<CircleCollider2D>();
        if (circle == null) Log.Error("The saw zone has no CircleCollider2D(" + AppControl.GetObjectPath(gameObject) + ")", this);
        foreach (var p in particleSystemList)
            if (p != null) p.Stop(true);
        var death = DeathControl.instance;
        if (death != null && registeredOn != death)
        {
            death!.onPlayerDie += ClearAll;
            registeredOn = death;
        }
    }

    private static void ClearAll(object? sender, EventArgs e)
    {
        registeredOn = null;
        caught?.Clear();
        toRemove?.Clear();
        crates?.Clear();
        untilKinematic?.Clear();
    }

    private static void DropDestroyed()
    {
        for (int i = caught!.Count - 1; i >= 0; i--)
        {
            var go = caught[i];
            if (go != null) continue;
            caught.RemoveAt(i);
            // A destroyed object equals null but its reference is still there, so it works as the
            // key for its entries.
            crates!.Remove(go!);
            untilKinematic!.Remove(go!);
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var rb = CaughtBody.Of(other, this);
        if (rb != null) Catch(rb!.gameObject, rb);
    }

    private void Catch(GameObject go, Rigidbody2D rb)
    {
        // A crate touching a second zone is already registered, and catching it again would apply
        // the speed loss twice.
        if (caught!.Contains(go)) return;
        var crate = go.GetComponent<Crate>();
        if (crate == null)
        {
            Log.Error("The caught object has no Crate(" + AppControl.GetObjectPath(go) + ")", this);
            return;
        }
        if (particleSystemList.Count > 0)
        {
            float r = circle != null ? circle!.radius : 0f;
            var centre = transform.position;
            // Puts the spray on the circle's rim facing the crate: centre (0, 0), radius 2 and a
            // crate at (3, 4) give (1.2, 1.6), before particleDeltaPosition is added.
            var n = MathUtil.SafeNormalize(go.transform.position - centre);
            var at = centre + n * r + new Vector3(particleDeltaPosition.X, particleDeltaPosition.Y, 0f);
            foreach (var p in particleSystemList)
            {
                if (p == null) continue;
                p.transform.position = at;
                p.Play(true);
            }
        }
        if (boxBreakSoundEmitter != null)
        {
            boxBreakSoundEmitter!.Play();
            boxBreakSoundEmitter.SetParameter(Crate.SoundParameter, 0.9f);
        }
        rb.gravityScale = 0f;
        var v = rb.velocity;
        // The loss is a fraction per axis: 0.25 keeps three quarters of the speed, 1 stops it.
        rb.velocity = new Vector2(v.X * (1f - firstHitEnergyLoss.X), v.Y * (1f - firstHitEnergyLoss.Y));
        if (newAngularDrag > -MathUtil.Epsilon) rb.angularDrag = newAngularDrag;
        caught.Add(go);
        crates![go] = crate!;
        crate.SetSpriteOnObject(false);
        untilKinematic![go] = secondsToKinematic;
    }

    protected override void OnFrame()
    {
        if (caught == null || caught!.Count == 0)
        {
            angle += Time.deltaTime * frequency * 2f * MathF.PI;
            return;
        }
        float dt = Time.deltaTime;
        var dir = MathUtil.SafeNormalize(direction);
        var target = dir * speed;
        var own = transform.position;
        var vanish = new Vector2(own.X, own.Y) + dir * destroyDistance;
        for (int i = 0; i < caught.Count; i++)
        {
            var go = caught[i];
            if (go == null)
            {
                toRemove!.Add(go!);
                continue;
            }
            var rb = go.GetComponent<Rigidbody2D>();
            var pos = go.transform.position;
            if (rb != null)
            {
                var v = rb!.velocity;
                // Closes dt * 60 / inertia of the gap to the target: at 1/60 s and inertia 8 that
                // is one eighth, so from 0 towards -1 the first frame gives -0.125.
                var v2 = v + (target - v) * dt * 60f / inertia;
                rb.velocity = v2;
                // A quarter turn from the velocity gives the sideways direction: for a crate
                // moving along (0, -1) it is (-1, 0), and the cosine swings the sprite to both
                // sides by up to amplitude.
                var w = MathUtil.SafeNormalize(new Vector2(v2.Y, -v2.X)) * MathF.Cos(angle) * amplitude;
                if (crates!.TryGetValue(go, out var crate) && crate != null) crate.SetSpritePosition(pos + new Vector3(w.X, w.Y, 0f));
                if (untilKinematic!.TryGetValue(go, out float left))
                {
                    if (left <= 0f)
                    {
                        // From here collisions no longer push the body, which follows the velocity
                        // set above. Removing the countdown makes the switch happen once.
                        rb.isKinematic = true;
                        untilKinematic.Remove(go);
                    }
                    else untilKinematic[go] = left - dt;
                }
            }
            // Negative once the crate is beyond the point: moving along (0, -1) with the point at
            // y -5, a crate at y -6 gives 1 * -1 = -1. Only the sign matters, so direction need
            // not have unit length.
            if (Vector2.Dot(vanish - new Vector2(pos.X, pos.Y), direction) < 0f) toRemove!.Add(go);
        }
        // Crates are taken out after the loop, so its indexes stay right; toRemove is shared by
        // the zones and is emptied before this method ends.
        for (int i = 0; i < toRemove!.Count; i++)
        {
            var go = toRemove[i];
            caught.Remove(go);
            if (go != null && crates!.TryGetValue(go, out var crate) && crate != null) crate.SetSpriteOnObject(true);
            crates!.Remove(go!);
            untilKinematic!.Remove(go!);
            if (go != null) go.SetActive(false);
        }
        toRemove.Clear();
        angle += dt * frequency * 2f * MathF.PI;
    }

    internal static void ResetStatics()
    {
        // With these null, OnCreate has to run again before a zone can catch, as it makes the new
        // collections.
        caught = null;
        toRemove = null;
        crates = null;
        untilKinematic = null;
        registeredOn = null;
    }
}
