namespace Burrow.Game.Sound;

/// <summary>Global volumes (music, effects, pause and game-over) and reverb.</summary>
public sealed class AudioController : Component
{
    public static AudioController? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Back to the saved volumes with no pause or game-over fade.</summary>
    public void SetDefaults() { }
}
