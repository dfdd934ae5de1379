namespace Burrow.Game.World.Ground;

/// <summary>
/// A platform the character jumps up through: this trigger switches the platform's solid child colliders off while the
/// character enters it rising, and on again once every "Player" collider has left.
/// </summary>
public sealed class OneWayCollider : Component
{
    public float minVerticalSpeed = 1f;
    public int enterNumber;
    public readonly List<Collider2D> colliders = [];

    protected override void OnCreate()
    {
        colliders.Clear();
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>())
        {
            if (c.gameObject == gameObject) continue;
            colliders.Add(c);
            if (!c.enabled) DLog.Log("collider is disabled", "warning", c.gameObject);
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var player = PlatformerCharacter2D.instance;
        float vy = player != null && player!.cachedRigidbody != null ? player.cachedRigidbody!.velocity.Y : 0f;
        if (minVerticalSpeed < vy && enterNumber == 0) SetColliders(false);
        enterNumber++;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        enterNumber--;
        if (enterNumber == 0) SetColliders(true);
    }

    private void SetColliders(bool on)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] != null) colliders[i].enabled = on;
    }
}
