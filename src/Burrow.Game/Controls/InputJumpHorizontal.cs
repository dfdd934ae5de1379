/*
 * OnFrame turns touches, or the mouse when there are none, into virtual button presses through
 * Start and releases through ReleaseJump and ReleaseBigJump. A flag and a finger id per jump
 * record who holds it, so two fingers can hold both jumps at once and each lets go only of its
 * own.
 */
namespace Burrow.Game.Controls;

/// <summary>The old two-zone layout: a touch in the left half presses the normal jump, in the right half the flip jump.</summary>
public sealed class InputJumpHorizontal : Component
{
    public bool jumpPressed, bigJumpPressed;
    public int jumpFingerId = -1, bigJumpFingerId = -1;
    public RectTransform? rct;

    protected override void OnFirstFrame() => rct = GetComponent<RectTransform>();

    private float HalfWidth => (rct != null ? rct!.rect.width : Screen.width) / 2f;

    protected override void OnFrame()
    {
        int n = DeviceInput.touchCount;
        float half = HalfWidth;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            switch (t.phase)
            {
                case TouchPhase.Began: Start(t.position.X, t.fingerId, half); break;
                case TouchPhase.Moved:
                    // With a width of 1000, a normal jump is released once its finger passes x
                    // 500. The flip jump is not pressed in its place, because only a new touch
                    // reaches Start.
                    if (jumpPressed && jumpFingerId == t.fingerId && t.position.X > half) ReleaseJump();
                    if (bigJumpPressed && bigJumpFingerId == t.fingerId && t.position.X < half) ReleaseBigJump();
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (jumpPressed && jumpFingerId == t.fingerId) ReleaseJump();
                    if (bigJumpPressed && bigJumpFingerId == t.fingerId) ReleaseBigJump();
                    break;
            }
        }
        // The mouse is read only in frames without touches, so one contact is not handled twice.
        if (n > 0) return;
        if (DeviceInput.GetMouseButtonDown(0)) Start(DeviceInput.mousePosition.X, -1, half);
        if (DeviceInput.GetMouseButtonUp(0))
        {
            // The button going up releases whichever jump is held, wherever the pointer is; the
            // mouse has no check for crossing the middle.
            if (jumpPressed) ReleaseJump();
            if (bigJumpPressed) ReleaseBigJump();
        }
    }

    private void Start(float x, int finger, float half)
    {
        if (x < half)
        {
            jumpPressed = true;
            jumpFingerId = finger;
            VirtualInput.Press(ButtonNames.NormalJump);
        }
        else
        {
            bigJumpPressed = true;
            bigJumpFingerId = finger;
            VirtualInput.Press(ButtonNames.FlipJump);
        }
    }

    private void ReleaseJump()
    {
        jumpPressed = false;
        jumpFingerId = -1;
        VirtualInput.Release(ButtonNames.NormalJump);
    }

    private void ReleaseBigJump()
    {
        bigJumpPressed = false;
        bigJumpFingerId = -1;
        VirtualInput.Release(ButtonNames.FlipJump);
    }
}
