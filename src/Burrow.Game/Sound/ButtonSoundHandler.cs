namespace Burrow.Game.Sound;

/// <summary>The click of every screen button.</summary>
public sealed class ButtonSoundHandler : Component
{
    public static ButtonSoundHandler? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnClickDefaultSound() { }

    public void OnClickRetrySound() { }
}
