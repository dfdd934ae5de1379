namespace Burrow.Game.World.Mechanics;

/// <summary>A swinging disc: its animation asks, at the right moment, to carry the character along and heal it.</summary>
public sealed class Korong : Component
{
    public Rigidbody2D? korong;
    public Vector2 lockPosition;
    public float lockRadius = 1f;
    public float letOffDistance = 10f;
    public float extraHealth = 3f;
    public float healthChangeDuration = 2f;
    public AudioEventEmitter? hammerSlideEmitter;

    protected override void OnCreate()
    {
        if (korong == null) Log.Error("korong is null", this);
        else if (MathF.Abs(korong!.transform.position.Z) > MathUtil.Epsilon) Log.Error("korong's z position is not 0", this);
    }

    /// <summary>Animation event: the disc passes the point where the character can get on.</summary>
    public void TryToLockPlayer()
    {
        var player = PlatformerCharacter2D.instance;
        if (korong != null && player != null)
        {
            var disc = korong!.transform;
            var lockPoint = disc.position + Vector3.Transform(new Vector3(lockPosition.X, lockPosition.Y, 0f), disc.rotation);
            var pp = player!.transform.position;
            if (Vector3.DistanceSquared(pp, lockPoint) < lockRadius * lockRadius && player.grounded)
            {
                player.LockTo(disc, korong, pp - disc.position, transform.position.X + letOffDistance);
                HealthManager.AddHealth(extraHealth, healthChangeDuration);
                if (extraHealth > 0f && healthChangeDuration > 0.25f) player.BoostEffect(healthChangeDuration);
            }
        }
        if (hammerSlideEmitter != null) hammerSlideEmitter!.Play();
    }
}
