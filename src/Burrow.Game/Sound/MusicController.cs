namespace Burrow.Game.Sound;

/// <summary>The music themes of the run (their sound arrives with the music work; the scene flow calls these now).</summary>
public sealed class MusicController : Component
{
    public static MusicController? instance => SceneSingleton<MusicController>.instance;

    protected override void OnCreate() => SceneSingleton<MusicController>.Claim(this, SecondCopy.Replace);

    protected override void OnDestroyed() => SceneSingleton<MusicController>.Release(this);

    public static void StartMusic()
    {
        if (Missing.Check(instance, nameof(MusicController))) instance!.Play();
    }

    private void Play() { }

    public void StopMusic() { }
}
