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
}
