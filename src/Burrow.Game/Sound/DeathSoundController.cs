namespace Burrow.Game.Sound;

/// <summary>Death sounds by reason and head.</summary>
public sealed class DeathSoundController : Component
{
    public static DeathSoundController? instance => SceneSingleton<DeathSoundController>.instance;

    protected override void OnCreate() => SceneSingleton<DeathSoundController>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<DeathSoundController>.Release(this);

    public static void UpdateCharacterIndex(int index)
    {
        if (!Missing.Check(instance, nameof(DeathSoundController))) return;
    }
}
