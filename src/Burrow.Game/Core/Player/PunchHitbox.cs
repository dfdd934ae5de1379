/*
 * Switches the simulation of the object's Rigidbody2D: off at the first frame, then on and off
 * through TurnOn and TurnOff.
 */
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
        // Looked up here as well, because a call may come before OnFirstFrame has stored the body.
        if (cachedRigidBody == null) cachedRigidBody = GetComponent<Rigidbody2D>();
        if (cachedRigidBody != null) cachedRigidBody!.simulated = true;
    }

    public void TurnOff()
    {
        if (cachedRigidBody == null) cachedRigidBody = GetComponent<Rigidbody2D>();
        if (cachedRigidBody != null) cachedRigidBody!.simulated = false;
    }
}
