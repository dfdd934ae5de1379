using System.Collections;

namespace Burrow.Game.World.Hits;

/// <summary>
/// A punchable obstacle: punched, it breaks and the character runs on; run into, it breaks and hurts. Keeps the
/// process-wide streak of obstacles passed by punching, stored on the device.
/// </summary>
public sealed class PunchObject : Component, IPreparedAtLoad
{
    public const string StreakKey = "PunchObject.passCountInRow";

    public ParticleSystem?[] particles = [];
    public float damage = 1f;
    public float deleteDelay = 3f;
    public bool broken;
    public PunchObjectSounds? punchObjectSounds;
    public SpriteRenderer[] spriteRedneders = [];
    public Collider2D[] colliders = [];
    public HitEventId? hitEventId;
    // Read by no code: scene data of the obstacle's older shake tuning.
    public ParticleSystem? particle;
    public float punchShakeForce = 1f;
    public float trippingShakeForce = 2f;

    public static int passCountInRow;
    public static bool passCountInRowSynced;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public PunchObject()
    {
        _deactivate = Deactivate;
    }

    private bool _created;

    // An obstacle copied ahead (a thrower's pots) is first switched on in play: its parts are looked up with the copy,
    // and the switch-on keeps those lists when they still hold exactly what a look-up then finds.
    public void PrepareAtLoad()
    {
        if (_created) return;
        spriteRedneders = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        colliders = GetComponentsInChildren<Collider2D>(includeInactive: true);
    }

    protected override void OnCreate()
    {
        _created = true;
        spriteRedneders = GetComponentsInChildren(spriteRedneders);
        colliders = GetComponentsInChildren(colliders);
        punchObjectSounds = GetComponent<PunchObjectSounds>();
        hitEventId = GetComponent<HitEventId>();
        if (!passCountInRowSynced)
        {
            passCountInRow = SettingsStore.GetInt(StreakKey, 0);
            passCountInRowSynced = true;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (broken) return;
        broken = true;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.PunchObjectCollision(this, other);
        else BreakApart();
    }

    public void Broke(bool playerDamaged)
    {
        if (playerDamaged)
        {
            passCountInRow = 0;
            AnalyticsControl.HitEvent(hitEventId != null ? hitEventId!.value : 0, ZoneManager.currentZoneId);
        }
        else passCountInRow++;
        // Stored at once: an obstacle made later in the run reads the store, and must find this count there.
        SettingsStore.SetInt(StreakKey, passCountInRow);
        passCountInRowSynced = true;
        BreakApart();
    }

    /// <summary>The break itself, without touching the streak: for things other than the character that run into it.</summary>
    public void BreakApart()
    {
        broken = true;
        foreach (var p in particles)
            if (p != null) p!.Play(true);
        if (punchObjectSounds != null) punchObjectSounds!.punchedSound();
        foreach (var r in spriteRedneders)
            if (r != null) r.enabled = false;
        foreach (var c in colliders)
            if (c != null) c.enabled = false;
        StartDelayed(deleteDelay, _deactivate);
    }

    private readonly Action _deactivate;

    private void Deactivate() => gameObject.SetActive(false);

    protected override void OnDestroyed()
    {
        if (passCountInRowSynced) return;
        SettingsStore.SetInt(StreakKey, passCountInRow);
        passCountInRowSynced = true;
    }

    internal static void ResetStatics()
    {
        passCountInRow = 0;
        passCountInRowSynced = false;
    }
}
