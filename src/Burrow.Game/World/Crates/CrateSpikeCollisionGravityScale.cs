namespace Burrow.Game.World.Crates;

/// <summary>A crate caught by a spike zone: its gravity fades out, then it is pinned where it is.</summary>
public sealed class CrateSpikeCollisionGravityScale
{
    public float originalGravityScale { get; private set; }
    public float startGravityScale { get; private set; }
    public float multiplier = 1f;
    public GameObject crate { get; private set; } = null!;
    public Rigidbody2D crateRigidbody { get; private set; } = null!;

    public CrateSpikeCollisionGravityScale() { }

    public CrateSpikeCollisionGravityScale(GameObject crate, Rigidbody2D crateRigidbody, float firstHitEnergyLoss) =>
        Catch(crate, crateRigidbody, firstHitEnergyLoss);

    /// <summary>Starts the fade of a newly caught crate; a zone reuses its fades, so this sets everything a new one has.</summary>
    public CrateSpikeCollisionGravityScale Catch(GameObject crate, Rigidbody2D crateRigidbody, float firstHitEnergyLoss)
    {
        this.crate = crate;
        this.crateRigidbody = crateRigidbody;
        originalGravityScale = crateRigidbody.gravityScale;
        startGravityScale = (1f - firstHitEnergyLoss) * crateRigidbody.gravityScale;
        multiplier = 1f;
        return this;
    }

    /// <summary>Lets go of the crate, so a kept fade holds no object of a scene.</summary>
    public void Release()
    {
        crate = null!;
        crateRigidbody = null!;
    }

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
