namespace Burrow.Game.Camera;

/// <summary>
/// After the player's death this target rides along with the worm at the height the worm had when the player died,
/// seen from 10 units. Nothing hands it to the camera on its own; a screen that wants to show the worm passing can.
/// </summary>
public sealed class cameraTargetAfterWormDeathScript : CameraTarget
{
    public static cameraTargetAfterWormDeathScript? instance => SceneSingleton<cameraTargetAfterWormDeathScript>.instance;

    public bool keepWormDirection;
    public float wormY;
    public float cameraDistance;
    public Transform? cachedTransform { get; private set; }

    protected override void OnCreate()
    {
        if (!SceneSingleton<cameraTargetAfterWormDeathScript>.Claim(this)) return;
        cachedTransform = transform;
    }

    protected override void OnDestroyed() => SceneSingleton<cameraTargetAfterWormDeathScript>.Release(this);

    protected override void OnFirstFrame()
    {
        var death = DeathControl.instance;
        if (Missing.Check(death, nameof(DeathControl))) death!.onPlayerDie += OnPlayerDie;
    }

    /// <summary>The player died: remember the worm's height and follow it from now on.</summary>
    public void OnPlayerDie(object? sender, EventArgs e)
    {
        keepWormDirection = true;
        var worm = WormControl.instance;
        if (worm != null) wormY = worm!.transform.position.Y;
    }

    protected override void OnFrame()
    {
        if (!keepWormDirection) return;
        var worm = WormControl.instance;
        if (worm == null) return;
        var w = worm!.transform.position;
        (cachedTransform != null ? cachedTransform! : transform).position = new Vector3(w.X, wormY, w.Z);
        cameraDistance = 10f;
    }

    public override float GetCameraDistance() => cameraDistance;

    public override Vector3 GetLookAtPosition() => (cachedTransform != null ? cachedTransform! : transform).position;
}
