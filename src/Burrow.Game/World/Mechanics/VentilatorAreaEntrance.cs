using System.Collections;

namespace Burrow.Game.World.Mechanics;

/// <summary>An air-vent entrance: sucks the character in along its guide, and its animation blows it out again.</summary>
public sealed class VentilatorAreaEntrance : Component
{
    public Vector2 playerExitVelocity;
    public float ttlAfterShoot = 3f;
    public Transform? guide;
    public Animator? animator;
    public AudioEventEmitter? emitter;
    private bool active = true;

    protected override void OnFirstFrame()
    {
        if (animator != null) animator!.enabled = false;
        if (emitter != null) emitter!.enabled = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!active || !other.CompareTag("Player")) return;
        active = false;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.SetVentilatorArea(true, guide);
        if (animator != null) animator!.enabled = true;
        if (emitter != null)
        {
            emitter!.enabled = true;
            emitter.Play();
            emitter.SetParameter("suck_blow", 0.3f);
        }
    }

    /// <summary>Animation event: the blow starts.</summary>
    public void ShootSound()
    {
        if (emitter != null) emitter!.SetParameter("suck_blow", 0.8f);
    }

    /// <summary>Animation event: the character is blown out.</summary>
    public void ShootPlayer()
    {
        var player = PlatformerCharacter2D.instance;
        if (player != null)
        {
            player!.SetVentilatorArea(false, null);
            if (player.cachedRigidbody != null) player.cachedRigidbody!.velocity = playerExitVelocity;
        }
        StartDelayed(ttlAfterShoot, _switchOff);
    }

    private readonly Action _switchOff;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public VentilatorAreaEntrance()
    {
        _switchOff = SwitchOff;
    }

    private void SwitchOff()
    {
        if (emitter != null)
        {
            emitter!.Stop();
            emitter.enabled = false;
        }
        gameObject.SetActive(false);
    }
}
