namespace Burrow.Game.Sound;

/// <summary>Death sounds by reason and head.</summary>
public sealed class DeathSoundController : Component
{
    public static DeathSoundController? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void UpdateCharacterIndex(int index)
    {
        if (!Missing.Check(instance, nameof(DeathSoundController))) return;
    }
}
