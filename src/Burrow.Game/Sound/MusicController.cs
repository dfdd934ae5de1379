namespace Burrow.Game.Sound;

/// <summary>The music themes of the run (their sound arrives with the music work; the scene flow calls these now).</summary>
public sealed class MusicController : Component
{
    public static MusicController? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void StartMusic()
    {
        if (Missing.Check(instance, nameof(MusicController))) instance!.Play();
    }

    private void Play() { }

    public void StopMusic() { }
}
