namespace Burrow.Game.Sound;

/// <summary>Animation events of older scenes still call this; the sound restarts by itself now.</summary>
public sealed class EmitterRestarter : Component
{
    public void RestartEmitter(float value) { }
}
