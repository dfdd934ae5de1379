namespace Burrow.Game.Core.Worm;

/// <summary>The pursuing worm.</summary>
public sealed class WormControl : Component
{
    public static WormControl? instance { get; private set; }
    public float wormMouthOffset;
    public bool isStarted;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartWorm() => isStarted = true;
}
