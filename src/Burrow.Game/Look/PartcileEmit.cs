namespace Burrow.Game.Look;

/// <summary>Plays a particle system from an animation event.</summary>
public sealed class PartcileEmit : Component
{
    public ParticleSystem? particleSystem;

    protected override void OnCreate()
    {
        if (particleSystem == null) Log.Error("'particleSystem' parameter is null", this);
    }

    public void ParticlePlay()
    {
        if (particleSystem != null) particleSystem!.Play();
    }
}
