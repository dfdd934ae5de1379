namespace Burrow.Game.World.Crates;

/// <summary>A crate caught by a spike zone: its gravity fades out, then it is pinned where it is.</summary>
public sealed class CrateSpikeCollisionGravityScale(GameObject crate, Rigidbody2D crateRigidbody, float firstHitEnergyLoss)
{
    public readonly float originalGravityScale = crateRigidbody.gravityScale;
    public readonly float startGravityScale = (1f - firstHitEnergyLoss) * crateRigidbody.gravityScale;
    public float multiplier = 1f;
    public readonly GameObject crate = crate;
    public readonly Rigidbody2D crateRigidbody = crateRigidbody;

    /// <summary>Steps the fade; false once it is over and the body is static.</summary>
    public bool UpdateGravityScale(float deltaMultiplier)
    {
        multiplier -= deltaMultiplier;
        if (crateRigidbody == null) return false;
        if (multiplier > 0f)
        {
            crateRigidbody.gravityScale = multiplier * startGravityScale;
            return true;
        }
        crateRigidbody.gravityScale = originalGravityScale;
        crateRigidbody.bodyType = RigidbodyType2D.Static;
        return false;
    }
}
