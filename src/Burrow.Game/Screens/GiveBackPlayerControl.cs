namespace Burrow.Game.Screens;

/// <summary>
/// Holds the camera's wobble strength up while the title sequence plays, and gives it back when the intro animation
/// (or its button) is done with it.
/// </summary>
public sealed class GiveBackPlayerControl : Component
{
    public static GiveBackPlayerControl? Instance => SceneSingleton<GiveBackPlayerControl>.instance;

    public float cameraCung = 1.5f;
    public bool valid = true;
    public event EventHandler? notifications = delegate { };

    protected override void OnCreate() => SceneSingleton<GiveBackPlayerControl>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<GiveBackPlayerControl>.Release(this);

    protected override void OnFrame()
    {
        if (valid && CameraMovement.instance != null) CameraMovement.instance!.cameraCung = cameraCung;
    }

    public void SkipMenu()
    {
        valid = false;
        Events.Raise(ref notifications, this);
        RestoreCamera();
    }

    public void OnAnimationEnd()
    {
        valid = false;
        RestoreCamera();
        if (WormControl.instance != null) WormControl.instance!.EnableMove(false);
        Events.Raise(ref notifications, this);
    }

    public void SetCharacterToStartPosition()
    {
        if (PlatformerCharacter2D.instance != null) PlatformerCharacter2D.instance!.JumpToStartPosition();
    }

    private static void RestoreCamera()
    {
        var cam = CameraMovement.instance;
        if (cam != null) cam!.cameraCung = cam.startCameraCung;
    }
}
