namespace Burrow.Game.Controls;

/// <summary>
/// A menu button the remote can focus: the focused one follows the finger (a lean and a tilt of its animated part),
/// moves the focus on a full swipe and is pressed by the remote's select click; the others ease back to rest.
/// Its animator's bool "on" shows the focus.
/// </summary>
[ExecutionOrder(FrameOrder.ControlLayouts)]
public sealed class TvOsMenuButton : Component
{
    public bool isDefaultInstance;
    public EngineEvent pressEvent = new();
    public Animator? animator;
    public Transform? animatorTransform;
    public Vector2 currentDirection;
    public Vector2 rawInputOffset;
    public bool canChange, prevCanChange;
    public bool waitForTouchEnd = true;
    public Vector2 smoothInput;
    private bool _created;

    protected override void OnCreate()
    {
        if (animator != null) animatorTransform = animator!.transform;
        TvOsMenuController.Subscribe(this, isDefaultInstance);
        if (isDefaultInstance)
        {
            waitForTouchEnd = false;
            canChange = true;
            rawInputOffset = Vector2.Zero;
        }
        _created = true;
    }

    // A screen or dialog that opens again brings its default focus with it.
    protected override void OnEnable()
    {
        if (_created && isDefaultInstance && !TvOsMenuController.IsHighlightedInstance(this)) TakeDefaultFocus();
    }

    protected override void OnDestroyed() => TvOsMenuController.UnSubscribe(this);

    // Like a default at creation, a default that takes the focus later starts free to move.
    private void TakeDefaultFocus()
    {
        TvOsMenuController.SelectButton(this);
        waitForTouchEnd = false;
        canChange = true;
        rawInputOffset = Vector2.Zero;
    }

    public void Press()
    {
        if (pressEvent is null) Log.Warning("pressEvent is null", this);
        else pressEvent.Invoke(this);
    }

    public void SetOn(bool on)
    {
        if (animator != null) animator!.SetBool("on", on);
        if (!on) return;
        waitForTouchEnd = true;
        canChange = false;
        rawInputOffset = RemoteSurface.swipe;
    }

    protected override void OnFrame()
    {
        if (TvOsMenuController.IsHighlightedInstance(this)) FocusedFrame();
        else
        {
            // The focus left with a screen that closed: the default button of what is still shown takes it back.
            if (isDefaultInstance && !TvOsMenuController.IsFocusShown()) TakeDefaultFocus();
            RestFrame();
        }
        prevCanChange = canChange;
    }

    private void FocusedFrame()
    {
        var r = RemoteSurface.swipe - rawInputOffset;
        currentDirection = MathUtil.SafeNormalize(r) * MathF.Min(1f, r.Length());
        if (waitForTouchEnd && (RemoteSurface.firstTouchEnded || DeviceInput.GetMouseButtonUp(0)))
        {
            waitForTouchEnd = false;
            canChange = true;
            rawInputOffset = Vector2.Zero;
        }
        if (RemoteSurface.selectDown)
        {
            if (pressEvent is null)
            {
                Log.Warning("pressEvent is null", this);
                return;
            }
            pressEvent.Invoke(this);
        }
        if (prevCanChange && currentDirection.Length() > 0.95f) TvOsMenuController.Change(currentDirection);

        smoothInput += (r - smoothInput) * MathUtil.Clamp01(Time.deltaTime / MathF.Max(TvOsMenuController.GetMovementInertia(), 1e-6f));
        var d = MathUtil.SafeNormalize(smoothInput);
        float m = MathF.Min(1f, smoothInput.Length());
        if (animatorTransform != null)
        {
            animatorTransform!.localPosition = TvOsMenuController.GetHighLightMove(d, m);
            animatorTransform.localEulerAngles = TvOsMenuController.GetHighLightRotate(d, m);
        }
    }

    private void RestFrame()
    {
        if (animatorTransform == null) return;
        float k = MathUtil.Clamp01(Time.deltaTime / MathF.Max(TvOsMenuController.GetUnHighlightedInertia(), 1e-6f));
        var t = animatorTransform!;
        var e = t.localEulerAngles;
        float x = AppControl.GetAngle180(e.X), y = AppControl.GetAngle180(e.Y);
        // At rest already: no transform write, so a still menu moves nothing.
        if (t.localPosition == Vector3.Zero && x == 0f && y == 0f) return;
        var p = t.localPosition * (1f - k);
        x -= x * k;
        y -= y * k;
        // Close enough is rest: the ease would otherwise creep on for ever.
        if (p.LengthSquared() < 1e-8f && MathF.Abs(x) < 1e-3f && MathF.Abs(y) < 1e-3f)
        {
            p = Vector3.Zero;
            x = y = 0f;
        }
        t.localPosition = p;
        t.localEulerAngles = new Vector3(x, y, e.Z);
    }
}
