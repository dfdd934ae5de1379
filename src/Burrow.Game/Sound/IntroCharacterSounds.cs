namespace Burrow.Game.Sound;

/// <summary>The intro character's voices.</summary>
public sealed class IntroCharacterSounds : Component
{
    public static IntroCharacterSounds? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void SetCharacteIndex(int index)
    {
        if (!Missing.Check(instance, nameof(IntroCharacterSounds))) return;
    }

    public static void StartSleepMusic()
    {
        if (!Missing.Check(instance, nameof(IntroCharacterSounds))) return;
    }
}
