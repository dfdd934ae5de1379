namespace Burrow.Game.Sound;

/// <summary>The click of every screen button.</summary>
public sealed class ButtonSoundHandler : Component
{
    public static ButtonSoundHandler? instance => SceneSingleton<ButtonSoundHandler>.instance;

    protected override void OnCreate() => SceneSingleton<ButtonSoundHandler>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<ButtonSoundHandler>.Release(this);

    public void OnClickDefaultSound() { }

    public void OnClickRetrySound() { }
}
