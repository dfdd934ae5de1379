/*
 * Turns a finger's horizontal drag into the static value move, switching between two states. In
 * waitToTouch, WaitForTouch looks for a new touch in the left half and sets the base under it; in
 * pressed, Follow passes that finger's position to Drag until it is gone, then Release zeroes the
 * value and returns to waiting. OnFirstFrame must have found the child sprites before
 * SetButtonSize or setStartPosition is of use. The value is computed with or without Register,
 * which only adds its publishing as an axis.
 */
namespace Burrow.Game.Controls;

/// <summary>
/// An old horizontal slider in the left half of the screen: a finger drags a knob along a track whose base follows it,
/// giving a value between -1 and 1 with a dead zone, published as a virtual axis once <see cref="Register"/> was called.
/// </summary>
public sealed class inputJoystickScript : Component
{
    public const string WaitToTouch = "waitToTouch";
    public const string Pressed = "pressed";

    public string horizontalAxisName = "Horizontal";
    public float moveMinLimit = 0.1f;
    public float moveMaxLimit = 0.8f;
    public RectTransform? btn, lockSprite, csuszka;
    public float csuszkaInd;
    public string state = WaitToTouch;
    public int fingerId;
    public VirtualAxis? horizontalVirtualAxis;
    public bool inputRegistered;
    public Vector3 startPosition;
    public bool startRunned;
    public Vector3 lockSpriteStartPosition;

    public static inputJoystickScript? Instance => SceneSingleton<inputJoystickScript>.instance;

    public static float move { get; private set; }

    protected override void OnCreate() => SceneSingleton<inputJoystickScript>.Claim(this);

    protected override void OnFirstFrame()
    {
        btn = Child("buttonsprite");
        lockSprite = Child("lockedsprite");
        csuszka = Child("lockedsprite/csuszka");
        if (lockSprite != null) lockSpriteStartPosition = lockSprite!.position;
        move = 0f;
        startRunned = true;
        Log.Warning("_obsolete script", this);
    }

    private RectTransform? Child(string path)
    {
        var t = transform.Find(path);
        var rt = t != null ? t!.GetComponent<RectTransform>() : null;
        if (rt == null) Log.Error("There is no '" + path + "' child", this);
        return rt;
    }

    public void Register()
    {
        DLog.Log("joystick register", "mobileinput");
        horizontalVirtualAxis = LegacyAxis.Register(horizontalAxisName);
        inputRegistered = horizontalVirtualAxis != null;
    }

    /// <summary>
    /// Also runs on destruction, registered or not: a null axis is ignored, and an axis that the
    /// registry has since replaced under the same name is left in place.
    /// </summary>
    public void Remove()
    {
        DLog.Log("joystick remove", "mobileinput");
        LegacyAxis.Remove(horizontalVirtualAxis);
        horizontalVirtualAxis = null;
        inputRegistered = false;
    }

    protected override void OnDestroyed()
    {
        Remove();
        SceneSingleton<inputJoystickScript>.Release(this);
    }

    /// <summary>
    /// Release sends the base to startPosition, so call this after the first frame, when the base's
    /// resting place has been recorded.
    /// </summary>
    public void setStartPosition() => startPosition = lockSpriteStartPosition;

    public void SetButtonSize(float scale)
    {
        if (!startRunned)
        {
            Log.Error("SetButtonSize: the first frame must run first", this);
            return;
        }
        // Only the width scales: a 1440 pixel high screen with scale 1 gives X = 2.
        if (btn != null) btn!.localScale = new Vector3(Screen.height / 720f * scale, 1f, 1f);
    }

    protected override void OnFrame()
    {
        if (state == WaitToTouch) WaitForTouch();
        else Follow();
        // Published in both states, so the axis drops to 0 in the frame the finger leaves.
        if (inputRegistered && horizontalVirtualAxis != null) horizontalVirtualAxis.Update(move);
    }

    /// <summary>
    /// A touch exactly at the middle is refused. The loop runs on after a match, so of two touches
    /// starting in one frame the later index wins; dragging begins the next frame.
    /// </summary>
    private void WaitForTouch()
    {
        int n = DeviceInput.touchCount;
        int half = Screen.width / 2;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            if (t.phase != TouchPhase.Began || t.position.X >= half) continue;
            fingerId = t.fingerId;
            state = Pressed;
            if (lockSprite != null) lockSprite!.position = new Vector3(t.position.X, t.position.Y, lockSprite.position.Z);
        }
    }

    /// <summary>
    /// An ended or cancelled touch is skipped like a foreign one, so both a reported lift and a
    /// finger missing from the list end in Release.
    /// </summary>
    private void Follow()
    {
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            if (t.fingerId != fingerId || t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            Drag(t.position);
            return;
        }
        Release();
    }

    /// <summary>
    /// With the base at X = 200 and a track 100 wide, a finger at 220 gives 0.2: the base keeps its
    /// X and move is 0.4. At 290 the ratio is 0.9, so the base shifts to 240, the ratio is clamped
    /// to 0.5, move is 1 and the knob sits at 290, under the finger.
    /// </summary>
    private void Drag(Vector2 p)
    {
        if (lockSprite == null) return;
        var b = lockSprite!.position;
        float length = csuszka != null ? csuszka!.rect.width * csuszka.transform.lossyScale.X : 0f;
        // A track of no width gives no direction (and no NaN): the knob stays on the base.
        csuszkaInd = MathF.Abs(length) > float.Epsilon ? (p.X - b.X) / length : 0f;
        float x = b.X;
        if (csuszkaInd >= 0.5f) x = p.X - length / 2f;
        else if (csuszkaInd <= -0.5f) x = p.X + length / 2f;
        lockSprite.position = new Vector3(x, p.Y, b.Z);
        csuszkaInd = Math.Clamp(csuszkaInd, -0.5f, 0.5f);
        move = DeadZone(2f * csuszkaInd);
        if (btn != null) btn!.position = lockSprite.position + new Vector3(length * csuszkaInd, 0f, 0f);
    }

    /// <summary>Small values count as none and large ones as full, on both sides.</summary>
    public float DeadZone(float m)
    {
        // With limits 0.1 and 0.8, 0.05 gives 0 and -0.9 gives -1, while the limits themselves
        // pass unchanged.
        float a = MathF.Abs(m);
        if (a < moveMinLimit) return 0f;
        if (a > moveMaxLimit) return MathF.Sign(m);
        return m;
    }

    private void Release()
    {
        csuszkaInd = 0f;
        state = WaitToTouch;
        move = 0f;
        if (lockSprite != null) lockSprite!.position = startPosition;
        if (btn != null && lockSprite != null) btn!.position = lockSprite!.position;
    }

    internal static void ResetStatics() => move = 0f;
}
