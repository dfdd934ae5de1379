/*
 * Raises one swipe per press once the finger, still inside the rectangle, rises more than
 * swipeDistance above where it landed; mouse presses never reach OnPressed or Slide, so they only
 * click and release.
 */
namespace Burrow.Game.Controls;

/// <summary>An old screen-rectangle button with click, release and one upward swipe per press.</summary>
public sealed class UiOnClickPlusSwipe : ScreenRectButton
{
    public float swipeDistance = 1f;
    public Vector2 pressFingerPosition;
    public bool swipeEnable = true;

    public event EventHandler? OnSwipe = delegate { };

    protected override void OnPressed(Vector2 p) => pressFingerPosition = p;

    protected override void Slide(Vector2 p)
    {
        if (!pressed) return;
        if (!Inside(p))
        {
            Release();
            pressed = false;
        }
        else if (p.Y > pressFingerPosition.Y + swipeDistance) Swipe();
    }

    /// <summary>
    /// Re-arms the swipe even while inactive, as the base only holds back the event.
    /// </summary>
    protected override void Release()
    {
        base.Release();
        swipeEnable = true;
    }

    private void Swipe()
    {
        if (!myActive || !swipeEnable) return;
        Events.Raise(ref OnSwipe, this);
        swipeEnable = false;
    }
}
