using Burrow.Game.Controls;

namespace Burrow.Game.Camera;

/// <summary>
/// The run's camera. It chases one <see cref="CameraTarget"/> with inertia, adds a slow wobble (stepped with physics,
/// drawn interpolated), the summed shakes, a slight gyroscope tilt and zoom, and rolls with the terrain. Narrow screens
/// move it back so the horizontal view stays the same.
/// </summary>
public sealed class CameraMovement : GyroTiltedComponent
{
    /// <summary>The aspect every distance is tuned for.</summary>
    public const float ReferenceAspect = 1.7777778f;

    /// <summary>
    /// The camera never comes nearer its look-at point than this: at zero distance there is nothing to look along, and
    /// a bad distance line or a broken target would otherwise put it inside the scene.
    /// </summary>
    public const float MinimumDistance = 0.1f;

    public static CameraMovement? instance => SceneSingleton<CameraMovement>.instance;

    /// <summary>The camera's current roll in degrees; every scene load puts it back to 0.</summary>
    public static float cameraTerrainRotate { get; set; }

    public Engine.Camera? cameraComponent;
    public CameraShakeController? cameraShakeController;
    public CameraTarget? target;

    public float inertia = 20f;
    public float startInertia { get; private set; }
    public float lineInertia = 6f;
    public float cameraCung = 1f;
    public float startCameraCung { get; private set; }

    private Vector3 _camera_position;
    public Vector3 camera_position { get => _camera_position; set => _camera_position = value; }
    public Vector3 worldPosition { get; private set; }
    public Transform? cachedTransform { get; private set; }

    public Vector2 camera_shake_one;
    public Vector2 camera_shake_one_spd;
    public float beta;
    public bool wobbling = true;
    public float wobblingRotateRatio = 1f;
    public float wobblingMultiplier = 1f;
    public float wobblingConstantMultiplier = 1f;
    public Vector2 wobblingPos;
    public Vector2 prevWobblingPos;

    public bool tiltZoomAvailable = true;
    public float tiltZoomMultiplier = 3f;
    public float tiltMaxZoomPercent = 7.5f;
    public float tiltZoomNullNumber = 100f;
    public float tiltZoomNullNumberOverTreshold = 3.5f;
    public float tiltInertia = 4f;
    public float tiltXAngle;
    public float tiltYAngle;
    public float tiltZoom = 1f;
    public float softTiltXAngle;
    public float softTiltYAngle;
    public float softTiltZoom = 1f;

    public GyroscopeHandler? gyroscopeHandler;

    // The last screen shape that had an area. A minimised window has none (the engine reports its sides as 1 pixel),
    // and its shape must not zero the distance or blow it up.
    private static float _lastAspect = ReferenceAspect;

    protected override void OnCreate()
    {
        // A second camera says so and leaves the first one in charge; it still sets itself up and runs.
        SceneSingleton<CameraMovement>.Claim(this);
        startCameraCung = cameraCung;
        cachedTransform = transform;
        cachedTransform.localEulerAngles = Vector3.Zero;
        gyroscopeHandler = GetComponent<GyroscopeHandler>();
        if (gyroscopeHandler == null) Log.Error("GyroscopeHandler is missing", this);
        startInertia = inertia;
        if (cameraComponent == null) cameraComponent = GetComponent<Engine.Camera>();
        if (cameraComponent != null) cameraComponent!.transparencySortMode = TransparencySortMode.Orthographic;
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this)) return;
        SceneSingleton<CameraMovement>.Release(this);
        if (CameraYProvider.worldY == WorldY) CameraYProvider.worldY = null;
    }

    protected override void OnFirstFrame()
    {
        if (inertia <= float.Epsilon) Log.Error("'inertia' should be larger than 0", this);
        if (lineInertia <= 1f) Log.Error("'lineInertia' should be larger than 1", this);
        if (CameraLineContainerScript.instance == null) Log.Error("lineContainer is null", this);

        camera_shake_one = new Vector2(-1.1f, 0f);
        camera_shake_one_spd = new Vector2(0.4f, 1.5f);
        AppControl.onLoadScene += OnLoadScene;

        if (target == null) Log.Error("target is null", this);

        // The worm runs at the camera's height.
        CameraYProvider.worldY = WorldY;
    }

    private static float WorldY() => instance != null ? instance!.worldPosition.Y : 0f;

    private void OnLoadScene(object? sender, EventArgs e) => cameraTerrainRotate = 0f;

    protected override void OnApplicationPause(bool paused)
    {
        Log.Message(paused ? "True" : "False");
        if (!paused) JumpTiltToRaw();
    }

    // After a gap the view should not ease in from where it was.
    private void JumpTiltToRaw()
    {
        softTiltXAngle = tiltXAngle;
        softTiltYAngle = tiltYAngle;
        softTiltZoom = tiltZoom;
    }

    public void SetTarget(CameraTarget? newTarget, bool jumpToTarget)
    {
        target = newTarget;
        if (jumpToTarget && newTarget != null) _camera_position = newTarget!.transform.position;
    }

    public void ResetInertia() => inertia = startInertia;

    public void CameraShakeObjectAdd(string oldCode) => Log.Warning("obsolete camera shake\n" + oldCode, this);

    public static float GetCameraTerrainRotate() => cameraTerrainRotate;

    /// <summary>The distance factor for the screen's shape: 1 at 16:9, more on narrower screens.</summary>
    public float HorizontalCameraZoom() => ReferenceAspect / ScreenAspect();

    private static float ScreenAspect()
    {
        if (Screen.width > 1 && Screen.height > 1) _lastAspect = (float)Screen.width / Screen.height;
        return _lastAspect;
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.fixedDeltaTime;
        if (cameraCung > 0.00001f)
        {
            float k = dt * 60f * 0.5f;
            camera_shake_one_spd += -camera_shake_one * k * 0.1f;
            camera_shake_one += camera_shake_one_spd * k * 0.01f * cameraCung;
            camera_shake_one = MathUtil.SafeNormalize(camera_shake_one);
        }
        if (wobbling)
        {
            prevWobblingPos = wobblingPos;
            // -22.5 degrees per second whatever the step length.
            beta += dt * -60f * 0.5f * 0.75f * MathF.PI / 180f;
            float c = MathF.Cos(beta), s = MathF.Sin(beta);
            wobblingPos = new Vector2(camera_shake_one.X * c - camera_shake_one.Y * s, camera_shake_one.X * s + camera_shake_one.Y * c) * 0.3f;
        }
    }

    protected override void OnFrame()
    {
        UpdateTilt();

        float fdt = Time.fixedDeltaTime;
        float between = fdt > 0f ? (Time.time - Time.fixedTime) / fdt : 0f;
        var w = (prevWobblingPos + (wobblingPos - prevWobblingPos) * between) * wobblingConstantMultiplier * wobblingMultiplier;
        float wobbleRoll = Math.Clamp(w.X * wobblingRotateRatio, -30f, 30f);

        var t = target;
        if (t == null) return;

        var goal = t!.GetLookAtPosition() + new Vector3(w.X, w.Y, 0f);
        // Scaled time: the camera slows with the game and stands still while paused.
        float follow = inertia > 0f ? MathUtil.Clamp01(Time.deltaTime * 60f / inertia) : 1f;
        _camera_position += (goal - _camera_position) * follow;

        if (tiltInertia < float.Epsilon) JumpTiltToRaw();
        else
        {
            float u = MathUtil.Clamp01(Math.Clamp(Time.unscaledDeltaTime, 0f, Time.maximumDeltaTime) * 60f / tiltInertia);
            softTiltXAngle += (tiltXAngle - softTiltXAngle) * u;
            softTiltYAngle += (tiltYAngle - softTiltYAngle) * u;
            softTiltZoom += (tiltZoom - softTiltZoom) * u;
        }

        float d = t.GetCameraDistance() * softTiltZoom * HorizontalCameraZoom();
        if (!(d >= MinimumDistance) || float.IsInfinity(d)) d = MinimumDistance;

        var shake = cameraShakeController != null ? cameraShakeController!.shakeVector : Vector2.Zero;
        worldPosition = _camera_position + new Vector3(shake.X, shake.Y, 0f);

        float tx = softTiltXAngle * MathUtil.Deg2Rad, ty = softTiltYAngle * MathUtil.Deg2Rad;
        var place = worldPosition + new Vector3(d * MathF.Sin(tx), d * MathF.Sin(ty), -d * MathF.Cos(ty) * MathF.Cos(tx));

        // Terrain roll: the difference is not wrapped, so a target passing 180 degrees swings the long way round.
        float g = t.transform.localEulerAngles.Z + wobbleRoll;
        if (g > 180f) g -= 360f;
        cameraTerrainRotate += (g - cameraTerrainRotate) * MathF.Min(1f, Time.deltaTime * 60f / 6f);

        var look = LookAngles(worldPosition - place);
        var ct = cachedTransform != null ? cachedTransform! : transform;
        ct.position = place;
        ct.localEulerAngles = new Vector3(look.X, look.Y, cameraTerrainRotate);
    }

    /// <summary>Euler x and y (degrees) that turn the view axis (+z) along <paramref name="dir"/> with no roll.</summary>
    internal static Vector2 LookAngles(Vector3 dir)
    {
        float len = dir.Length();
        if (len < 1e-6f) return Vector2.Zero;
        var f = dir / len;
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw = MathF.Atan2(f.X, f.Z);
        return new Vector2(pitch * MathUtil.Rad2Deg, yaw * MathUtil.Rad2Deg);
    }

    private void UpdateTilt()
    {
        float dt = Math.Clamp(Time.unscaledDeltaTime, 0f, Time.maximumDeltaTime);
        float m = tiltMultiplier;
        var rate = gyroscopeHandler != null ? gyroscopeHandler!.GetRotationRate() : Vector3.Zero;
        var a = gyroscopeHandler != null ? gyroscopeHandler!.GetUserAcceleration() : Vector3.Zero;

        StepTilt(ref tiltXAngle, ref tiltYAngle, rate, dt);

        float toOne = GyroTilt.Pull(dt * 60f, tiltZoomNullNumber);
        if (tiltZoomAvailable)
        {
            tiltZoom += dt * a.Z * tiltZoomMultiplier * m;
            tiltZoom += (1f - tiltZoom) * toOne;
            float p = tiltMaxZoomPercent / 100f * m;
            float back = GyroTilt.Pull(dt * 60f, tiltZoomNullNumberOverTreshold);
            if (tiltZoom > 1f + p) tiltZoom += (1f + p - tiltZoom) * back;
            else if (tiltZoom < 1f - p) tiltZoom += (1f - p - tiltZoom) * back;
        }
        else tiltZoom += (1f - tiltZoom) * toOne;
    }


    internal static void ResetStatics()
    {
        cameraTerrainRotate = 0f;
        _lastAspect = ReferenceAspect;
    }
}
