namespace Burrow.Game.Sound;

/// <summary>Global volumes (music, effects, pause and game-over) and reverb.</summary>
public sealed class AudioController : Component
{
    public static AudioController? instance { get; private set; }

    /// <summary>Current music volume, 0..1 (the slider's value).</summary>
    public float musicVolume { get; set; }
    /// <summary>Current effects volume, 0..1.</summary>
    public float fxVolume { get; set; }
    /// <summary>True once the saved volumes differ from the defaults.</summary>
    public bool modifiedValues { get; set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Back to the saved volumes with no pause or game-over fade.</summary>
    public void SetDefaults() { }
}
