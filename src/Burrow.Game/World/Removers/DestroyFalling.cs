namespace Burrow.Game.World.Removers;

/// <summary>Removes its object once it has fallen out of the level.</summary>
public sealed class DestroyFalling : Component
{
    public float destroyY = -50f;

    protected override void OnFrame()
    {
        if (transform.position.Y < destroyY) Destroy(gameObject);
    }
}
