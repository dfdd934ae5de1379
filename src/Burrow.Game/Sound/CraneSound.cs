namespace Burrow.Game.Sound;

public sealed class CraneSound : EmitterHandler
{
    public AudioEventEmitter? craneEmitter;
    public float parameterValue = 0.1f;

    public void PlaySound() => Play(craneEmitter, "crane", parameterValue);

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (craneEmitter == null) Log.Error("craneEmitter is null", this);
    }
}
