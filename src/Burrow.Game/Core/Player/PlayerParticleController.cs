namespace Burrow.Game.Core.Player;

/// <summary>The character's landing and bump particles (the effects work fills these in).</summary>
public sealed class PlayerParticleController : Component
{
    public void SmallJumpEnd() { }
    public void BigJumpEnd() { }
    public void StartHeadBump() { }
}
