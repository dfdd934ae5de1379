namespace Burrow.Game.World.Hits;

/// <summary>The explosive's burst; its death trigger (tag "tnt") kills the character.</summary>
public sealed class TntExplosion : Component
{
    public ParticleSystem?[] particles = [];
    public bool exploded;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (exploded || !other.CompareTag("Player")) return;
        exploded = true;
        foreach (var p in particles)
            if (p != null) p!.Play(true);
    }
}
