/*
 * OnFrame walks the touches and splits them at half the width: a new touch on the right presses
 * the punch, while one on the left is only remembered. Each half keeps a pressed flag and the id
 * of its latest finger, and only that finger can let it go, by lifting or by crossing the middle.
 * ReleaseJump and ReleasePunch clear flag and id together before releasing the virtual buttons.
 */
namespace Burrow.Game.Controls;

/// <summary>
/// The old pressure-jump layout: the right half punches; the left half only keeps its finger, because the
/// pressure-sensitive jump it was made for is not available. Lifting that finger still lets both jumps go.
/// </summary>
public sealed class InputJumpExperimental : Component
{
    public float forceTouchTreshold = 1.5f;
    public bool jumpPressed, punchPressed;
    public int jumpFingerId = -1, punchFingerId = -1;
    public RectTransform? rct;

    protected override void OnFirstFrame()
    {
        rct = GetComponent<RectTransform>();
        Log.Warning("touch pressure is not supported by this version of the platform", this);
    }

    protected override void OnFrame()
    {
        float half = (rct != null ? rct!.rect.width : Screen.width) / 2f;
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            float x = t.position.X;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    // A touch exactly on the middle counts as right.
                    if (x < half)
                    {
                        jumpPressed = true;
                        jumpFingerId = t.fingerId;
                    }
                    else
                    {
                        punchPressed = true;
                        punchFingerId = t.fingerId;
                        VirtualInput.Press(ButtonNames.Punch);
                    }
                    break;
                case TouchPhase.Moved:
                    // Crossing over only releases; the other half needs a new touch, since presses
                    // come from Began alone. Both comparisons are strict, so a finger resting
                    // exactly on the middle keeps what it holds.
                    if (jumpPressed && jumpFingerId == t.fingerId && x > half) ReleaseJump();
                    if (punchPressed && punchFingerId == t.fingerId && x < half) ReleasePunch();
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (jumpPressed && jumpFingerId == t.fingerId) ReleaseJump();
                    if (punchPressed && punchFingerId == t.fingerId) ReleasePunch();
                    break;
            }
        }
    }

    private void ReleaseJump()
    {
        jumpPressed = false;
        jumpFingerId = -1;
        VirtualInput.Release(ButtonNames.NormalJump);
        VirtualInput.Release(ButtonNames.FlipJump);
    }

    private void ReleasePunch()
    {
        punchPressed = false;
        punchFingerId = -1;
        VirtualInput.Release(ButtonNames.Punch);
    }
}
