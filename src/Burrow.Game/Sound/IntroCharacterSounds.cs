namespace Burrow.Game.Sound;

/// <summary>The intro character's voices.</summary>
public sealed class IntroCharacterSounds : Component
{
    public static IntroCharacterSounds? instance => SceneSingleton<IntroCharacterSounds>.instance;

    protected override void OnCreate() => SceneSingleton<IntroCharacterSounds>.Claim(this, SecondCopy.Replace);

    protected override void OnDestroyed() => SceneSingleton<IntroCharacterSounds>.Release(this);

    public static void SetCharacteIndex(int index)
    {
        if (!Missing.Check(instance, nameof(IntroCharacterSounds))) return;
    }

    public static void StartSleepMusic()
    {
        if (!Missing.Check(instance, nameof(IntroCharacterSounds))) return;
    }
}
