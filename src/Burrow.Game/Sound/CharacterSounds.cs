namespace Burrow.Game.Sound;

/// <summary>Sound handler; the scene flow tells it when the worm starts.</summary>
public sealed class CharacterSounds : Component
{
    public static CharacterSounds? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartWorm() { }
    public void JumpStart(bool smallJump) { }
    public void SmallJumpEnd(float velocity, PlatformerCharacter2D.GroundTypes ground) { }
    public void BigJumpEnd(float velocity, PlatformerCharacter2D.GroundTypes ground) { }
    public void SetIsOnOil(bool value) { }
    public void SetIsOnTreasure(bool value) { }
    public void Punch() { }
    public void DamageVoice() { }
    public void BoostVoice() { }
    public void StopVoices() { }
    public void DetachPlayer() { }
    public void HeadHit() { }
    public void SetCharacterIndex(int index) { }
}
