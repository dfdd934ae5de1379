namespace Burrow.Game.Sound;

public sealed class CraneSound : EmitterHandler
{
    public AudioEventEmitter? craneEmitter;
    public float parameterValue = 0.1f;

    public void PlaySound() => Play(craneEmitter, "crane", parameterValue);
}
