namespace Burrow.Game.World.Minecarts;

/// <summary>
/// A cart's deadly hitbox is on only while the cart is slow or rolling back: a cart running ahead at speed is the
/// character's to ride behind, not to die on.
/// </summary>
public sealed class MinecartRestarterHandler : Component
{
    public float minimumCollisionXSpeed = 6f;

    private Collider2D? hitbox;
    private Rigidbody2D? body;
    private bool colliderEnabled;

    protected override void OnCreate()
    {
        hitbox = GetComponent<Collider2D>();
        body = GetComponentInParent<Rigidbody2D>();
        if (hitbox == null) Log.Error("collider not found", this);
        else colliderEnabled = hitbox!.enabled;
        if (body == null) Log.Error("rigidbody not found", this);
    }

    protected override void OnFrame()
    {
        if (hitbox == null || body == null) return;
        bool on = body!.velocity.X < minimumCollisionXSpeed;
        if (on == colliderEnabled) return;
        colliderEnabled = on;
        hitbox!.enabled = on;
    }
}
