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

    /// <summary>The player has changed the volumes from their defaults.</summary>
    public bool modifiedValues;
    public float musicVolume = 1f;
    public float fxVolume = 1f;

    /// <summary>Fades to the game-over mix over <paramref name="duration"/> seconds of real time.</summary>
    public void FadeGameOver(float duration) { }

    /// <summary>Back to the saved volumes with no pause or game-over fade.</summary>
    public void SetDefaults() { }
}
