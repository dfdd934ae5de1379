namespace Burrow.Game.Core.Player;

/// <summary>The fist's trigger: out of physics except while a punch lands.</summary>
public sealed class PunchHitbox : Component
{
    public Rigidbody2D? cachedRigidBody;

    protected override void OnFirstFrame()
    {
        cachedRigidBody = GetComponent<Rigidbody2D>();
        if (cachedRigidBody != null) cachedRigidBody!.simulated = false;
    }

    public void TurnOn()
    {
        if (cachedRigidBody == null) cachedRigidBody = GetComponent<Rigidbody2D>();
        if (cachedRigidBody != null) cachedRigidBody!.simulated = true;
    }

    public void TurnOff()
    {
        if (cachedRigidBody == null) cachedRigidBody = GetComponent<Rigidbody2D>();
        if (cachedRigidBody != null) cachedRigidBody!.simulated = false;
    }
}

/// <summary>The sensor over the head: a solid collider entering it is a head bump.</summary>
public sealed class PlayerCeilingCheck : Component
{
    public PlatformerCharacter2D? player;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.isTrigger || player == null) return;
        player!.HeadBump();
    }
}
