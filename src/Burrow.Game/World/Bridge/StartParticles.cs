using System.Collections;

namespace Burrow.Game.World.Bridge;

/// <summary>A falling decoration that bursts into dust instead of simply vanishing.</summary>
public sealed class StartParticles : Component
{
    public bool disableSpriteRenderers = true;
    public float particleStartRotation = -45f;
    public bool turnOffWiggle = true;
    public bool destroySelf = true;
    public float timeToLive = 5f;

    private SpriteRenderer[] spriteRenderers = [];
    private ParticleSystem[] particleSystems = [];
    private Wiggle[] wiggles = [];

    public bool isPlayed { get; private set; }

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public StartParticles()
    {
        _destroySelf = DestroySelf;
    }

    protected override void OnCreate()
    {
        if (disableSpriteRenderers) spriteRenderers = GetComponentsInChildren<SpriteRenderer>();
        particleSystems = GetComponentsInChildren<ParticleSystem>();
        if (turnOffWiggle) wiggles = GetComponentsInChildren<Wiggle>();
        foreach (var ps in particleSystems)
            if (ps.main.playOnAwake) Log.Warning("'" + ps.name + "' plays on its own at creation", this);
        if (destroySelf && timeToLive < float.Epsilon) Log.Error("timeToLive is too small", this);
    }

    public void Play()
    {
        isPlayed = true;
        foreach (var ps in particleSystems)
        {
            var parent = ps.transform.parent;
            float z = parent != null ? parent!.eulerAngles.Z : 0f;
            float rotation = -(z + particleStartRotation) * (MathF.PI / 180f);
            // Set in place: each system has its own range, and a new one for each burst would be made in play.
            var range = ps.main.startRotation;
            if (range is null) ps.main.startRotation = rotation;
            else range.constant = rotation;
            ps.Play();
        }
        if (disableSpriteRenderers)
            foreach (var r in spriteRenderers) r.enabled = false;
        if (turnOffWiggle)
            foreach (var w in wiggles) w.enabled = false;
        if (destroySelf) StartDelayed(timeToLive, _destroySelf);
    }

    private readonly Action _destroySelf;

    private void DestroySelf() => Destroy(gameObject);
}
