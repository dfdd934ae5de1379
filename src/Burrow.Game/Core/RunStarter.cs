using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// Stand-in for the main menu and the camera rig on the test level: starts the run by itself (character on, buttons
/// shown, <see cref="GameControl.StartGame"/>, worm started and moving), keeps the main camera beside the player, and
/// after a game over reloads the scene after a short real-time delay. The menu, camera and game-over screen replace it.
/// </summary>
public sealed class RunStarter : Component
{
    public float startDelay = 0.25f;
    public float reloadDelay = 1.5f;
    public Vector3 cameraOffset = new(4f, 2f, -10f);
    public float cameraOrthographicSize = 6f;
    public float cameraInertia = 0.15f;
    public bool followCamera = true;
    public bool startRun = true;
    public bool reloadAfterGameOver = true;

    private Transform? _camera;
    private bool _reloading;

    protected override void OnFirstFrame()
    {
        var camObject = GameObject.FindWithTag(Engine.Camera.MainCameraTag);
        if (followCamera && camObject != null)
        {
            _camera = camObject!.transform;
            if (camObject.GetComponent<Engine.Camera>() == null)
            {
                var cam = camObject.AddComponent<Engine.Camera>();
                cam.orthographic = true;
                cam.orthographicSize = cameraOrthographicSize;
            }
            var p = PlatformerCharacter2D.instance;
            if (p != null) _camera.position = p!.transform.position + cameraOffset;
            CameraYProvider.worldY = CameraY;
            CameraYProvider.bandCentre = CameraY;
        }
        if (reloadAfterGameOver) AppControl.onGameOverScene += OnGameOver;
        if (startRun) StartRoutine(StartRun());
    }

    private float CameraY() => _camera != null ? _camera!.position.Y : 0f;

    protected override void OnDestroyed()
    {
        CameraYProvider.worldY = CameraYProvider.bandCentre = null;
    }

    private IEnumerator StartRun()
    {
        yield return Wait.Seconds(startDelay);
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.gameObject.SetActive(true);
        InputType.TurnOnSmallJumpButton();
        InputType.TurnOnFlipJumpButton();
        InputType.TurnOnPunchButton();
        if (GameControl.instance != null) GameControl.instance!.StartGame();
        GameControl.ForceStartWorm();
        if (WormControl.instance != null) WormControl.instance!.EnableMove(true);
    }

    protected override void OnLateFrame()
    {
        if (_camera == null) return;
        var p = PlatformerCharacter2D.instance;
        if (p == null) return;
        var target = p!.transform.position + cameraOffset;
        float k = MathUtil.Clamp01(Time.unscaledDeltaTime / MathF.Max(cameraInertia, 1e-4f));
        _camera!.position = Vector3.Lerp(_camera.position, target, k);
    }

    private void OnGameOver(object? sender, EventArgs e)
    {
        if (_reloading || gameObject == null || !gameObject.activeInHierarchy) return;
        _reloading = true;
        StartRoutine(Reload());
    }

    private IEnumerator Reload()
    {
        yield return Wait.RealSeconds(reloadDelay);
        AppControl.LoadScene("");
    }
}
