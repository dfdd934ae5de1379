namespace Burrow.Game.Camera;

/// <summary>
/// The player's camera target. It rides with the player a little ahead (the offset line), at a height kept inside the
/// band of the max and min lines, asks the camera for the distance line's distance and rolls by the rotate line. Trigger
/// zones choose one of three line sets. It moves after all per-frame work; the camera reads it in the next frame.
/// </summary>
public sealed class PlayerCameraTarget : CameraTarget
{
    public static PlayerCameraTarget? instance => SceneSingleton<PlayerCameraTarget>.instance;

    public static readonly string[] MaxLineTags = ["cam_max_y_line", "cam_max_y_line2", "cam_max_y_line3"];
    public static readonly string[] MinLineTags = ["cam_min_y_line", "cam_min_y_line2", "cam_min_y_line3"];
    public static readonly string[] DistanceLineTags = ["cam_z_line", "cam_z_line2", "cam_z_line3"];
    public static readonly string[] OffsetLineTags = ["cam_offset_line", "cam_offset_line2", "cam_offset_line3"];
    public const string RotateLineTag = "cam_rotate_line";

    public Transform? player;
    public int smoothness;
    public float lineSmoothMaxSpeed = 22f;
    public float lineInertia = 8f;
    public int lineIndex = 1;

    public float cameraMinLimit { get; private set; }
    public float cameraMaxLimit { get; private set; }
    public float cameraMinLimitActual;
    public float cameraMaxLimitActual;

    public List<Vector3> cam_y_max_points1 = [], cam_y_min_points1 = [], cam_z_points1 = [], cam_offset_points1 = [];
    public List<Vector3> cam_y_max_points2 = [], cam_y_min_points2 = [], cam_z_points2 = [], cam_offset_points2 = [];
    public List<Vector3> cam_y_max_points3 = [], cam_y_min_points3 = [], cam_z_points3 = [], cam_offset_points3 = [];
    public List<Vector3> cam_rotate_points = [];

    public int maxLineIndexCache, minLineIndexCache, zLineIndexCache, offsetLineIndexCache, rotateLineIndexCache;
    public Transform? cachedTransform;
    public float cameraDistance;
    public Vector3 debugExtraOffset;

    private bool _linesRead;
    // The set index last reported as invalid, so a bad index is logged once and not every frame.
    private int? _reportedBadIndex;
    private bool _reportedNoPlayer;
    private bool _reportedBadDistance;

    protected override void OnCreate()
    {
        SceneSingleton<PlayerCameraTarget>.Claim(this, SecondCopy.Replace);
        cachedTransform = transform;
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this)) return;
        SceneSingleton<PlayerCameraTarget>.Release(this);
        if (CameraYProvider.bandCentre == BandCentre) CameraYProvider.bandCentre = null;
    }

    // The worm leans toward the middle of this frame's band.
    private static float BandCentre() => instance != null ? (instance!.cameraMinLimit + instance.cameraMaxLimit) * 0.5f : 0f;

    public override float GetCameraDistance() => cameraDistance + debugExtraOffset.Z;

    public override Vector3 GetLookAtPosition() => (cachedTransform != null ? cachedTransform! : transform).position;

    public void SetDebugExtraOffset(Vector3 value) { }

    /// <summary>The line look-up shared by every camera-line user.</summary>
    public static float GetLineValue(List<Vector3>? list, float x, ref int cachedIndex, bool yValue) =>
        CameraLine.GetValue(list, x, ref cachedIndex, yValue);

    /// <summary>The list of the active set, or null (logged once) when <see cref="lineIndex"/> is not 1, 2 or 3.</summary>
    public List<Vector3>? GetListByLineIndex(List<Vector3> list1, List<Vector3> list2, List<Vector3> list3)
    {
        switch (lineIndex)
        {
            case 1: return list1;
            case 2: return list2;
            case 3: return list3;
        }
        if (_reportedBadIndex != lineIndex)
        {
            _reportedBadIndex = lineIndex;
            Log.Error("invalid lineIndex (" + lineIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
        }
        return null;
    }

    protected override void OnFirstFrame()
    {
        ReadLines();
        var p = PlayerTransform();
        if (p != null)
        {
            var max = GetListByLineIndex(cam_y_max_points1, cam_y_max_points2, cam_y_max_points3);
            var min = GetListByLineIndex(cam_y_min_points1, cam_y_min_points2, cam_y_min_points3);
            float px = p!.position.X;
            if (max != null) cameraMaxLimitActual = GetLineValue(max, px, ref maxLineIndexCache, true);
            if (min != null) cameraMinLimitActual = GetLineValue(min, px, ref minLineIndexCache, true);
        }
        Place();
        CameraYProvider.bandCentre = BandCentre;
    }

    protected override void OnLateFrame() => Place();

    private void ReadLines()
    {
        if (_linesRead) return;
        _linesRead = true;
        var container = CameraLineContainerScript.instance;
        // The reader logs the missing container; every line then stays empty and reads 0.
        var ct = container != null ? container!.transform : null;
        cam_y_max_points1 = Read(MaxLineTags[0], ct); cam_y_min_points1 = Read(MinLineTags[0], ct);
        cam_z_points1 = Read(DistanceLineTags[0], ct); cam_offset_points1 = Read(OffsetLineTags[0], ct);
        cam_y_max_points2 = Read(MaxLineTags[1], ct); cam_y_min_points2 = Read(MinLineTags[1], ct);
        cam_z_points2 = Read(DistanceLineTags[1], ct); cam_offset_points2 = Read(OffsetLineTags[1], ct);
        cam_y_max_points3 = Read(MaxLineTags[2], ct); cam_y_min_points3 = Read(MinLineTags[2], ct);
        cam_z_points3 = Read(DistanceLineTags[2], ct); cam_offset_points3 = Read(OffsetLineTags[2], ct);
        cam_rotate_points = Read(RotateLineTag, ct);
        for (int i = 0; i < smoothness; i++)
        {
            cam_y_max_points1 = GameControl.MakeItSmoother(cam_y_max_points1); cam_y_min_points1 = GameControl.MakeItSmoother(cam_y_min_points1);
            cam_z_points1 = GameControl.MakeItSmoother(cam_z_points1); cam_offset_points1 = GameControl.MakeItSmoother(cam_offset_points1);
            cam_y_max_points2 = GameControl.MakeItSmoother(cam_y_max_points2); cam_y_min_points2 = GameControl.MakeItSmoother(cam_y_min_points2);
            cam_z_points2 = GameControl.MakeItSmoother(cam_z_points2); cam_offset_points2 = GameControl.MakeItSmoother(cam_offset_points2);
            cam_y_max_points3 = GameControl.MakeItSmoother(cam_y_max_points3); cam_y_min_points3 = GameControl.MakeItSmoother(cam_y_min_points3);
            cam_z_points3 = GameControl.MakeItSmoother(cam_z_points3); cam_offset_points3 = GameControl.MakeItSmoother(cam_offset_points3);
            cam_rotate_points = GameControl.MakeItSmoother(cam_rotate_points);
        }
    }

    private static List<Vector3> Read(string tag, Transform? container) => GameControl.ReadCameraLines(tag, container, true);

    private Transform? PlayerTransform()
    {
        if (player != null) return player;
        // The rig is placed from a template and cannot name the level's player; the character's singleton stands in.
        var character = PlatformerCharacter2D.instance;
        if (character != null) return character!.transform;
        if (!_reportedNoPlayer)
        {
            _reportedNoPlayer = true;
            Log.Error("player is null", this);
        }
        return null;
    }

    private void Place()
    {
        var p = PlayerTransform();
        if (p == null) return;
        var max = GetListByLineIndex(cam_y_max_points1, cam_y_max_points2, cam_y_max_points3);
        var min = GetListByLineIndex(cam_y_min_points1, cam_y_min_points2, cam_y_min_points3);
        var z = GetListByLineIndex(cam_z_points1, cam_z_points2, cam_z_points3);
        var offset = GetListByLineIndex(cam_offset_points1, cam_offset_points2, cam_offset_points3);
        // A bad set index keeps the last position: there is no line to follow.
        if (max == null || min == null || z == null || offset == null) return;

        var pp = p!.position;
        float x = pp.X + GetLineValue(offset, pp.X, ref offsetLineIndexCache, true);

        float distance = -GetLineValue(z, x, ref zLineIndexCache, false);
        if (distance > 0f) cameraDistance = distance;
        else if (z.Count > 0 && !_reportedBadDistance)
        {
            // A node at z >= 0 would put the camera on or behind the scene; keep the last good distance.
            _reportedBadDistance = true;
            Log.Error("the distance line gives " + distance.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " at x " + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; its nodes need z below 0", this);
        }

        float maxLimit = GetLineValue(max, x, ref maxLineIndexCache, true);
        float minLimit = GetLineValue(min, x, ref minLineIndexCache, true);
        if (minLimit > maxLimit) maxLimit = minLimit;
        cameraMaxLimit = maxLimit;
        cameraMinLimit = minLimit;

        float dt = Time.deltaTime;
        float k = lineInertia > 0f ? MathF.Min(1f, dt * 60f / lineInertia) : 1f;
        float s = MathF.Max(0f, lineSmoothMaxSpeed * MathF.Min(1f, dt));
        cameraMaxLimitActual += Math.Clamp((cameraMaxLimit - cameraMaxLimitActual) * k, -s, s);
        cameraMinLimitActual += Math.Clamp((cameraMinLimit - cameraMinLimitActual) * k, -s, s);

        float y = MathF.Max(cameraMinLimitActual, MathF.Min(cameraMaxLimitActual, pp.Y));
        var t = cachedTransform != null ? cachedTransform! : transform;
        t.position = new Vector3(x, y, 0f);
        t.localEulerAngles = new Vector3(0f, 0f, GetLineValue(cam_rotate_points, x, ref rotateLineIndexCache, true));
    }
}
