namespace Burrow.Game.Sound;

/// <summary>Sound handler; the scene flow tells it when the worm starts.</summary>
public sealed class WormSoundsController : Component
{
    public static WormSoundsController? instance => SceneSingleton<WormSoundsController>.instance;

    protected override void OnCreate() => SceneSingleton<WormSoundsController>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<WormSoundsController>.Release(this);

    public void StartWorm() { }
}
