namespace Burrow.Game.Sound;

/// <summary>Sound handler; the scene flow tells it when the worm starts.</summary>
public sealed class CharacterSounds : Component
{
    public static CharacterSounds? instance => SceneSingleton<CharacterSounds>.instance;

    protected override void OnCreate() => SceneSingleton<CharacterSounds>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<CharacterSounds>.Release(this);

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
    public void HeadHit() { }
    public void SetCharacterIndex(int index) { }
}
