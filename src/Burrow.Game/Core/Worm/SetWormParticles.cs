using Burrow.Game.Camera;

namespace Burrow.Game.Core.Worm;

/// <summary>
/// What the worm throws up where the level passes: debris factors by material for its high and its low systems, and
/// its smoke. On a trigger it applies them when entered while the player's camera target is on its camera line; the
/// worm also keeps one as its default settings.
/// </summary>
public sealed class SetWormParticles : Component
{
    public int cameraLevel = 1;
    public bool isEmitting1;
    public float wood1 = 1f, dirt1, bark1, treasure1;
    public bool isEmitting2;
    public float wood2 = 1f, dirt2, bark2, treasure2;
    public float smoke = 1f;

    protected override void OnTriggerEnter(Collider2D other) => Apply();

    /// <summary>Hands these values to the worm when the player's camera target is on this trigger's camera line.</summary>
    public void Apply()
    {
        var target = PlayerCameraTarget.instance;
        if (target == null || target!.lineIndex != cameraLevel) return;
        var worm = WormParticles.Instance;
        if (worm == null) return;
        worm!.SetValues(this);
    }
}
