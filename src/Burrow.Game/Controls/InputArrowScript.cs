/*
 * Each frame the touches are tested against the two arrow rectangles, the result feeds one ramp
 * step, and the new value goes to the virtual axis and the arrow colours. OnFirstFrame finds the
 * arrows by child path, and a missing one simply never counts as pressed. Register and Remove
 * bracket the publishing; the ramp itself runs with or without an axis.
 */
namespace Burrow.Game.Controls;

/// <summary>
/// Old on-screen left and right arrows that ramp a horizontal value between -1 and 1 and publish it as a virtual axis
/// once <see cref="Register"/> was called. The character runs by itself, so nothing reads the axis.
/// </summary>
public sealed class InputArrowScript : Component
{
    public string horizontalAxisName = "Horizontal";
    public float maxSpeedTime = 0.5f;
    public float nullSpeedTime = 0.2f;
    public bool fastRotate = true;
    public RectTransform? right, left;
    public Image? imgRight, imgLeft;
    public bool rightPressed, leftPressed;
    public float move;
    public bool faceRight = true;
    public VirtualAxis? horizontalVirtualAxis;
    public bool inputRegistered;

    private static readonly Color Held = new(0.8f, 0.8f, 0.8f, 1f);

    protected override void OnFirstFrame()
    {
        right = Child<RectTransform>("right");
        left = Child<RectTransform>("left");
        imgRight = Child<Image>("btn_right");
        imgLeft = Child<Image>("btn_left");
        Log.Warning("_obsolete script", this);
    }

    private T? Child<T>(string path) where T : Component
    {
        var t = transform.Find(path);
        return t != null ? t!.GetComponent<T>() : null;
    }

    /// <summary>Publishes the value as the virtual axis <see cref="horizontalAxisName"/>.</summary>
    public void Register()
    {
        DLog.Log("arrows register", "mobileinput");
        horizontalVirtualAxis = LegacyAxis.Register(horizontalAxisName);
        inputRegistered = horizontalVirtualAxis != null;
    }

    /// <summary>
    /// Also runs on destruction, so the axis does not stay registered after its component is gone.
    /// </summary>
    public void Remove()
    {
        DLog.Log("arrows remove", "mobileinput");
        LegacyAxis.Remove(horizontalVirtualAxis);
        horizontalVirtualAxis = null;
        inputRegistered = false;
    }

    protected override void OnDestroyed() => Remove();

    protected override void OnFrame()
    {
        rightPressed = leftPressed = false;
        rightPressed = AnyTouchIn(right);
        // The right arrow wins when both are touched, because the left is tested only if the right
        // is free.
        if (!rightPressed) leftPressed = AnyTouchIn(left);
        move = Step(move, rightPressed, leftPressed, Time.deltaTime);
        bool paused = LegacyAxis.GamePaused();
        // While paused the ramp still steps, but the axis keeps its last value and both arrows are
        // drawn white.
        if (!paused && inputRegistered && horizontalVirtualAxis != null) horizontalVirtualAxis.Update(move);
        if (imgRight != null) imgRight!.color = rightPressed && !paused ? Held : Color.white;
        if (imgLeft != null) imgLeft!.color = leftPressed && !paused ? Held : Color.white;
    }

    /// <summary>One frame of the ramp: up while an arrow is held, back to rest after; a turn restarts at 0 with <see cref="fastRotate"/>.</summary>
    public float Step(float value, bool rightHit, bool leftHit, float dt)
    {
        if (rightHit)
        {
            if (!faceRight && fastRotate) value = 0f;
            faceRight = true;
        }
        else if (leftHit)
        {
            if (faceRight && fastRotate) value = 0f;
            faceRight = false;
        }
        // A ramp time of about 0 would divide by zero, so the value jumps straight to its end.
        // Otherwise a held arrow with maxSpeedTime 0.5 and dt 0.1 adds 0.2 a frame, reaching 1
        // after 0.5 s.
        if (maxSpeedTime <= float.Epsilon) value = rightHit ? 1f : leftHit ? -1f : 0f;
        else if (rightHit) value += dt / maxSpeedTime;
        else if (leftHit) value -= dt / maxSpeedTime;
        else if (nullSpeedTime <= float.Epsilon) value = 0f;
        else if (faceRight)
        {
            value -= dt / nullSpeedTime;
            // Stops the return at 0 instead of overshooting to the other side. With fastRotate
            // off, a short turn can leave the value on the side opposite to faceRight, and it then
            // drops to 0 in one frame.
            if (value < float.Epsilon) value = 0f;
        }
        else
        {
            value += dt / nullSpeedTime;
            if (value > -float.Epsilon) value = 0f;
        }
        return Math.Clamp(value, -1f, 1f);
    }

    private static bool AnyTouchIn(RectTransform? arrow)
    {
        if (arrow == null) return false;
        // Takes position as the lower left corner: x 100, width 50 and scale 2 span 100 to 200,
        // and a touch exactly on an edge is outside.
        var pos = arrow!.position;
        var s = arrow.transform.lossyScale;
        var r = arrow.rect;
        float x1 = pos.X + r.width * s.X, y1 = pos.Y + r.height * s.Y;
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var p = t.position;
            if (p.X > pos.X && p.X < x1 && p.Y > pos.Y && p.Y < y1) return true;
        }
        return false;
    }
}
